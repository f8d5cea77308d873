/*
 * Runs the AR space mode from entering it to returning home. MarsArSpaceController loads the room
 * scene additively and unloads it again, while ARSpacehandler steps a state machine through intro,
 * scan, selection and learning. Each state component receives its completion callback through
 * Initialized when it is reported as current, and calling it moves the flow on; learning can lead
 * back to the scan or the selection. ARPlaceObject turns plane and gaze results into static
 * events, and its Awake must have run before a scan can start. The model previewed in the
 * selection is the same object learning works on, and its name carries the data key.
 */
using System.Collections;
using System.Numerics;
using Morvantil.Core;
using Platform;
using Quillo.Common;
using Timer = Quillo.Common.Timer;
using Quillo.Mars.Analytics;

namespace Quillo.Mars;

/// <summary>The AR space mode in the home scene: loads the room scene on top, keeps the mode's analytics record.</summary>
public sealed class MarsArSpaceController : MarsState
{
    /// <summary>
    /// Loading, lookup and unloading all go by this name, so it must match the scene itself.
    /// </summary>
    public const string MARS_MC_SCENE_NAME = "ArSpace";
    public static MarsArSpaceController? Instance { get; private set; }
    static MarsArSpaceController() => Engine.RegisterStaticReset(() => Instance = null);

    /// <summary>
    /// One record serves every visit: SendAnalytics clears it in place instead of replacing it.
    /// </summary>
    public MarsARKitModeAnalyticsData MarsARKitModeData { get; } = new();
    /// <summary>The home scene's camera, switched off while the room is drawn.</summary>
    public Camera? m_refMainCamera;
    /// <summary>
    /// Set while LoadScene is under way and cleared at its end, so OnExit can tell whether there is
    /// a load to stop.
    /// </summary>
    RoutineHandle? loading;

    protected override void Awake() { Instance = this; GameState = MarsGameStates.ARSpace; }
    /// <summary>
    /// Another controller may have taken Instance in its own Awake, so only the current holder
    /// clears it.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnEnter()
    {
        base.OnEnter();
        if (m_refMainCamera != null) m_refMainCamera.gameObject.SetActive(false);
        loading = StartRoutine(LoadScene());
    }

    /// <summary>
    /// Waits for the additive load, then makes the room the active scene. Clearing the handle marks
    /// that nothing is left to stop.
    /// </summary>
    IEnumerator LoadScene()
    {
        yield return Scenes.Load(MARS_MC_SCENE_NAME, LoadSceneMode.Additive);
        var scene = Scenes.GetSceneByName(MARS_MC_SCENE_NAME);
        if (scene != null) Scenes.SetActiveScene(scene);
        loading = null;
    }

    public override void OnExit()
    {
        base.OnExit();
        // When the player leaves in mid-load, a routine left running could still make the room the
        // active scene after the home screen is back.
        if (loading != null) { StopRoutine(loading); loading = null; }
        if (m_refMainCamera != null) m_refMainCamera.gameObject.SetActive(true);
        // The room leaves the screen at once; the scene itself is unloaded on the next frame.
        var scene = Scenes.GetSceneByName(MARS_MC_SCENE_NAME);
        if (scene != null) foreach (var root in scene.GetRootGameObjects()) root.SetActive(false);
        StartRoutine(UnloadScene());
        if (AudioManager.Instance != null) AudioManager.Instance.StopVoiceOverAudio();
    }

    /// <summary>
    /// Gives the active role back to the home scene once the room is gone; if the home scene is not
    /// found, the active scene is left alone.
    /// </summary>
    IEnumerator UnloadScene()
    {
        yield return Scenes.Unload(MARS_MC_SCENE_NAME);
        var home = Scenes.GetSceneByName(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME);
        if (home != null) Scenes.SetActiveScene(home);
    }

    public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) { }

    /// <summary>
    /// Only the return from a pause (pause is false) counts, and only while the AR space is the
    /// current game state.
    /// </summary>
    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        var c = MarsGameController.Instance;
        if (!pause && c != null && c.CurrentGameState == MarsGameStates.ARSpace) c.SessionInfoAnalytics.ARKitPlayed = true;
    }

    /// <summary>
    /// The time is filled in just before sending. The event goes out only if the record asks for
    /// it, but the reset runs either way, so the next visit starts from a cleared record.
    /// </summary>
    protected override void SendAnalytics()
    {
        base.SendAnalytics();
        var a = MarsARKitModeData;
        a.TimeSpendInMinutes = TimeSpentInThisMode;
        if (a.SendEvent) MorvantilAnalyticsManager.Track(a.EventName, a.GetData(), true);
        a.ResetAllData();
    }

    /// <summary>
    /// Only requests the change of state; the camera, the room and the narration are dealt with in
    /// OnExit.
    /// </summary>
    public void OnBackButtonClicked()
    {
        if (MarsGameController.Instance != null) MarsGameController.Instance.RequestChangeState(MarsGameStates.Homescreen);
    }
}

