using System.Collections;
using System.Numerics;
using Morvantil.Core;
using Platform;
using Quillo.Mars.Analytics;

namespace Quillo.Mars;

/// <summary>Explore's mode state: music, the scene "MarsExplore", its analytics record and the hand-over to lock mode.</summary>
public sealed class MarsExploreController : MarsState
{
    public const string MARS_EXPLORE_SCENE_NAME = "MarsExplore";
    static MarsExploreController? instance;
    public static MarsExploreController? Instance => instance;
    static MarsExploreController() => Engine.RegisterStaticReset(() => instance = null);

    public MarsExploreModeAnalyticsData ExploreModeAnalytics { get; } = new();

    protected override void Awake() { instance = this; GameState = MarsGameStates.Explore; }
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public override void OnEnter()
    {
        StartCalculatingTimeForAnalytics();
        AudioManager.Instance?.PlayBGMusic(LanguageManager.GetAudioClip("ar_tour_bg_music"), 0.1f);
        if (MarsGameController.Instance != null) MarsGameController.Instance.SessionInfoAnalytics.ExplorePlayed = true;
        StartRoutine(LoadScene());
    }

    IEnumerator LoadScene()
    {
        yield return Scenes.Load(MARS_EXPLORE_SCENE_NAME, LoadSceneMode.Additive);
        var scene = Scenes.GetSceneByName(MARS_EXPLORE_SCENE_NAME);
        if (scene != null) Scenes.SetActiveScene(scene);
    }

    public override void OnExit()
    {
        StopCalculatingTimeOfAnalyticsAndReset();
        // The screen goes at once; the scene is unloaded with the next frame.
        var scene = Scenes.GetSceneByName(MARS_EXPLORE_SCENE_NAME);
        if (scene != null) foreach (var root in scene.GetRootGameObjects()) root.SetActive(false);
        var home = Scenes.GetSceneByName(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME);
        if (home != null) Scenes.SetActiveScene(home);
        Scenes.Unload(MARS_EXPLORE_SCENE_NAME);
        AudioManager.Instance?.StopVoiceOverAudio();
        SendAnalytics();
    }

    public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) { }

    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        var c = MarsGameController.Instance;
        if (!pause && c != null && c.CurrentGameState == GameState) c.SessionInfoAnalytics.ExplorePlayed = true;
    }

    protected override void SendAnalytics()
    {
        base.SendAnalytics();
        ExploreModeAnalytics.TimeSpendInMinutes = TimeSpentInThisMode;
        if (ExploreModeAnalytics.SendEvent) MorvantilAnalyticsManager.Track(ExploreModeAnalytics.EventName, ExploreModeAnalytics.GetData(), true);
        ExploreModeAnalytics.ResetAllData();
    }

    public void OnModelClicked(string a_strMakerName, string a_strModelKey, MarsGameStates a_eGameStateToGoToAfterLockMode)
    {
        var c = MarsGameController.Instance;
        if (c == null) return;
        c.SessionInfoAnalytics.UpdateLifeTimeExploreModelsClicked();
        c.LoadLockModeForMarsModel(a_strMakerName, a_strModelKey, a_eGameStateToGoToAfterLockMode);
    }

    public void OnBackClickedInExploreScene() => MarsGameController.Instance?.RequestChangeState(MarsGameStates.Homescreen);
}

/// <summary>The manager inside "MarsExplore": starts tracking, hears found and lost markers, plays the guiding narration and leaves the mode.</summary>
public sealed class MarsExploreManager : Behaviour
{
    public const string EXPLORE_INTRO_AUDIO_PLAYED_COUNTER_PREF_KEY = "ExploreIntroAudioPlayedCounter";
    public const string EXPLORE_FIRST_TRACK_AUDIO_PLAYED_COUNTER_PREF_KEY = "ExploreFirstTrackAudioPlayedCounter";
    static MarsExploreManager? instance;
    public static MarsExploreManager? Instance => instance;
    static bool m_bCurrentSessionIntroAudioPlayed, m_bCurrentSessionsFirstTrackAudioPlayed;
    static MarsExploreManager() => Engine.RegisterStaticReset(() =>
    {
        instance = null; m_bCurrentSessionIntroAudioPlayed = false; m_bCurrentSessionsFirstTrackAudioPlayed = false;
    });

