using Platform;

namespace Quillo.Mars;

/// <summary>
/// The content sync of a language: English from the resource folder, any other language from its content
/// bundles, with or without the sync screen. One completion event reports the outcome.
/// </summary>
public static class QuilloMarsSyncHandler
{
    /// <summary>(isSuccess, isBackClicked): (true, false) after a successful sync, (false, true) when the user backed out, (false, false) when a silent sync failed.</summary>
    public static event Action<bool, bool>? OnQuilloMarsSyncCompleted;
    public static QuilloMarsSyncUI? quilloMarsSyncUI;
    public static AppLanguages appLanguageFor;
    public static bool showBackButton;
    /// <summary>A reload of a language already downloaded: its screen only shows the progress, and a failure closes it.</summary>
    static bool m_bReloading;
    /// <summary>Counts syncs: a result that arrives for a sync the user has left (or that a new one replaced) is dropped.</summary>
    static int m_iSync;

    static QuilloMarsSyncHandler() => Engine.RegisterStaticReset(() =>
    {
        OnQuilloMarsSyncCompleted = null; quilloMarsSyncUI = null; appLanguageFor = AppLanguages.English; showBackButton = false;
        m_bReloading = false; m_iSync = 0;
    });

    public static AppLanguages LanguageBeingSynced => appLanguageFor;
    public static bool ShowsBackButton => showBackButton;
    static bool ScreenShown => quilloMarsSyncUI != null;

    /// <summary>English syncs at once without a screen; any other language shows the sync screen.</summary>
    public static void ShowQuilloSyncUI(AppLanguages appLanguage, bool showBackButtonRef)
    {
        appLanguageFor = appLanguage;
        showBackButton = showBackButtonRef;
        m_bReloading = false;
        if (appLanguage == AppLanguages.English)
        {
            StartSync(AppLanguages.English, true);
            return;
        }
        ShowScreen();
    }

    /// <summary>
    /// Loads a language's content again from the local cache (after backing out of another language), with the
    /// sync screen's progress up meanwhile so nothing opens on half-loaded content. Reports (true, false), or
    /// (false, false) with the screen closed when the cache cannot serve it.
    /// </summary>
    public static void ReloadFromCache(AppLanguages appLanguage)
    {
        appLanguageFor = appLanguage;
        showBackButton = false;
        m_bReloading = appLanguage != AppLanguages.English;
        if (m_bReloading) ShowScreen();
        StartSync(appLanguage, true);
    }

    static void ShowScreen()
    {
        if (quilloMarsSyncUI != null) EngineObject.Destroy(quilloMarsSyncUI.gameObject);
        quilloMarsSyncUI = null;
        var name = MarsMiscConstants.MARS_SYNC_PREFAB_NAME;
        var template = Resources.Load<Template>(name);
        if (template == null)
        {
            Log.Warning($"Sync screen template '{name}' is missing; syncing without it");
            StartSync(appLanguageFor, AssetBundleManager.Instance.CheckIfAllAssetsDownloadForLanguage(appLanguageFor));
            return;
        }
        var go = EngineObject.Instantiate(template);
        quilloMarsSyncUI = go.GetComponent<QuilloMarsSyncUI>();
        if (quilloMarsSyncUI == null)
        {
            Log.Warning($"Sync screen template '{name}' has no QuilloMarsSyncUI");
            EngineObject.Destroy(go);
            return;
        }
        quilloMarsSyncUI.Init(appLanguageFor, showBackButton);
    }

    /// <summary>
    /// Syncs a language. A cache sync (every bundle marked downloaded) also runs offline; without the screen it
    /// reports failures through the completion event. A sync without cache and without a screen (no caller
    /// does this) reports like a silent one, so nobody waits for an event that never comes.
    /// </summary>
    public static void StartSync(AppLanguages appLanguageSelected, bool fromCache = false)
    {
        appLanguageFor = appLanguageSelected;
        int sync = ++m_iSync;
        if (Helper.IsInternetConnected())
        {
            if (ScreenShown) quilloMarsSyncUI!.ShowSyncingPopup();
            AssetBundleManager.Instance.DonwloadMainManifest((ok, reason) =>
            {
                if (sync != m_iSync) return;
                if (ok) { LoadBundles(appLanguageSelected, fromCache); return; }
                Log.Warning($"<color=red>Can't download manifest. Error : {reason}</color>");
                if (!fromCache)
                {
                    if (ScreenShown) quilloMarsSyncUI!.ShowSyncStartPopup(true);
                    else OnQuilloMarsSyncDone(false, false);
                    return;
                }
                Log.Info("<color=green>Trying to load asset bundles from cache</color>");
                LoadBundles(appLanguageSelected, fromCache);
            });
            return;
        }
        if (fromCache)
        {
            if (ScreenShown) quilloMarsSyncUI!.ShowSyncingPopup();
            LoadBundles(appLanguageSelected, true);
        }
        else ShowInternetNeeded();
    }

