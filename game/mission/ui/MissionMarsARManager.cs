using System.Collections;
using Platform;
using Quillo;

namespace Quillo.Mars.Mission;

/// <summary>
/// The mission's globe scan in "MissionMarsAR": starts tracking with the explore markers, builds the scan screen,
/// narrates, and ends the scan once when a marker of the "Maven" spacecraft is found (the home button ends it as
/// a failure). A report that arrives after the end, or while the scene goes away, is ignored.
/// </summary>
public sealed class MissionMarsARManager : Behaviour
{
    public const string MAVEN_MODEL_KEY = "Maven";
    const float SoundSpacing = 5f;

    static MissionMarsARManager? instance;
    static MissionMarsARManager() => Engine.RegisterStaticReset(() => instance = null);
    public static MissionMarsARManager? Instance => instance;

    public MissionMarsARUIManager? m_refUIManager;
    public List<string> m_lstEligibleTrackers = new();
    // Times on the app's monotonic clock (seconds); a clock change on the device cannot mute the sounds.
    double m_dtLastPlayedMarkerFoundSFXTime = double.NegativeInfinity;
    double m_dtLastPlayedWrongMarkerVOTime = double.NegativeInfinity;
    bool finished;

    public List<string> eligibleMarkers => m_lstEligibleTrackers;

    protected override void Awake()
    {
        instance = this;
        m_lstEligibleTrackers = EligibleMarkers();
        MissionScanReceiver.Found += OnTrackerFound;
        MissionScanReceiver.Lost += OnTrackerLost;
    }

    protected override void OnDestroy()
    {
        MissionScanReceiver.Found -= OnTrackerFound;
        MissionScanReceiver.Lost -= OnTrackerLost;
        if (instance == this) instance = null;
    }

    protected override void Start() => StartRoutine(StartScan());

    IEnumerator StartScan()
    {
        yield return Wait.EndOfFrame;
        ARManager.Instance?.RequestStartTracking();
        ARManager.Instance?.RequestCreateExploreMarkers();
        m_refUIManager?.SetupUI();
        m_lstEligibleTrackers = EligibleMarkers();
        OverlayImageManager.Instance?.RemoveOverlayImage();
        var c = MarsGameController.Instance;
        if (c != null && c.CheckAndShowARWarning())
        {
            void Finished() { c.ARWarningFinished -= Finished; PlayIntroNarration(); }
            c.ARWarningFinished += Finished;
        }
        else PlayIntroNarration();
    }

    void PlayIntroNarration()
    {
        if (finished) return;
        var clip = LanguageManager.GetVOAudioClip("mavenscan_description_popup");
        if (clip != null) AudioManager.Instance?.PlayVoiceOverAudio(clip, 1f, true, null);
    }

    /// <summary>The markers the "Maven" model stands on; none (with a warning) when the catalogue lacks it.</summary>
    public static List<string> EligibleMarkers()
    {
        if (!MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(MAVEN_MODEL_KEY, out var maven) || maven == null)
        {
            Log.Warning($"[MissionMarsARManager] : \"{MAVEN_MODEL_KEY}\" is not in the catalogue, no marker can complete the scan");
            return new List<string>();
        }
        return maven.Markers.Where(m => !string.IsNullOrEmpty(m)).ToList();
    }

    static double Now => Time.realtimeSinceStartup;

    public bool IsMarkerFoundSFXAllowed => Now - m_dtLastPlayedMarkerFoundSFXTime > SoundSpacing;
    public bool IsWrongMarkerVOAllowed => Now - m_dtLastPlayedWrongMarkerVOTime > SoundSpacing;

    public void OnTrackerFound(string a_strTrackerName)
    {
        // The scan already ended, or this scene is on its way out.
        if (finished || !isActiveAndEnabled) return;
        MarsGameController.Instance?.RegisterAsGlobeUser();
        if (IsMarkerFoundSFXAllowed)
        {
            AudioManager.Instance?.PlaySFXAudio(LanguageManager.GetAudioClip("ar_marker_scan"), 0.75f, false, false);
            m_dtLastPlayedMarkerFoundSFXTime = Now;
        }
        if (m_lstEligibleTrackers.Contains(a_strTrackerName))
        {
            finished = true;
            m_refUIManager?.OnTrackerFound();
            MissionMarsController.Instance?.OnARTrackingSuccess();
            return;
        }
        // Seen every time, heard at most every few seconds.
        m_refUIManager?.ShowWrongMarker();
        if (IsWrongMarkerVOAllowed)
        {
            AudioManager.Instance?.PlaySFXAudio(LanguageManager.GetAudioClip(MissionMarsARUIManager.WRONG_MARKER_KEY), 0.75f, false, false);
            m_dtLastPlayedWrongMarkerVOTime = Now;
        }
    }

    public void OnTrackerLost(string a_strTrackerName) { }

    public void OnBackClicked()
    {
        if (finished) return;
        finished = true;
        MissionMarsController.Instance?.OnARTrackingClosed();
    }
}

/// <summary>The scan screen: home button, scanner frame, the star hint, the top line and the bottom hint.</summary>
public sealed class MissionMarsARUIManager : Behaviour
{
    public Transform? m_refCanvas;
    public GameObject? m_refHomeButton;
    public MarsAROverlayHandler? m_refAROverlayHandler;
    public ARStarHandler? m_refARStarHandler;
    public ARTopUIHandler? m_refARTopUI;
    public GameObject? m_refBottomHintUI;