    /// <summary>The device clock the found sound's 5-second spacing reads; tests move it.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    public List<string> m_lstMarkersTracked = new();
    // Models away from the centre shrink a little, never to a speck: a found neighbour stays big enough to tap.
    public AnimationCurve m_refARScaleCurve = AnimationCurve.EaseInOut(0, 0.8f, 1, 1f);
    public AnimationCurve m_refCurveForLoadingModels = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve CurveForLoadingModels => m_refCurveForLoadingModels;
    public MarsExploreUIManager? m_refUIManager;
    public Camera? m_refMainCamera;
    DateTime m_dtLastPlayedMarkerFoundSFXTime = DateTime.MinValue;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start() => StartRoutine(StartScene());

    IEnumerator StartScene()
    {
        yield return Wait.EndOfFrame;
        ARManager.Instance?.RequestStartTracking();
        ARManager.Instance?.RequestCreateExploreMarkers();
        m_lstMarkersTracked = new();
        m_refUIManager?.SetupUI();
        OverlayImageManager.Instance?.RemoveOverlayImage();
        if (m_refMainCamera != null) m_refMainCamera.gameObject.SetActive(true);
        var c = MarsGameController.Instance;
        if (c != null && c.CheckAndShowARWarning())
        {
            void Finished() { c.ARWarningFinished -= Finished; PlayExploreIntroAudio(); }
            c.ARWarningFinished += Finished;
        }
        else PlayExploreIntroAudio();
    }

    static void PlayCountedNarration(ref bool playedThisRun, string counterKey, string clipName)
    {
        if (playedThisRun) return;
        int count = Prefs.GetInt(counterKey, 0);
        var clip = count <= 4 ? LanguageManager.GetVOAudioClip(clipName) : null;
        if (clip != null && AudioManager.Instance != null)
        {
            AudioManager.Instance.PlayVoiceOverAudio(clip, 1f, true, null);
            Prefs.SetInt(counterKey, count + 1);
        }
        playedThisRun = true;
    }

    void PlayExploreIntroAudio() => PlayCountedNarration(ref m_bCurrentSessionIntroAudioPlayed, EXPLORE_INTRO_AUDIO_PLAYED_COUNTER_PREF_KEY, "ar_1");
    void PlayPostTrackAudio() => PlayCountedNarration(ref m_bCurrentSessionsFirstTrackAudioPlayed, EXPLORE_FIRST_TRACK_AUDIO_PLAYED_COUNTER_PREF_KEY, "ar_2");

    public void OnTrackerFound(string a_strTrackerName)
    {
        MarsGameController.Instance?.RegisterAsGlobeUser();
        if (!m_lstMarkersTracked.Contains(a_strTrackerName))
        {
            m_lstMarkersTracked.Add(a_strTrackerName);
            var now = Now();
            if ((now - m_dtLastPlayedMarkerFoundSFXTime).TotalSeconds > 5)
            {
                AudioManager.Instance?.PlaySFXAudio(LanguageManager.GetAudioClip("ar_marker_scan"), 0.75f, false, false);
                m_dtLastPlayedMarkerFoundSFXTime = now;
            }
            if (MarsMarkerHandler.DictKeyToMarkerDataMap.TryGetValue(a_strTrackerName, out var data))
                MarsExploreController.Instance?.ExploreModeAnalytics.ListOfMarkerIDsScanned.Add(data.UniqueID);
            MarsGameController.Instance?.SessionInfoAnalytics.UpdateLifeTimeExploreMarkersTracked();
        }
        if (m_lstMarkersTracked.Count == 1) m_refUIManager?.OnTrackerFound();
        PlayPostTrackAudio();
    }

