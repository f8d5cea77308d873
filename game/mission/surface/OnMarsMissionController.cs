/*
 * Drives the surface missions from state set-up to completion. Awake adds the player, fuel station
 * and mission components to the scene objects, with the player first because the rover hook-up
 * needs it. OnStartMissionSetupState then makes one mission current and tells its goal views; when
 * a goal is met, OnCompleteMissionSetupState starts OnMissionCompleted, which switches the state,
 * plays the messages and tells the goal views again. The shared currentMissionStateData,
 * areMissionsEnd, firstTimeOnMars and IsSettingUp carry what one call leaves for the next. The
 * first two types supply scene names and each mission's goal views.
 */
using System.Collections;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>The names the surface controller looks up in its scene, always by a deep search.</summary>
public static class MarsMissionObjectConstants
{
    public const string PlayerControllerLocatorName = "PlayerParentController_View";
    public const string FuelStationLocatorNamePrefix = "FuelStation";
    /// <summary>
    /// Upper end of the station loop in SetupMarsData, which counts from 1, so a station added to
    /// the scene with a higher number is not picked up until this grows.
    /// </summary>
    public const int NoOfFuelStations = 11;
    public const string FuelStationInteractiveViewLocator = "FuelStationInteractionView";

    public const string FixTowerMissionLocatorName = "FixTowerMission";
    public const string IntroToBaseMissionLocatorName = "BaseMission";
    public const string FindPlayerIPadMissionLocatorName = "FindPlayerIPadMission";
    public const string FindAndFixRoverMissionLocatorName = "RoverMission";
    public const string Mission3LocatorName = "Mission3Intro";
    public const string FindO2CylinderMissionLocatorName = "FindO2CylinderMission";
    public const string FindJorvelleIPadMissionLocatorName = "FindJorvelleIPadMission";
    public const string GotoLastJorvelleLocationMissionLocatorName = "GoToJorvelleLastLocationMission";
    public const string FixTower08MissionLocatorName = "FixTower8Mission";
    public const string FindJorvelleMissionLocatorName = "FindJorvelle";
    public const string GotoMedicCenterMissionLocatorName = "GoToMedicMission";

    public const string TowerInteractiveViewLocator = "TowerInteractionView";
    public const string BaseInteractiveViewLocator = "BaseInteractionView";
    public const string PlayerIPadInteractiveViewLocator = "IpadInteractionView";
    public const string RoverInteractiveViewLocator = "RoverInteractionView";
    public const string O2CylinderInteractiveViewLocator = "O2CylinderInteractionView";
    public const string JorvelleIPadInteractiveViewLocator = "IpadInteractionView";
    public const string LastJorvelleLocationInteractiveViewLocator = "LocationInteractionView";
    public const string JorvelleInteractiveViewLocator = "JorvelleInteractionView";
    public const string MedicCenterInteractiveViewLocator = "LocationInteractionView";

    /// <summary>
    /// Pads the number to two digits, so 3 gives "FuelStation03" and 11 gives "FuelStation11"; the
    /// scene objects must be named the same way to be found.
    /// </summary>
    public static string FuelStationName(int n) => string.Format("{0}{1:00}", FuelStationLocatorNamePrefix, n);
}

/// <summary>A mission locator: its start pose and every goal view in its subtree.</summary>
public sealed class MissionStateData : Behaviour
{
    public const string playerStartLocatorName = "PlayerStartTranform";
    public Transform? playerStartTransform { get; private set; }
    public List<InteractionItemView> interactionItemViews { get; private set; } = new();

    /// <summary>
    /// Takes a snapshot of the goal views in the subtree. A view added later is not told of state
    /// changes unless this runs again, which is why Mission attaches its view first.
    /// </summary>
    public void InitMissionStateData()
    {
        playerStartTransform = Helper.FindDeepChild(transform, playerStartLocatorName);
        interactionItemViews = gameObject.GetComponentsInChildren<InteractionItemView>().ToList();
    }

    public void MissionStateChanged()
    {
        // An entry may have gone since the list was taken, so each one is tested before the call.
        foreach (var v in interactionItemViews) if (v != null) v.OnStateChanged();
    }
}

