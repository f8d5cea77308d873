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
public sealed class NavigationHandler : Behaviour
{
    public const float ReferenceFrameRate = 30f;
    public const string LowWarningTemplate = "oxygen-low-ui-animation";

    public NavigationInteractionHandler? navigationInteractionHandler;
    public Navigator? navigatorObj;
    public RectTransform? slidersGroup;
    public CustomSliderView? navigatorHealthSlider;
    public GameObject? uiCanvas;
    public GameObject? marsReachUIParent;
    public GameObject? asteroidsParent;
    public List<Template> asteroidPrefabs = new();
    public GameObject? marsObject;
    public Slider? thrustValueSlider;
    public Label? thustValueText, distanceValueText, navigatorHealthText;

    RoutineHandle? spwanAsteroids, moveToMars, tutorial;
    public float currentNavigationTime;
    public float thrustIntensity = 0.1f;
    public float NavigationTime = 60;
    public float NavigatorMaxHealth = 100;
    /// <summary>Every this many rocks one comes at the craft (0: none); the template says why.</summary>
    public int AimEvery;
    /// <summary>How far off the craft's middle an aimed rock may come: inside the reach at which its rocks hit.</summary>
    public int AimSpread = 6;
    int spawned;
    bool isSetupDone;
    bool isStatPopuShown;
    bool running;
    GameObject? lowOnHealthWarningObject;
    readonly FlightResultLatch latch = new();
    Random random = FlightUi.NewRandom();
    /// <summary>The draws of spawns and rocks; tests set a seeded one.</summary>
    public Random Rng { get => random; set => random = value; }

    public static bool isTutorialPlayed, ClickedOnLeftButton, ClickedOnRigthButton;
    static NavigationHandler() => Engine.RegisterStaticReset(() => isTutorialPlayed = ClickedOnLeftButton = ClickedOnRigthButton = false);

    public bool IsRunning => running;
    public bool IsSetupDone => isSetupDone;
    public FlightResultLatch Result => latch;
    public float Health => navigatorHealthSlider != null ? navigatorHealthSlider.value : 0;
    public GameObject? LowHealthWarning => lowOnHealthWarningObject;

    protected override void OnEnable()
    {
        if (navigationInteractionHandler != null)
        {
            navigationInteractionHandler.OnLeftButtonDown += BoosterClick;
            navigationInteractionHandler.OnRightButtonDown += BoosterClick;
        }
        thrustValueSlider?.onValueChanged.AddListener(OnThrustValueChange);
    }

    protected override void OnDisable()
    {
        if (navigationInteractionHandler != null)
        {
            navigationInteractionHandler.OnLeftButtonDown -= BoosterClick;
            navigationInteractionHandler.OnRightButtonDown -= BoosterClick;
        }
        thrustValueSlider?.onValueChanged.RemoveAllListeners();
    }

    static void BoosterClick() => FlightUi.PlaySFX("booster_button");

    protected override void Start()
    {
        if (slidersGroup != null)
        {
            if (Helper.GetAspectRatio() >= 1.6f) slidersGroup.anchoredPosition += new Vector2(100, 0);
            else slidersGroup.anchoredPosition = new Vector2(65, 0);
        }
        if (navigatorHealthSlider != null) navigatorHealthSlider.interactable = false;
        marsReachUIParent?.SetActive(false);
        if (!isSetupDone) StartMission();
    }

    public void StartMission()
    {
        if (latch.Ended) return;
        FlightUi.ShowHomeButton(false);
        FlightUi.ShowMissionObjectiveButton(false);
        marsReachUIParent?.SetActive(false);
        if (navigatorHealthSlider != null) { navigatorHealthSlider.SetActive(false); navigatorHealthSlider.interactable = false; }
        isSetupDone = true;
        var pad = navigationInteractionHandler;
        pad?.ShowInteractionUI(false);
        if (!FlightUi.FirstMissionShown && !isStatPopuShown)
        {
            // The field starts from the popup's confirm, or at once when no popup can open.
            if (FlightUi.OpenProgressPopup(() => { isStatPopuShown = true; StartMission(); })) return;
            isStatPopuShown = true;
        }
        navigatorObj?.InitLander(this);
        pad?.ShowInteractionUnit(true, false);
        pad?.ShowInteractionUI(true);
        if (!isTutorialPlayed)
        {
            if (tutorial != null) StopRoutine(tutorial);
            tutorial = StartRoutine(StartTutorial());
            return;
        }
        pad?.EnableInteraction(true);
        pad?.ShowInteractionUnit(true, true);
        pad?.ShowInteractionUI(true);
        FlightUi.ShowHomeButton(true);
        FlightUi.ShowMissionObjectiveButton(true);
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
        if (thrustValueSlider != null)
        {
            thrustValueSlider.transform.parent?.gameObject.SetActive(true);
            thrustValueSlider.value = thrustIntensity;
            SetThrustValueText(thrustValueSlider.value);
        }
        SetHealthValueText(Health);
    }

