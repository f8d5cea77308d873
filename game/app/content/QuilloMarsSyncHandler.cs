using Platform;

namespace Quillo.Mars;

/// <summary>
/// The content sync of a language. English content ships in the resource folder and is loaded at start-up, so
/// its sync completes at once. Content bundles and the sync screen come with the content sync work; until then a
/// sync of another language also completes at once with the UI texts that ship in the resource folder.
/// </summary>
public static class QuilloMarsSyncHandler
{
    /// <summary>(isSuccess, isBackClicked), raised once per request.</summary>
    public static event Action<bool, bool>? OnQuilloMarsSyncCompleted;
    static AppLanguages appLanguageFor;
    static bool showBackButton;

    static QuilloMarsSyncHandler() => Engine.RegisterStaticReset(() =>
    {
        OnQuilloMarsSyncCompleted = null; appLanguageFor = AppLanguages.English; showBackButton = false;
    });

    public static AppLanguages LanguageBeingSynced => appLanguageFor;
    public static bool ShowsBackButton => showBackButton;

    public static void StartSync(AppLanguages language, bool fromCache)
    {
        appLanguageFor = language;
        if (language != AppLanguages.English)
            Log.Info($"QuilloMarsSyncHandler :: content bundles are not available in this build; {language} uses its shipped UI texts");
        OnQuilloMarsSyncCompleted?.Invoke(true, false);
    }

    public static void ShowQuilloSyncUI(AppLanguages language, bool showBack)
    {
        showBackButton = showBack;
        StartSync(language, false);
    }
}