/// <summary>
/// Runs the surface half of the mission game (MARS_ONBOARDING to GO_TO_MEDIC_CENTER and FREE_ROAM): finds the
/// astronaut, the fuel stations and the mission locators of "MarsGamePlanet" and attaches their components, sets
/// up each state (start pose, music, start message, armed goals) and plays each state's closing chain when its
/// goal is met. After the last mission it offers a restart or free roam.
/// </summary>
public sealed class OnMarsMissionController : Behaviour
{
    static OnMarsMissionController? instance;
    static OnMarsMissionController() => Engine.RegisterStaticReset(() => instance = null);
    public static OnMarsMissionController? Instance => instance != null ? instance : null;

    public OnMarsTutorialController? onMarsTutorialController;
    public MissionStateData? fixTowerMission, introToBaseMission, findPlayerIPadMission, findAndFixRoverMission, findO2CylinderMission,
        findJorvelleIPadMission, mission3Intro, goToLastJorvelleLocationMission, fixTower08Mission, findJorvelleMission, goToMedicCenterMission;
    /// <summary>
    /// The mission whose goal views hear of state changes. It is null in free roam, and a state
    /// that does not assign it leaves the previous mission here.
    /// </summary>
    public MissionStateData? currentMissionStateData;
    RoutineHandle? controlCenterMessageCor;
    /// <summary>
    /// Cleared by the first FIX_TOWER set-up, which shows the mission view first; the next set-up
    /// of that state goes straight to the message and the goal.
    /// </summary>
    public bool firstTimeOnMars = true;
    /// <summary>
    /// Raised when GO_TO_MEDIC_CENTER is completed and lowered by ShowMissionEndPopup, so the
    /// closing popup comes up once for each time the story ends.
    /// </summary>
    public bool areMissionsEnd;

    public const string Mission03DescriptionKey = "mission03_description";
    public const string JorvMedicNextKey = "jorvmedic_next";
    public const string OnFinalMissionEndPopupKey = "final_popup";
    public const string MissionSuccessKey = "mission_success";

    protected override void Awake()
    {
        // The first controller to wake keeps the slot. A later one does not replace it, but still
        // sets up the objects in its own subtree.
        if (instance == null) instance = this;
        SetupMarsData();
    }

    void SetupMarsData()
    {
        onMarsTutorialController = GetComponentInChildren<OnMarsTutorialController>();
        gameObject.AddComponent<FuelGuide>();
        var player = Helper.FindDeepChild(transform, MarsMissionObjectConstants.PlayerControllerLocatorName);
        // Stays null when the scene has no player locator; the rover's callback below tests it
        // before handing over its view.
        PlayerController? pc = null;
        if (player != null)
        {
            pc = player.gameObject.AddComponent<PlayerController>();
            pc.InitPlayerController();
        }
        for (int n = 1; n <= MarsMissionObjectConstants.NoOfFuelStations; n++)
        {
            var station = Helper.FindDeepChild(transform, MarsMissionObjectConstants.FuelStationName(n));
            var view = station != null ? Helper.FindDeepChild(station, MarsMissionObjectConstants.FuelStationInteractiveViewLocator) : null;
            // A missing station or view is skipped, and the others keep their numbers because the
            // id comes from n and not from a running count.
            if (view == null) continue;
            var fs = view.gameObject.AddComponent<FuelStationInteractionView>();
            // The id is set before InitInteractionView so that it is already there while the view
            // initialises.
            fs.foxUnitId = n;
            fs.InitInteractionView();
        }
        fixTowerMission = Mission<TowerInteractionView>(MarsMissionObjectConstants.FixTowerMissionLocatorName, MarsMissionObjectConstants.TowerInteractiveViewLocator);
        introToBaseMission = Mission<BaseStationInteractionView>(MarsMissionObjectConstants.IntroToBaseMissionLocatorName, MarsMissionObjectConstants.BaseInteractiveViewLocator);
        findPlayerIPadMission = Mission<IPadInteractionView>(MarsMissionObjectConstants.FindPlayerIPadMissionLocatorName, null);
        // The callback runs once the rover view is attached and initialised, and gives the player
        // the reference that MISSION3_INTRO and LoadThirsMissionBeforeUI use later.
        findAndFixRoverMission = Mission<RoverInteractionView>(MarsMissionObjectConstants.FindAndFixRoverMissionLocatorName, MarsMissionObjectConstants.RoverInteractiveViewLocator,
            v => { if (pc != null) pc.roverInteractionView = v; });
        // With no view locator nothing of the type argument is added; the mission simply lists the
        // goal views already present in its subtree.
        mission3Intro = Mission<RoverInteractionView>(MarsMissionObjectConstants.Mission3LocatorName, null);
        findO2CylinderMission = Mission<O2CylinderInteractionView>(MarsMissionObjectConstants.FindO2CylinderMissionLocatorName, null);
        findJorvelleIPadMission = Mission<IPadInteractionView>(MarsMissionObjectConstants.FindJorvelleIPadMissionLocatorName, null);
        goToLastJorvelleLocationMission = Mission<LocationInteractionView>(MarsMissionObjectConstants.GotoLastJorvelleLocationMissionLocatorName, MarsMissionObjectConstants.LastJorvelleLocationInteractiveViewLocator);
        fixTower08Mission = Mission<TowerInteractionView>(MarsMissionObjectConstants.FixTower08MissionLocatorName, MarsMissionObjectConstants.TowerInteractiveViewLocator);
        findJorvelleMission = Mission<JorvelleInteractionView>(MarsMissionObjectConstants.FindJorvelleMissionLocatorName, MarsMissionObjectConstants.JorvelleInteractiveViewLocator);
        goToMedicCenterMission = Mission<LocationInteractionView>(MarsMissionObjectConstants.GotoMedicCenterMissionLocatorName, MarsMissionObjectConstants.MedicCenterInteractiveViewLocator);
    }

