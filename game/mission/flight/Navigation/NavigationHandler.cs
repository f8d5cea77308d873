using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game.Navigation;

/// <summary>
/// The asteroid field: the child steers the craft sideways with two boosters while asteroids come at it for 60 s
/// and Mars grows nearer; hits cost health, health 0 fails, the end of the time succeeds. The first field of an
/// app run starts with a tutorial of the two boosters and the health bar.
/// Mended: held boosters push in the physics step, scaled by the step, so the craft moves the same at any
/// frame rate (the push per second is the one the first design gave at its 30 frames a second); one result per
/// flight (<see cref="FlightResultLatch"/>).
/// </summary>
public sealed class NavigationHandler : FlightSegment
{
    public const float ReferenceFrameRate = 30f;
    public const string LowWarningTemplate = "oxygen-low-ui-animation";

    public NavigationInteractionHandler? navigationInteractionHandler;
    public Navigator? navigatorObj;
    public RectTransform? slidersGroup;
    public CustomSliderView? navigatorHealthSlider;
    public GameObject? marsReachUIParent;
    public GameObject? asteroidsParent;
    public List<Template> asteroidPrefabs = new();
    public GameObject? marsObject;
    public Label? distanceValueText, navigatorHealthText;

    RoutineHandle? spwanAsteroids, moveToMars;
    public float currentNavigationTime;
    public float NavigationTime = 60;
    public float NavigatorMaxHealth = 100;
    /// <summary>Every this many rocks one comes at the craft (0: none); the template says why.</summary>
    public int AimEvery;
    /// <summary>How far off the craft's middle an aimed rock may come: inside the reach at which its rocks hit.</summary>
    public int AimSpread = 6;
    int spawned;
    bool isStatPopuShown;
    bool running;
    GameObject? lowOnHealthWarningObject;
    Random random = FlightUi.NewRandom();
    /// <summary>The draws of spawns and rocks; tests set a seeded one.</summary>
    public Random Rng { get => random; set => random = value; }

    public static bool isTutorialPlayed, ClickedOnLeftButton, ClickedOnRigthButton;
    static NavigationHandler() => Engine.RegisterStaticReset(() => isTutorialPlayed = ClickedOnLeftButton = ClickedOnRigthButton = false);

    public NavigationHandler() => thrustIntensity = 0.1f;

    protected override SideBoosterPad? Pad => navigationInteractionHandler;
    protected override bool TutorialPlayed { get => isTutorialPlayed; set => isTutorialPlayed = value; }
    protected override bool ClickedLeft { get => ClickedOnLeftButton; set => ClickedOnLeftButton = value; }
    protected override bool ClickedRight { get => ClickedOnRigthButton; set => ClickedOnRigthButton = value; }

    public bool IsRunning => running;
    public float Health => navigatorHealthSlider != null ? navigatorHealthSlider.value : 0;
    public GameObject? LowHealthWarning => lowOnHealthWarningObject;

    protected override void Start()
    {
        if (slidersGroup != null)
        {
            if (Helper.GetAspectRatio() >= 1.6f) slidersGroup.anchoredPosition += new Vector2(100, 0);
            else slidersGroup.anchoredPosition = new Vector2(65, 0);
        }
        if (navigatorHealthSlider != null) navigatorHealthSlider.interactable = false;
        marsReachUIParent?.SetActive(false);
        base.Start();
    }

    public override void StartMission()
    {
        if (!BeginSetUp()) return;
        marsReachUIParent?.SetActive(false);
        if (navigatorHealthSlider != null) { navigatorHealthSlider.SetActive(false); navigatorHealthSlider.interactable = false; }
        var pad = navigationInteractionHandler;
        pad?.ShowInteractionUI(false);
        if (!FlightUi.FirstMissionShown && !isStatPopuShown)
        {
            // The field starts from the popup's confirm, or at once when no popup can open.
            if (FlightUi.OpenProgressPopup(() => { isStatPopuShown = true; StartMission(); })) return;
            isStatPopuShown = true;
        }
        navigatorObj?.InitLander(this);
        ShowPadWithoutButtons();
        if (StartTutorialIfDue(StartTutorial)) return;
        ShowFlightControls();
        currentNavigationTime = 0;
        spawned = 0;
        if (navigatorHealthSlider != null)
        {
            navigatorHealthSlider.SetActive(true);
            navigatorHealthSlider.SetSliderRange(0, NavigatorMaxHealth);
            navigatorHealthSlider.value = NavigatorMaxHealth;
        }
        running = true;
        spwanAsteroids = StartRoutine(SpawnAsteroids());
        moveToMars = StartRoutine(MoveToMars());
        ShowThrust();
        SetHealthValueText(Health);
    }

    IEnumerator StartTutorial()
    {
        yield return Wait.Seconds(1);
        yield return TeachBoosters(ReachMarsController.NavigationTutorial01Key, waitForHeader: false, enablePad: true);
        float t2 = FlightUi.SetupHeaderMessage(true, ReachMarsController.NavigationTutorial04Key, true);
        yield return PulseAndFill(navigatorHealthSlider, NavigatorMaxHealth);
        if (t2 - 2 > 0) yield return Wait.Seconds(t2 - 2);
        FlightUi.SetupHeaderMessage(false, "", false);
        yield return Wait.Seconds(0.7f);
        EndTutorial();
    }

