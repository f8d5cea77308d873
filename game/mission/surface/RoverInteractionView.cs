/*
 * Runs the rover's repair-and-ride storyline and the fuel stations that supply it. The rover view
 * loads its record, has FitToStory raise it to match the current game state, and lets
 * SetupStateGraphic draw the result and save it. From then on zone entry offers the parts and
 * buttons that suit the state, taps and the fill coroutine advance the record, and Interacted
 * followed by Report announces a finished goal. OnStateChanged repeats the fitting for a new state
 * and completes one whose goal is already met. The stations hold a single static record between
 * them and switch on together at the first visit.
 */
using System.Collections;
using System.Text.Json;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// Most of these strings are looked up among the rover's child objects through
/// Helper.FindDeepChild, so their spelling, "Tranform" included, has to follow the object names.
/// The three interaction part names are also what OnClickedAPart compares a tapped part with.
/// </summary>
public static class RoverViewConstants
{
    public const string RoverWheelFixedPartName = "MR";
    public const string PickWheelIteractionPartName = "PickWheelInteractablePart";
    public const string FixWheelIteractionPartName = "FixWheelInteractionPart";
    public const string RideRoverIteractionPartName = "RideRoverInteractionPart";
    public const string PlayerDuplicateLocatorName = "PlayerRider";
    public const string PlayerExitRoverWestLocatorName = "PlayerExitRoverWestTranform";
    public const string PlayerMinimapIconName = "circle";
    public const string RoverMinimapIconName = "mars-tarnwell-scanner-rover-icon";
    public const string WheelMinimapIconName = "circle";
    public const string FillFuelRefObjectName = "FillFuelRefPoint";
}

/// <summary>
/// The rover: the goal of finding it, fitting its wheel and filling its tank, the story messages that open the
/// third mission, and the vehicle afterwards. Its record lives under "rover_state".
/// </summary>
public sealed class RoverInteractionView : InteractionItemView
{
    /// <summary>
    /// The states advance in order: reaching the rover gives NOT_FIXED, fitting the wheel
    /// NOT_FILLED, and completing the fill FIXED. FitToStory can skip ahead but does not move a
    /// record back.
    /// </summary>
    public enum RoverState { DISABLED = 0, NOT_FIXED = 1, NOT_FILLED = 2, FIXED = 3 }

    /// <summary>
    /// These are public fields, which System.Text.Json leaves out unless its options include
    /// fields, so saving depends on MissionJson.Options as well as on this class. foundWheel stays
    /// true after the wheel is fitted; it does not mean the wheel is still carried.
    /// </summary>
    public sealed class RoverSaveData
    {
        public RoverState currentState;
        public bool foundWheel;
        public bool fixedRoverWheel;
        public bool filledFuel;
        public bool hasRide;
        public float currFuelUnits;
        public bool message1Played;
        public bool message2Played;
        public bool message3Played;
    }

    public RoverSaveData saveData = new();
    public const float MaxRoverFuelUnits = 100f;
    Transform? roverWheelFixedPart;
    MiniMapComponent? miniMapComponent;
    Sprite? roverIcon;
    InventoryItemDatas? roverWheelInventoryItemData;
    Transform? missionPointerTransform, fillFuelRefObject;
    /// <summary>
    /// Kept in memory only, so the "rover_gotofox" hint plays at most once for each instance of
    /// this view and can play again after a reload.
    /// </summary>
    bool goToFoxUnitSaid;
    /// <summary>
    /// Lets Start skip InitInteractionView when it has already run; a second run would add another
    /// movement handler and another set of parts.
    /// </summary>
    bool isSetupDone;
    /// <summary>
    /// Set by UpdateIcon. While it is true, SetupMinimapIcon leaves the icon's visibility alone, so
    /// a state refresh does not bring back the icon that UpdateIcon hid.
    /// </summary>
    bool allowMovement;
    /// <summary>
    /// A non-null handle means that the routine is running and blocks a second start. Each
    /// coroutine clears its own handle, so a new early exit in either one must clear it too.
    /// </summary>
    RoutineHandle? checkForMessages, fillRoutine;

    public Rigidbody? roverRB { get; private set; }
    public Animator? roverAnimator { get; private set; }
    public Transform? exitWestPlayerTransform { get; private set; }
    public Transform? playerOnRoverCopyTransform { get; private set; }

    public bool isFixed => saveData.currentState == RoverState.FIXED;
    public bool IsFuelFilled => saveData.filledFuel;
    public bool IsWheelFixed => saveData.fixedRoverWheel;
    public bool IsWheelFound => saveData.foundWheel;
    public bool HasRideOnce => saveData.hasRide;
    public bool IsFilling => fillRoutine != null;

    /// <summary>
    /// The setter stores the amount and moves the slider but does not save; call SaveRecord for
    /// that. Keep the value within 0 to MaxRoverFuelUnits, because ParseRecord discards the whole
    /// record when the fuel lies outside that range.
    /// </summary>
    public float UnitsOfFuel
    {
        get => saveData.currFuelUnits;
        set { saveData.currFuelUnits = value; OnMarsUIManager.Instance?.UpdateRoverSliderValue(value); }
    }

