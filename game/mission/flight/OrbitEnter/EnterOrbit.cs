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
public sealed class EnterOrbitHandler : FlightSegment
{
    public const float PermissibleVelocity = 280;
    public const string GreenHex = "95EA0F", RedHex = "D12F09";

    public EnterOrbitInteractionHandler? enterOrbitInteractionHandler;
    public EnterOrbitNavigator? enterOrbitNavigator;
    public RectTransform? velocityPanel;
    public Label? permissibleVelocityText;
    /// <summary>The longest a flight may last before it counts as a miss (0: no limit); the template says why.</summary>
    public float MaxFlightTime;
    public float enterOrbitPermissibleVelocity { get; private set; } = PermissibleVelocity;
    public Camera? gameCamera { get; private set; }
    RoutineHandle? sayDetachCoroutine;
    public Label? distanceValueText, velocityText;

    public static bool isTutorialPlayed, ClickedOnLeftButton, ClickedOnRigthButton;
    static EnterOrbitHandler() => Engine.RegisterStaticReset(() => isTutorialPlayed = ClickedOnLeftButton = ClickedOnRigthButton = false);

    public EnterOrbitHandler() => thrustIntensity = 2;

    protected override SideBoosterPad? Pad => enterOrbitInteractionHandler;
    protected override bool TutorialPlayed { get => isTutorialPlayed; set => isTutorialPlayed = value; }
    protected override bool ClickedLeft { get => ClickedOnLeftButton; set => ClickedOnLeftButton = value; }
    protected override bool ClickedRight { get => ClickedOnRigthButton; set => ClickedOnRigthButton = value; }

    public bool DetachPromptPending => sayDetachCoroutine != null;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (enterOrbitInteractionHandler != null) enterOrbitInteractionHandler.OnDetachButtonClick += OnDetach;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (enterOrbitInteractionHandler != null) enterOrbitInteractionHandler.OnDetachButtonClick -= OnDetach;
    }

    public override void StartMission()
    {
        if (!BeginSetUp()) return;
        FlightUi.PlayBGSFX("spaceship_moving_ambience");
        enterOrbitPermissibleVelocity = PermissibleVelocity;
        velocityPanel?.gameObject.SetActive(false);
        // The tutorial's presses were practice: the flight starts from the craft's start, at rest and level.
        if (isTutorialPlayed) enterOrbitNavigator?.ResetToStart();
        enterOrbitNavigator?.InitLander(this);
        ShowPadWithoutButtons();
        if (StartTutorialIfDue(StartTutorial)) return;
        ShowFlightControls();
        EnableDetachButton(false);
        velocityPanel?.gameObject.SetActive(true);
        enterOrbitNavigator?.PushTrusht();
        if (permissibleVelocityText != null) permissibleVelocityText.text = enterOrbitPermissibleVelocity.ToString(CultureInfo.InvariantCulture);
        // The segment's own camera: under the scene's root a replay would find the previous try's, destroyed
        // at the end of this frame, and the view test would never run again.
        gameCamera = Helper.FindDeepChild(transform, "Camera")?.GetComponent<Camera>();
        ShowThrust();
    }

    IEnumerator StartTutorial()
    {
        yield return Wait.Seconds(1);
        yield return TeachBoosters(ReachMarsController.EnterOrbitTutorial01Key, waitForHeader: true, enablePad: false);
        EndTutorial();
    }

    /// <summary>Each press: its click, then (once per booster during the tutorial) its push.</summary>
    protected override void OnBoosterPressed(bool left)
    {
        base.OnBoosterPressed(left);
        if (!TakeTutorialPush(left) || enterOrbitNavigator == null) return;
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
        if (!TakeResult(success)) return;
        SayDetach(false);
        FlightUi.StopBGSFX();
        if (success)
        {
            velocityPanel?.gameObject.SetActive(false);
            enterOrbitNavigator?.StopNavigator();
            FlightUi.Report(true, headerMessage, message, isMessageKey, 1.0f);
        }
        else StartRoutine(FlashThenReport(headerMessage, message, isMessageKey, () => velocityPanel?.gameObject.SetActive(false)));
    }

    public void SetDistanceValueText(float d) { if (distanceValueText != null) distanceValueText.text = FlightFormat.Readout(FlightFormat.DistanceKey, d); }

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