    /// <summary>Adds the state data to a locator and, where a view is named, the view to its view locator.</summary>
    MissionStateData? Mission<T>(string locatorName, string? viewLocator, Action<T>? added = null) where T : InteractionItemView, new()
    {
        var locator = Helper.FindDeepChild(transform, locatorName);
        // A scene without this locator yields a null mission. Users of the fields therefore go
        // through null tests, and the state then runs without goals or a start pose.
        if (locator == null) return null;
        var data = locator.gameObject.AddComponent<MissionStateData>();
        if (viewLocator != null)
        {
            var v = Helper.FindDeepChild(locator, viewLocator);
            if (v != null)
            {
                var view = v.gameObject.AddComponent<T>();
                view.InitInteractionView();
                added?.Invoke(view);
            }
        }
        // Has to come after the view is added, because the list of goal views is collected here
        // and would otherwise lack it.
        data.InitMissionStateData();
        return data;
    }

    static PlayerController? Player => PlayerController.Instance;

    /// <summary>
    /// The three rover states share one locator, so they also share a start pose and goal views.
    /// FREE_ROAM maps to the iPad mission only for its start pose, as its set-up keeps no current
    /// mission. MARS_ONBOARDING has no entry and gives null.
    /// </summary>
    MissionStateData? MissionFor(MarsGameState s) => s switch
    {
        MarsGameState.FIX_TOWER => fixTowerMission,
        MarsGameState.BASE_INTRO => introToBaseMission,
        MarsGameState.FIND_I_PAD or MarsGameState.FREE_ROAM => findPlayerIPadMission,
        MarsGameState.FIND_ROVER or MarsGameState.FIX_ROVER or MarsGameState.FILL_ROVER => findAndFixRoverMission,
        MarsGameState.MISSION3_INTRO => mission3Intro,
        MarsGameState.FIND_O2_CYLINDER => findO2CylinderMission,
        MarsGameState.FIND_J_I_PAD => findJorvelleIPadMission,
        MarsGameState.GO_TO_LAST_J_LOCATION => goToLastJorvelleLocationMission,
        MarsGameState.FIX_TOWER_08 => fixTower08Mission,
        MarsGameState.FIND_JORVELLE => findJorvelleMission,
        MarsGameState.GO_TO_MEDIC_CENTER => goToMedicCenterMission,
        _ => null,
    };