    /// <summary>
    /// Loading this early lets properties such as IsFuelFilled answer from the saved record before
    /// Start has run. Start loads it once more before fitting it to the story.
    /// </summary>
    protected override void Awake() => LoadSavedData();

    /// <summary>Reads "rover_state"; a corrupt or out-of-range record is logged and treated as absent.</summary>
    public void LoadSavedData() => saveData = ParseRecord(MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.RoverPrefKey));

    public static RoverSaveData ParseRecord(string json)
    {
        // Having nothing saved is the normal first run, so it yields a fresh record without the
        // warning below.
        if (json.Length == 0) return new RoverSaveData();
        try
        {
            var d = JsonSerializer.Deserialize<RoverSaveData>(json, MissionJson.Options);
            // The record is accepted or refused as a whole. Fuel of 0 or 100 passes, while 100.5
            // or an undefined state number also throws away the wheel flags and message flags read
            // with it.
            if (d != null && Enum.IsDefined(d.currentState) && float.IsFinite(d.currFuelUnits) && d.currFuelUnits >= 0 && d.currFuelUnits <= MaxRoverFuelUnits)
                return d;
        }
        catch (JsonException) { }
        catch (NotSupportedException) { }
        // Reached from both caught exceptions, from JSON that deserialises to null and from a
        // failed range check, so a damaged save does not stop the view from loading.
        Log.Warning($"[RoverInteractionView] : the saved rover record is unreadable or out of range, starting afresh : {LogText.Short(json)}");
        return new RoverSaveData();
    }

    public void SaveRecord() => MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.RoverPrefKey, JsonSerializer.Serialize(saveData, MissionJson.Options));

    /// <summary>
    /// Collects the child objects and builds the interaction parts. A child that is not found
    /// leaves its field null or its part unregistered, and later code allows for that with null
    /// checks, so keep those checks when adding uses.
    /// </summary>
    public override void InitInteractionView()
    {
        roverRB = GetComponent<Rigidbody>();
        roverIcon = SurfaceAssets.Sprite(RoverViewConstants.RoverMinimapIconName);
        roverAnimator = Helper.FindDeepChild(transform, "Rover")?.GetComponent<Animator>();
        roverWheelFixedPart = Helper.FindDeepChild(transform, RoverViewConstants.RoverWheelFixedPartName);
        playerOnRoverCopyTransform = Helper.FindDeepChild(transform, RoverViewConstants.PlayerDuplicateLocatorName);
        exitWestPlayerTransform = Helper.FindDeepChild(transform, RoverViewConstants.PlayerExitRoverWestLocatorName);
        var handler = gameObject.AddComponent<RoverMovementHandler>();
        handler.Init(this);
        PlayerController.Instance?.playerView.SetupRoverMovementHandler(handler);
        roverWheelInventoryItemData = new InventoryItemDatas { collectionType = ItemType.ROVER_WHEEL, inventoryImageName = InventoryConstants.InventoryItemIconNameRoverWheel, inventoryItemName = InventoryConstants.InventoryItemNameRoverWheelKey };
        // Has to exist before the AddPart calls, which append to it.
        interactionParts = new List<InteractionItemPart>();
        AddPart(RoverViewConstants.PickWheelIteractionPartName, RoverViewConstants.WheelMinimapIconName, true, 7, false)?.ShowMissionPointer(false);
        AddPart(RoverViewConstants.RideRoverIteractionPartName, "", false, 0, true);
        AddPart(RoverViewConstants.FixWheelIteractionPartName, "", false, 0, true);
        missionPointerTransform = Helper.FindDeepChild(transform, MissionPointerName);
        if (missionPointerTransform != null) missionPointerTransform.gameObject.AddComponent<LookAtPlayer>().Init(null, true);
        fillFuelRefObject = Helper.FindDeepChild(transform, RoverViewConstants.FillFuelRefObjectName);
        isSetupDone = true;
    }

    /// <summary>
    /// Returns null without registering anything when the named child is missing, which is why the
    /// caller above uses a null-conditional call on the result.
    /// </summary>
    InteractionItemPart? AddPart(string name, string icon, bool near, float radius, bool face)
    {
        var t = Helper.FindDeepChild(transform, name);
        if (t == null) return null;
        var p = t.gameObject.AddComponent<InteractionItemPart>();
        p.InitPart(name, icon, near, radius, face);
        interactionParts.Add(p);
        return p;
    }

    protected override void Start()
    {
        if (!isSetupDone) InitInteractionView();
        miniMapComponent = GetComponent<MiniMapComponent>() ?? gameObject.AddComponent<MiniMapComponent>();
        miniMapComponent.icon = roverIcon;
        miniMapComponent.size = PlayerController.defMinimapIconSize;
        miniMapComponent.clampDistance = 0;
        miniMapComponent.noClampDistance = true;
        miniMapComponent.rotateWithObject = false;
        miniMapComponent.Reregister();
        miniMapComponent.UpdateIcon(roverIcon, false);
        // Hides all the parts first; the wheel pickup is shown again further down, once the record
        // says whether it is still needed.
        ShowInteractionParts(false, true);
        LoadSavedData();
        // Must come after loading and before SetupStateGraphic. That method saves, so running it
        // first would draw and store a record that does not match the story.
        FitToStory();
        SetupStateGraphic();
        // The wheel is shown in whatever state it has not been found, but OnClickedAPart accepts
        // the pickup only during FIX_ROVER.
        if (!saveData.foundWheel) ShowInteractionParts(true, false, RoverViewConstants.PickWheelIteractionPartName);
        playerOnRoverCopyTransform?.gameObject.SetActive(false);
    }

    InteractionItemPart? Wheel => GetInteractionPart(RoverViewConstants.PickWheelIteractionPartName);

    /// <summary>
    /// Also the usual way to persist a change: it ends with SaveRecord, so callers alter saveData
    /// first and then call this once.
    /// </summary>
    public override void SetupStateGraphic()
    {
        roverWheelFixedPart?.gameObject.SetActive(saveData.fixedRoverWheel);
        var wheel = Wheel;
        if (wheel != null)
        {
            // The wheel's pointer is on only while it is the thing to look for, so picking it up
            // turns the pointer off. Record states that match neither branch leave the pointer as
            // it was.
            if (saveData.currentState == RoverState.NOT_FIXED)
            {
                bool on = GameState == MarsGameState.FIX_ROVER && !saveData.foundWheel;
                wheel.ShowMissionPointer(on);
                wheel.SetCurrent(on);
            }
            else if (saveData.currentState == RoverState.DISABLED && GameState != MarsGameState.FIX_ROVER)
            {
                wheel.ShowMissionPointer(false);
                wheel.SetCurrent(false);
            }
        }
        SetupMinimapIcon();
        SaveRecord();
    }

    void ShowPointer(bool show) { if (missionPointerTransform != null) missionPointerTransform.gameObject.SetActive(show); }

    public override void SetupMinimapIcon()
    {
        if (miniMapComponent == null) return;
        // Clears the icon's earlier setting, so each case below only has to state what differs for
        // it.
        miniMapComponent.UpdateIcon(null, false);
        switch (GameState)
        {
            case MarsGameState.FIND_ROVER:
                miniMapComponent.noClampDistance = true; miniMapComponent.Reregister(); miniMapComponent.UpdateIcon(null, true); ShowPointer(true); break;
            case MarsGameState.FIX_ROVER:
                // With the spare wheel in hand the rover is the next place to go.
                miniMapComponent.noClampDistance = true; miniMapComponent.Reregister(); miniMapComponent.UpdateIcon(null, saveData.foundWheel); ShowPointer(true); break;
            case MarsGameState.FILL_ROVER:
                miniMapComponent.noClampDistance = true; miniMapComponent.Reregister(); ShowPointer(false); break;
            default:
                ShowPointer(false);
                // An undiscovered rover is given the default clamp distance, while one that has
                // been reached is tracked without a distance limit.
                if (saveData.currentState == RoverState.DISABLED) { miniMapComponent.noClampDistance = false; miniMapComponent.clampDistance = PlayerController.defaultDistanceForMinimapClamp; }
                else miniMapComponent.noClampDistance = true;
                miniMapComponent.Reregister();
                break;
        }
        if (!allowMovement) miniMapComponent.DoShowIcon(ShowIcons);
    }

    /// <summary>
    /// Reads as 0 without a player, so no fill button is offered and a fill moves nothing.
    /// </summary>
    static float CarriedFuel => PlayerController.Instance != null ? PlayerController.Instance.NoOfFuelUnits : 0f;

    /// <summary>
    /// A record missing, damaged or behind the story (say, kept from before the game state was restored) is
    /// brought up to what the state implies, so every rover state can be played on: the wheel goal needs a found
    /// rover, the fuel goal a fitted wheel, and every later state a fixed rover with fuel in its tank.
    /// </summary>
    public void FitToStory()
    {
        var d = saveData;
        var gs = GameState;
        bool changed = false;
        // Example: the game state is FIX_ROVER but the record was lost and reads DISABLED. Without
        // this step it would match no branch of the zone or tap handling, and the wheel could not
        // be picked up.
        if (gs == MarsGameState.FIX_ROVER && d.currentState == RoverState.DISABLED) { d.currentState = RoverState.NOT_FIXED; changed = true; }
        else if (gs == MarsGameState.FILL_ROVER && d.currentState is RoverState.DISABLED or RoverState.NOT_FIXED)
        {
            // The test above is a single pattern: DISABLED and NOT_FIXED both count only during
            // FILL_ROVER. The fuel already in the tank is kept.
            d.currentState = RoverState.NOT_FILLED;
            d.foundWheel = d.fixedRoverWheel = true;
            changed = true;
        }
        else if (OnMarsMissionController.NeedsRover(gs))
        {
            if (d.currentState != RoverState.FIXED || !d.filledFuel || !d.fixedRoverWheel)
            {
                d.currentState = RoverState.FIXED;
                d.foundWheel = d.fixedRoverWheel = d.filledFuel = true;
                // Only an empty tank is topped up: 0 becomes 100, while 40 stays 40. A record that
                // already reads FIXED with its flags set does not get here, so fuel the player has
                // used up is not given back.
                if (d.currFuelUnits <= 0) d.currFuelUnits = MaxRoverFuelUnits;
                changed = true;
            }
        }
        // Nothing is saved here. Start and OnStateChanged both follow this method with
        // SetupStateGraphic, which writes the corrected record.
        if (changed) Log.Warning($"[RoverInteractionView] : the rover record did not fit {gs}; it now reads {d.currentState}");
    }

    /// <summary>The state whose completion this view has reported, so a state is never reported twice.</summary>
    MarsGameState reportedIn = MarsGameState.NONE;

    public override void OnStateChanged()
    {
        FitToStory();
        SetupStateGraphic();
        // A record already past this state's goal (the wheel fitted, the tank filled) completes the state again,
        // when the state is set up (not as the previous state's completion shows its goal met).
        if (reportedIn != GameState && fillRoutine == null && OnMarsMissionController.Instance is { IsSettingUp: true }
            && ((GameState == MarsGameState.FIX_ROVER && saveData.fixedRoverWheel) || (GameState == MarsGameState.FILL_ROVER && saveData.filledFuel)))
        {
            // Set before Interacted and Report, so if either leads back into this method the state
            // already counts as reported.
            reportedIn = GameState;
            Interacted();
            Report(1);
            return;
        }
        // A tank filled to the brim whose completion was lost (the app closed mid-fill) completes its state now.
        if (reportedIn != GameState && GameState == MarsGameState.FILL_ROVER && !saveData.filledFuel && saveData.currFuelUnits >= MaxRoverFuelUnits && fillRoutine == null)
            CompleteFill();
    }

    public override void SetupStateOnPlayerEnterZone()
    {
        OnMarsUIManager.Instance?.InitRoverFuelSlider(true, MaxRoverFuelUnits, saveData.currFuelUnits);
        // A copy taken before the switch. The FIND_ROVER case changes the record, and the case
        // guards keep testing the state the player arrived with.
        var s = saveData.currentState;
        switch (GameState)
        {
            case MarsGameState.FIND_ROVER:
                // Reaching it is the goal, whatever its record says.
                if (s == RoverState.DISABLED) saveData.currentState = RoverState.NOT_FIXED;
                // Stores the new NOT_FIXED state before the goal is reported, so the next state
                // starts from a record that already shows the rover as found.
                SetupStateGraphic();
                SurfaceFrame.PlaySFX("reach_yellow_marker", false);
                Interacted();
                Report(1);
                break;
            case MarsGameState.FIX_ROVER when s == RoverState.NOT_FIXED && !saveData.fixedRoverWheel:
                // Checked in order of usefulness: a wheel in hand offers the fitting part, a full
                // tank asks only for the wheel, carried fuel offers the fill button, and otherwise
                // the opening hint plays.
                if (saveData.foundWheel)
                {
                    ShowInteractionParts(true, false, RoverViewConstants.FixWheelIteractionPartName);
                    ControlCentre("ui_findwheel_fix");
                    ShowPointer(false);
                }
                else if (saveData.filledFuel) PlayerMessage("rover_nowheel");
                else if (CarriedFuel > 0)
                {
                    // Fuel may go in before the wheel is fitted. FillFuel completes nothing
                    // outside FILL_ROVER, so a tank filled to 100 here is completed by
                    // OnStateChanged once that state begins.
                    OnMarsUIManager.Instance?.SetupFillFuelButton(true, OnFillFuelClick, fillFuelRefObject?.gameObject);
                    PlayerMessage("rover_nofuel", true);
                    ShowPointer(false);
                }
                else PlayerMessage("fixrover_start");
                break;
            case MarsGameState.FIX_ROVER when s == RoverState.NOT_FILLED:
            case MarsGameState.FILL_ROVER when s == RoverState.NOT_FILLED:
                FuelHint();
                break;
            case MarsGameState.MISSION3_INTRO:
                break;
            default:
                // The excluded states matter because a FIX_ROVER visit that matches no case above
                // also lands here, and the ride must not be offered then.
                if (s == RoverState.FIXED && GameState is not (MarsGameState.FIX_ROVER or MarsGameState.FILL_ROVER or MarsGameState.MISSION3_INTRO))
                {
                    if (CarriedFuel > 0 && saveData.currFuelUnits < MaxRoverFuelUnits)
                        OnMarsUIManager.Instance?.SetupFillFuelButton(true, OnFillFuelClick, fillFuelRefObject?.gameObject);
                    ShowInteractionParts(true, false, RoverViewConstants.RideRoverIteractionPartName);
                }
                break;
        }
    }

    void FuelHint()
    {
        // With an empty tank and nothing carried, the first visit plays "rover_gotofox" and later
        // ones "rover_nofuel". With 40 in the tank and nothing carried, "rover_morefuel" plays
        // instead.
        if (saveData.currFuelUnits == 0 && CarriedFuel == 0 && !goToFoxUnitSaid) { goToFoxUnitSaid = true; PlayerMessage("rover_gotofox"); }
        else if (CarriedFuel > 0)
        {
            OnMarsUIManager.Instance?.SetupFillFuelButton(true, OnFillFuelClick, fillFuelRefObject?.gameObject);
            PlayerMessage("rover_nofuel");
        }
        else if (saveData.currFuelUnits > 0) PlayerMessage("rover_morefuel");
        else PlayerMessage("rover_nofuel");
    }

    public override void SetupStateOnPlayerExitZone()
    {
        OnMarsUIManager.Instance?.InitRoverFuelSlider(false);
        OnMarsUIManager.Instance?.SetupFillFuelButton(false);
        ShowInteractionParts(false, true);
        if (!saveData.foundWheel)
        {
            // The call above hid the wheel pickup along with the rest, so it is put back while the
            // wheel is still to be found.
            ShowInteractionParts(true, false, RoverViewConstants.PickWheelIteractionPartName);
            if (GameState == MarsGameState.FIX_ROVER) { Wheel?.ShowMissionPointer(true); Wheel?.SetCurrent(true); }
        }
        if (GameState == MarsGameState.FIX_ROVER && saveData.currentState is RoverState.NOT_FIXED or RoverState.NOT_FILLED) ShowPointer(true);
    }

    /// <summary>The player stepped off the rover beside it: the zone sees them arrive on foot.</summary>
    public void PlayerBackOnFoot()
    {
        // Starting a ride cleared this flag, so it is set again by hand before the entry handling
        // runs.
        hasPlayerEnteredZone = true;
        SetupStateOnPlayerEnterZone();
    }

    public override void PlayerInZoneOfInteractionItem(InteractionItemPart itemPart, bool enteredZone)
    {
        if (itemPart.PartName == RoverViewConstants.PickWheelIteractionPartName && GameState == MarsGameState.FIX_ROVER
            && !saveData.foundWheel && !saveData.fixedRoverWheel)
            ControlCentre("ui_findwheel_pickup");
    }

    public override void OnClickedAPart(InteractionItemPart itemPart)
    {
        var gs = GameState;
        if (gs == MarsGameState.FIX_ROVER)
        {
            // Both wheel steps need a rover that has been found and has no wheel yet, so a late or
            // repeated tap does nothing.
            if (saveData.currentState != RoverState.NOT_FIXED) return;
            if (itemPart.PartName == RoverViewConstants.PickWheelIteractionPartName)
            {
                itemPart.HideMinimapIcon();
                if (saveData.fixedRoverWheel || saveData.foundWheel) return;
                ShowInteractionParts(false, false, RoverViewConstants.PickWheelIteractionPartName);
                // The flag is set and saved through SetupStateGraphic before the item goes to the
                // inventory, so a second tap is stopped by the check above.
                saveData.foundWheel = true;
                SetupStateGraphic();
                ControlCentre("ui_findwheel_fit");
                if (roverWheelInventoryItemData != null) PlayerController.Instance?.CollectedInventoryDataItem(roverWheelInventoryItemData, itemPart.transform.position);
            }
            else if (itemPart.PartName == RoverViewConstants.FixWheelIteractionPartName && saveData.foundWheel && !saveData.fixedRoverWheel)
            {
                // Marks this state as reported before fixedRoverWheel is set, because
                // OnStateChanged treats a fitted wheel in FIX_ROVER as a goal still to be
                // reported.
                reportedIn = gs;
                saveData.fixedRoverWheel = true;
                saveData.currentState = RoverState.NOT_FILLED;
                PlayerController.Instance?.UseInventoryItem(ItemType.ROVER_WHEEL);
                ShowInteractionParts(false, false, RoverViewConstants.FixWheelIteractionPartName);
                SetupStateGraphic();
                Interacted();
                Report(2.9f);
            }
            return;
        }
        if (gs == MarsGameState.FILL_ROVER) return;
        if (itemPart.PartName != RoverViewConstants.RideRoverIteractionPartName || saveData.currentState != RoverState.FIXED) return;
        ShowInteractionParts(false, false, RoverViewConstants.RideRoverIteractionPartName);
        // An empty tank refuses the ride. The ride part has just been hidden and stays so until
        // something shows it again, such as the next zone entry.
        if (saveData.currFuelUnits <= 0) { PlayerMessage("rover_nofuel"); return; }
        OnMarsUIManager.Instance?.SetupFillFuelButton(false);
        PlayerController.Instance?.playerView.StartRideRover(this);
        hasPlayerEnteredZone = false;
        // The story messages come before the driving tutorial: hasRide is looked at only once the
        // third message has played. Both paths hold back the exit button and joystick while the
        // text runs.
        if (!saveData.message3Played)
        {
            OnMarsUIManager.Instance?.ShowExitRoverButton(false);
            OnMarsUIManager.Instance?.AllowJoystickInput(false);
            if (checkForMessages == null) checkForMessages = StartRoutine(CheckForMessages(true));
        }
        else if (!saveData.hasRide)
        {
            OnMarsUIManager.Instance?.ShowExitRoverButton(false);
            OnMarsUIManager.Instance?.AllowJoystickInput(false);
            StartRoutine(SetupForFirstRide());
        }
    }

    public void OnFillFuelClick()
    {
        OnMarsUIManager.Instance?.SetupFillFuelButton(false);
        // A tap during a running fill is ignored, so the same fuel cannot be moved twice.
        if (fillRoutine == null) fillRoutine = StartRoutine(FillFuel());
    }

    /// <summary>
    /// Moves fuel from the player to the tank, then animates the slider. With 70 in the tank and 50
    /// carried, 30 moves and the player keeps 20; with only 10 carried, the tank ends at 80.
    /// </summary>
    public IEnumerator FillFuel()
    {
        PlayerController.Instance?.StopInteraction();
        float len = SurfaceFrame.PlaySFX("fill_fuel_on_rover", false);
        float amount = MaxRoverFuelUnits - saveData.currFuelUnits;
        if (CarriedFuel < amount) amount = CarriedFuel;
        // The whole transfer is made and saved on both sides before the animation starts, so
        // closing the app midway loses only the animation.
        if (PlayerController.Instance != null) PlayerController.Instance.NoOfFuelUnits -= amount;
        SurfaceFrame.State?.SaveGameState();
        saveData.currFuelUnits += amount;
        SetupStateGraphic();
        // The animation lasts the sound less half a second, never less than half a second, so it always ends.
        float duration = MathF.Max(0.5f, len - 0.5f);
        var hud = OnMarsUIManager.Instance;
        float start = hud != null ? hud.RoverFuelValue : 0;
        float t = 0;
        while (t < 1)
        {
            // Progress runs from 0 to 1 over the duration: at 2.5 seconds, a frame of 0.02 seconds
            // adds 0.008. The last frame may overshoot, so the slider line caps it at 1.
            t += Time.deltaTime / duration;
            hud?.UpdateRoverSliderValue(start + MathF.Min(1, t) * amount);
            yield return null;
        }
        // Sets the slider to the stored amount, since the animation began from what the HUD
        // happened to show.
        hud?.UpdateRoverSliderValue(saveData.currFuelUnits);
        hud?.UpdateCurrentHUI(CarriedFuel);
        // Cleared before completion is handled, because OnStateChanged completes nothing while a
        // fill is marked as running.
        fillRoutine = null;
        if (GameState == MarsGameState.FILL_ROVER && !saveData.filledFuel)
        {
            if (saveData.currFuelUnits >= MaxRoverFuelUnits) { CompleteFill(); yield break; }
            ControlCentre("rover_morefuel");
        }
        PlayerController.Instance?.StartInteraction(null);
    }

    void CompleteFill()
    {
        // Comes first because the notification below goes out with filledFuel true and the state
        // not yet FIXED. If it leads back to OnStateChanged, this mark stops a second completion.
        reportedIn = GameState;
        saveData.filledFuel = true;
        OnMarsMissionController.Instance?.NotifyCurrentMissionStateChanges();
        saveData.currentState = RoverState.FIXED;
        SetupStateGraphic();
        Interacted();
        Report(1);
    }

    /// <summary>
    /// Plays the unheard story messages in order, then passes control to the mission controller. A
    /// message of 6 seconds takes 8.7 in all: 1 before it, 7 on screen and 0.7 after it closes.
    /// </summary>
    public IEnumerator CheckForMessages(bool isContinuous)
    {
        var steps = new (Func<bool> played, Action mark, string key, bool byCC)[]
        {
            (() => saveData.message1Played, () => saveData.message1Played = true, "rover_description", true),
            (() => saveData.message2Played, () => saveData.message2Played = true, "jorv_audiomessage_01", false),
            (() => saveData.message3Played, () => saveData.message3Played = true, "rover_next", true),
        };
        foreach (var (played, mark, key, byCC) in steps)
        {
            if (played()) continue;
            yield return Wait.Seconds(1f);
            float d = SurfaceFrame.SetupHeaderMessage(true, key, true, byCC);
            yield return Wait.Seconds(d + 1f);
            SurfaceFrame.SetupHeaderMessage(false, "", false, true);
            yield return Wait.Seconds(0.7f);
            // Marked and saved only after the header has closed, so an interrupted message plays
            // again while finished ones are skipped.
            mark();
            SaveRecord();
        }
        // Cleared before waiting on the controller, so its routine is not counted as messages
        // still playing.
        checkForMessages = null;
        var c = OnMarsMissionController.Instance;
        if (c != null) yield return c.StartRoutine(c.LoadThirsMissionBeforeUI(isContinuous));
    }

    /// <summary>
    /// The driving tutorial gives controls back in stages: the joystick 0.7 seconds into the first
    /// message, the exit button 0.7 seconds into the second. With messages of 5 and 4 seconds it
    /// lasts 11.8.
    /// </summary>
    public IEnumerator SetupForFirstRide()
    {
        float a = SurfaceFrame.SetupHeaderMessage(true, "tutorial_rover_drive", true, true);
        yield return Wait.Seconds(0.7f);
        OnMarsUIManager.Instance?.AllowJoystickInput(true);
        yield return Wait.Seconds(a);
        SurfaceFrame.SetupHeaderMessage(false, "", false, true);
        yield return Wait.Seconds(0.7f);
        float b = SurfaceFrame.SetupHeaderMessage(true, "ui_rover_exit", true, true);
        yield return Wait.Seconds(0.7f);
        OnMarsUIManager.Instance?.ShowExitRoverButton(true);
        yield return Wait.Seconds(b);
        SurfaceFrame.SetupHeaderMessage(false, "", false, true);
        yield return Wait.Seconds(0.7f);
        // Saved only at the end, so a tutorial cut short is shown again on the next ride.
        saveData.hasRide = true;
        SaveRecord();
    }

    /// <summary>
    /// Prepares the rover for a player on foot. During MISSION3_INTRO the messages must play first,
    /// so no ride is offered; after that the part and prompt appear only until the first ride is
    /// recorded.
    /// </summary>
    public void EnableRoverToDrive()
    {
        if (GameState == MarsGameState.MISSION3_INTRO)
        {
            if (checkForMessages == null) checkForMessages = StartRoutine(CheckForMessages(false));
            return;
        }
        if (!saveData.hasRide)
        {
            ShowInteractionParts(true, false, RoverViewConstants.RideRoverIteractionPartName);
            ControlCentre("ui_rover_enter");
        }
    }

    /// <summary>
    /// With isContinuous true the player goes straight back onto the rover without tapping the ride
    /// part or passing its fuel check; otherwise they stay on foot and are shown how to get on.
    /// </summary>
    public void ResumeRiding(bool isContinuous)
    {
        if (!isContinuous) { EnableRoverToDrive(); return; }
        OnMarsUIManager.Instance?.SetupFillFuelButton(false);
        PlayerController.Instance?.playerView.StartRideRover(this);
        hasPlayerEnteredZone = false;
        if (!saveData.hasRide)
        {
            OnMarsUIManager.Instance?.ShowExitRoverButton(false);
            OnMarsUIManager.Instance?.AllowJoystickInput(false);
            StartRoutine(SetupForFirstRide());
        }
    }

    /// <summary>
    /// True hides the rover's own minimap icon for as long as the flag holds. False brings it back
    /// and removes the fuel slider and fill button, which zone entry sets up again.
    /// </summary>
    public void UpdateIcon(bool doAllowMovement)
    {
        allowMovement = doAllowMovement;
        if (doAllowMovement) miniMapComponent?.DoShowIcon(false);
        else
        {
            miniMapComponent?.DoShowIcon(true);
            OnMarsUIManager.Instance?.InitRoverFuelSlider(false);
            OnMarsUIManager.Instance?.SetupFillFuelButton(false);
        }
    }
}

