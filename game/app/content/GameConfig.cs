using Platform;

namespace Quillo.Mars;

/// <summary>
/// Owner of the stored configuration record. Its first use in a run loads the record and brings the language,
/// the English texts and the fonts up.
/// </summary>
public static class GameConfig
{
    public const string BundleFolderForPlatform = "Android";
    public const string BundleManifestNameForPlatform = "Android";

    static GameConfigData? data;

    static GameConfig() => Engine.RegisterStaticReset(() => data = null);

    public static GameConfigData GameConfigData
    {
        get { EnsureStarted(); return data!; }
    }

    /// <summary>Whether the stored record has been loaded in this run (without loading it).</summary>
    public static bool IsLoaded => data != null;

    static void EnsureStarted()
    {
        if (data != null) return;
        data = GameConfigData.LoadGameConfigData();
        LanguageManager.CurrentLanguage = data.CurrentLanguage;
        LanguageManager.LoadLanguagesContent();
        FontUpdater.UpdateLanguageFonts(data.CurrentLanguage);
    }

    public static void UdpateCurrentLanguage(AppLanguages appLanguage)
    {
        EnsureStarted();
        if (data == null) return;
        data.LastLanguage = data.CurrentLanguage;
        data.CurrentLanguage = appLanguage;
        data.SaveGameConfigData();
    }

    /// <summary>Megabytes to download for a language's bundles; 0 for English.</summary>
    public static float GetBundlesDownlaodSize(AppLanguages language)
    {
        EnsureStarted();
        if (language == AppLanguages.English || data == null) return 0f;
        var list = data.GetAssetBundleDataForLang(language);
        return list?.Where(b => b != null).Sum(b => b.BundleSize) ?? 0f;
    }

    // Contact and store links: settings of the "MarsGameConfig" asset.
    public static string PhoneUS => MarsGameConfig.Settings.SupportPhoneUS;
    public static string PhoneIN => MarsGameConfig.Settings.SupportPhoneIN;
    public static string SupportEmail => MarsGameConfig.Settings.SupportEmailLink;
    public static string StoreUrl => MarsGameConfig.Settings.StoreUrl;

    public static bool IsDebugBuild => Login.MarsLoginHandler.IsUserADebugUser;
}
