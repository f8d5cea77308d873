using System.Collections;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// The intro backdrop: a spacecraft on its way through space, the five header messages of the story's start,
/// and the final picture of Mars shown after the globe scan.
/// </summary>
public sealed class IntroSceneView : Behaviour
{
    public static readonly string[] IntroMessageKeys = { "intro_01", "intro_02", "intro_03", "mission01_description", "mavenscan_description" };

    public CanvasGroup? bgCanvasGrp;
    public CanvasGroup? finalReachCanvasGrp;
    /// <summary>The good news over the final picture; it steps aside for the popup that follows.</summary>
    public GameObject? finalReachBanner;
    RoutineHandle? introRoutine;
    bool started;

    /// <summary>Index of the header message being shown; -1 before the first.</summary>
    public int CurrentMessage { get; private set; } = -1;

    protected override void Start()
    {
        started = true;
        if (finalReachCanvasGrp != null) finalReachCanvasGrp.gameObject.SetActive(false);
        MarsGameUIManager.Instance?.UpdateSkyBox(MarsGameUIManager.SPACE_SKYBOX);
        if (bgCanvasGrp != null && bgCanvasGrp.gameObject.activeSelf) StartRoutine(FadeOutBackground());
    }

    IEnumerator FadeOutBackground()
    {
        const float duration = 2.29f;
        float t = 0f;
        while (t < duration && bgCanvasGrp != null)
        {
            t += Time.deltaTime;
            bgCanvasGrp.alpha = 1f - Math.Clamp(t / duration, 0f, 1f);
            yield return null;
        }
        if (bgCanvasGrp != null) { bgCanvasGrp.alpha = 0f; bgCanvasGrp.gameObject.SetActive(false); }
    }

    public void ShowIntroScene(bool doShow)
    {
        gameObject.SetActive(doShow);
        if (introRoutine != null) { StopRoutine(introRoutine); introRoutine = null; }
        if (!doShow) return;
        CurrentMessage = -1;
        introRoutine = StartRoutine(RunIntro());
    }

    IEnumerator RunIntro()
    {
        yield return null;
        var ui = MarsGameUIManager.Instance;
        if (ui == null) yield break;
        for (int i = 0; i < IntroMessageKeys.Length; i++)
        {
            CurrentMessage = i;
            float d = ui.SetupHeaderMessage(true, IntroMessageKeys[i], true, true);
            yield return Wait.Seconds(d + 1f);
            ui.SetupHeaderMessage(false, "", false, true);
            yield return Wait.Seconds(0.7f);
        }
        yield return Wait.Seconds(1f);
        AudioManager.Instance?.StopVoiceOverAudio();
        introRoutine = null;
        ui.ShowIntroScene(false);
        ui.OnIntroCompleted();
    }

    public void HideCompleteBG()
    {
        if (bgCanvasGrp != null) bgCanvasGrp.gameObject.SetActive(false);
    }

    public IEnumerator ShowFinalReachBG()
    {
        if (finalReachCanvasGrp == null) yield break;
        finalReachCanvasGrp.gameObject.SetActive(true);
        finalReachCanvasGrp.alpha = 0f;
        bool skySet = false;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime;
            if (!skySet && t >= 0.1f) { skySet = true; MarsGameUIManager.Instance?.UpdateSkyBox(MarsGameUIManager.SPACE_SKYBOX); }
            if (finalReachCanvasGrp == null) yield break;
            finalReachCanvasGrp.alpha = Math.Clamp(t, 0f, 1f);
            yield return null;
        }
        finalReachCanvasGrp.alpha = 1f;
    }

    public void HideFinalReachBanner() { if (finalReachBanner != null) finalReachBanner.SetActive(false); }

    public bool HasStarted => started;
}

/// <summary>MAVEN going round Mars on the final picture: behind the planet on the far half of its orbit.</summary>
public sealed class FinalReachOrbit : Behaviour
{
    public const float RADIUS_X = 340f, RADIUS_Y = 86f, CENTRE_Y = -30f, SECONDS_PER_ORBIT = 9f;
    /// <summary>Where it starts: on the near half, at the left, so it is seen crossing in front.</summary>
    public const float START_ANGLE = MathF.PI * 1.1f;

    public Transform? m_refPlanet, m_refFront;
    float angle = START_ANGLE;

    protected override void Update()
    {
        angle = (angle + MathF.Tau * Time.deltaTime / SECONDS_PER_ORBIT) % MathF.Tau;
        float x = RADIUS_X * MathF.Cos(angle), y = RADIUS_Y * MathF.Sin(angle);
        ((RectTransform)transform).anchoredPosition = new System.Numerics.Vector2(x, CENTRE_Y + y);
        // Seen from a little above: the near half of the orbit is its lower half.
        bool far = y > 0;
        if (m_refPlanet == null || m_refFront == null) return;
        int planetAt = m_refPlanet.GetSiblingIndex(), me = transform.GetSiblingIndex();
        if (far && me > planetAt) transform.SetSiblingIndex(planetAt);
        else if (!far && me < planetAt) transform.SetSiblingIndex(m_refFront.GetSiblingIndex());
    }
}