    static void LoadBundles(AppLanguages language, bool fromCache)
    {
        int sync = m_iSync;
        AssetBundleManager.Instance.LoadAssetsForNewLanguage(language, fromCache, success =>
        {
            if (sync != m_iSync) return;
            if (success)
            {
                var config = GameConfig.GameConfigData;
                if (!config.IsFirstTimeSetupDone)
                {
                    config.IsFirstTimeSetupDone = true;
                    config.SaveGameConfigData();
                }
                if (fromCache || !ScreenShown) OnQuilloMarsSyncDone(true, false);
                else
                {
                    quilloMarsSyncUI!.ShowSyncProgress(1f);
                    quilloMarsSyncUI.AfterDownloadComplete(true);
                }
                return;
            }
            Log.Warning($"<color=red>Failed to download AssetBundles for new language : {language}</color>");
            // While the screen is up it keeps the failure with its retry, also after a cache sync from its continue
            // button: closing it would leave the setup with nothing on screen and nothing to wait for.
            if (ScreenShown && !m_bReloading) quilloMarsSyncUI!.AfterDownloadComplete(false);
            else OnQuilloMarsSyncDone(false, false);
        });
    }

    static void ShowInternetNeeded()
    {
        InternetNeededPopupHandler.ConnectedToInternet += OnConnectedToInternet;
        InternetNeededPopupHandler.CloseClicked += OnInternetPopupClosed;
        InternetNeededPopupHandler.ShowInternetNeededPopup(showBackButton);
    }

    static void OnConnectedToInternet()
    {
        InternetNeededPopupHandler.ConnectedToInternet -= OnConnectedToInternet;
        InternetNeededPopupHandler.CloseClicked -= OnInternetPopupClosed;
        InternetNeededPopupHandler.RemoveInternetNeededPopupUI();
        StartSync(appLanguageFor, false);
    }

    static void OnInternetPopupClosed()
    {
        InternetNeededPopupHandler.ConnectedToInternet -= OnConnectedToInternet;
        InternetNeededPopupHandler.CloseClicked -= OnInternetPopupClosed;
        InternetNeededPopupHandler.RemoveInternetNeededPopupUI();
        OnQuilloMarsSyncDone(false, true);
    }

    /// <summary>Sets the progress bar of the screen when it is shown (0 to 1).</summary>
    public static void ShowSyncProgress(float progress)
    {
        if (ScreenShown) quilloMarsSyncUI!.ShowSyncProgress(progress);
    }

    /// <summary>
    /// Back from the screen, also while a download runs: the download stops, and the caller goes on with the
    /// content that is present, as after backing out of the start panel.
    /// </summary>
    public static void BackOut()
    {
        m_iSync++;
        AssetBundleManager.Instance.CancelLanguageLoad();
        OnQuilloMarsSyncDone(false, true);
    }

    /// <summary>The host's sizes, for the start panel of a language whose sizes this run has not heard yet (a folder host answers at once).</summary>
    public static void FetchSizes(Action onSizes)
    {
        var manager = AssetBundleManager.Instance;
        if (manager.currBundleManifest != null || !Helper.IsInternetConnected()) return;
        int sync = m_iSync;
        manager.DonwloadMainManifest((ok, _) => { if (ok && sync == m_iSync) onSizes(); });
    }

    /// <summary>Removes the screen when shown, then reports.</summary>
    public static void OnQuilloMarsSyncDone(bool isSuccess, bool isBackClicked)
    {
        m_iSync++;
        m_bReloading = false;
        if (ScreenShown) quilloMarsSyncUI!.HideQuilloSyncUI();
        quilloMarsSyncUI = null;
        OnQuilloMarsSyncCompleted?.Invoke(isSuccess, isBackClicked);
    }
}
