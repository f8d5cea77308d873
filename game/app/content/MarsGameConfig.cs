using Platform;

namespace Quillo.Mars;

/// <summary>The settings asset "MarsGameConfig": debug switches and the links the app opens.</summary>
public sealed class MarsGameConfigSO
{
    public bool IsDebugBuild;
    public bool IsDebugStoryMode;
    // Host addresses of the maker's services; nothing reads them.
    public string iOSEditorIP = "", AndroidEditorIP = "", iOSDevIP = "", AndroidDevIP = "";
    public string iOSProdAwsIP = "", AndroidProdAwsIP = "", iOSProdAzureIP = "", AndroidProdAzureIP = "";
    // Links behind the parental gate.
    public string SupportEmailLink = "";
    public string SupportPhoneUS = "";
    public string SupportPhoneIN = "";
    public string StoreUrl = "";
    public string TermsUrl = "";
    /// <summary>Addresses ending in this suffix belong to testers and unlock the debug controls.</summary>
    public string DebugTesterEmailSuffix = "";
}

/// <summary>Static access to the "MarsGameConfig" settings asset.</summary>
public static class MarsGameConfig
{
    public const string MARS_GAME_CONFIG_SO_FILE_NAME = "MarsGameConfig";

    static MarsGameConfigSO? config;
    static bool m_bUserWantsDebugStoryMode;

    static MarsGameConfig() => Engine.RegisterStaticReset(() => { config = null; m_bUserWantsDebugStoryMode = false; });

    public static void LoadConfigurations()
    {
        if (config != null) return;
        config = Resources.LoadSettings<MarsGameConfigSO>(MARS_GAME_CONFIG_SO_FILE_NAME);
        if (config == null)
        {
            Log.Warning($"Settings asset '{MARS_GAME_CONFIG_SO_FILE_NAME}' is missing; using defaults");
            config = new MarsGameConfigSO();
        }
    }

    public static MarsGameConfigSO Settings { get { LoadConfigurations(); return config!; } }

    public static bool IsDebugBuild => Settings.IsDebugBuild || Login.MarsLoginHandler.IsUserADebugUser;

    public static bool IsDebugStoryMode => Settings.IsDebugStoryMode || m_bUserWantsDebugStoryMode;

    public static void OnUserWanntsDebugStoryModeToggled(bool value) { LoadConfigurations(); m_bUserWantsDebugStoryMode = value; }

    public static List<string> GetIPAddressHierarchy() { LoadConfigurations(); return new List<string>(); }
}
