using System.Collections;
using Platform;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game;
using Quillo.Mars.Game.OrbitEnter;

namespace Quillo.Mars.Mission;

/// <summary>
/// Runs the three space-flight segments of the mission game in the sub-scene "MarsToReach": sets each segment's
/// template up, advances and saves the story on success, plays the detach sequence after a successful orbit
/// entry, and has the result popup opened. A skip from the failure popup ends the segment as a success.
/// </summary>
public sealed class ReachMarsController : Behaviour
{
    public const string SceneName = "MarsToReach";

    public const string NavigationSuccessKey = "navigation_success_popup", NavigationFailKey = "navigation_fail_popup";
    public const string NavigationTutorial01Key = "tutorial_booster_main", NavigationTutorial02Key = "tutorial_booster_left",
        NavigationTutorial03Key = "tutorial_booster_right", NavigationTutorial04Key = "tutorial_spacecraft_health";
    public const string EnterOrbitSuccessKey = "enterorbit_success_popup", EnterOrbitFailTooFastKey = "enterorbit_fail_toofast_popup",
        EnterOrbitFailMissedTargetKey = "enterorbit_fail_missedtarget_popup";
    public const string EnterOrbitTutorial01Key = "tutorial_booster_enterorbit", EnterOrbitDetachKey = "enterorbit_detach";
    public const string EnterOrbitSequenceInit01 = "enterorbit_detach_success", EnterOrbitSequenceInit02 = "enterorbit_next";
    public const string LandingSuccessKey = "landing_success_popup", LandingFailTooFastKey = "landing_fail_toofast_popup",
        LandingFailMissedTargetKey = "landing_fail_missedtarget_popup";
    public const string LandingTutorialKey = "tutorial_booster_landing", LandingStayInLinesKey = "tutorial_stayinarea",
        LandingFuelKey = "ui_landing_fuel", LandingTooCloseKey = "ui_landing_closetopad";
    public const string LandingStartKey = "landing_start";

    public string NavigationMission = "navigation_mission";
    public string EnterOrbitMission = "enter_orbit_mission";
    public string LandingMission = "landing_mission";
    public string EnterOrbitDetachAnimPrefab = "MarsAtmosEnter";

    public GameObject? missionObjectsParent;
    public Camera? mainCamera;
    public GameObject? lightObj;
    public Button? skipButton;

    GameObject? missionGameObject;
    RoutineHandle? controlCenterMessageCor;
    bool skippedGame;
    bool playedDetachAnim;
    bool controlCenterMessageShowing;

    static ReachMarsController? instance;
    static ReachMarsController() => Engine.RegisterStaticReset(() => instance = null);

    /// <summary>Never cleared: a destroyed controller compares equal to null.</summary>
    public static ReachMarsController? Instance => instance;