/// <summary>The room scene's controller: INFO → SURFACEDETECTION → SPACESELECTION → LEARNING.</summary>
public sealed class ARSpacehandler : Behaviour
{
    /// <summary>
    /// NONE is what CurrentState reports while there is no current state, and CLEAR is the target
    /// that makes SpaceSelection destroy its preview on exit.
    /// </summary>
    public enum State { NONE = 1, INFO = 2, SURFACEDETECTION = 3, SPACESELECTION = 4, LEARNING = 5, CLEAR = 6 }

    /// <summary>
    /// The objects that carry the state components. GetState searches only this list, so a state
    /// that is not on it cannot be found.
    /// </summary>
    public List<GameObject> gameStates = new();
    StateMachine<State>? stateMachine;
    public SpaceObject? currentSpaceObject;
    public MarsData? currentMarsData;
    public State CurrentState => stateMachine?.CurrentState?.Type ?? State.NONE;

    /// <summary>
    /// Subscribes before the first ChangeState so that the intro card also gets its callback
    /// through OnGameStateChange. UIManager.Initialize ignores the call while its Instance is
    /// unset, so this has to come after UIManager.Awake.
    /// </summary>
    protected override void Start()
    {
        stateMachine = new StateMachine<State>(null, true);
        stateMachine.OnStateChangeEvent += OnGameStateChange;
        stateMachine.ChangeState(GetState(State.INFO), true);
        UIManager.Initialize(OnBackButtonClicked);
    }

    protected override void OnDestroy() { if (stateMachine != null) stateMachine.OnStateChangeEvent -= OnGameStateChange; }

    /// <summary>
    /// Takes the first IState component of each listed object and returns the first whose Type
    /// matches, so a second state on the same object would go unseen. Gives null when nothing
    /// matches.
    /// </summary>
    public IState<State>? GetState(State state) =>
        gameStates.Select(g => g.GetComponents<Component>().OfType<IState<State>>().FirstOrDefault()).FirstOrDefault(s => s != null && s.Type.Equals(state));

    void Change(State s) => stateMachine?.ChangeState(GetState(s), true);

    /// <summary>
    /// Gives the state that has just become current its way onward, chosen by component type; null
    /// or another type matches no case. Learning receives Change itself instead of a fixed next
    /// step, because it chooses between a new scan and another spacecraft.
    /// </summary>
    void OnGameStateChange(IState<State>? previous, IState<State>? current)
    {
        switch (current)
        {
            case SpaceARInfo info: info.Initialized(() => Change(State.SURFACEDETECTION)); break;
            case SurfaceDetection sd: sd.Initialized(() => Change(State.SPACESELECTION)); break;
            case SpaceSelection sel:
                sel.Initialized((obj, data) =>
                {
                    // Both fields are stored before Change, because the LEARNING case below hands
                    // currentSpaceObject on. A preview whose template failed to load arrives as
                    // null and is passed on as null.
                    currentSpaceObject = obj != null ? obj.GetComponent<SpaceObject>() : null;
                    currentMarsData = data;
                    Change(State.LEARNING);
                });
                break;
            case SpaceLearning learn: learn.Initialized(currentSpaceObject, Change); break;
        }
    }

    /// <summary>
    /// Carries the HUD's back press from the room scene over to the controller that can ask for the
    /// home screen.
    /// </summary>
    public void OnBackButtonClicked() { if (MarsArSpaceController.Instance != null) MarsArSpaceController.Instance.OnBackButtonClicked(); }
}

/// <summary>The intro card: its button leads on to the scan.</summary>
public sealed class SpaceARInfo : Behaviour, IState<ARSpacehandler.State>
{
    public Button? button;
    Action? OnStateFinished;
    public ARSpacehandler.State Type => ARSpacehandler.State.INFO;
    public bool IsStackable => false;
    public void Initialized(Action onStateFinished) => OnStateFinished = onStateFinished;
    public void OnStateEnter(ARSpacehandler.State previousState) { gameObject.SetActive(true); ArSpaceUi.PopIn(gameObject); }
    public void OnStateExit(ARSpacehandler.State goingState) => gameObject.SetActive(false);
    protected override void OnEnable() => button?.onClick.AddListener(OnPressed);
    protected override void OnDisable() => button?.onClick.RemoveAllListeners();

    /// <summary>
    /// The card shrinks for 0.3 s, but the raycast panel stays up for the whole 1 s wait, so a
    /// second tap cannot start another wait and run the callback twice. The panel is lowered before
    /// the flow moves on.
    /// </summary>
    void OnPressed()
    {
        ARSpaceAudioHandler.Click();
        ArSpaceUi.PopOut(gameObject);
        UIManager.SetRaycastpanel(true);
        Timer.Wait(this, 1f, _ => { UIManager.SetRaycastpanel(false); OnStateFinished?.Invoke(); }, []);
    }
}

