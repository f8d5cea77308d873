/*
 * Leads the player through JOYSTICK, OXYGEN and MINIMAP, one coroutine at a time.
 * StartTutorialState moves saveData on when needed, records the player's pose, saves, and hands
 * over to SetupUIForTutorial, which clears up the previous step and starts the coroutine of the
 * current one. The coroutines pass control to PlayerController, and TutCompleteCor advances to the
 * next step. Reaching COMPLETED switches the game state instead of starting a coroutine.
 * OnTriggerExit replays the current step from the recorded pose.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// The first surface state (MARS_ONBOARDING): walking with the joystick, picking up oxygen and reading the
/// minimap, each introduced by narrated headers. The step reached is saved under "tutorial_state"; leaving the
/// tutorial area restarts the running step from where it began.
/// </summary>
public sealed class OnMarsTutorialController : Behaviour
{
    /// <summary>
    /// Steps advance by adding one and the value is saved, so inserting or reordering entries
    /// changes the sequence and may change what an existing save means.
    /// </summary>
    public enum TutorialState { NONE = 0, JOYSTICK = 1, OXYGEN = 2, MINIMAP = 3, COMPLETED = 4 }

    public sealed class TutorialSaveData { public TutorialState currentState; }

    public const string TutorialOnBoardKey = "on_mars_first_intro", TutorialWalkKey = "tutorial_walk";
    public const string TutorialOxygen01Key = "tutorial_oxygen", TutorialOxygen02Key = "tutorial_oxygen_next";
    public const string TutorialMinmapKey = "tutorial_minimap", TutorialEndKey = "tutorial_end";

    public TutorialSaveData saveData = new();
    public Vector3 tutorialStartPosition;
    public Quaternion tutorialStartRotation = Quaternion.Identity;
    RoutineHandle? tutorialCoroutine;
    public readonly List<GameObject> spawnedObjs = new();

    public TutorialState currTutorialState => saveData.currentState;

    protected override void Awake() => saveData = Load();

    /// <summary>Reads "tutorial_state"; an unreadable or unknown step is logged and treated as absent (NONE).</summary>
    public static TutorialSaveData Load()
    {
        string json = MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.TutorialStatePrefKey);
        if (json.Length == 0) return new TutorialSaveData();
        try
        {
            // The step is a field, which System.Text.Json skips unless the options include fields,
            // so reading and writing must both use MissionJson.Options.
            var d = JsonSerializer.Deserialize<TutorialSaveData>(json, MissionJson.Options);
            // A number without a name, such as 7, deserializes without an exception, so it is
            // tested here; it then falls through to the warning just as broken JSON does.
            if (d != null && Enum.IsDefined(d.currentState)) return d;
        }
        catch (JsonException) { }
        catch (NotSupportedException) { }
        Log.Warning($"[OnMarsTutorialController] : the saved tutorial step is unreadable or unknown, starting afresh : {LogText.Short(json)}");
        return new TutorialSaveData();
    }

    public void SaveTutorialState() =>
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.TutorialStatePrefKey, JsonSerializer.Serialize(saveData, MissionJson.Options));

    public void SwithcToNextTutorial()
    {
        // Stops at COMPLETED, so the value cannot run past the enum. Only memory changes here;
        // StartTutorialState does the saving.
        if (saveData.currentState < TutorialState.COMPLETED) saveData.currentState++;
    }

    public void StartTutorialState(bool onComplete)
    {
        // NONE becomes JOYSTICK on the first start. A saved OXYGEN stays OXYGEN when onComplete is
        // false, which resumes it, and becomes MINIMAP when it is true.
        if (saveData.currentState == TutorialState.NONE || onComplete) SwithcToNextTutorial();
        var pc = PlayerController.Instance;
        if (pc != null)
        {
            var t = pc.PlayerTransform;
            // This pose is where a replay of the step puts the player back, so it is taken anew
            // for each step.
            tutorialStartPosition = t.position;
            tutorialStartRotation = t.rotation;
        }
        // Saved before the step runs, so leaving in the middle of it resumes that same step from
        // its beginning.
        SaveTutorialState();
        SetupUIForTutorial(saveData.currentState, false);
    }

    public void SetupUIForTutorial(TutorialState tutorialState, bool isReplay)
    {
        Log.Info($"Setting up tutorial : {tutorialState}, isReplay : {isReplay}");
        // The old coroutine has to stop before its objects are destroyed, or it could go on to
        // show headers and spawn objects for a step being replaced.
        if (tutorialCoroutine != null) { StopRoutine(tutorialCoroutine); tutorialCoroutine = null; }
        foreach (var o in spawnedObjs) if (o != null) Destroy(o);
        spawnedObjs.Clear();
        if (isReplay) PutPlayerBack();
        // The step to run is read from saveData. With NONE nothing starts.
        switch (saveData.currentState)
        {
            case TutorialState.JOYSTICK: tutorialCoroutine = StartRoutine(JoystickStep()); break;
            case TutorialState.OXYGEN: tutorialCoroutine = StartRoutine(OxygenStep()); break;
            case TutorialState.MINIMAP: tutorialCoroutine = StartRoutine(MinimapStep()); break;
            case TutorialState.COMPLETED:
                SurfaceFrame.State?.SwitchGameState();
                SurfaceFrame.OnSceneCompleted();
                break;
        }
    }

    void PutPlayerBack()
    {
        var pc = PlayerController.Instance;
        if (pc == null) return;
        var body = pc.PlayerTransform;
        var p = SurfaceWorld.OnGround(tutorialStartPosition);
        body.position = p;
        body.rotation = tutorialStartRotation;
        var rb = body.GetComponent<Rigidbody>();
        // The physics body gets the same pose as the transform and loses its speed, so it neither
        // pulls the player back nor carries on with the old motion.
        if (rb != null) { rb.position = p; rb.rotation = tutorialStartRotation; rb.velocity = Vector3.Zero; }
    }

    static OnMarsUIManager? Hud => OnMarsUIManager.Instance;
    static float Header(string key) => SurfaceFrame.SetupHeaderMessage(true, key, true, true);
    static void HideHeader() => SurfaceFrame.SetupHeaderMessage(false, "", false, true);

    static void HideButtons()
    {
        SurfaceFrame.ShowInventoryButton(false);
        SurfaceFrame.ShowMissionObjectiveButton(false);
    }

    IEnumerator JoystickStep()
    {
        PlayerController.Instance?.StopInteraction();
        HideButtons();
        Hud?.ShowMinimap(false);
        Hud?.InitPlayerO2Slider(false, 0, 0);
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(Header(TutorialOnBoardKey) + 1f);
        HideHeader();
        yield return Wait.Seconds(0.5f);
        // This header is still up when the coroutine ends; TutCompleteCor or a replay takes over
        // from there.
        Header(TutorialWalkKey);
        yield return Wait.Seconds(0.29f);
        PlayerController.Instance?.StartTutorailInteractionJoystick(this);
        spawnedObjs.Clear();
    }

    IEnumerator OxygenStep()
    {
        HideButtons();
        Hud?.ShowMinimap(false);
        yield return Wait.Seconds(1f);
        Hud?.InitPlayerO2Slider(true, 0, 0);
        PlayerController.Instance?.inventoryController.Init();
        yield return Wait.Seconds(Header(TutorialOxygen01Key) + 1f);
        HideHeader();
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(Header(TutorialOxygen02Key) + 0.5f);
        var rocks = PlayerController.Instance?.StartTutorailInteractionOxygen(this);
        spawnedObjs.Clear();
        // Kept so that SetupUIForTutorial can destroy them when the step is replayed or followed
        // by the next one.
        if (rocks != null) spawnedObjs.AddRange(rocks);
    }

    IEnumerator MinimapStep()
    {
        HideButtons();
        yield return Wait.Seconds(1f);
        PlayerController.Instance?.inventoryController.Init();
        Hud?.InitPlayerO2Slider(true, 0, 0);
        float t = Header(TutorialMinmapKey);
        yield return Wait.Seconds(0.7f);
        Hud?.ShowMinimap(true);
        // The minimap appears 0.7 seconds into the header, and the full header time is waited
        // after that, so the player takes over t + 0.7 seconds after the header opened.
        yield return Wait.Seconds(t);
        PlayerController.Instance?.StartTutorailMinimap(this);
        spawnedObjs.Clear();
        yield return Wait.Seconds(0.14f);
        HideHeader();
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(Header(TutorialEndKey) + 0.5f);
        PlayerController.Instance?.OnTutorialComplete();
    }

    /// <summary>
    /// Interaction stops first, so the player cannot act during the pause before the next step is
    /// set up.
    /// </summary>
    public IEnumerator TutCompleteCor()
    {
        PlayerController.Instance?.StopInteraction();
        HideHeader();
        yield return Wait.Seconds(0.7f);
        StartTutorialState(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // A replay at COMPLETED would reach the branch that switches the game state and would do
        // so a second time.
        if (SurfaceFrame.CurrentState != MarsGameState.MARS_ONBOARDING || saveData.currentState == TutorialState.COMPLETED) return;
        // Riding carries the body along: only a walking astronaut leaves the area.
        if (PlayerController.Instance != null && PlayerController.Instance.playerView.IsRiding) return;
        SetupUIForTutorial(saveData.currentState, true);
    }

    /// <summary>A point moved towards <paramref name="from"/> until it lies well inside the tutorial area.</summary>
    public Vector3 ClampInside(Vector3 p, Vector3 from)
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return p;
        var b = box.bounds;
        // Keeps 6 units clear of the edges in X and Z; height is left alone.
        var min = b.min + new Vector3(6, 0, 6);
        var max = b.max - new Vector3(6, 0, 6);
        for (int i = 0; i < 20; i++)
        {
            if (p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z) return p;
            // Each pass covers a quarter of the way to the centre. With X limits of 0 and 100, a
            // point at 130 goes to 110, 95 and then 83.75, which is below 94 and is returned if Z
            // fits too.
            p = Vector3.Lerp(p, new Vector3(b.center.X, p.Y, b.center.Z), 0.25f);
        }
        // Reached when no pass fits, for example in an area 12 units wide or less, where the
        // margins leave no room between them.
        return new Vector3(b.center.X, p.Y, b.center.Z);
    }
}