    public void SetupUI()
    {
        ShowAROverlay();
        ShowARStar();
        ShowARTopUI();
        ShowBottomHintUI();
    }

    void HomeOnTop() { if (m_refHomeButton != null) m_refHomeButton.transform.SetAsLastSibling(); }

    public void ShowAROverlay()
    {
        if (m_refAROverlayHandler == null)
        {
            var t = LoadResources.LoadGameObject(MarsMiscConstants.MARS_AR_OVERLAY_PREFAB_NAME);
            if (t != null) m_refAROverlayHandler = Instantiate(t, m_refCanvas).GetComponent<MarsAROverlayHandler>();
        }
        HomeOnTop();
    }

    public void ShowARStar()
    {
        if (m_refARStarHandler == null)
        {
            var t = LoadResources.LoadGameObject(MarsMiscConstants.MARS_AR_STAR_PREFAB_NAME);
            if (t != null) m_refARStarHandler = Instantiate(t).GetComponent<ARStarHandler>();
            // Its line speaks of spacecraft appearing on markers, as in explore; the mission's own hint replaces it.
            if (m_refARStarHandler != null && m_refARStarHandler.m_refHolder != null) m_refARStarHandler.m_refHolder.SetActive(false);
        }
        HomeOnTop();
    }

    public void ShowARTopUI()
    {
        if (m_refARTopUI == null)
        {
            var t = LoadResources.LoadGameObject(MarsMiscConstants.MISSION_MARS_AR_TOP_UI_PREFAB_NAME);
            if (t != null) m_refARTopUI = Instantiate(t).GetComponent<ARTopUIHandler>();
        }
        HomeOnTop();
    }

    public void ShowBottomHintUI()
    {
        if (m_refBottomHintUI != null) return;
        var t = LoadResources.LoadGameObject(MarsMiscConstants.MISSION_MARS_AR_BOTTOM_UI_PREFAB_NAME);
        if (t != null) m_refBottomHintUI = Instantiate(t, m_refCanvas);
    }

    MissionScanNote? Note => m_refARTopUI != null ? m_refARTopUI.GetComponent<MissionScanNote>() : null;

    /// <summary>A marker that is not MAVEN was found: the top line says so for a moment.</summary>
    public void ShowWrongMarker()
    {
        var text = LanguageManager.GetMarsTarnwellContentFromKey(WRONG_MARKER_KEY);
        if (text.Length > 0) Note?.Show(text);
    }

    public const string WRONG_MARKER_KEY = "mavenscan_fail_popup";

    /// <summary>The eligible marker was found: the hints step aside while the scan ends.</summary>
    public void OnTrackerFound()
    {
        Note?.Hide();
        m_refAROverlayHandler?.OnTrackerFound();
        m_refARStarHandler?.OnTrackerFound();
        m_refARTopUI?.OnTrackerFound();
    }

    public void OnHomeButtonClicked()
    {
        AudioManager.Instance?.PlayGenericButtonClickAudio();
        MissionMarsARManager.Instance?.OnBackClicked();
    }
}

/// <summary>
/// Takes the scan's top line's place for a few seconds with a short message (a marker that is not MAVEN), with a
/// little shake as it comes; a new message starts the time again.
/// </summary>
public sealed class MissionScanNote : Behaviour
{
    public const string NOTE_NAME = "WrongMarkerNote";
    public const float SHOW_SECONDS = 3f, SHAKE_SECONDS = 0.4f;

    public GameObject? m_refTopHolder, m_refNote;
    public Label? m_refText;
    RoutineHandle? showing;
    System.Numerics.Vector2? rest;

    public bool IsShown => m_refNote != null && m_refNote.activeSelf;

    public void Show(string text)
    {
        if (m_refNote == null) return;
        if (showing != null) StopRoutine(showing);
        var rt = (RectTransform)m_refNote.transform;
        rest ??= rt.anchoredPosition;
        rt.anchoredPosition = rest.Value;
        if (m_refText != null) m_refText.text = text;
        if (m_refTopHolder != null) m_refTopHolder.SetActive(false);
        m_refNote.SetActive(true);
        showing = StartRoutine(ShowFor());
    }

    /// <summary>Gone at once, and the top line stays as the scan left it.</summary>
    public void Hide()
    {
        if (showing != null) { StopRoutine(showing); showing = null; }
        if (m_refNote == null) return;
        if (rest != null) ((RectTransform)m_refNote.transform).anchoredPosition = rest.Value;
        m_refNote.SetActive(false);
    }

    IEnumerator ShowFor()
    {
        var rt = (RectTransform)m_refNote!.transform;
        var at = rest ?? rt.anchoredPosition;
        for (float t = 0; t < SHAKE_SECONDS; t += Time.deltaTime)
        {
            rt.anchoredPosition = at + new System.Numerics.Vector2(14f * MathF.Sin(t * 50f) * (1f - t / SHAKE_SECONDS), 0);
            yield return null;
        }
        rt.anchoredPosition = at;
        yield return Wait.Seconds(SHOW_SECONDS - SHAKE_SECONDS);
        showing = null;
        m_refNote.SetActive(false);
        if (m_refTopHolder != null) m_refTopHolder.SetActive(true);
    }
}
