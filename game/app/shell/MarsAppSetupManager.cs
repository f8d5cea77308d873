using Morvantil.Core.Login;
using Platform;
using Quillo.Mars.LanguageSelection;
using Quillo.Mars.Login;

namespace Quillo.Mars;

/// <summary>
/// The setup scene's flow, run on every launch: language selection, login, content sync, then the home scene.
/// Steps finished on an earlier launch complete at once, so a returning user passes straight through.
/// </summary>
public sealed class MarsAppSetupManager : Behaviour
{
    public enum AppSetupStates { None = -1, LanguageSelection = 0, LocationSelection = 1, Login = 2, Profiles = 3, SyncBundles = 4 }

    static MarsAppSetupManager? instance;
    public static MarsAppSetupManager? Instance => instance;

    static MarsAppSetupManager() => Engine.RegisterStaticReset(() => instance = null);

    AppSetupStates m_eCurrentAppSetupState = AppSetupStates.None;
    bool m_bSyncScreenShown;
    public AppSetupStates CurrentAppSetupState => m_eCurrentAppSetupState;

    protected override void Awake()
    {
        instance = this;
        m_eCurrentAppSetupState = AppSetupStates.None;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        LanguageSelectionHandler.OnLanguageSelectionCompleted -= OnLanguageSelectionCompleted;
        MarsLoginHandler.OnLoginFinished -= OnLoginFinished;
        QuilloMarsSyncHandler.OnQuilloMarsSyncCompleted -= OnQuilloMarsSyncCompleted;
    }

    protected override void Start() => ChangeAppSetupState(AppSetupStates.LanguageSelection);

    /// <summary>Deletes the stored configuration and every stored preference.</summary>
    public static void ClearAllData()
    {
        GameConfigData.DeleteGameConfigData();
        Prefs.DeleteAll();
    }

    /// <summary>
    /// Puts the app back to its first run and starts it again from the splash: every stored preference (the
    /// configuration record, the distinct id, counters, saves) and the user file go, the persistent objects go,
    /// and every static starts clean, so the gate, the language, the login and a new distinct id come as on a
    /// fresh install.
    /// </summary>
    public static void ResetToFirstRun()
    {
        Log.Warning("MarsAppSetupManager :: resetting the app to its first run");
        Prefs.DeleteAll();
        Morvantil.Core.MorvantilAnalyticsManager.ForgetIdentity();
        var userFile = Morvantil.Core.Login.MorvantilLoginManager.MORVANTIL_USER_FILE_PATH;
        try { if (File.Exists(userFile)) File.Delete(userFile); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("MarsAppSetupManager :: the user file could not be deleted: " + ex.Message); }
        // The persistent objects of this run (app object, audio, overlays, web client, bundles) are made anew by the splash.
        if (MarsAppBrain.Instance != null)
            foreach (var go in MarsAppBrain.Instance.gameObject.scene.GetRootGameObjects()) EngineObject.Destroy(go);
        Engine.ResetStatics();
        Prefs.Save();
        Scenes.Load(MarsMiscConstants.MARS_SPLASHSCREEN_SCENE_NAME);
    }

    public void ChangeAppSetupState(AppSetupStates a_eStateToGoTo)
    {
        if (a_eStateToGoTo == m_eCurrentAppSetupState)
        {
            Log.Warning("WWWWWWWWWW :: MarsAppSetupManager :: ChangeAppSetupState :: Cannot go to the same state  : " + a_eStateToGoTo);
            return;
        }
        m_eCurrentAppSetupState = a_eStateToGoTo;
        switch (a_eStateToGoTo)
        {
            case AppSetupStates.LanguageSelection:
                LanguageSelectionHandler.OnLanguageSelectionCompleted += OnLanguageSelectionCompleted;
                LanguageSelectionHandler.ShowLanguageSelection(true);
                break;
            case AppSetupStates.Login:
                MarsLoginHandler.OnLoginFinished += OnLoginFinished;
                MarsLoginHandler.ShowLogin(MorvantilLoginSource.AppSetup, false);
                break;
            case AppSetupStates.SyncBundles:
                StartSync();
                break;
        }
    }

    void OnLanguageSelectionCompleted(bool isBackClicked, bool isChanged)
    {
        LanguageSelectionHandler.OnLanguageSelectionCompleted -= OnLanguageSelectionCompleted;
        var config = GameConfig.GameConfigData;
        if (!config.IsFirstTimeSetupDone)
        {
            config.IsFirstTimeSetupDone = true;
            config.SaveGameConfigData();
        }
        ChangeAppSetupState(AppSetupStates.Login);
    }

    void OnLoginFinished(bool didLogin)
    {
        MarsLoginHandler.OnLoginFinished -= OnLoginFinished;
        ChangeAppSetupState(AppSetupStates.SyncBundles);
    }

    /// <summary>Languages whose sync the user backed out of in this setup; never offered again as the way back.</summary>
    readonly HashSet<AppLanguages> m_setLeftLanguages = new();

    /// <summary>
    /// The sync screen always has its back button here: a screen that says the network is needed must not be a
    /// dead end, and going back leads to a language whose content is present (English always is).
    /// </summary>
    void StartSync()
    {
        var language = LanguageManager.CurrentLanguage;
        bool allDownloaded = AssetBundleManager.Instance.CheckIfAllAssetsDownloadForLanguage(language);
        QuilloMarsSyncHandler.OnQuilloMarsSyncCompleted += OnQuilloMarsSyncCompleted;
        m_bSyncScreenShown = !allDownloaded;
        if (allDownloaded) QuilloMarsSyncHandler.StartSync(language, true);
        else QuilloMarsSyncHandler.ShowQuilloSyncUI(language, true);
    }

    /// <summary>Backed out of a language's sync: on with another language that has content, else English.</summary>
    void GoBackToLanguageWithContent()
    {
        var left = LanguageManager.CurrentLanguage;
        m_setLeftLanguages.Add(left);
        var other = AssetBundleManager.Instance.HasOtherLanguageDataDownloaded(left);
        var language = m_setLeftLanguages.Contains(other) ? AppLanguages.English : other;
        Log.Info($"MarsAppSetupManager :: back from the sync of {left}; going on with {language}");
        LanguageSelectionHandler.OnLanguageChangeTo(language);
        StartSync();
    }

    void OnQuilloMarsSyncCompleted(bool isSuccess, bool isBackClicked)
    {
        QuilloMarsSyncHandler.OnQuilloMarsSyncCompleted -= OnQuilloMarsSyncCompleted;
        if (isSuccess)
        {
            var config = GameConfig.GameConfigData;
            if (!config.IsFirstTimeBundlesSyncDone || !config.IsFirstTimeSetupDone)
            {
                config.IsFirstTimeBundlesSyncDone = true;
                config.IsFirstTimeSetupDone = true;
                config.SaveGameConfigData();
            }
            Scenes.Load(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME);
            return;
        }
        if (isBackClicked)
        {
            GoBackToLanguageWithContent();
            return;
        }
        // A silent sync failed (offline with an empty cache, say): the sync screen gives the user a retry and a
        // way back. A failure reported while the screen is up leaves it up, and the setup keeps listening.
        QuilloMarsSyncHandler.OnQuilloMarsSyncCompleted += OnQuilloMarsSyncCompleted;
        if (m_bSyncScreenShown) return;
        m_bSyncScreenShown = true;
        Log.Warning("MarsAppSetupManager :: silent content sync failed; showing the sync screen");
        QuilloMarsSyncHandler.ShowQuilloSyncUI(LanguageManager.CurrentLanguage, true);
    }
}