/// <summary>Scanning: the session starts over and the first plane found gives the placement pose.</summary>
public sealed class SurfaceDetection : Behaviour, IState<ARSpacehandler.State>
{
    public GameObject? scalHelpPopup;
    Action? OnSurfaceDetected;
    public ARSpacehandler.State Type => ARSpacehandler.State.SURFACEDETECTION;
    public bool IsStackable => false;
    public void Initialized(Action onSurfaceDetected) => OnSurfaceDetected = onSurfaceDetected;

    /// <summary>
    /// Subscribes before detection starts so that an early plane is not missed. SetDetection(true)
    /// resets the session and SetPlane(true) then switches the plane manager on; a scan needs both
    /// calls.
    /// </summary>
    public void OnStateEnter(ARSpacehandler.State previousState)
    {
        ARPlaceObject.OnPlacementPoseDetected += OnPose;
        ARPlaceObject.SetDetection(true);
        ARPlaceObject.SetPlane(true);
        if (scalHelpPopup != null) scalHelpPopup.SetActive(true);
        UIManager.SetHelpButton(true);
        UIManager.ShowMainTitle(LanguageManager.GetUIContentFromKey(ArSpaceConstants.ARSurfaceTitleKey));
        ARSpaceAudioHandler.PlayVo(ArSpaceConstants.ARSurfaceTitleKey);
    }

    /// <summary>
    /// The pose is ignored here because SpaceSelection records it through its own subscription;
    /// this handler uses the event only as the signal to move on.
    /// </summary>
    void OnPose(Vector3 position, Quaternion rotation)
    {
        if (scalHelpPopup != null) scalHelpPopup.SetActive(false);
        OnSurfaceDetected?.Invoke();
    }

    /// <summary>
    /// Undoes OnStateEnter. The event is static, so a subscription left behind would let a later
    /// pose trigger the step again. It may run while that event is still being raised, which is
    /// harmless because the delegate list being called does not change.
    /// </summary>
    public void OnStateExit(ARSpacehandler.State goingState)
    {
        ARPlaceObject.SetDetection(false);
        ARPlaceObject.OnPlacementPoseDetected -= OnPose;
        if (scalHelpPopup != null) scalHelpPopup.SetActive(false);
        UIManager.SetHelpButton(false);
    }
}

/// <summary>Picking a spacecraft: each title the list comes to rest on is placed at the pose; a 3 s dwell confirms it.</summary>
public sealed class SpaceSelection : Behaviour, IState<ARSpacehandler.State>
{
    public SpaceSelectionUI? spaceSelectionUI;
    Action<GameObject?, MarsData?>? OnSpaceSelectionCompleted;
    /// <summary>
    /// The model now on show, which the next preview replaces and destroys. It outlives the move to
    /// LEARNING, which works on the same object.
    /// </summary>
    public GameObject? currentSpaceObj;
    public MarsData? currMarsData;
    /// <summary>
    /// The last reported pose; each new preview is placed there.
    /// </summary>
    public Vector3 currentPlacementPos;
    public Quaternion currRotation = Quaternion.Identity;
    public ARSpacehandler.State Type => ARSpacehandler.State.SPACESELECTION;
    public bool IsStackable => false;

    /// <summary>
    /// Listens as long as the component is enabled, not only while selection is the current state:
    /// the pose is reported during the scan, before this state is entered.
    /// </summary>
    protected override void OnEnable() => ARPlaceObject.OnPlacementPoseDetected += OnPose;
    protected override void OnDisable() => ARPlaceObject.OnPlacementPoseDetected -= OnPose;
    void OnPose(Vector3 position, Quaternion rotation) { currentPlacementPos = position; currRotation = rotation; }

    public void OnStateEnter(ARSpacehandler.State previousState)
    {
        // Only a new scan starts the list over; coming back from learning skips the reset.
        if (previousState == ARSpacehandler.State.SURFACEDETECTION) spaceSelectionUI?.Reset();
        if (spaceSelectionUI != null) spaceSelectionUI.gameObject.SetActive(true);
    }

    public void OnStateExit(ARSpacehandler.State goingState)
    {
        if (spaceSelectionUI != null) spaceSelectionUI.gameObject.SetActive(false);
        // On the way to LEARNING the model must survive, since that state uses it; only CLEAR
        // destroys it here.
        if (goingState == ARSpacehandler.State.CLEAR && currentSpaceObj != null) Destroy(currentSpaceObj);
    }

