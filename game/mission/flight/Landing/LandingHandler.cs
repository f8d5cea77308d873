using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game.Landing;

/// <summary>
/// Landing: the lander sinks toward the pad under low gravity; held boosters push it sideways and a little up,
/// bank it and burn fuel; gusts push it off the pad's line high up. Within 6 of the pad and no faster than 7
/// below a height of 20 it lands by itself; a touch of the ground beside the pad, or of the pad too fast, fails.
/// Mended: pushes and fuel in the physics step scaled by the step; one result per flight; the lander frozen on
/// any result and its touchdown counted only while it flies; a slow touch of the pad outside the automatic
/// landing is a missed target and the speed read-out keeps the real speed; the tutorial's first header waits
/// for the start message the space-flight controller shows.
/// </summary>
public sealed class LandingHandler : FlightSegment
{
    public const float MaxBoosterFuel = 100;
    public const float FuelWarningLevel = 40;

    public LandingInteractionHandler? landingInteractionHandler;
    public Lander? landerObj;
    public RectTransform? slidersGroup;
    public CustomSliderView? landingBoosterFuelSlider;
    public Slider? landingDistanceSlider;
    public Image? landerIcon;
    public Label? landerVelocityText, landerPermissibleVelocityText;
    public RectTransform? distancePanel;
    public float fuelUsageEachBoost = 5;
    GameObject? lowOnFuelWarningObject;
    public Label? landerThrustFuelValue;

    public bool IsLanded { get; private set; }
    public float LandingPermissibleVelocity => 7;
    public bool HasFuel => CurrentBoosterFuel > 0;
    public float CurrentBoosterFuel => landingBoosterFuelSlider != null ? landingBoosterFuelSlider.value : 0;
    public GameObject? WarningFlash => lowOnFuelWarningObject;

    public static bool isTutorialPlayed, ClickedOnLeftButton, ClickedOnRigthButton;
    static LandingHandler() => Engine.RegisterStaticReset(() => isTutorialPlayed = ClickedOnLeftButton = ClickedOnRigthButton = false);

    public LandingHandler() => thrustIntensity = 0.5f;

    protected override SideBoosterPad? Pad => landingInteractionHandler;
    protected override bool TutorialPlayed { get => isTutorialPlayed; set => isTutorialPlayed = value; }
    protected override bool ClickedLeft { get => ClickedOnLeftButton; set => ClickedOnLeftButton = value; }
    protected override bool ClickedRight { get => ClickedOnRigthButton; set => ClickedOnRigthButton = value; }
    protected override string NarrationLogName => "LandingHandler/PlayTutorialAudios";

    protected override void Start()
    {
        if (landingBoosterFuelSlider != null) landingBoosterFuelSlider.interactable = false;
        if (landingDistanceSlider != null) landingDistanceSlider.interactable = false;
        if (slidersGroup != null)
        {
            if (Helper.GetAspectRatio() >= 1.6f) slidersGroup.anchoredPosition += new Vector2(100, 0);
            else slidersGroup.anchoredPosition = new Vector2(65, 0);
        }
        if (distancePanel != null) distancePanel.anchoredPosition = new Vector2(-80, 0);
        base.Start();
    }

    public override void StartMission()
    {
        if (!BeginSetUp()) return;
        IsLanded = false;
        FlightUi.PlayBGSFX("detach_landing_on_mars");
        if (landingBoosterFuelSlider != null) { landingBoosterFuelSlider.interactable = false; landingBoosterFuelSlider.SetActive(false); }
        distancePanel?.gameObject.SetActive(false);
        landerObj?.InitLander(this);
        ShowPadWithoutButtons();
        if (StartTutorialIfDue(StartTutorial)) return;
        if (landingDistanceSlider != null && landerObj != null)
        {
            landingDistanceSlider.minValue = 0;
            landingDistanceSlider.maxValue = MathF.Max(1, landerObj.GetDistance());
        }
        distancePanel?.gameObject.SetActive(true);
        if (landerPermissibleVelocityText != null) landerPermissibleVelocityText.text = LandingPermissibleVelocity.ToString(CultureInfo.InvariantCulture);
        landerObj?.StartLanding();
        ShowFlightControls();
        if (landingBoosterFuelSlider != null)
        {
            landingBoosterFuelSlider.maxValue = MaxBoosterFuel;
            landingBoosterFuelSlider.value = MaxBoosterFuel;
            landingBoosterFuelSlider.SetActive(true);
        }
        landerObj?.InitLander(this);
        ShowThrust();
        SetLanderFuelValueText(CurrentBoosterFuel);
    }

