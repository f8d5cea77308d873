using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Quillo.Mars.Mission;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Game.Navigation;

namespace Quillo.Mars.Game.OrbitEnter;

/// <summary>
/// Orbit entry: the craft coasts up past Mars; two boosters nudge and roll it so that, seen from the camera, it lies
/// over the orbit ring, where the planet pulls it in and the detach button shows. Detach at a squared speed of at
/// most 280 succeeds; faster fails, and so does leaving the view or being seen over the planet.
/// Mended: one result per flight; no detach prompt once the flight has failed; the pad is disabled with the
/// result, so Space cannot detach behind the popup; a detach away from the ring is ignored.
/// </summary>
public sealed class EnterOrbitHandler : Behaviour
{
    public const float PermissibleVelocity = 280;
    public const string GreenHex = "95EA0F", RedHex = "D12F09";

    public EnterOrbitInteractionHandler? enterOrbitInteractionHandler;
    public EnterOrbitNavigator? enterOrbitNavigator;
    public RectTransform? velocityPanel;
    public GameObject? uiCanvas;
    public Label? permissibleVelocityText;
    public float thrustIntensity = 2;
    /// <summary>The longest a flight may last before it counts as a miss (0: no limit); the template says why.</summary>
    public float MaxFlightTime;
    public float enterOrbitPermissibleVelocity { get; private set; } = PermissibleVelocity;
    public Camera? gameCamera { get; private set; }
    RoutineHandle? sayDetachCoroutine, tutorial;
    public Slider? thrustValueSlider;
    public Label? thustValueText, distanceValueText, velocityText;
    bool isSetupDone;
    readonly FlightResultLatch latch = new();

    public static bool isTutorialPlayed, ClickedOnLeftButton, ClickedOnRigthButton;
    static EnterOrbitHandler() => Engine.RegisterStaticReset(() => isTutorialPlayed = ClickedOnLeftButton = ClickedOnRigthButton = false);

    public FlightResultLatch Result => latch;
    public bool IsSetupDone => isSetupDone;
    public bool DetachPromptPending => sayDetachCoroutine != null;

    protected override void OnEnable()
    {
        var pad = enterOrbitInteractionHandler;
        if (pad != null)
        {
            pad.OnLeftButtonDown += OnLeftButton;
            pad.OnRightButtonDown += OnRightButton;
            pad.OnDetachButtonClick += OnDetach;
        }
        thrustValueSlider?.onValueChanged.AddListener(OnThrustValueChange);
    }

    protected override void OnDisable()
    {
        var pad = enterOrbitInteractionHandler;
        if (pad != null)
        {
            pad.OnLeftButtonDown -= OnLeftButton;
            pad.OnRightButtonDown -= OnRightButton;
            pad.OnDetachButtonClick -= OnDetach;
        }
        thrustValueSlider?.onValueChanged.RemoveAllListeners();
    }

    protected override void Start() { if (!isSetupDone) StartMission(); }

    public void StartMission()
    {
        if (latch.Ended) return;
        FlightUi.ShowHomeButton(false);
        FlightUi.ShowMissionObjectiveButton(false);
        FlightUi.PlayBGSFX("spaceship_moving_ambience");
        isSetupDone = true;
        enterOrbitPermissibleVelocity = PermissibleVelocity;
        velocityPanel?.gameObject.SetActive(false);
        // The tutorial's presses were practice: the flight starts from the craft's start, at rest and level.
        if (isTutorialPlayed) enterOrbitNavigator?.ResetToStart();
        enterOrbitNavigator?.InitLander(this);
        var pad = enterOrbitInteractionHandler;
        pad?.ShowInteractionUnit(true, false, InteractionUnitType.NONE);
        pad?.ShowInteractionUI(true);
        if (!isTutorialPlayed)
        {
            if (tutorial != null) StopRoutine(tutorial);
            tutorial = StartRoutine(StartTutorial());
            return;
        }
        FlightUi.ShowHomeButton(true);
        FlightUi.ShowMissionObjectiveButton(true);
        pad?.EnableInteraction(true);
        pad?.ShowInteractionUnit(false, true, InteractionUnitType.LEFT);
        pad?.ShowInteractionUnit(false, true, InteractionUnitType.RIGHT);
        pad?.ShowInteractionUI(true);
        EnableDetachButton(false);
        velocityPanel?.gameObject.SetActive(true);
        enterOrbitNavigator?.PushTrusht();
        if (permissibleVelocityText != null) permissibleVelocityText.text = enterOrbitPermissibleVelocity.ToString(CultureInfo.InvariantCulture);
        // The segment's own camera: under the scene's root a replay would find the previous try's, destroyed
        // at the end of this frame, and the view test would never run again.
        gameCamera = Helper.FindDeepChild(transform, "Camera")?.GetComponent<Camera>();
        if (thrustValueSlider != null) { thrustValueSlider.transform.parent?.gameObject.SetActive(true); thrustValueSlider.value = thrustIntensity; }
        SetThrustValueText(thrustIntensity);
    }