    public void OnTrackerLost(string a_strTrackerName)
    {
        m_lstMarkersTracked.Remove(a_strTrackerName);
        if (m_lstMarkersTracked.Count == 0) m_refUIManager?.OnAllTrackersLost();
    }

    public void OnModelClicked(string a_strMarkerName, string a_strModelKey) =>
        MarsExploreController.Instance?.OnModelClicked(a_strMarkerName, a_strModelKey, MarsGameStates.Explore);

    public void OnBackClicked()
    {
        ARManager.Instance?.StopTracking();
        ARManager.Instance?.RequestDeleteExploreMarkers();
        m_refUIManager?.RemoveAllUI();
        AudioManager.Instance?.StopVoiceOverAudio();
        if (m_refMainCamera != null) m_refMainCamera.gameObject.SetActive(false);
        MarsExploreController.Instance?.OnBackClickedInExploreScene();
    }

    public float GetScaleValueFromCurveFromTime(float a_fTime) => m_refARScaleCurve.Evaluate(a_fTime);
}

/// <summary>Explore's screen: the home button and the scanning overlay, star and top prompt.</summary>
public sealed class MarsExploreUIManager : Behaviour
{
    public Transform? m_refCanvas;
    public GameObject? m_refHomeButton;
    public MarsAROverlayHandler? m_refAROverlayHandler;
    public ARStarHandler? m_refARStarHandler;
    public ARTopUIHandler? m_refARTopUI;

    public void SetupUI() { ShowAROverlay(); ShowARStar(); ShowARTopUI(); }

    T? Show<T>(string name, Transform? parent) where T : Component
    {
        var template = Resources.Load<Template>(name);
        if (template == null) { Log.Warning($"Template '{name}' is missing"); return null; }
        return Instantiate(template, parent).GetComponent<T>();
    }

    void HomeOnTop() { if (m_refHomeButton != null) m_refHomeButton.transform.SetAsLastSibling(); }

    public void ShowAROverlay()
    {
        if (m_refAROverlayHandler == null) m_refAROverlayHandler = Show<MarsAROverlayHandler>(MarsMiscConstants.MARS_AR_OVERLAY_PREFAB_NAME, m_refCanvas);
        HomeOnTop();
    }

    public void ShowARStar()
    {
        if (m_refARStarHandler == null) m_refARStarHandler = Show<ARStarHandler>(MarsMiscConstants.MARS_AR_STAR_PREFAB_NAME, null);
        HomeOnTop();
    }

    public void ShowARTopUI()
    {
        if (m_refARTopUI == null) m_refARTopUI = Show<ARTopUIHandler>(MarsMiscConstants.MARS_AR_TOP_UI_PREFAB_NAME, null);
        HomeOnTop();
    }

    public void RemoveAROverlay() { if (m_refAROverlayHandler != null) Destroy(m_refAROverlayHandler.gameObject); m_refAROverlayHandler = null; }
    public void RemoveARStar() { if (m_refARStarHandler != null) Destroy(m_refARStarHandler.gameObject); m_refARStarHandler = null; }
    public void RemoveARTopUI() { if (m_refARTopUI != null) Destroy(m_refARTopUI.gameObject); m_refARTopUI = null; }
    public void RemoveAllUI() { RemoveAROverlay(); RemoveARStar(); RemoveARTopUI(); }

    public void OnTrackerFound()
    {
        m_refAROverlayHandler?.OnTrackerFound();
        m_refARStarHandler?.OnTrackerFound();
        m_refARTopUI?.OnTrackerFound();
    }

    public void OnAllTrackersLost()
    {
        m_refAROverlayHandler?.OnAllTrackersLost();
        m_refARStarHandler?.OnAllTrackersLost();
        m_refARTopUI?.OnAllTrackersLost();
    }

    public void OnHomeButtonClicked()
    {
        AudioManager.Instance?.PlayGenericButtonClickAudio();
        MarsExploreManager.Instance?.OnBackClicked();
    }
}