    IEnumerator StartTutorial()
    {
        yield return Wait.Seconds(1);
        // The start message of the space-flight controller keeps the header for its own time; wait for it.
        yield return Wait.While(() => ReachMarsController.Instance != null && ReachMarsController.Instance.IsControlCenterMessageShowing);
        yield return TeachBoosters(ReachMarsController.LandingTutorialKey, waitForHeader: false, enablePad: true);
        float t2 = FlightUi.SetupHeaderMessage(true, ReachMarsController.LandingFuelKey, true);
        yield return PulseAndFill(landingBoosterFuelSlider, MaxBoosterFuel);
        t2 -= 2;
        if (t2 > 0) yield return Wait.Seconds(t2);
        FlightUi.SetupHeaderMessage(false, "", false);
        yield return Wait.Seconds(0.7f);
        float t3 = FlightUi.SetupHeaderMessage(true, ReachMarsController.LandingStayInLinesKey, true);
        yield return Wait.Seconds(t3 + 0.7f);
        FlightUi.SetupHeaderMessage(false, "", false);
        yield return Wait.Seconds(0.7f);
        EndTutorial();
    }

    // During the tutorial each booster gives one push, on the frame its press is first seen.
    protected override void Update()
    {
        if (isTutorialPlayed || IsLanded || latch.Ended || landingInteractionHandler == null || landerObj == null || !HasFuel) return;
        if (landingInteractionHandler.IsLeftButtonDown && !ClickedOnLeftButton && TakeTutorialPush(true) && landerObj.ThrustLeft(thrustIntensity))
            DecreaseFuelBooster(Time.deltaTime);
        if (landingInteractionHandler.IsRightButtonDown && !ClickedOnRigthButton && TakeTutorialPush(false) && landerObj.TrustRight(thrustIntensity))
            DecreaseFuelBooster(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (!isTutorialPlayed || IsLanded || latch.Ended || landingInteractionHandler == null || landerObj == null) return;
        float push = thrustIntensity * Time.fixedDeltaTime * NavigationHandler.ReferenceFrameRate;
        if (landingInteractionHandler.IsLeftButtonDown && HasFuel && landerObj.ThrustLeft(push)) DecreaseFuelBooster(Time.fixedDeltaTime);
        if (landingInteractionHandler.IsRightButtonDown && HasFuel && landerObj.TrustRight(push)) DecreaseFuelBooster(Time.fixedDeltaTime);
    }

    /// <summary>One push's fuel: 5 a second of a held booster.</summary>
    public void DecreaseFuelBooster(float seconds)
    {
        if (landingBoosterFuelSlider == null) return;
        float fuel = landingBoosterFuelSlider.value - fuelUsageEachBoost * seconds;
        landingBoosterFuelSlider.value = MathF.Max(fuel, 0);
        SetLanderFuelValueText(MathF.Max(fuel, 0));
        if (fuel < FuelWarningLevel && lowOnFuelWarningObject == null && isTutorialPlayed)
            lowOnFuelWarningObject = PlaceFlash();
        if (fuel <= 0)
        {
            SetLanderFuelValueText(0);
            landerObj?.HideThrusters();
        }
    }

    public void DecreaseFuel() => DecreaseFuelBooster(Time.deltaTime);

    public void HideControls(bool success)
    {
        landingInteractionHandler?.ShowInteractionUI(false);
        if (success)
        {
            landingBoosterFuelSlider?.SetActive(false);
            distancePanel?.gameObject.SetActive(false);
            RemoveFlash();
        }
        else if (lowOnFuelWarningObject == null)
            lowOnFuelWarningObject = PlaceFlash();
    }

    void RemoveFlash()
    {
        if (lowOnFuelWarningObject != null) { EngineObject.Destroy(lowOnFuelWarningObject); lowOnFuelWarningObject = null; }
    }

    public void LandedOnMars()
    {
        FlightUi.StopBGSFX();
        FlightUi.PlaySFX("landed_on_ground");
        IsLanded = true;
        landingInteractionHandler?.EnableInteraction(false);
    }

    public void OnMissionOver(bool success, string headerMessage, string message, bool isMessageKey)
    {
        if (!TakeResult(success)) return;
        IsLanded = true;
        landerObj?.IsLanded(success);
        landingBoosterFuelSlider?.SetActive(false);
        distancePanel?.gameObject.SetActive(false);
        if (!success && lowOnFuelWarningObject != null) { RemoveFlash(); FlightUi.Report(false, headerMessage, message, isMessageKey, 1.0f); }
        else if (!success) StartRoutine(FlashThenReport(headerMessage, message, isMessageKey));
        else { RemoveFlash(); FlightUi.Report(true, headerMessage, message, isMessageKey, 1.0f); }
    }

    public void SetDistanceValueText(float distance) { if (landingDistanceSlider != null) landingDistanceSlider.value = distance; }
    public void SetLanderFuelValueText(float v) { if (landerThrustFuelValue != null) landerThrustFuelValue.text = FlightFormat.Readout(FlightFormat.FuelKey, v); }

    public void SetVelocityValueText(float velocity)
    {
        var c = Helper.GetColorFromHex(velocity <= LandingPermissibleVelocity ? OrbitEnter.EnterOrbitHandler.GreenHex : OrbitEnter.EnterOrbitHandler.RedHex);
        if (landerVelocityText != null) { landerVelocityText.text = FlightFormat.Number(velocity); landerVelocityText.color = c; }
        if (landerIcon != null) landerIcon.color = c;
    }
}