/// <summary>
/// One of the eleven fuel stations ("fox units"): tapping it turns carried ice crystals into oxygen and fuel.
/// All stations share one record under "fuel_station_state": disabled until the first visit in FILL_ROVER.
/// </summary>
public sealed class FuelStationInteractionView : InteractionItemView
{
    /// <summary>
    /// Stored as its integer value, so the existing numbers must keep their meaning for saved games
    /// to load correctly.
    /// </summary>
    public enum FuelStationState { DISABLED = 0, ENABLED = 1 }
    public sealed class FuelStationSaveData { public FuelStationState currentState; }

    /// <summary>
    /// One object for all stations, so enabling any of them enables the rest. The registered reset
    /// replaces the object, so read it through saveData or shared and do not hold on to a
    /// reference.
    /// </summary>
    static FuelStationSaveData shared = new();
    static FuelStationInteractionView() => Engine.RegisterStaticReset(() => shared = new FuelStationSaveData());

    public FuelStationSaveData saveData => shared;
    public string fuelStationIteractionPartName = "FuelStationInteractionPart";
    public string minimapIconObjectName = MinimapIconObjectName;
    public string minimapIconName = "mars-tarnwell-scanner-fuel-icon";
    public MiniMapComponent? miniMapComponent;
    public Sprite? miniMapIcon;
    public string missionPointer = MissionPointerName;
    public Transform? missionPointerTransform;
    public int foxUnitId;
    public bool isSetupDone;
    public const string PartName = "fuel_station";