    /// <summary>
    /// The same method name is passed twice, and the delegate types decide: the string overload
    /// previews a title, the parameterless one confirms the choice. Without loaded data the list
    /// gets no titles.
    /// </summary>
    public void Initialized(Action<GameObject?, MarsData?> onCompleted)
    {
        OnSpaceSelectionCompleted = onCompleted;
        var titles = MarsDataHandler.DictKeyToMarsDataMap?.Values.Select(d => d.Title).ToList() ?? new List<string>();
        spaceSelectionUI?.Initialize(titles, OnSpaceObjectSelected, OnSpaceObjectSelected);
    }

    /// <summary>Previews the spacecraft of that title at the placement pose.</summary>
    public void OnSpaceObjectSelected(string name)
    {
        // Started before the lookup, so the planes are hidden 2 s after a title is chosen even if
        // no entry carries that title.
        Timer.Wait(this, 2f, _ => ARPlaceObject.SetPlane(false), []);
        // The list knows only titles, so if two entries share one, the first found is shown.
        var model = MarsDataHandler.DictKeyToMarsDataMap?.Values.FirstOrDefault(d => d.Title == name);
        if (model == null) return;
        var ctl = MarsArSpaceController.Instance;
        // Recorded before the template is loaded, so a craft whose template is missing still
        // counts as seen.
        if (ctl != null) ctl.MarsARKitModeData.ListOfModelIDsSeen.Add(model.UniqueID);
        MarsGameController.Instance?.SessionInfoAnalytics.UpdateLifeTimeARKitModelsSeen();
        currMarsData = model;
        // The old preview goes before the template is checked. If loading fails, currentSpaceObj
        // is null instead of an earlier craft paired with the new data.
        if (currentSpaceObj != null) Destroy(currentSpaceObj);
        currentSpaceObj = null;
        var template = Platform.Resources.Load<Template>("Models/" + model.MainPrefabName);
        if (template == null) { Log.Warning($"[OnSpaceObjectSelected] : no model template 'Models/{model.MainPrefabName}'"); return; }
        var go = Instantiate(template);
        go.AddComponent<SpaceObject>();
        // The name must be the data key: SpaceLearning looks up its entry with it and builds the
        // screenshot's file name from it.
        go.name = model.ModelKey;
        go.transform.position = currentPlacementPos;
        go.transform.rotation = currRotation;
        // Full size is applied first because FitToFreeArea measures the model as it stands and
        // returns a factor on that size. With a LocalScaleFactor of 0.2 and a fit of 0.5, the
        // model ends at 0.1.
        go.transform.localScale = new Vector3(model.LMData.LocalScaleFactor);
        // A large craft (Pathfinder's petals, Perseverance) shrinks to stand clear of the list and of its own name.
        float scale = model.LMData.LocalScaleFactor * FitToFreeArea(go);
        go.transform.localScale = new Vector3(scale);
        currentSpaceObj = go;
        // GrowIn overwrites the scale with a small starting value, so the measuring has to be
        // finished by now.
        ArSpaceUi.GrowIn(go.transform, scale);
        ARSpaceAudioHandler.PlayLockModeVo(model.ModelKey + "_objective", _ => { });
    }

    /// <summary>
    /// How much the model must shrink (1 when it fits) so that on screen it keeps left of the spacecraft list, above
    /// the screen's bottom edge and below the title and the name under it, measured from where it stands.
    /// </summary>
    float FitToFreeArea(GameObject model)
    {
        var cam = Camera.main;
        var root = spaceSelectionUI != null ? spaceSelectionUI.transform.parent : null;
        // Without a camera or a screen root there is nothing to measure against, so the size is
        // left as it is.
        if (cam == null || root == null) return 1f;
        // Parts that are not drawn would widen the box and shrink the model for nothing.
        var parts = model.GetComponentsInChildren<Renderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy).ToArray();
        if (parts.Length == 0) return 1f;
        var b = parts[0].bounds;
        foreach (var r in parts.Skip(1)) b.Encapsulate(r.bounds);
        // The model's pivot on screen. Scaling works about this point, so the reach of each side
        // from it shrinks roughly by the same factor, which is what the ratios below rely on.
        var foot = cam.WorldToScreenPoint(model.transform.position);
        // Z is the depth in front of the camera. A point at or behind the camera has no usable
        // screen position, so fitting is given up; the corners below get the same test.
        if (foot.Z <= 0) return 1f;
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose the corner: bit 0 for X, bit 1 for Y, bit 2 for Z, with a set
            // bit taking the maximum. For i = 5 that is max X, min Y, max Z.
            var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var p = cam.WorldToScreenPoint(c);
            if (p.Z <= 0) return 1f;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        const float margin = 16f;
        // The near edges of the list and the title set the limits; a piece that is missing or
        // hidden gives way to the screen's own edge.
        float right = Edge(root, "SpaceSelectionList", r => r.x, Screen.width) - margin;
        float top = Edge(root, "SpaceCraftTitle", r => r.y, Screen.height) - margin;
        float bottom = margin;
        float fit = 1f;
        // Each ratio is the room from the foot to the limit, divided by the model's reach on that
        // side, and the smallest wins. With right = 984, foot.X = 700 and x1 = 1100 it is 284 /
        // 400 = 0.71. If the foot is already past this limit, no scaling could bring the side in,
        // so the test is skipped.
        if (x1 > foot.X && right > foot.X) fit = MathF.Min(fit, (right - foot.X) / (x1 - foot.X));
        if (x0 < foot.X) fit = MathF.Min(fit, (foot.X - margin) / (foot.X - x0));
        if (y1 > foot.Y && top > foot.Y) fit = MathF.Min(fit, (top - foot.Y) / (y1 - foot.Y));
        if (y0 < foot.Y && foot.Y > bottom) fit = MathF.Min(fit, (foot.Y - bottom) / (foot.Y - y0));
        // A small craft is not enlarged, and a large one stops at 0.35 even if it then still
        // overlaps: a ratio of 0.2 gives 0.35.
        return Math.Clamp(fit, 0.35f, 1f);
    }

    /// <summary>One edge of a named piece of the screen (a screen-space rect is in screen pixels), or the fallback.</summary>
    static float Edge(Transform root, string name, Func<Rect, float> edge, float fallback)
    {
        // The cast also gives null for a child that is not a RectTransform, which then takes the
        // fallback just like a missing one.
        var t = Helper.FindDeepChild(root, name) as RectTransform;
        return t != null && t.gameObject.activeInHierarchy ? edge(t.WorldRect) : fallback;
    }

    /// <summary>The dwell ended: the previewed spacecraft is the one to learn about.</summary>
    public void OnSpaceObjectSelected() => OnSpaceSelectionCompleted?.Invoke(currentSpaceObj, currMarsData);
}