    IEnumerator StartTutorial()
    {
        var pad = enterOrbitInteractionHandler;
        yield return Wait.Seconds(1);
        pad?.ShowInteractionUnit(false, true, InteractionUnitType.LEFT);
        pad?.ShowInteractionUnit(false, true, InteractionUnitType.RIGHT);
        float t = FlightUi.SetupHeaderMessage(true, ReachMarsController.EnterOrbitTutorial01Key, true);
        yield return Wait.Seconds(t);
        pad?.HighlightInteractionUnit(false, true, InteractionUnitType.LEFT);
        pad?.HighlightInteractionUnit(false, true, InteractionUnitType.RIGHT);
        if (t - 0.3f > 0) yield return Wait.Seconds(t - 0.3f);
        StartRoutine(PlayTutorialAudios());
        yield return Wait.Until(() => ClickedOnLeftButton);
        yield return Wait.Seconds(0.7f);
        yield return Wait.Until(() => ClickedOnRigthButton);
        yield return Wait.Seconds(0.7f);
        pad?.HighlightInteractionUnit(false, false, InteractionUnitType.LEFT);
        pad?.HighlightInteractionUnit(false, false, InteractionUnitType.RIGHT);
        FlightUi.SetupHeaderMessage(false, "", false);
        yield return Wait.Seconds(0.7f);
        tutorial = null;
        if (latch.Ended) yield break;
        isTutorialPlayed = true;
        StartMission();
    }

    IEnumerator PlayTutorialAudios()
    {
        foreach (var key in new[] { ReachMarsController.NavigationTutorial02Key, ReachMarsController.NavigationTutorial03Key })
        {
            if (isTutorialPlayed) yield break;
            var clip = FlightUi.LoadVOAudioClip(key);
            if (clip == null) { Log.Warning($"[PlayTutorialAudios] : audio file not found for {key}"); continue; }
            FlightUi.PlayVOAudio(clip);
            yield return Wait.Seconds(clip.length + 0.07f);
        }
    }

    void OnLeftButton() => Booster(true);
    void OnRightButton() => Booster(false);

    void Booster(bool left)
    {
        FlightUi.PlaySFX("booster_button");
        if (!isTutorialPlayed)
        {
            if (left) { if (ClickedOnLeftButton) return; ClickedOnLeftButton = true; }
            else { if (ClickedOnRigthButton) return; ClickedOnRigthButton = true; }
        }
        if (enterOrbitNavigator == null) return;
        if (left) enterOrbitNavigator.ThrustLeft(thrustIntensity);
        else enterOrbitNavigator.TrustRight(thrustIntensity);
    }

    /// <summary>
    /// Mended: a detach counts only over the ring. The first design ran the speed test wherever the craft was,
    /// so Space at the start (slow enough there) "entered orbit" without going near it.
    /// </summary>
    void OnDetach()
    {
        if (latch.Ended || enterOrbitNavigator == null || !enterOrbitNavigator.EnteredMarsOrbit) return;
        FlightUi.PlaySFX("booster_button");
        bool ok = enterOrbitNavigator.Detach();
        if (ok) OnMissionOver(true, FlightUi.UIText("mission_success"), ReachMarsController.EnterOrbitSuccessKey, true);
        else OnMissionOver(false, FlightUi.UIText("mission_failure_title"), ReachMarsController.EnterOrbitFailTooFastKey, true);
    }

    public void EnableDetachButton(bool doEnalbe) => enterOrbitInteractionHandler?.EnableDetachButton(doEnalbe, 0);

    public void SayDetach(bool doSay)
    {
        StopRoutine(sayDetachCoroutine);
        sayDetachCoroutine = null;
        if (doSay && !latch.Ended) sayDetachCoroutine = StartRoutine(DoSayDetach());
    }