    /// <summary>
    /// Places the player, then runs the branch for the state, and finally tells the current
    /// mission's goal views. Two paths leave early and come back through a callback from the
    /// mission view: the first state after a load, and the first FIX_TOWER. Goals are not told
    /// until that second call.
    /// </summary>
    public void OnStartMissionSetupState(MarsGameState gameState, bool checkForState)
    {
        SetPlayerInitialPosition(gameState);
        SurfaceFrame.PlayMusic("mars_guest_bg_music", 0.1f);
        // The callback repeats this call with the same arguments, so HasDoneFirstMissionOnLoad
        // must be true by then or the mission view opens again. FIX_TOWER is left out because it
        // shows that view through FixTowerFirstMission.
        if (checkForState && !SurfaceFrame.HasDoneFirstMissionOnLoad && gameState != MarsGameState.FIX_TOWER)
        {
            SurfaceFrame.LoadMissionProgressView(false, () => OnStartMissionSetupState(gameState, checkForState));
            return;
        }
        if (Player != null) Player.ShowMinimapIcons = true;
        Log.Info($"[OnMarsMissionController/SetupMissionState] : Setting up gameState : {gameState}");
        switch (gameState)
        {
            case MarsGameState.FREE_ROAM:
                // Free roam has no goal, so the notification at the end of this method reaches
                // nobody.
                currentMissionStateData = null;
                if (areMissionsEnd)
                {
                    SurfaceFrame.ShowMissionObjectiveButton(false);
                    SurfaceFrame.ShowInventoryButton(false);
                    // The popup lowers areMissionsEnd, so when the player chooses to keep
                    // exploring and this state is set up again, the other branch runs and gives
                    // back the buttons and the collectibles.
                    StartRoutine(ShowMissionEndPopup(true));
                }
                else
                {
                    SurfaceFrame.ShowMissionObjectiveButton(true);
                    SurfaceFrame.ShowInventoryButton(true);
                    Player?.SpawnCollectibleObjects(false);
                    Player?.StartInteraction(null);
                }
                break;
            case MarsGameState.MARS_ONBOARDING:
                onMarsTutorialController?.StartTutorialState(false);
                break;
            case MarsGameState.FIX_TOWER:
                // Undoes the general setting above, so the icons stay hidden during the first
                // tower mission and come back with the set-up of a later state.
                if (Player != null) Player.ShowMinimapIcons = false;
                if (firstTimeOnMars)
                {
                    firstTimeOnMars = false;
                    StartRoutine(FixTowerFirstMission());
                    // Returning here keeps the goals from being told now; FixTowerFirstMission
                    // calls back with firstTimeOnMars already false, and that pass arms the tower.
                    return;
                }
                ShowPlayerMessage("tower1fix_start", true, 5, false);
                Arm(fixTowerMission);
                break;
            case MarsGameState.BASE_INTRO:
            case MarsGameState.FIND_I_PAD:
                Arm(MissionFor(gameState));
                break;
            case MarsGameState.FIND_ROVER:
            case MarsGameState.FIX_ROVER:
                SurfaceFrame.ShowInventoryButton(true);
                Arm(findAndFixRoverMission);
                break;
            case MarsGameState.FILL_ROVER:
                ShowControlCenterMessage("findwheel_next", true, 2, false, true);
                SurfaceFrame.ShowInventoryButton(true);
                Arm(findAndFixRoverMission);
                break;
            case MarsGameState.FIND_O2_CYLINDER:
                SurfaceFrame.ShowInventoryButton(true);
                ShowPlayerMessage("picko2_start", true, 5, false);
                Arm(findO2CylinderMission);
                break;
            case MarsGameState.FIND_J_I_PAD:
                SurfaceFrame.ShowInventoryButton(true);
                ShowPlayerMessage("drivetojorv_start", true, 5, false);
                Arm(findJorvelleIPadMission);
                break;
            case MarsGameState.MISSION3_INTRO:
                SurfaceFrame.ShowInventoryButton(false);
                SurfaceFrame.ShowMissionObjectiveButton(false);
                // Assigned directly and not through Arm, because Arm would start the player's
                // interaction, while this state stops it and makes the rover ready to drive.
                currentMissionStateData = mission3Intro;
                Player?.StopInteraction();
                Player?.roverInteractionView?.EnableRoverToDrive();
                break;
            case MarsGameState.GO_TO_LAST_J_LOCATION:
            case MarsGameState.FIX_TOWER_08:
            case MarsGameState.FIND_JORVELLE:
            case MarsGameState.GO_TO_MEDIC_CENTER:
                SurfaceFrame.ShowInventoryButton(true);
                Arm(MissionFor(gameState));
                break;
            default:
                // A state without a branch leaves the current mission alone and tells no goal
                // views.
                return;
        }
        // Goal views can read this flag during the call to tell a set-up from a goal just met. The
        // finally lowers it even if a view throws, so a later notification is not mistaken for a
        // set-up.
        IsSettingUp = true;
        try { currentMissionStateData?.MissionStateChanged(); }
        finally { IsSettingUp = false; }
    }

