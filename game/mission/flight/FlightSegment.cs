using System.Collections;
using System.Numerics;
using Platform;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game;

/// <summary>
/// What the three flight segment hosts (asteroid field, orbit entry, landing) do alike: the set-up's HUD and pad
/// steps, the booster tutorial with its narration and its one push per booster, the bar that pulses and fills,
/// the thrust setting, and the result: one per flight (<see cref="FlightResultLatch"/>), the pad disabled, the
/// red flash of a failure, the report to the space-flight controller. Each host keeps its own tutorial flags
/// (they last the app run) and its own flight.
/// </summary>
public abstract class FlightSegment : Behaviour
{
    public GameObject? uiCanvas;
    public Slider? thrustValueSlider;
    public Label? thustValueText;
    public float thrustIntensity;

    protected bool isSetupDone;
    protected RoutineHandle? tutorial;
    protected readonly FlightResultLatch latch = new();

    public FlightResultLatch Result => latch;
    public bool IsSetupDone => isSetupDone;

    /// <summary>The segment's control pad.</summary>
    protected abstract SideBoosterPad? Pad { get; }
    /// <summary>The host's own tutorial flags (statics of its class).</summary>
    protected abstract bool TutorialPlayed { get; set; }
    protected abstract bool ClickedLeft { get; set; }
    protected abstract bool ClickedRight { get; set; }
    /// <summary>Where a missing narration clip is logged from.</summary>
    protected virtual string NarrationLogName => "PlayTutorialAudios";

    public abstract void StartMission();

    protected override void OnEnable()
    {
        if (Pad != null)
        {
            Pad.OnLeftButtonDown += LeftPressed;
            Pad.OnRightButtonDown += RightPressed;
        }
        thrustValueSlider?.onValueChanged.AddListener(OnThrustValueChange);
    }

    protected override void OnDisable()
    {
        if (Pad != null)
        {
            Pad.OnLeftButtonDown -= LeftPressed;
            Pad.OnRightButtonDown -= RightPressed;
        }
        thrustValueSlider?.onValueChanged.RemoveAllListeners();
    }

    protected override void Start() { if (!isSetupDone) StartMission(); }

    void LeftPressed() => OnBoosterPressed(true);
    void RightPressed() => OnBoosterPressed(false);

    /// <summary>A booster's press (once per press, not while held): its click.</summary>
    protected virtual void OnBoosterPressed(bool left) => FlightUi.PlaySFX("booster_button");

    /// <summary>
    /// Whether a booster's push goes on: always once the tutorial has been played; during it only the first of
    /// each booster, which it marks as used.
    /// </summary>
    protected bool TakeTutorialPush(bool left)
    {
        if (TutorialPlayed) return true;
        if (left) { if (ClickedLeft) return false; ClickedLeft = true; }
        else { if (ClickedRight) return false; ClickedRight = true; }
        return true;
    }

    // ---------- set-up ----------

    /// <summary>The set-up's first steps: nothing once the flight has a result; the HUD buttons hidden.</summary>
    protected bool BeginSetUp()
    {
        if (latch.Ended) return false;
        FlightUi.ShowHomeButton(false);
        FlightUi.ShowMissionObjectiveButton(false);
        isSetupDone = true;
        return true;
    }

    /// <summary>The pad up with its buttons hidden.</summary>
    protected void ShowPadWithoutButtons()
    {
        Pad?.ShowInteractionUnit(true, false, InteractionUnitType.NONE);
        Pad?.ShowInteractionUI(true);
    }

    /// <summary>The first flight of an app run starts with the tutorial (anew if one ran); true when it did.</summary>
    protected bool StartTutorialIfDue(Func<IEnumerator> steps)
    {
        if (TutorialPlayed) return false;
        if (tutorial != null) StopRoutine(tutorial);
        tutorial = StartRoutine(steps());
        return true;
    }

    /// <summary>The flight's controls: the pad enabled with both boosters, the HUD buttons back.</summary>
    protected void ShowFlightControls()
    {
        Pad?.EnableInteraction(true);
        Pad?.ShowInteractionUnit(false, true, InteractionUnitType.LEFT);
        Pad?.ShowInteractionUnit(false, true, InteractionUnitType.RIGHT);
        Pad?.ShowInteractionUI(true);
        FlightUi.ShowHomeButton(true);
        FlightUi.ShowMissionObjectiveButton(true);
    }

    /// <summary>The thrust setting shown and set to the intensity (as its range limits it), and its read-out.</summary>
    protected void ShowThrust()
    {
        if (thrustValueSlider != null)
        {
            thrustValueSlider.transform.parent?.gameObject.SetActive(true);
            thrustValueSlider.value = thrustIntensity;
        }
        SetThrustValueText(thrustIntensity);
    }

    // ---------- the tutorial ----------