    IEnumerator DoSayDetach()
    {
        yield return Wait.Seconds(0.1f);
        sayDetachCoroutine = null;
        if (!latch.Ended) FlightUi.ShowControlCenterMessage(ReachMarsController.EnterOrbitDetachKey, true, 2, true);
    }

    public void OnMissionOver(bool success, string headerMessage, string message, bool isMessageKey)
    {
        if (!latch.TryTake(success)) return;
        if (tutorial != null) { StopRoutine(tutorial); tutorial = null; }
        SayDetach(false);
        FlightUi.StopBGSFX();
        enterOrbitInteractionHandler?.EnableInteraction(false);
        if (success)
        {
            velocityPanel?.gameObject.SetActive(false);
            enterOrbitNavigator?.StopNavigator();
            FlightUi.Report(true, headerMessage, message, isMessageKey, 1.0f);
        }
        else StartRoutine(OnMissionFailure(headerMessage, message, isMessageKey));
    }

    IEnumerator OnMissionFailure(string headerMessage, string message, bool isMessageKey)
    {
        var flash = FlightUi.LoadGameObject(NavigationHandler.LowWarningTemplate, uiCanvas?.transform);
        yield return Wait.Seconds(1);
        if (flash != null) EngineObject.Destroy(flash);
        velocityPanel?.gameObject.SetActive(false);
        FlightUi.Report(false, headerMessage, message, isMessageKey, 1.0f);
    }

    public void OnThrustValueChange(float value)
    {
        thrustIntensity = value;
        SetThrustValueText(value);
    }

    public void SetThrustValueText(float v) { if (thustValueText != null) thustValueText.text = FlightFormat.Readout("Thrust", v); }
    public void SetDistanceValueText(float d) { if (distanceValueText != null) distanceValueText.text = FlightFormat.Readout("Distance", d); }

    public void SetVelocityValueText(float v)
    {
        if (velocityText == null) return;
        velocityText.text = FlightFormat.Number(v);
        velocityText.color = Helper.GetColorFromHex(v <= enterOrbitPermissibleVelocity ? GreenHex : RedHex);
    }
}

/// <summary>The orbit-entry craft: pushes with a roll, the orbit pull, and the view and ring tests of every physics step.</summary>
public sealed class EnterOrbitNavigator : Behaviour
{
    EnterOrbitHandler? enterOrbitHandler;
    Rigidbody? navigatorRigidBody;
    public ParticleSystem? leftBoosterPS, rightBoosterPS;
    public Transform? marsTranform;
    RoutineHandle? leftBoosterCoroutine, rightBoosterCoroutine;
    public bool canEnterOrbit;
    bool saidDetach;
    bool enteredMarsOrbit;

    Vector3 startPosition;
    Quaternion startRotation = Quaternion.Identity;
    float flightTime;

    public bool EnteredMarsOrbit => enteredMarsOrbit;
    public float FlightTime => flightTime;
    public bool SaidDetach => saidDetach;
    public Rigidbody? Body => navigatorRigidBody;
    public float SpeedSquared => navigatorRigidBody != null ? navigatorRigidBody.velocity.LengthSquared() : 0;

    protected override void Awake()
    {
        navigatorRigidBody = GetComponent<Rigidbody>();
        startPosition = transform.localPosition;
        startRotation = transform.localRotation;
    }

    /// <summary>Back to where the template put the craft, at rest and level.</summary>
    public void ResetToStart()
    {
        StopRoutine(leftBoosterCoroutine);
        StopRoutine(rightBoosterCoroutine);
        Tint(leftBoosterPS, Navigator.White);
        Tint(rightBoosterPS, Navigator.White);
        transform.localPosition = startPosition;
        transform.localRotation = startRotation;
        if (navigatorRigidBody != null)
        {
            navigatorRigidBody.position = transform.position;
            navigatorRigidBody.rotation = transform.rotation;
            navigatorRigidBody.velocity = Vector3.Zero;
            navigatorRigidBody.angularVelocity = Vector3.Zero;
        }
        enteredMarsOrbit = false;
        flightTime = 0;
    }

    public void InitLander(EnterOrbitHandler handler)
    {
        enterOrbitHandler = handler;
        navigatorRigidBody?.AddForce(1.29f * transform.up, ForceMode.Impulse);
        canEnterOrbit = true;
        saidDetach = false;
    }