    /// <summary>True while a state's goal objects are told of the state being set up (not of a goal just met).</summary>
    public bool IsSettingUp { get; private set; }

    /// <summary>
    /// The mission may be null when its locator was missing; the player's interaction still starts,
    /// and the notification that follows is skipped.
    /// </summary>
    void Arm(MissionStateData? mission)
    {
        currentMissionStateData = mission;
        Player?.StartInteraction(null);
    }

    IEnumerator FixTowerFirstMission()
    {
        yield return Wait.Seconds(0.7f);
        // The story may have moved on meanwhile (a restart, free roam): the tower's popup is then stale.
        if (SurfaceFrame.CurrentState != MarsGameState.FIX_TOWER) yield break;
        // Passing false for checkForState keeps the repeated call from going through the check for
        // the first state after a load.
        SurfaceFrame.LoadMissionProgressView(false, () => OnStartMissionSetupState(MarsGameState.FIX_TOWER, false));
    }

    public void SetPlayerInitialPosition(MarsGameState gameState)
    {
        // Null for onboarding or a missing locator; the null is still passed on to the player.
        var start = gameState != MarsGameState.MARS_ONBOARDING ? MissionFor(gameState)?.playerStartTransform : null;
        // Read before Continuous is raised below. The rover is parked only on a set-up that finds
        // Continuous false and has a start pose, for a state that NeedsRover accepts. That test
        // compares enum order, so states placed after FILL_ROVER count as driving states.
        bool placing = !SurfaceFrame.Continuous && start != null;
        // The player is placed before the rover is parked, since the rover goes beside wherever
        // the player now stands.
        Player?.SetInitialTransform(start);
        // A resumed driving state starts with the rover at hand, not wherever it stood when the last state ended.
        if (placing && NeedsRover(gameState)) Player?.playerView.ParkRoverBeside();
        // From here on, set-ups count as following one another in play, so they leave the rover
        // where it is until something lowers the flag again.
        SurfaceFrame.Continuous = true;
    }

    /// <summary>The states after the tank is filled, in which the rover is how the child gets about.</summary>
    public static bool NeedsRover(MarsGameState s) => s == MarsGameState.FREE_ROAM || s > MarsGameState.FILL_ROVER;

    public void OnCompleteMissionSetupState(float showAfter = 0)
    {
        // Read once, before the routine switches the game state, so that the analytics and the
        // closing chain both concern the state just finished.
        var state = SurfaceFrame.CurrentState;
        SurfaceFrame.SendAnalyticsOnComplete(state);
        StartRoutine(OnMissionCompleted(state, showAfter));
    }

    /// <summary>
    /// Leaves IsSettingUp as it is, so outside a set-up the goal views take this as progress within
    /// the mission.
    /// </summary>
    public void NotifyCurrentMissionStateChanges() => currentMissionStateData?.MissionStateChanged();

    public void ShowControlCenterMessage(string message, bool isMessageKey, float hideAfter, bool onSameIfPossible, bool byControlCenter = true)
    {
        // A newer message cuts off the running one, together with its pending hide, which would
        // otherwise close the new header too early. Closing chains start SetupControlCenterMessage
        // themselves and are not stopped from here.
        if (controlCenterMessageCor != null) StopRoutine(controlCenterMessageCor);
        controlCenterMessageCor = StartRoutine(SetupControlCenterMessage(message, isMessageKey, hideAfter, onSameIfPossible, byControlCenter));
    }

    /// <summary>
    /// Completes only when the message is over, so a caller that yields on it can play several in a
    /// row, as OnMissionCompleted does.
    /// </summary>
    public IEnumerator SetupControlCenterMessage(string message, bool isMessageKey, float hideAfter, bool onSameIfPossible, bool byControlCenter = true)
    {
        // Changes the text of the header and waits, without opening or hiding it; what happens to
        // the header afterwards is up to the caller.
        if (onSameIfPossible)
        {
            SurfaceFrame.SetHeaderText(message, isMessageKey);
            yield return Wait.Seconds(hideAfter);
            yield break;
        }
        float d = SurfaceFrame.SetupHeaderMessage(true, message, isMessageKey, byControlCenter);
        // The longer of the two times counts. If the header call returns 4.2 and hideAfter is 2,
        // the header stays for 4.2 seconds, and with the closing pause the routine takes about
        // 4.9.
        yield return Wait.Seconds(MathF.Max(d, hideAfter));
        SurfaceFrame.SetupHeaderMessage(false, "", false, true);
        yield return Wait.Seconds(0.7f);
    }