    IEnumerator StartTutorial()
    {
        var pad = navigationInteractionHandler;
        yield return Wait.Seconds(1);
        pad?.ShowInteractionUnit(true, true);
        float t = FlightUi.SetupHeaderMessage(true, ReachMarsController.NavigationTutorial01Key, true);
        yield return Wait.Seconds(1);
        pad?.EnableInteraction(true);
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
        float t2 = FlightUi.SetupHeaderMessage(true, ReachMarsController.NavigationTutorial04Key, true);
        if (navigatorHealthSlider != null)
        {
            navigatorHealthSlider.SetSliderRange(0, NavigatorMaxHealth);
            navigatorHealthSlider.value = 0;
            navigatorHealthSlider.SetActive(true);
            var bar = navigatorHealthSlider.transform;
            yield return FlightUi.ChangeScale(bar, Vector3.One, new Vector3(1.2f), 0.5f);
            yield return FlightUi.ChangeScale(bar, new Vector3(1.2f), new Vector3(0.8f), 0.5f);
            yield return FlightUi.ChangeScale(bar, new Vector3(0.8f), new Vector3(1.2f), 0.5f);
            yield return FlightUi.ChangeScale(bar, new Vector3(1.2f), Vector3.One, 0.5f);
        }
        StartRoutine(FillBar());
        if (t2 - 2 > 0) yield return Wait.Seconds(t2 - 2);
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

    IEnumerator FillBar()
    {
        FlightUi.PlaySFX("health_bar_tutorial");
        float progress = 0;
        while (progress <= 1)
        {
            progress += Time.deltaTime * 0.5f;
            if (navigatorHealthSlider != null) navigatorHealthSlider.value = MathF.Min(progress, 1) * NavigatorMaxHealth;
            yield return Wait.EndOfFrame;
        }
        if (navigatorHealthSlider != null) navigatorHealthSlider.value = NavigatorMaxHealth;
    }

    // The tutorial takes one push per booster, on the frame its press is first seen.
    protected override void Update()
    {
        if (isTutorialPlayed || latch.Ended || navigationInteractionHandler == null || navigatorObj == null) return;
        if (navigationInteractionHandler.IsLeftButtonDown && !ClickedOnLeftButton) { ClickedOnLeftButton = true; navigatorObj.ThrustLeft(thrustIntensity); }
        if (navigationInteractionHandler.IsRightButtonDown && !ClickedOnRigthButton) { ClickedOnRigthButton = true; navigatorObj.TrustRight(thrustIntensity); }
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
            if (lowOnHealthWarningObject == null) lowOnHealthWarningObject = FlightUi.LoadGameObject(LowWarningTemplate, uiCanvas?.transform);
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
        if (!latch.TryTake(success)) return;
        running = false;
        StopRoutine(spwanAsteroids);
        StopRoutine(moveToMars);
        if (tutorial != null) { StopRoutine(tutorial); tutorial = null; }
        if (success && navigatorObj != null) navigatorObj.reachedMars = true;
        navigationInteractionHandler?.EnableInteraction(false);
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

    public void OnThrustValueChange(float value)
    {
        thrustIntensity = value;
        SetThrustValueText(value);
    }

    public void SetThrustValueText(float v) { if (thustValueText != null) thustValueText.text = FlightFormat.Readout("Thrust", v); }
    public void SetDistanceValueText(float v) { if (distanceValueText != null) distanceValueText.text = FlightFormat.Readout("Distance", v); }
    public void SetHealthValueText(float v) { if (navigatorHealthText != null) navigatorHealthText.text = FlightFormat.Readout("Health", v); }
}

/// <summary>The read-outs' number format: at least two integer digits, rounded, in the invariant culture.</summary>
public static class FlightFormat
{
    public static string Readout(string name, float v) => string.Format(CultureInfo.InvariantCulture, "{0} : {1:00}", name, v);
    public static string Number(float v) => v.ToString("00", CultureInfo.InvariantCulture);
}