/// <summary>Learning mode: the panel's tasks, the screenshot, a new scan or another spacecraft.</summary>
public sealed class SpaceLearning : Behaviour, IState<ARSpacehandler.State>
{
    /// <summary>
    /// One value for each kind of button on the panel. LENGTH, HEIGHT and EQUIPMENT are passed on
    /// to the SpaceObject, while RESET and SPACESELECTION leave the learning state.
    /// </summary>
    public enum LearningState { DEFAULT = 0, LENGTH = 1, HEIGHT = 2, EQUIPMENT = 3, SCREENSHOT = 4, RESET = 5, SPACESELECTION = 6 }

    public const string ALBUM = "Quillo Mars";
    public const string FILE_PREFIX = "Quillo_Mars_";
    public SpaceLearningUI? spaceLearningUI;
    Action<ARSpacehandler.State>? OnStateFinished;
    public SpaceObject? currentSpaceObject;
    /// <summary>
    /// Kept from ScreenshotTaken until the preview has finished, which then clears it.
    /// </summary>
    public Texture2D? screenshotTexture;
    /// <summary>The last file the gallery saved (for the desk and for tests).</summary>
    public string? LastScreenshotPath { get; private set; }
    public ARSpacehandler.State Type => ARSpacehandler.State.LEARNING;
    public bool IsStackable => false;

    protected override void Awake() { if (spaceLearningUI != null) spaceLearningUI.gameObject.SetActive(false); }
    protected override void Start() { if (spaceLearningUI != null) spaceLearningUI.gameObject.SetActive(false); }

    /// <summary>
    /// Takes over the chosen model and finds its data by the object's name. That entry decides
    /// whether the equipment button is offered and which title is shown; with no model, no entry or
    /// an empty equipment list the button is hidden, and without an entry so is the name.
    /// </summary>
    public void Initialized(SpaceObject? spaceObject, Action<ARSpacehandler.State> onStateFinished)
    {
        if (spaceLearningUI != null) spaceLearningUI.gameObject.SetActive(true);
        currentSpaceObject = spaceObject;
        OnStateFinished = onStateFinished;
        MarsData? entry = null;
        if (spaceObject != null)
        {
            spaceObject.Initialized(LearningState.DEFAULT);
            MarsDataHandler.DictKeyToMarsDataMap?.TryGetValue(spaceObject.name, out entry);
        }
        spaceLearningUI?.Initialize(entry?.EquipmentData is { Count: > 0 }, OnButtonClick);
        UIManager.SetSpaceCraftName(entry?.Title);
    }

    public void OnStateEnter(ARSpacehandler.State previousState) { }

    /// <summary>
    /// After a RESET the model has already been let go and only the names are cleared. On the way
    /// back to the selection the model stays and is merely reset.
    /// </summary>
    public void OnStateExit(ARSpacehandler.State goingState)
    {
        if (currentSpaceObject != null) currentSpaceObject.ResetSpaceObject();
        UIManager.SetSpaceCraftName(null, null);
    }

