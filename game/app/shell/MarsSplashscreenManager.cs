/*
 * Plays the start-up sequence as a chain: Start shows the maker splash, its Complete event cleans
 * up and starts the AppSplash routine, and that routine ends by loading the setup scene. A missing
 * template or animation skips ahead in the chain with a warning, so start-up still goes on.
 */
using System.Collections;
using System.Globalization;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The splash scene: fixes number and date formatting, plays the maker's animated splash, then the app splash
/// with its sound, starts the music and the splash overlay, and goes on to the setup scene.
/// </summary>
public sealed class MarsSplashscreenManager : Behaviour
{
    public const string SPLASH_MUSIC_CLIP = "selection_screen_bg_music";
    public const float SPLASH_MUSIC_VOLUME = 0.1f;

    public AudioSource? m_refZeltoSplashAudioSource;
    public Template? m_refZeltoSplashScreenPrefab;
    GameObject? m_refZeltoSplashGO;
    SplashAnimation? m_refZeltoSplashAnimation;
    public AudioSource? m_refAppSplashAudioSource;

    protected override void Awake()
    {
        // The defaults cover threads started later and the Current pair covers this one. Under a
        // German culture, for example, 0.5 would otherwise be written as "0,5".
        var invariant = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentCulture = invariant;
        CultureInfo.DefaultThreadCurrentUICulture = invariant;
        CultureInfo.CurrentCulture = invariant;
        CultureInfo.CurrentUICulture = invariant;
    }

    protected override void Start() => ShowZeltoSplash();

    void ShowZeltoSplash()
    {
        // The object is set only while the maker splash is up, so a second call cannot start
        // another one.
        if (m_refZeltoSplashGO != null) return;
        if (m_refZeltoSplashScreenPrefab == null)
        {
            Log.Warning("MarsSplashscreenManager :: no maker splash; going on with the app splash");
            StartRoutine(AppSplash());
            return;
        }
        m_refZeltoSplashGO = Instantiate(m_refZeltoSplashScreenPrefab);
        m_refZeltoSplashAnimation = m_refZeltoSplashGO.GetComponentInChildren<SplashAnimation>();
        if (m_refZeltoSplashAudioSource != null && m_refZeltoSplashAudioSource.clip != null) m_refZeltoSplashAudioSource.Play();
        if (m_refZeltoSplashAnimation == null)
        {
            Log.Warning("MarsSplashscreenManager :: the maker splash has no animation; going on with the app splash");
            // Uses the normal completion path so that the splash object and its sound are cleared;
            // the argument is not read, so null is fine.
            OnZeltoSplashComplete(null);
            return;
        }
        m_refZeltoSplashAnimation.Complete += OnZeltoSplashComplete;
    }

    void OnZeltoSplashComplete(SplashAnimation? animation)
    {
        // Unsubscribing keeps a repeated event from starting a second AppSplash routine.
        if (m_refZeltoSplashAnimation != null) m_refZeltoSplashAnimation.Complete -= OnZeltoSplashComplete;
        if (m_refZeltoSplashGO != null) Destroy(m_refZeltoSplashGO);
        m_refZeltoSplashGO = null;
        m_refZeltoSplashAnimation = null;
        if (m_refZeltoSplashAudioSource != null) m_refZeltoSplashAudioSource.Stop();
        StartRoutine(AppSplash());
    }

    /// <summary>
    /// A clip of 3 seconds gives 0.2 + 3 + 0.5 + 2 = 5.7 seconds before the setup scene loads;
    /// without a clip it is 2.2.
    /// </summary>
    IEnumerator AppSplash()
    {
        yield return Wait.Seconds(0.2f);
        if (m_refAppSplashAudioSource != null && m_refAppSplashAudioSource.clip != null)
        {
            m_refAppSplashAudioSource.Play();
            yield return Wait.Seconds(m_refAppSplashAudioSource.clip.length + 0.5f);
        }
        // Starts after the wait for the splash sound, so the music does not play over it.
        if (Quillo.AudioManager.Instance != null)
            Quillo.AudioManager.Instance.PlayBGMusic(LanguageManager.GetAudioClip(SPLASH_MUSIC_CLIP), SPLASH_MUSIC_VOLUME);
        // Goes up before the scene change to cover it, and stays until the home mode's OnEnter
        // removes it.
        if (Quillo.OverlayImageManager.Instance != null)
            Quillo.OverlayImageManager.Instance.ShowCustomOverlayScreenGameObjectFromResourcesInCanvas(MarsMiscConstants.MARS_SPLASHSCREEN_OVERLAY_PREFAB_NAME);
        yield return Wait.Seconds(2f);
        Scenes.Load(MarsMiscConstants.MARS_APP_SETUP_SCENE_NAME);
    }
}