    public void ShowPlayerMessage(string message, bool isMessageKey, float hideAfter, bool clearAndShow) =>
        SurfaceFrame.ShowPlayerMessage(message, isMessageKey, hideAfter, clearAndShow);

    /// <summary>The closing chain of a completed state, by state: messages, then the success popup.</summary>
    static readonly Dictionary<MarsGameState, (string[] chain, string success)> Chains = new()
    {
        [MarsGameState.MARS_ONBOARDING] = (Array.Empty<string>(), "mars_onboarding_success"),
        [MarsGameState.FIX_TOWER] = (new[] { "tower1fix_next", "tutorial_minimap_01", "tutorial_minimap_02", "tutorial_minimap_03" }, "tower1fix_success"),
        [MarsGameState.BASE_INTRO] = (new[] { "reachbase_next" }, "reachbase_success"),
        [MarsGameState.FIND_I_PAD] = (Array.Empty<string>(), "findtab_success"),
        [MarsGameState.FIND_ROVER] = (new[] { "findrover_next" }, "findrover_success"),
        [MarsGameState.FIX_ROVER] = (Array.Empty<string>(), "fixrover_success"),
        [MarsGameState.FILL_ROVER] = (new[] { "fillfuel_next" }, "fillfuel_success"),
        [MarsGameState.FIND_O2_CYLINDER] = (Array.Empty<string>(), "picko2_success"),
        [MarsGameState.FIND_J_I_PAD] = (Array.Empty<string>(), "drivetojorv_success"),
        [MarsGameState.GO_TO_LAST_J_LOCATION] = (new[] { "tower8reach_next" }, "checktower_success"),
        [MarsGameState.FIX_TOWER_08] = (new[] { "jorv_audiomessage_02", "tower8fix_next" }, "tower8fix_success"),
        [MarsGameState.FIND_JORVELLE] = (new[] { "findjorv_next" }, "findjorv_success"),
        [MarsGameState.GO_TO_MEDIC_CENTER] = (Array.Empty<string>(), "drivetomedic_success"),
    };

    /// <summary>
    /// Null for states without a closing chain, such as MISSION3_INTRO and FREE_ROAM.
    /// </summary>
    public static string? SuccessKeyOf(MarsGameState s) => Chains.TryGetValue(s, out var c) ? c.success : null;

    /// <summary>
    /// Switches the game state first and plays the messages afterwards, so currState must be passed
    /// in: SurfaceFrame.CurrentState may already be the next one while the chain runs. A state that
    /// is neither MISSION3_INTRO nor in Chains only has its goals told.
    /// </summary>
    public IEnumerator OnMissionCompleted(MarsGameState currState, float showAfter = 0)
    {
        string header = LanguageManager.GetUIContentFromKey(MissionSuccessKey);
        // This state has no messages and no success popup; it goes straight on to the end of the
        // scene.
        if (currState == MarsGameState.MISSION3_INTRO)
        {
            SurfaceFrame.State?.SwitchGameState();
            Player?.StopInteraction();
            SurfaceFrame.OnSceneCompleted();
        }
        else if (Chains.TryGetValue(currState, out var c))
        {
            // Raised before the state is switched, so that a FREE_ROAM set-up following from the
            // switch takes the branch with the end popup.
            if (currState == MarsGameState.GO_TO_MEDIC_CENTER) areMissionsEnd = true;
            SurfaceFrame.State?.SwitchGameState();
            Player?.StopInteraction();
            if (currState == MarsGameState.FIX_TOWER_08)
            {
                // The buttons are hidden while this chain plays and come back below, once
                // OnMissionOver has been called.
                SurfaceFrame.ShowInventoryButton(false);
                SurfaceFrame.ShowMissionObjectiveButton(false);
                yield return Wait.Seconds(0.01f);
            }
            foreach (var key in c.chain)
                yield return StartRoutine(SetupControlCenterMessage(key, true, 2, false, key != "jorv_audiomessage_02"));
            if (currState == MarsGameState.FIX_TOWER_08) yield return Wait.Seconds(0.7f);
            // The success popup follows only after the last message; with an empty chain it comes
            // at once.
            Player?.OnMissionOver(true, header, c.success, true, showAfter);
            if (currState == MarsGameState.FIX_TOWER_08)
            {
                SurfaceFrame.ShowInventoryButton(true);
                SurfaceFrame.ShowMissionObjectiveButton(true);
            }
        }
        // The goals show the state just met; this is no set-up, even when the goal was met during one.
        bool settingUp = IsSettingUp;
        // The earlier value is kept and put back, so if a set-up is still under way it goes on
        // with its flag intact.
        IsSettingUp = false;
        try { currentMissionStateData?.MissionStateChanged(); }
        finally { IsSettingUp = settingUp; }
    }