    /// <summary>
    /// Called by the panel once it has done its own part, such as tints, counts and coach marks.
    /// </summary>
    public void OnButtonClick(LearningState state)
    {
        switch (state)
        {
            case LearningState.DEFAULT: if (currentSpaceObject != null) currentSpaceObject.ResetSpaceObject(); break;
            case LearningState.LENGTH or LearningState.HEIGHT or LearningState.EQUIPMENT:
                if (currentSpaceObject != null) currentSpaceObject.Initialized(state);
                break;
            case LearningState.SCREENSHOT: TakeScreenShot(); break;
            case LearningState.RESET:
                UIManager.SetGazeUI(false);
                // Runs after the panel is hidden. The model is destroyed before the new scan
                // begins, and the reference is dropped so that OnStateExit does not touch it.
                spaceLearningUI?.Hide(() =>
                {
                    if (currentSpaceObject != null) Destroy(currentSpaceObject.gameObject);
                    currentSpaceObject = null;
                    OnStateFinished?.Invoke(ARSpacehandler.State.SURFACEDETECTION);
                });
                break;
            case LearningState.SPACESELECTION:
                spaceLearningUI?.Hide(() =>
                {
                    if (spaceLearningUI != null) spaceLearningUI.gameObject.SetActive(false);
                    OnStateFinished?.Invoke(ARSpacehandler.State.SPACESELECTION);
                });
                break;
        }
    }

    /// <summary>
    /// Takes the HUD off the picture, then subscribes before asking for the save so that no result
    /// is missed. The handlers serve one photo: each must be removed when its result arrives, or
    /// the next photo would be handled twice.
    /// </summary>
    public void TakeScreenShot()
    {
        UIManager.SetRaycastpanel(true);
        UIManager.SetUICamera(false);
        UIManager.SetScreenshotUI(true);
        Gallery.ScreenshotTaken += OnScreenshotTaken;
        Gallery.ScreenshotSaved += ScreenshotSaved;
        Gallery.ScreenshotFailed += ScreenshotFailed;
        // Without a craft the file name is the prefix alone.
        var key = currentSpaceObject != null ? currentSpaceObject.name : "";
        Gallery.SaveScreenshot(FILE_PREFIX + key, ALBUM, "jpeg");
    }

    /// <summary>
    /// Only stores the picture; the preview starts in ScreenshotSaved, which needs it to be here by
    /// then.
    /// </summary>
    public void OnScreenshotTaken(Texture2D texture2D) { Gallery.ScreenshotTaken -= OnScreenshotTaken; screenshotTexture = texture2D; }

    public void ScreenshotSaved(string path)
    {
        Gallery.ScreenshotSaved -= ScreenshotSaved;
        Gallery.ScreenshotFailed -= ScreenshotFailed;
        LastScreenshotPath = path;
        Log.Info($"[ScreenshotSaved] : Screenshot saved to: {path}");
        // The HUD returns after 1 s while the preview is still running. The raycast panel is
        // lowered only in the preview's callback, so input stays blocked until the picture has
        // gone.
        Timer.Wait(this, 1f, _ => { UIManager.SetUICamera(true); UIManager.SetScreenshotUI(false); }, []);
        UIManager.ShowScreenWithAnimation(screenshotTexture, () =>
        {
            screenshotTexture = null;
            UIManager.SetRaycastpanel(false);
            // SpaceLearningUI ends the CAMERA mark on the button press, before the photo is taken,
            // so it already reads as finished here. ShowTutorial drops the request if the next
            // mark has been completed before.
            if (ARTutorialManager.HasFinishedTutorial(ARTutorialManager.TutorialState.CAMERA)) ARTutorialManager.ShowTutorial(ARTutorialManager.TutorialState.SPACESELECTION);
        });
    }

    // A save that cannot write its file gives the screen back at once rather than leaving input blocked.
    void ScreenshotFailed(string reason)
    {
        Gallery.ScreenshotTaken -= OnScreenshotTaken; Gallery.ScreenshotSaved -= ScreenshotSaved; Gallery.ScreenshotFailed -= ScreenshotFailed;
        Log.Warning($"[ScreenshotSaved] : Screenshot not saved: {reason}");
        UIManager.SetUICamera(true); UIManager.SetScreenshotUI(false); UIManager.SetRaycastpanel(false);
    }
}

/// <summary>The scene's one bridge to plane AR: plane reports, session resets and the gaze ray.</summary>
public sealed class ARPlaceObject : Behaviour
{
    public Camera? arCam;
    public static event Action<Vector3, Quaternion>? OnPlacementPoseDetected;
    public static event Action<GameObject, bool>? OnEquipmentDetected;
    public GameObject? placementIndicator;
    /// <summary>
    /// The layers the gaze ray can hit; objects on other layers are passed through.
    /// </summary>
    public int equimentLayermask;
    /// <summary>
    /// What the gaze rested on at the last check. Comparing against it makes OnEquipmentDetected
    /// fire on changes instead of every frame.
    /// </summary>
    GameObject? oldHitObj;
    ARSession? arSession;
    ARRaycastManager? arOrigin;
    ARPlaneManager? arPlaneManager;
    bool stopDetection = true;
    public static ARPlaceObject? Instance { get; private set; }
    public ARPlane? currentPlane;
    /// <summary>
    /// Static events outlive the scene, so the reset drops their subscribers along with the
    /// instance.
    /// </summary>
    static ARPlaceObject() => Engine.RegisterStaticReset(() => { Instance = null; OnPlacementPoseDetected = null; OnEquipmentDetected = null; });