    public GameObject? MissionGameObject => missionGameObject;
    public bool PlayedDetachAnim => playedDetachAnim;
    /// <summary>A control-centre message holds the header (the landing tutorial waits for the start message).</summary>
    public bool IsControlCenterMessageShowing => controlCenterMessageShowing;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        FlightUi.ShowHomeButton(false);
        FlightUi.ShowInventoryButton(false);
        FlightUi.ShowMissionObjectiveButton(false);
        ShowSkipMissionButton(false);
    }

    public void OnStartMissionSetupState(MarsGameState gameState, bool checkForState)
    {
        FlightUi.PlayMusic("spaceship_to_mars_bg_music", 0.1f);
        if (checkForState && !FlightUi.FirstMissionShown)
        {
            if (FlightUi.OpenProgressPopup(() => OnStartMissionSetupState(gameState, checkForState))) return;
        }
        Log.Info(string.Format("[{0}] : Setting up gameState : {1}", "ReachMarsController/SetupMissionState", gameState));
        RemoveSegment();
        skippedGame = false;
        ShowMainCamera(true);
        lightObj?.SetActive(true);
        switch (gameState)
        {
            case MarsGameState.NAVIGATE:
                // Opened straight into a flight (no intro or scan before it set the space sky), the sky is set here.
                FlightUi.UpdateSkyBox(MarsGameUIManager.SPACE_SKYBOX);
                FlightUi.ShowHomeButton(false);
                FlightUi.ShowMissionObjectiveButton(false);
                if (Load(NavigationMission)) { ShowMainCamera(false); missionGameObject!.GetComponentInChildren<NavigationHandler>()?.StartMission(); }
                break;
            case MarsGameState.ENTER_ORBIT:
                FlightUi.UpdateSkyBox(MarsGameUIManager.SPACE_SKYBOX);
                FlightUi.ShowMissionObjectiveButton(true);
                FlightUi.ShowHomeButton(true);
                if (Load(EnterOrbitMission)) { ShowMainCamera(false); missionGameObject!.GetComponentInChildren<EnterOrbitHandler>()?.StartMission(); }
                break;
            case MarsGameState.LANDING:
                FlightUi.UpdateSkyBox("skybox_mars");
                if (Load(LandingMission))
                {
                    ShowControlCenterMessage(LandingStartKey, true, 5, false);
                    ShowMainCamera(false);
                    missionGameObject!.GetComponentInChildren<LandingHandler>()?.StartMission();
                    lightObj?.SetActive(false);
                }
                else
                {
                    // Mended: with a landing, the landing shows the buttons once its flight runs; shown here they
                    // stood over its tutorial, which hides them. Without one the child still has a way home.
                    FlightUi.ShowHomeButton(true);
                    FlightUi.ShowMissionObjectiveButton(true);
                }
                break;
        }
    }

    /// <summary>
    /// The previous segment goes out of play at once: destroyed only at the end of the frame, it would otherwise
    /// stand beside the new one for that frame, where look-ups by name and its own steps could still find it.
    /// </summary>
    void RemoveSegment()
    {
        if (missionGameObject == null) { missionGameObject = null; return; }
        missionGameObject.SetActive(false);
        EngineObject.Destroy(missionGameObject);
        missionGameObject = null;
    }

    void ShowMainCamera(bool on) { if (mainCamera != null) mainCamera.gameObject.SetActive(on); }

    bool Load(string template)
    {
        var t = Resources.Load<Template>(template);
        if (t == null) { Log.Warning($"[LoadGameObject] : not found for : {template}"); return false; }
        missionGameObject = EngineObject.Instantiate(t, missionObjectsParent != null ? missionObjectsParent.transform : null);
        return true;
    }

    public void OnCompleteMissionSetupState(bool success, string headerMessage, string message, bool isMessageKey, float timeAfter = 0)
    {
        var state = FlightUi.SavedGameState;
        if (success) FlightUi.SendAnalyticsDataOnComplete(state);
        StartRoutine(OnMissionCompleted(state, success, headerMessage, message, isMessageKey, timeAfter));
    }

    public IEnumerator OnMissionCompleted(MarsGameState currState, bool success, string headerMessage, string message, bool isMessageKey, float timeAfter = 0)
    {
        switch (currState)
        {
            case MarsGameState.NAVIGATE:
            case MarsGameState.LANDING:
                if (success) FlightUi.SwitchGameState();
                break;
            case MarsGameState.ENTER_ORBIT:
                // The detach sequence follows a success only (a failed orbit entry goes straight to its popup).
                if (success)
                {
                    FlightUi.SwitchGameState();
                    if (!playedDetachAnim)
                    {
                        yield return Wait.Seconds(0.7f);
                        RemoveSegment();
                        FlightUi.ShowHomeButton(false);
                        FlightUi.ShowMissionObjectiveButton(false);
                        yield return PlayEnterMarsDetachAnimation();
                        yield return Wait.Seconds(0.7f);
                    }
                }
                break;
            default:
                yield return null;
                yield break;
        }
        OnMissionOver(success, headerMessage, message, isMessageKey, timeAfter);
        yield return null;
    }

    public void OnMissionOver(bool success, string headerMessage, string message, bool isMessageKey, float timeAfter = 0) =>
        FlightUi.OnMissionOver(success, headerMessage, message, isMessageKey, timeAfter);

    IEnumerator PlayEnterMarsDetachAnimation()
    {
        if (!Load(EnterOrbitDetachAnimPrefab)) { playedDetachAnim = true; yield break; }
        ShowMainCamera(false);
        FlightUi.PlaySFX("spaceship_detach");
        yield return SetupControlCenterMessage(EnterOrbitSequenceInit01, true, 1, false);
        yield return SetupControlCenterMessage(EnterOrbitSequenceInit02, true, 1, false);
        yield return Wait.EndOfFrame;
        // A template without a timeline counts as finished.
        var timeline = missionGameObject != null ? missionGameObject.GetComponentInChildren<TimelinePlayer>() : null;
        while (timeline != null && timeline.isPlaying) yield return Wait.EndOfFrame;
        playedDetachAnim = true;
    }

    public void OnClickSkipMission()
    {
        if (skippedGame) return;
        skippedGame = true;
        string header = FlightUi.UIText("mission_success");
        if (missionGameObject == null) return;
        switch (FlightUi.SavedGameState)
        {
            case MarsGameState.NAVIGATE:
                missionGameObject.GetComponentInChildren<NavigationHandler>()?.OnMissionOver(true, header, NavigationSuccessKey, true);
                break;
            case MarsGameState.ENTER_ORBIT:
                missionGameObject.GetComponentInChildren<EnterOrbitHandler>()?.OnMissionOver(true, header, EnterOrbitSuccessKey, true);
                break;
            case MarsGameState.LANDING:
                missionGameObject.GetComponentInChildren<LandingHandler>()?.OnMissionOver(true, header, LandingSuccessKey, true);
                break;
        }
    }

    public void ShowControlCenterMessage(string message, bool isMessageKey, float hideAfter, bool onSameIfPossible)
    {
        bool tookOver = controlCenterMessageShowing;
        if (controlCenterMessageCor != null) StopRoutine(controlCenterMessageCor);
        controlCenterMessageShowing = false;
        controlCenterMessageCor = StartRoutine(ControlCenterMessage(message, isMessageKey, hideAfter, onSameIfPossible, tookOver));
    }

    /// <summary>
    /// One header message signed by the control centre. In place (<paramref name="onSameIfPossible"/>) only the
    /// text changes while the header is up; on a hidden header it is shown as a message of its own, so a prompt
    /// such as the detach call is never lost behind a header that is not there. A message that replaces a running
    /// one in place also takes over hiding the header, which would otherwise stay up for good.
    /// </summary>
    public IEnumerator SetupControlCenterMessage(string message, bool isMessageKey, float hideAfter, bool onSameIfPossible) =>
        ControlCenterMessage(message, isMessageKey, hideAfter, onSameIfPossible, false);

    IEnumerator ControlCenterMessage(string message, bool isMessageKey, float hideAfter, bool onSameIfPossible, bool tookOver)
    {
        if (onSameIfPossible && FlightUi.HeaderShown)
        {
            controlCenterMessageShowing = tookOver;
            float n = FlightUi.SetHeaderText(message, isMessageKey);
            yield return Wait.Seconds(MathF.Max(n, hideAfter));
            if (!tookOver) yield break;
            FlightUi.SetupHeaderMessage(false, "", false);
            controlCenterMessageShowing = false;
            yield return Wait.Seconds(0.7f);
            yield break;
        }
        controlCenterMessageShowing = true;
        float t = FlightUi.SetupHeaderMessage(true, message, isMessageKey);
        yield return Wait.Seconds(MathF.Max(t, hideAfter));
        FlightUi.SetupHeaderMessage(false, "", false);
        controlCenterMessageShowing = false;
        yield return Wait.Seconds(0.7f);
    }

    protected override void OnDisable() => controlCenterMessageShowing = false;

    public LandingHandler? GetLandingHandler() => missionGameObject != null ? missionGameObject.GetComponentInChildren<LandingHandler>() : null;

    public void ShowSkipMissionButton(bool doShow) { if (skipButton != null) skipButton.gameObject.SetActive(doShow); }
}