    /// <summary>
    /// With isMissionEnd the closing header plays first, and keeping on exploring sets up
    /// FREE_ROAM. Without it the popup opens directly and that choice merely closes it.
    /// </summary>
    public IEnumerator ShowMissionEndPopup(bool isMissionEnd)
    {
        // Must be lowered before KeepExploring can run, or the FREE_ROAM set-up it asks for would
        // open this popup again.
        areMissionsEnd = false;
        if (isMissionEnd)
        {
            float d = SurfaceFrame.SetupHeaderMessage(true, JorvMedicNextKey, true, true);
            yield return Wait.Seconds(d + 1f);
            SurfaceFrame.SetupHeaderMessage(false, "", false, true);
            yield return Wait.Seconds(0.7f);
        }
        // A missing text still opens the popup, with an empty message and no narration.
        string? text = SurfaceFrame.MissionText(OnFinalMissionEndPopupKey);
        string message = "";
        if (!string.IsNullOrEmpty(text)) { message = text; SurfaceFrame.PlayVO(OnFinalMissionEndPopupKey, 0.5f); }
        // Serves both popups, so backing out of the restart question has the same result as
        // declining in the first one.
        void KeepExploring()
        {
            SurfaceFrame.HidePopup();
            SurfaceFrame.StopNarration();
            if (isMissionEnd)
            {
                SurfaceFrame.ShowMissionObjectiveButton(true);
                SurfaceFrame.ShowInventoryButton(true);
                OnStartMissionSetupState(MarsGameState.FREE_ROAM, false);
            }
        }
        // Starting again throws the finished story away, so it is asked once more; keeping on exploring stays the easy way out.
        SurfaceFrame.ShowMissionEndPopup("", message,
            () =>
            {
                // The first popup and its narration are ended before the question opens in their
                // place.
                SurfaceFrame.HidePopup();
                SurfaceFrame.StopNarration();
                SurfaceFrame.ShowMissionEndPopup(LanguageManager.GetUIContentFromKey(RestartQuestionTitleKey), LanguageManager.GetUIContentFromKey(RestartQuestionKey),
                    () => { SurfaceFrame.HidePopup(); SurfaceFrame.RestartGame(); }, KeepExploring);
            },
            KeepExploring);
    }

    public const string RestartQuestionTitleKey = "missions_restart_title", RestartQuestionKey = "missions_restart_description";

    /// <summary>
    /// With isContinuous the mission description is shown as a header before the mission view;
    /// otherwise the view opens straight away. In both cases the state is completed only from the
    /// view's callback.
    /// </summary>
    public IEnumerator LoadThirsMissionBeforeUI(bool isContinuous)
    {
        if (isContinuous)
        {
            float d = SurfaceFrame.SetupHeaderMessage(true, Mission03DescriptionKey, true, true);
            yield return Wait.Seconds(d + 1f);
            SurfaceFrame.SetupHeaderMessage(false, "", false, true);
            yield return Wait.Seconds(0.7f);
        }
        SurfaceFrame.LoadMissionProgressView(false, () =>
        {
            OnCompleteMissionSetupState(0);
            // Comes after the completion has been started, because completing MISSION3_INTRO stops
            // the player's interaction and riding is to resume after that.
            Player?.roverInteractionView?.ResumeRiding(isContinuous);
        });
    }
}
