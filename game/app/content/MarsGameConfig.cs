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
    /// <summary>Store pages of the maker's other apps on the app selection screen, by app id.</summary>
    public Dictionary<string, string> OtherAppStoreUrls = new();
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
        config = MarsContentJson.ReadSettingsAsset(MARS_GAME_CONFIG_SO_FILE_NAME, MarsContentJson.GameConfigSettings);
        if (config == null)
        {
            Log.Warning($"Settings asset '{MARS_GAME_CONFIG_SO_FILE_NAME}' is missing; using defaults");
            config = new MarsGameConfigSO();
        }
    }

    public static MarsGameConfigSO Settings { get { LoadConfigurations(); return config!; } }

    public static bool IsDebugBuild => Settings.IsDebugBuild || Login.MarsLoginHandler.IsUserADebugUser;

    /// <summary>The environment variable through which a debug build may set the debug-tester suffix.</summary>
    public const string DEBUG_TESTER_SUFFIX_ENV = "QUILLO_MARS_DEBUG_TESTER_SUFFIX";

    /// <summary>Whether this is a debug build of the app (compiled for debugging, or the engine says so).</summary>
    public static bool IsDebugBuildOfApp
    {
        get
        {
#if DEBUG
            return true;
#else
            return App.IsDebugBuild;
#endif
        }
    }

    /// <summary>
    /// The debug-tester suffix in use: always empty in a release build, whatever the settings file says, so no
    /// parent's address can unlock the debug controls there. A debug build takes the environment variable, else
    /// the settings file (which ships empty).
    /// </summary>
    public static string DebugTesterEmailSuffix
    {
        get
        {
            if (!IsDebugBuildOfApp) return "";
            var env = Environment.GetEnvironmentVariable(DEBUG_TESTER_SUFFIX_ENV);
            return (string.IsNullOrWhiteSpace(env) ? Settings.DebugTesterEmailSuffix : env)?.Trim() ?? "";
        }
    }

    public static bool IsDebugStoryMode => Settings.IsDebugStoryMode || m_bUserWantsDebugStoryMode;

    public static void OnUserWanntsDebugStoryModeToggled(bool value) { LoadConfigurations(); m_bUserWantsDebugStoryMode = value; }

    public static List<string> GetIPAddressHierarchy() { LoadConfigurations(); return new List<string>(); }
}