    // The tutorial takes one push per booster, on the frame its press is first seen.
    protected override void Update()
    {
        if (isTutorialPlayed || latch.Ended || navigationInteractionHandler == null || navigatorObj == null) return;
        if (navigationInteractionHandler.IsLeftButtonDown && !ClickedOnLeftButton && TakeTutorialPush(true)) navigatorObj.ThrustLeft(thrustIntensity);
        if (navigationInteractionHandler.IsRightButtonDown && !ClickedOnRigthButton && TakeTutorialPush(false)) navigatorObj.TrustRight(thrustIntensity);
    }

    protected override void FixedUpdate()
    {
        if (!isTutorialPlayed || !running || navigationInteractionHandler == null || navigatorObj == null) return;
        float push = thrustIntensity * Time.fixedDeltaTime * ReferenceFrameRate;
        if (navigationInteractionHandler.IsLeftButtonDown) navigatorObj.ThrustLeft(push);
        if (navigationInteractionHandler.IsRightButtonDown) navigatorObj.TrustRight(push);
    }

    IEnumerator SpawnAsteroids()
    {
        while (true)
        {
            if (currentNavigationTime >= NavigationTime)
            {
                OnMissionOver(true, FlightUi.UIText("mission_success"), ReachMarsController.NavigationSuccessKey, true);
                yield break;
            }
            if (asteroidPrefabs.Count > 0 && navigatorObj != null)
            {
                var template = asteroidPrefabs[random.Next(asteroidPrefabs.Count)];
                var go = EngineObject.Instantiate(template, asteroidsParent != null ? asteroidsParent.transform : null);
                var asteroid = go.GetComponent<Asteroid>() ?? go.AddComponent<Asteroid>();
                asteroid.SetRandomData(navigatorObj, random);
                if (AimEvery > 0 && ++spawned % AimEvery == 0)
                {
                    var c = navigatorObj.transform.position;
                    asteroid.AimAt(c.X + random.Next(-AimSpread, AimSpread + 1), c.Y + random.Next(-1, 3));
                }
            }
            float w = 1 + (float)random.NextDouble();
            yield return Wait.Seconds(w);
            currentNavigationTime += w;
        }
    }

    IEnumerator MoveToMars()
    {
        if (marsObject == null || navigatorObj == null) yield break;
        var start = marsObject.transform.position;
        var craft = navigatorObj.transform;
        float progress = 0;
        while (!navigatorObj.reachedMars)
        {
            var end = new Vector3(craft.position.X, craft.position.Y, 100);
            progress += Time.deltaTime / NavigationTime;
            SetDistanceValueText(MathF.Abs(100 - marsObject.transform.position.Z));
            marsObject.transform.position = start + (end - start) * MathF.Min(progress, 1);
            yield return Wait.EndOfFrame;
        }
    }

    public void DamageNavigator(float damage)
    {
        if (navigatorHealthSlider == null) return;
        navigatorHealthSlider.value = Math.Clamp(navigatorHealthSlider.value - damage, 0, NavigatorMaxHealth);
        if (navigatorHealthSlider.value < 0.4f * NavigatorMaxHealth)
        {
            navigatorHealthSlider.SetFillColor(Helper.GetColorFromHex("C11E1E"));
            if (lowOnHealthWarningObject == null) lowOnHealthWarningObject = PlaceFlash();
        }
        SetHealthValueText(navigatorHealthSlider.value);
        if (navigatorHealthSlider.value <= 0 && navigatorObj != null && !navigatorObj.isDestroyed)
        {
            navigatorObj.Destroyed();
            SetHealthValueText(0);
            OnMissionOver(false, FlightUi.UIText("mission_failure_title"), ReachMarsController.NavigationFailKey, true);
        }
    }

    public void OnMissionOver(bool success, string headerMessage, string message, bool isMessageKey)
    {
        if (!TakeResult(success)) return;
        running = false;
        StopRoutine(spwanAsteroids);
        StopRoutine(moveToMars);
        if (success && navigatorObj != null) navigatorObj.reachedMars = true;
        StartRoutine(OnMissionEnd(success, headerMessage, message, isMessageKey));
    }

    IEnumerator OnMissionEnd(bool success, string headerMessage, string message, bool isMessageKey)
    {
        if (success)
        {
            FlightUi.PlaySFX("yellow_marker_success");
            marsReachUIParent?.SetActive(true);
            yield return Wait.Seconds(2);
            marsReachUIParent?.SetActive(false);
        }
        if (lowOnHealthWarningObject != null) { EngineObject.Destroy(lowOnHealthWarningObject); lowOnHealthWarningObject = null; }
        FlightUi.Report(success, headerMessage, message, isMessageKey, 1.0f);
    }

    public void SetDistanceValueText(float v) { if (distanceValueText != null) distanceValueText.text = FlightFormat.Readout(FlightFormat.DistanceKey, v); }
    public void SetHealthValueText(float v) { if (navigatorHealthText != null) navigatorHealthText.text = FlightFormat.Readout(FlightFormat.HealthKey, v); }
}

/// <summary>
/// The read-outs: "{name} : {value}" with the name a UI text in the child's language and the number with at least
/// two integer digits, rounded, in the invariant culture.
/// </summary>
public static class FlightFormat
{
    public const string HealthKey = "flight_health", DistanceKey = "flight_distance", ThrustKey = "flight_thrust", FuelKey = "flight_fuel";
    public const string SpeedKey = "flight_speed", SpeedLimitKey = "flight_speed_safe";

    public static string Readout(string key, float v) => string.Format(CultureInfo.InvariantCulture, "{0} : {1:00}", FlightUi.UIText(key), v);
    public static string Number(float v) => v.ToString("00", CultureInfo.InvariantCulture);
}
