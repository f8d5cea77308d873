/*
 * Switches the home scene between its modes and holds what those modes share. Start requests the
 * first mode, and later requests go through RequestChangeState to ChangeState, which leaves the
 * old state, enters the one found in m_lstStates and then notifies the whole list. The lock-mode
 * methods store the selection and the mode to return to around such a switch. Pausing and resuming
 * drive the session report, and the two popups are created on demand and torn down by their own
 * close handlers.
 */
using System.Diagnostics;
using Morvantil.Core;
using Morvantil.UI;
using Platform;
using Quillo.Mars.Analytics;

namespace Quillo.Mars;

/// <summary>
/// The top-level state machine of the home scene: which mode is current, switching on request, the session
/// measurement, and a few services several modes share (lock-mode hand-over, globe user, AR warning, camera popup).
/// </summary>
public sealed class MarsGameController : Behaviour
{
    public const string CAMERA_PERMISSION = "android.permission.CAMERA";
    /// <summary>The AR warning is shown only before the end of this local date.</summary>
    public static readonly DateTime AR_WARNING_LAST_DAY = new(2020, 11, 29, 23, 59, 59, DateTimeKind.Local);

    static MarsGameController? instance;
    public static MarsGameController? Instance => instance;

    /// <summary>The local clock the AR warning compares with; tests move it.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>
    /// The clock is reset along with the instance, so a moved clock does not carry over into the
    /// next run.
    /// </summary>
    static MarsGameController() => Engine.RegisterStaticReset(() => { instance = null; LocalNow = () => DateTime.Now; });

    /// <summary>
    /// Set by LoadLockModeForMarsModel and used up by OnHomeClickedInLockMode.
    /// </summary>
    public MarsGameStates GameStateToGoToAfterLockMode { get; private set; } = MarsGameStates.Explore;
    /// <summary>
    /// Must hold the states before Start runs, since the first mode is looked up here. Null entries
    /// are skipped, and the first match wins if two states share a mode.
    /// </summary>
    public List<MarsState> m_lstStates = new();
    MarsState? m_currentState, m_previousState;
    public string MarsModelSelected { get; set; } = "";
    public string MarsMarkerSelected { get; set; } = "";
    Stopwatch? m_refSessionLengthStopWatch;
    public MarsSessionInfoAnalyticsData SessionInfoAnalytics { get; private set; } = new();
    ARWarningHandler? m_refARWarningHandler;
    public event Action? ARWarningFinished;
    MarsCameraPermissionDeniedUIHandler? m_refBroxPermissionDeniedUIHandler;