    public bool DetectionStopped => stopDetection;

    protected override void Awake()
    {
        Instance = this;
        arSession = FindObjectOfType<ARSession>();
        arOrigin = FindObjectOfType<ARRaycastManager>();
        arPlaneManager = FindObjectOfType<ARPlaneManager>();
        // The search for planes stays off until SetPlane(true) enables the manager.
        if (arPlaneManager != null) { arPlaneManager.enabled = false; arPlaneManager.planesChanged += OnPlanesChanged; }
    }

    protected override void OnDestroy()
    {
        if (arPlaneManager != null) arPlaneManager.planesChanged -= OnPlanesChanged;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Shows or hides the planes found so far. It can switch the plane manager on but not off; that
    /// is left to SetDetection(false), so hiding planes does not by itself end the search.
    /// </summary>
    public static void SetPlane(bool active)
    {
        var m = Instance?.arPlaneManager;
        if (m == null) return;
        if (active) m.enabled = true;
        foreach (var p in m.trackables) p.gameObject.SetActive(active);
    }

    /// <summary>
    /// Resets the session on starting and on stopping alike. Starting does not enable the plane
    /// manager, so SetPlane(true) has to follow.
    /// </summary>
    public static void SetDetection(bool active)
    {
        var i = Instance;
        if (i == null) return;
        i.arSession?.Reset();
        i.stopDetection = !active;
        if (!active && i.arPlaneManager != null) i.arPlaneManager.enabled = false;
    }

    public static void SetPlacementIndicator(bool show) { if (Instance?.placementIndicator != null) Instance.placementIndicator.SetActive(show); }

    void OnPlanesChanged(ARPlanesChangedEventArgs e)
    {
        // An unknown layer name gives -1, which is not a valid layer; the tests below skip the
        // assignment then.
        int layer = LayerMask.NameToLayer("ARPlane");
        if (e.added.Count > 0)
        {
            // A pose is reported only for a plane that arrives while none is held; otherwise new
            // planes just get the layer. The rotation sent is the identity, so the plane's own
            // orientation is not passed on.
            if (currentPlane == null)
            {
                currentPlane = e.added[0];
                if (layer >= 0) currentPlane.gameObject.layer = layer;
                Log.Info($"First Plane added at pos : {currentPlane.center}");
                OnPlacementPoseDetected?.Invoke(currentPlane.center, Quaternion.Identity);
            }
            else foreach (var p in e.added) if (layer >= 0) p.gameObject.layer = layer;
        }
        // The found planes stay in view while scanning, so the child sees the floor being found; the list hides them.
        foreach (var p in e.removed) if (p != null) p.gameObject.SetActive(false);
    }

    /// <summary>
    /// Casts along the view direction and reports changes only. Moving from A to B sends A false,
    /// then B true; from A to nothing sends A false; staying on A sends nothing.
    /// </summary>
    protected override void Update()
    {
        if (arCam == null) return;
        GameObject? hitObj = null;
        if (Physics.Raycast(arCam.transform.position, arCam.transform.forward, out var hit, 1000f, equimentLayermask) && hit.collider != null)
            hitObj = hit.collider.gameObject;
        if (hitObj != null && hitObj != oldHitObj)
        {
            if (oldHitObj != null) OnEquipmentDetected?.Invoke(oldHitObj, false);
            oldHitObj = hitObj;
            OnEquipmentDetected?.Invoke(hitObj, true);
        }
        else if (hitObj == null && oldHitObj is not null)
        {
            // The "is not null" test looks at the bare reference and bypasses any overloaded
            // operator, so the field is cleared even when != would treat the object as null; the
            // event is then sent only if it passes that second test.
            var old = oldHitObj;
            oldHitObj = null;
            if (old != null) OnEquipmentDetected?.Invoke(old, false);
        }
    }
}

/// <summary>One-time coach marks: the photo, another spacecraft and a new scan.</summary>
public sealed class ARTutorialManager : Behaviour
{
    /// <summary>
    /// The member names serve as preference keys and, in lower case, as endings of text keys:
    /// CAMERA reads ar_tutorial_camera. Renaming one would lose both the stored progress and the
    /// text.
    /// </summary>
    public enum TutorialState { CAMERA = 0, SPACESELECTION = 1, RESET = 2, NONE = 3 }
    /// <summary>
    /// Pairs a coach mark with its narration key; a mark without an entry is shown silently.
    /// </summary>
    public sealed class TutorialToVo { public TutorialState state; public string vo = ""; }