    /// <summary>
    /// Call this before Start, which compares the id with 1 to decide which station does the work
    /// that must happen once for the whole group.
    /// </summary>
    public void InitFoxUnitID(int id) => foxUnitId = id;

    public override void InitInteractionView()
    {
        interactionParts = new List<InteractionItemPart>();
        var part = Helper.FindDeepChild(transform, fuelStationIteractionPartName);
        if (part != null)
        {
            var p = part.gameObject.AddComponent<InteractionItemPart>();
            p.InitPart(PartName, "", false, 0, true);
            interactionParts.Add(p);
        }
        missionPointerTransform = Helper.FindDeepChild(transform, missionPointer);
        if (missionPointerTransform != null)
        {
            // Any station can be the nearest one the fuel guide points to.
            missionPointerTransform.gameObject.AddComponent<LookAtPlayer>().Init(null, true);
            missionPointerTransform.gameObject.SetActive(false);
        }
        isSetupDone = true;
    }

    void SetupMissionPointerIcon(bool doShow)
    {
        // While the tank is being filled the fuel guide chooses which station's pointer shows.
        if (GameState == MarsGameState.FILL_ROVER && doShow) return;
        // Outside the guide's control only station 1 may show its pointer, so the group does not
        // light up together. Hiding works for every station and in every state.
        if (missionPointerTransform != null) missionPointerTransform.gameObject.SetActive(foxUnitId == 1 && doShow);
    }