    public void PushTrusht() => navigatorRigidBody?.AddForce(20.29f * transform.up, ForceMode.Impulse);

    public void StopNavigator()
    {
        canEnterOrbit = false;
        navigatorRigidBody?.AddForce(-5f * transform.up, ForceMode.Impulse);
    }

    public bool Detach()
    {
        canEnterOrbit = false;
        return SpeedSquared <= (enterOrbitHandler != null ? enterOrbitHandler.enterOrbitPermissibleVelocity : EnterOrbitHandler.PermissibleVelocity);
    }

    public bool ThrustLeft(float t)
    {
        if (!canEnterOrbit || navigatorRigidBody == null) return false;
        StopRoutine(rightBoosterCoroutine);
        Tint(leftBoosterPS, Navigator.White);
        StopRoutine(leftBoosterCoroutine);
        leftBoosterCoroutine = StartRoutine(Flame(rightBoosterPS));
        navigatorRigidBody.AddForce(t * (0.15f * transform.up - 1.5f * transform.right), ForceMode.Impulse);
        navigatorRigidBody.AddTorque(5f * t * Vec.Forward, ForceMode.Impulse);
        return true;
    }

    public bool TrustRight(float t)
    {
        if (!canEnterOrbit || navigatorRigidBody == null) return false;
        StopRoutine(leftBoosterCoroutine);
        Tint(rightBoosterPS, Navigator.White);
        StopRoutine(rightBoosterCoroutine);
        rightBoosterCoroutine = StartRoutine(Flame(leftBoosterPS));
        navigatorRigidBody.AddForce(t * (1.5f * transform.right + 0.15f * transform.up), ForceMode.Impulse);
        navigatorRigidBody.AddTorque(-5f * t * Vec.Forward, ForceMode.Impulse);
        return true;
    }

    static IEnumerator Flame(ParticleSystem? ps)
    {
        Tint(ps, Navigator.Orange);
        yield return Wait.Seconds(ps != null ? ps.main.duration : 0);
        Tint(ps, Navigator.White);
    }

    static void Tint(ParticleSystem? ps, string hex) { if (ps != null) ps.main.startColor = Helper.GetColorFromHex(hex); }

    protected override void FixedUpdate()
    {
        if (!canEnterOrbit || navigatorRigidBody == null) return;
        var host = enterOrbitHandler;
        if (marsTranform != null) host?.SetDistanceValueText((marsTranform.position - transform.position).LengthSquared());
        float v2 = SpeedSquared;
        host?.SetVelocityValueText(v2);
        if (host == null || host.gameCamera == null) return;
        var cam = host.gameCamera;
        // Mended: a flight that neither leaves the view nor detaches (a slow craft kept just off the ring) ends as
        // a miss, so no try can run on without a result.
        flightTime += Time.fixedDeltaTime;
        if (host.MaxFlightTime > 0 && flightTime > host.MaxFlightTime) { MissedTarget(host); return; }
        var vp = cam.WorldToViewportPoint(transform.position);
        if (vp.Z <= 0 || vp.X < 0 || vp.X > 1 || vp.Y < 0 || vp.Y > 1) { MissedTarget(host); return; }
        if (Physics.Raycast(cam.ViewportPointToRay(vp), out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
        {
            if (hit.collider.CompareTag("Mars")) MissedTarget(host);
            else if (hit.collider.CompareTag("MarsOrbit"))
            {
                if (!enteredMarsOrbit) { enteredMarsOrbit = true; host.EnableDetachButton(true); }
                var toMars = marsTranform != null ? marsTranform.position - transform.position : Vector3.Zero;
                var dir = toMars.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(toMars);
                navigatorRigidBody.AddForce(dir * 1.14f, ForceMode.Acceleration);
            }
        }
        else if (enteredMarsOrbit) { enteredMarsOrbit = false; host.EnableDetachButton(false); }
        // The prompt only while the flight still runs: a "Mars" hit has just failed it.
        if (canEnterOrbit && enteredMarsOrbit && !saidDetach && v2 <= host.enterOrbitPermissibleVelocity)
        {
            saidDetach = true;
            host.SayDetach(true);
        }
    }

    void MissedTarget(EnterOrbitHandler host)
    {
        canEnterOrbit = false;
        host.EnableDetachButton(false);
        host.OnMissionOver(false, FlightUi.UIText("mission_failure_title"), ReachMarsController.EnterOrbitFailMissedTargetKey, true);
    }
}