    public static event Action<TutorialState>? OnTutorialStarted;
    public static event Action<TutorialState>? OnTutorialEnd;
    public GameObject? overlayPanel;
    public Label? overlayText;
    public List<TutorialToVo> tutorialToVos = new();
    public TutorialState currentState = TutorialState.NONE;
    public static ARTutorialManager? Instance { get; private set; }
    static ARTutorialManager() => Engine.RegisterStaticReset(() => { Instance = null; OnTutorialStarted = null; OnTutorialEnd = null; });

    protected override void OnEnable() => Instance = this;

    public static bool HasFinishedTutorial(TutorialState state) => Prefs.GetInt(state.ToString()) == 1;

    /// <summary>
    /// Shows one mark at a time, and none that is already completed. A request that comes while
    /// another is open is dropped, not queued.
    /// </summary>
    public static void ShowTutorial(TutorialState state)
    {
        var i = Instance;
        if (i == null || HasFinishedTutorial(state) || i.currentState != TutorialState.NONE) return;
        i.currentState = state;
        if (i.overlayPanel != null) i.overlayPanel.SetActive(true);
        if (i.overlayText != null) i.overlayText.text = LanguageManager.GetUIContentFromKey("ar_tutorial_" + state.ToString().ToLowerInvariant());
        var vo = i.tutorialToVos.FirstOrDefault(t => t.state == state);
        if (vo != null) ARSpaceAudioHandler.PlayVo(vo.vo);
        OnTutorialStarted?.Invoke(state);
    }

    /// <summary>
    /// Completion is stored even when there is no instance. OnTutorialEnd is raised while
    /// currentState is still set, so a handler that calls ShowTutorial right there is turned away.
    /// </summary>
    public static void EndTutorial(TutorialState state)
    {
        Prefs.SetInt(state.ToString(), 1);
        var i = Instance;
        if (i != null && i.overlayPanel != null) i.overlayPanel.SetActive(false);
        if (AudioManager.Instance != null) AudioManager.Instance.StopVoiceOverAudio();
        OnTutorialEnd?.Invoke(state);
        if (i != null) i.currentState = TutorialState.NONE;
    }
}

/// <summary>The mode's text and sound keys.</summary>
public static class ArSpaceConstants
{
    public static readonly string ARPickASpacecraft = "pick_a_spacecraft";
    /// <summary>
    /// Used twice by the scan: as the key of the title text and as the key of the narration.
    /// </summary>
    public static readonly string ARSurfaceTitleKey = "mars_ark_surfacescan";
    public static readonly string ARMarsEquipment = "mars_ark_equipment";
    public static readonly string ARMatchGazeToCircle = "mars_ark_equipment";
    public static readonly string ARSpaceSelectionUIvo = "mars_ark_spacecrafticon";
    public static readonly string ARFindEquipmentvo = "mars_ark_equipmenticon";
    public static readonly string ARMessageHeight = "mars_ark_height";
    public static readonly string ARMessageLength = "mars_ark_length";
    public static readonly string ARSpaceshipTravelSfx = "spaceship_travel";
    public static readonly string ARSpaceshipReachedSfx = "spaceship_success_end";
    public static readonly string ARSpaceLearningUIvo = "mars_ark_lefticon";
}

/// <summary>The mode's narration and sound calls.</summary>
public sealed class ARSpaceAudioHandler : Behaviour
{
    public static ARSpaceAudioHandler? Instance { get; private set; }
    protected override void Awake() => Instance = this;

    public static void PlayVo(string vo, Action<bool>? onVoCompleted = null) => Play(LanguageManager.GetVOAudioClip(vo, "Audios/Vos"), onVoCompleted);
    public static void PlayLockModeVo(string vo, Action<bool>? onVoCompleted = null) => Play(LanguageManager.GetVOAudioClip(vo, "LockModeAudios"), onVoCompleted);

    static void Play(AudioClip? clip, Action<bool>? done)
    {
        // Without a clip or an audio manager the callback gets false at once, so a caller waiting
        // for the narration to end is not left hanging.
        if (clip != null && AudioManager.Instance != null) AudioManager.Instance.PlayVoiceOverAudio(clip, 1f, true, done);
        else done?.Invoke(false);
    }

    public static void PlaySFX(string sfx)
    {
        var clip = LanguageManager.GetAudioClip(sfx, "Audios/Sfx");
        if (clip != null && AudioManager.Instance != null) AudioManager.Instance.PlaySfx(clip);
    }

    public static void Click() { if (AudioManager.Instance != null) AudioManager.Instance.PlayGenericButtonClickAudio(); }
}