    /// <summary>The fuel guide's choice: this station is the next place to go.</summary>
    public void ShowGuidePointer(bool show)
    {
        // Changes the object only when its visibility differs, so repeated calls with the same
        // choice do nothing.
        if (missionPointerTransform != null && missionPointerTransform.gameObject.activeSelf != show) missionPointerTransform.gameObject.SetActive(show);
    }

    protected override void Start()
    {
        if (!isSetupDone) InitInteractionView();
        miniMapComponent = BuildIcon(transform, minimapIconName, false, PlayerController.defaultDistanceForMinimapClamp);
        miniMapIcon = miniMapComponent?.icon;
        ShowInteractionParts(false, true);
        // Each station reads the same key into the shared record, so the order in which they start
        // does not matter.
        shared.currentState = (FuelStationState)LoadState(MissionMarsPrefHandler.FuelStationPrefKey, 1);
        SetupStateGraphic();
        // Restores the collectibles for a game in which the stations were already enabled.
        // Limiting it to station 1 keeps the others from spawning them again.
        if (foxUnitId == 1 && shared.currentState == FuelStationState.ENABLED) PlayerController.Instance?.SpawnCollectibleObjects(false);
    }

    static int Crystals => PlayerController.Instance != null ? PlayerController.Instance.NoOfCurrentH2OCrystals : 0;
    /// <summary>
    /// Without a player the rover counts as filled, so leaving a station then asks for no pointer.
    /// </summary>
    static bool RoverFilled => PlayerController.Instance == null || PlayerController.Instance.playerView.IsFuelFilled;