    /// <summary>
    /// None until a first state has been entered.
    /// </summary>
    public MarsGameStates CurrentGameState => m_currentState != null ? m_currentState.GameState : MarsGameStates.None;
    public MarsGameStates PreviousGameState => m_previousState != null ? m_previousState.GameState : MarsGameStates.None;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        m_refSessionLengthStopWatch = Stopwatch.StartNew();
        SessionInfoAnalytics = new MarsSessionInfoAnalyticsData();
        var loader = MarsTextToHash.Instance;
        if (loader != null)
        {
            // The handler does nothing but remove itself once extraction ends. It is attached
            // before the request, so it also hears an extraction that finishes within the call.
            void Extracted() => loader.OnMarkerDataExtractionFinished -= Extracted;
            loader.OnMarkerDataExtractionFinished += Extracted;
            loader.RequestToConvertMarkerDataFromFile();
        }
        // A first-time user has to pass the globe check before reaching the home screen.
        RequestChangeState(GlobeCheckController.HasGlobeCheckBeenDone() ? MarsGameStates.Homescreen : MarsGameStates.GlobeCheck);
    }

    /// <summary>Whether a globe edition is stored.</summary>
    public static bool HasGlobeCheckBeenDone() => Prefs.HasKey(MarsMiscConstants.WhichMarkerToUsePrefKey);

    /// <summary>The only way to switch modes. Asking for the current mode leaves and re-enters it.</summary>
    public void RequestChangeState(MarsGameStates a_gameState)
    {
        if (m_currentState != null && m_currentState.GameState == a_gameState)
            Log.Warning("WWWWWWWWWWWWWWW QuilloController :: RequestChangeState :: Current State is the same as requested state.");
        ChangeState(a_gameState);
    }

    void ChangeState(MarsGameStates a_gameState)
    {
        // The old state leaves before the new one enters, so the two are never set up side by
        // side; the asset release is requested after the exit, when the old state may have let go
        // of its assets.
        if (m_currentState != null) m_currentState.OnExit();
        if (MarsAppBrain.Instance != null) MarsAppBrain.Instance.RequestUnloadUnsedAssets();
        m_previousState = m_currentState;
        var next = m_lstStates.FirstOrDefault(s => s != null && s.GameState == a_gameState);
        if (next == null)
        {
            Log.Warning($"WWWWWWWWWWWWWWW QuilloController :: ChangeState :: No State with the enum : {a_gameState} exists in the list. RECHECK");
            return;
        }
        // The current state is replaced only after OnEnter returns. Inside OnEnter,
        // CurrentGameState and PreviousGameState therefore both still give the mode being left.
        next.OnEnter();
        m_currentState = next;
        var previous = PreviousGameState;
        // Every listed state is told, including the one left and the one entered. The copy lets a
        // state alter the list while being notified, and the local value gives all of them the
        // same previous mode, which is None on the first switch.
        foreach (var s in m_lstStates.ToArray())
            if (s != null) s.OnStateChanged(previous, a_gameState);
    }

    public void LoadLockModeForMarsModel(string a_strMakerName, string a_strModelKey, MarsGameStates a_eGameStateToGoToAfterLockMode)
    {
        // The return mode and the selection are stored before the switch, because the lock state's
        // OnEnter runs inside RequestChangeState and can read them there.
        GameStateToGoToAfterLockMode = a_eGameStateToGoToAfterLockMode;
        MarsModelSelected = a_strModelKey;
        MarsMarkerSelected = a_strMakerName;
        var clip = LanguageManager.GetVOAudioClip("Mars Detail Click");
        // Narration is optional: without a clip or an audio manager the switch goes ahead
        // silently.
        if (clip != null && Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayVoiceOverAudio(clip, 1f, true, null);
        RequestChangeState(MarsGameStates.LockMode);
    }

    public void OnHomeClickedInLockMode()
    {
        RequestChangeState(GameStateToGoToAfterLockMode);
        // Cleared only after the switch has used it. Each visit to lock mode therefore needs its
        // own LoadLockModeForMarsModel call to set where home leads.
        GameStateToGoToAfterLockMode = MarsGameStates.None;
    }

    public void RegisterAsGlobeUser() => MorvantilAnalyticsManager.Register("HasGlobe", true);

    // ---------- pause and resume ----------

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            m_refSessionLengthStopWatch?.Stop();
            // The time covers the stretch since Start or the last resume, and is 0 if the pause
            // comes before Start has made the stopwatch.
            SessionInfoAnalytics.TimeSpendInMinutes = (float)(m_refSessionLengthStopWatch?.Elapsed.TotalMinutes ?? 0);
            MorvantilAnalyticsManager.Track(SessionInfoAnalytics.EventName, SessionInfoAnalytics.GetData(), false);
            // Flushed straight away, as a paused app may be ended without running again.
            MorvantilAnalyticsManager.Flush();
        }
        else
        {
            MorvantilAnalyticsManager.Flush();
            // Restart begins again at zero, so time in the background is not counted: 3 minutes of
            // use, 10 away and 2 more are reported as 3 and then 2.
            m_refSessionLengthStopWatch?.Restart();
        }
    }

    // ---------- AR warning ----------

    /// <summary>Shows the AR warning popup when today is before its last day; true when it did.</summary>
    public bool CheckAndShowARWarning()
    {
        // The limit itself already counts as over. On false no close handler has been attached, so
        // a caller should go on by itself; on true it can wait for ARWarningFinished.
        if (LocalNow().Ticks >= AR_WARNING_LAST_DAY.Ticks)
        {
            Log.Info("Done with AR Warning");
            return false;
        }
        Log.Info("Showing AR warning");
        var template = Resources.Load<Template>(MarsMiscConstants.MARS_AR_WARNING_POPUP_PREFAB_NAME);
        if (template == null)
        {
            Log.Warning($"Template '{MarsMiscConstants.MARS_AR_WARNING_POPUP_PREFAB_NAME}' is missing; no AR warning shown");
            return false;
        }
        m_refARWarningHandler = Instantiate(template).GetComponent<ARWarningHandler>();
        if (m_refARWarningHandler == null) return false;
        m_refARWarningHandler.OnWarningClosed += OnARWarningClosed;
        return true;
    }

    void OnARWarningClosed()
    {
        if (m_refARWarningHandler != null)
        {
            m_refARWarningHandler.OnWarningClosed -= OnARWarningClosed;
            Destroy(m_refARWarningHandler.gameObject);
        }
        // The field is cleared before the event is raised, so a listener finds the old popup gone
        // and may open another one.
        m_refARWarningHandler = null;
        ARWarningFinished?.Invoke();
    }

    // ---------- camera permission ----------

    public bool IsCameraPermissionPopupShown => m_refBroxPermissionDeniedUIHandler != null;

    public void OnCameraPermissionDenied()
    {
        // One popup at a time: further denials are ignored while it is open.
        if (m_refBroxPermissionDeniedUIHandler != null) return;
        var template = Resources.Load<Template>(MarsMiscConstants.MARS_CAMERA_PERMISSION_DENIED_PREFAB_NAME);
        if (template == null) { Log.Warning($"Template '{MarsMiscConstants.MARS_CAMERA_PERMISSION_DENIED_PREFAB_NAME}' is missing"); return; }
        m_refBroxPermissionDeniedUIHandler = Instantiate(template).GetComponent<MarsCameraPermissionDeniedUIHandler>();
        if (m_refBroxPermissionDeniedUIHandler == null) return;
        m_refBroxPermissionDeniedUIHandler.OnAllowClicked += OnCameraAllowClicked;
        m_refBroxPermissionDeniedUIHandler.OnNotNowClicked += OnCameraNotNowClicked;
    }

    void CloseCameraPermissionPopup()
    {
        if (m_refBroxPermissionDeniedUIHandler != null)
        {
            m_refBroxPermissionDeniedUIHandler.OnAllowClicked -= OnCameraAllowClicked;
            m_refBroxPermissionDeniedUIHandler.OnNotNowClicked -= OnCameraNotNowClicked;
            Destroy(m_refBroxPermissionDeniedUIHandler.gameObject);
        }
        // Clearing the field turns IsCameraPermissionPopupShown false and lets the next denial
        // open a new popup.
        m_refBroxPermissionDeniedUIHandler = null;
    }

    void OnCameraAllowClicked()
    {
        // Closed before the request, so that a fresh denial is not ignored because of the old
        // popup. The callback only logs the answer.
        CloseCameraPermissionPopup();
        Log.Info($"MarsGameController :: requesting {CAMERA_PERMISSION}");
        App.RequestCameraPermission(granted => Log.Info($"MarsGameController :: {CAMERA_PERMISSION} granted : {granted}"));
    }

    void OnCameraNotNowClicked()
    {
        CloseCameraPermissionPopup();
        // Declining leaves the current mode for the globe check, whichever mode had asked for the
        // camera.
        RequestChangeState(MarsGameStates.GlobeCheck);
    }
}