    /// <summary>
    /// The boosters' lesson: both shown, the header with its narration, both glowing, then the wait for a press
    /// of each (0.7 s after each), the glow and the header taken away. <paramref name="waitForHeader"/>: the glow
    /// comes after the header's time (orbit entry) rather than a second after it; <paramref name="enablePad"/>:
    /// the lesson switches the pad on itself.
    /// </summary>
    protected IEnumerator TeachBoosters(string headerKey, bool waitForHeader, bool enablePad)
    {
        var pad = Pad;
        pad?.ShowInteractionUnit(false, true, InteractionUnitType.LEFT);
        pad?.ShowInteractionUnit(false, true, InteractionUnitType.RIGHT);
        float t = FlightUi.SetupHeaderMessage(true, headerKey, true);
        yield return Wait.Seconds(waitForHeader ? t : 1);
        if (enablePad) pad?.EnableInteraction(true);
        pad?.HighlightInteractionUnit(false, true, InteractionUnitType.LEFT);
        pad?.HighlightInteractionUnit(false, true, InteractionUnitType.RIGHT);
        if (t - 0.3f > 0) yield return Wait.Seconds(t - 0.3f);
        StartRoutine(PlayTutorialAudios());
        yield return Wait.Until(() => ClickedLeft);
        yield return Wait.Seconds(0.7f);
        yield return Wait.Until(() => ClickedRight);
        yield return Wait.Seconds(0.7f);
        pad?.HighlightInteractionUnit(false, false, InteractionUnitType.LEFT);
        pad?.HighlightInteractionUnit(false, false, InteractionUnitType.RIGHT);
        FlightUi.SetupHeaderMessage(false, "", false);
        yield return Wait.Seconds(0.7f);
    }

    /// <summary>The narration of the left and then the right booster; a missing clip is logged and skipped.</summary>
    IEnumerator PlayTutorialAudios()
    {
        foreach (var key in new[] { ReachMarsController.NavigationTutorial02Key, ReachMarsController.NavigationTutorial03Key })
        {
            if (TutorialPlayed) yield break;
            var clip = FlightUi.LoadVOAudioClip(key);
            if (clip == null) { Log.Warning($"[{NarrationLogName}] : audio file not found for {key}"); continue; }
            FlightUi.PlayVOAudio(clip);
            yield return Wait.Seconds(clip.length + 0.07f);
        }
    }

    /// <summary>A bar shown empty, pulsed (1 → 1.2 → 0.8 → 1.2 → 1, half a second each), then filled over about 2 s.</summary>
    protected IEnumerator PulseAndFill(CustomSliderView? bar, float max)
    {
        if (bar != null)
        {
            bar.SetSliderRange(0, max);
            bar.value = 0;
            bar.SetActive(true);
            var t = bar.transform;
            yield return FlightUi.ChangeScale(t, Vector3.One, new Vector3(1.2f), 0.5f);
            yield return FlightUi.ChangeScale(t, new Vector3(1.2f), new Vector3(0.8f), 0.5f);
            yield return FlightUi.ChangeScale(t, new Vector3(0.8f), new Vector3(1.2f), 0.5f);
            yield return FlightUi.ChangeScale(t, new Vector3(1.2f), Vector3.One, 0.5f);
        }
        StartRoutine(FillBar(bar, max));
    }

    static IEnumerator FillBar(CustomSliderView? bar, float max)
    {
        FlightUi.PlaySFX("health_bar_tutorial");
        float f = 0;
        while (f <= 1)
        {
            f += Time.deltaTime * 0.5f;
            if (bar != null) bar.value = MathF.Min(f, 1) * max;
            yield return Wait.EndOfFrame;
        }
        if (bar != null) bar.value = max;
    }

    /// <summary>The tutorial's last step: played, and the flight set up (unless the flight has a result already).</summary>
    protected void EndTutorial()
    {
        tutorial = null;
        if (latch.Ended) return;
        TutorialPlayed = true;
        StartMission();
    }

    // ---------- the result ----------

    /// <summary>Takes the flight's one result: false when it has one; otherwise the tutorial stops and the pad is disabled.</summary>
    protected bool TakeResult(bool success)
    {
        if (!latch.TryTake(success)) return false;
        if (tutorial != null) { StopRoutine(tutorial); tutorial = null; }
        Pad?.EnableInteraction(false);
        return true;
    }

    /// <summary>The red flash placed over the segment (a failure, low health or fuel); null when it is missing.</summary>
    protected GameObject? PlaceFlash() => FlightUi.LoadGameObject(NavigationHandler.LowWarningTemplate, uiCanvas?.transform);

    /// <summary>A failure: the red flash for a second, then <paramref name="before"/> and the report.</summary>
    protected IEnumerator FlashThenReport(string headerMessage, string message, bool isMessageKey, Action? before = null)
    {
        var flash = PlaceFlash();
        yield return Wait.Seconds(1);
        if (flash != null) EngineObject.Destroy(flash);
        before?.Invoke();
        FlightUi.Report(false, headerMessage, message, isMessageKey, 1.0f);
    }

    // ---------- thrust ----------

    public void OnThrustValueChange(float value)
    {
        thrustIntensity = value;
        SetThrustValueText(value);
    }

    public void SetThrustValueText(float v) { if (thustValueText != null) thustValueText.text = FlightFormat.Readout(FlightFormat.ThrustKey, v); }
}