    public override void SetupStateGraphic()
    {
        SaveState(MissionMarsPrefHandler.FuelStationPrefKey, (int)shared.currentState);
        SetupMinimapIcon();
    }

    /// <summary>
    /// During FILL_ROVER the pointer and the clamp distance are left as they are, because the fuel
    /// guide controls where the player is sent. Other states hide the pointer and restore the
    /// default distance.
    /// </summary>
    public override void SetupMinimapIcon()
    {
        if (GameState == MarsGameState.FILL_ROVER)
        {
            if (miniMapComponent != null)
            {
                miniMapComponent.noClampDistance = false;
                miniMapComponent.Reregister();
            }
        }
        else
        {
            SetupMissionPointerIcon(false);
            if (miniMapComponent != null)
            {
                miniMapComponent.noClampDistance = false;
                miniMapComponent.clampDistance = PlayerController.defaultDistanceForMinimapClamp;
                miniMapComponent.Reregister();
                miniMapComponent.UpdateIcon(null, false);
            }
        }
        miniMapComponent?.DoShowIcon(PlayerController.Instance != null && PlayerController.Instance.ShowMinimapIcons);
    }

    public override void SetupStateOnPlayerEnterZone()
    {
        SetupMissionPointerIcon(false);
        if (shared.currentState == FuelStationState.ENABLED) { ShowInteractionParts(true, true); return; }
        if (GameState != MarsGameState.FILL_ROVER) return;
        // Enabled and saved before the popup opens. If the app closes while the popup is up, the
        // next load finds the stations enabled and Start spawns the collectibles.
        shared.currentState = FuelStationState.ENABLED;
        SetupStateGraphic();
        miniMapComponent?.UpdateIcon(null, false);
        string text = SurfaceFrame.MissionText("fillfuel_foxunit") ?? "";
        SurfaceFrame.PlayVO("fillfuel_foxunit", 0.5f);
        PlayerController.Instance?.StopInteraction();
        SurfaceFrame.ShowNormalPopup("", text, () =>
        {
            // Runs when the popup is answered. Interaction was stopped before it opened, so it has
            // to be started again here, and the station's part is shown only now.
            PlayerController.Instance?.SpawnCollectibleObjects(true);
            PlayerController.Instance?.StartInteraction(null);
            ShowInteractionParts(true, true);
            SurfaceFrame.HidePopup();
        });
    }

    public override void SetupStateOnPlayerExitZone()
    {
        ShowInteractionParts(false, true);
        if (GameState == MarsGameState.FILL_ROVER && shared.currentState == FuelStationState.ENABLED)
        {
            if (RoverFilled) SetupMissionPointerIcon(false);
            else if (Crystals > 0) SetupMissionPointerIcon(true);
        }
    }

    public override void OnClickedAPart(InteractionItemPart itemPart)
    {
        if (itemPart.PartName != PartName || shared.currentState != FuelStationState.ENABLED) return;
        // The part is hidden after each tap and returns at the next zone entry. No crystal or fuel
        // count changes in this method; Interacted passes the tap on.
        ShowInteractionParts(false, true);
        SetupStateGraphic();
        Interacted();
        SetupMissionPointerIcon(false);
    }
}
