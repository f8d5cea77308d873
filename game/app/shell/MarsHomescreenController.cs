/*
 * Runs the home mode while it is the current one. Entering starts the time measurement, builds the
 * menu from its template, clears the start-up overlay and sets the music; leaving stops the
 * measurement and destroys the menu. A menu button reaches a click handler here through
 * MarsHomescreenUIHandler, and the handler asks MarsGameController for the new mode instead of
 * switching by itself. The canvas must be assigned before the first entry.
 */
using Platform;

namespace Quillo.Mars;

/// <summary>The home screen mode: the menu of modes with help and settings, the menu music and the intro narration.</summary>
public sealed class MarsHomescreenController : MarsState
{
    public const string HOMESCREEN_INTRO_AUDIO_PLAYED_COUNTER_PREF_KEY = "HomescreenIntroAudioPlayedCounter";
    public const string HOMESCREEN_INTRO_VO = "home_1";
    /// <summary>The narration plays while the counter is at most this, so on at most five home-scene lifetimes.</summary>
    public const int HOMESCREEN_INTRO_MAX_COUNT = 4;

    public Transform m_refCanvas = null!;
    MarsHomescreenUIHandler? m_refHomescreenUIHandler;
    /// <summary>
    /// Limits the narration to one try per controller instance, while the counter in Prefs limits
    /// it across instances.
    /// </summary>
    bool m_bIsInitialAudioPlayed;

    public MarsHomescreenUIHandler? Menu => m_refHomescreenUIHandler;

    /// <summary>
    /// The pause handling in MarsState compares GameState with the current mode, and an unset field
    /// would read as Explore, the enum's zero value.
    /// </summary>
    public MarsHomescreenController() { GameState = MarsGameStates.Homescreen; }

    public override void OnEnter()
    {
        StartCalculatingTimeForAnalytics();
        // OnExit clears the field, so each return builds a new menu and looks up the template name
        // for the current aspect ratio.
        if (m_refHomescreenUIHandler == null)
        {
            var name = MarsMiscConstants.MARS_HOMESCREEN_UI_PREFAB_NAME;
            var template = Resources.Load<Template>(name);
            if (template == null) Log.Warning($"MarsHomescreenController :: menu template '{name}' is missing");
            else
            {
                m_refHomescreenUIHandler = Instantiate(template, m_refCanvas).GetComponent<MarsHomescreenUIHandler>();
                if (m_refHomescreenUIHandler != null) m_refHomescreenUIHandler.Init(this);
            }
        }
        // Comes after the menu is made, so the overlay hides the build; it also runs when the
        // template is missing.
        if (Quillo.OverlayImageManager.Instance != null) Quillo.OverlayImageManager.Instance.RemoveOverlayImage();
        var audio = Quillo.AudioManager.Instance;
        if (audio != null) audio.PlayBGMusic(LanguageManager.GetAudioClip(MarsSplashscreenManager.SPLASH_MUSIC_CLIP), 0.1f);
        if (!m_bIsInitialAudioPlayed)
        {
            int counter = Prefs.GetInt(HOMESCREEN_INTRO_AUDIO_PLAYED_COUNTER_PREF_KEY, 0);
            // Stored values 0 to 4 pass and become 1 to 5; at 5 the test fails and the narration
            // stays silent.
            if (counter <= HOMESCREEN_INTRO_MAX_COUNT)
            {
                var clip = LanguageManager.GetVOAudioClip(HOMESCREEN_INTRO_VO);
                if (clip != null && audio != null)
                {
                    audio.PlayVoiceOverAudio(clip, 1f, true, null);
                    Prefs.SetInt(HOMESCREEN_INTRO_AUDIO_PLAYED_COUNTER_PREF_KEY, counter + 1);
                }
            }
            // Set even when no clip was found, so coming back home does not try again; the stored
            // counter is then unchanged.
            m_bIsInitialAudioPlayed = true;
        }
    }

    public override void OnExit()
    {
        StopCalculatingTimeOfAnalyticsAndReset();
        if (m_refHomescreenUIHandler != null) Destroy(m_refHomescreenUIHandler.gameObject);
        m_refHomescreenUIHandler = null;
    }

    public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) { }

    static void Request(MarsGameStates state)
    {
        if (MarsGameController.Instance != null) MarsGameController.Instance.RequestChangeState(state);
    }

    public void OnARClicked() => Request(MarsGameStates.Explore);
    public void OnCodingClicked() => Request(MarsGameStates.CodingGame);
    public void OnMissionMarsClicked() => Request(MarsGameStates.MissionMarsGame);
    public void OnTourModeClicked() => Request(MarsGameStates.TourMode);
    public void OnMarsArSpaceClicked() => Request(MarsGameStates.ARSpace);
    public void OnHelpButtonClicked() => MarsHelpHandler.ShowHelpUI(false, true);

    public void OnSettingsButtonClicked()
    {
        if (MarsSettingsManager.Instance != null) MarsSettingsManager.Instance.ShowSettingsPanel();
        else Log.Warning("MarsHomescreenController :: no settings manager in the home scene");
    }
}
