/*
 * Runs the walk-up goals of the surface mission: places to reach, and a character, tablets, a
 * cylinder and towers to tap. Each subclass's InitInteractionView sets its icon name and child
 * objects and ends in FinishInit; the shared Start then builds the map icon, loads currentState
 * and calls SetupStateGraphic, which draws the view and saves the record. Entering the zone either
 * meets the goal at once or offers a part whose tap meets it. Meeting a goal sets currentState to
 * 1 before SetupStateGraphic, then calls Interacted and ReportOnce. OnStateChanged redraws, and
 * reports a goal that was stored as done but not yet reported.
 */
using System.Collections;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// What the six simple goal views share: a two-state record under a key, an icon on the "MinimapComponent" child,
/// a floating pointer, one optional tappable part, and the re-report of a goal found done in its own state
/// (a goal saved done whose report was lost, say by closing the app mid-repair, completes its state again).
/// </summary>
public abstract class SimpleInteractionView : InteractionItemView
{
    /// <summary>
    /// 0 while the goal is open, 1 once it is met. SetupStateGraphic both draws from this value and
    /// saves it, so it has to be set or loaded before that call.
    /// </summary>
    public int currentState;
    public bool isSetupDone;
    public string minimapIconObjectName = MinimapIconObjectName;
    public MiniMapComponent? miniMapComponent;
    /// <summary>
    /// The sprite the icon was built with, taken in Start before SetupMinimapIcon can change the
    /// icon, so that PickUpIcons can put it back outside the goal state.
    /// </summary>
    public Sprite? miniMapIcon;
    public string missionPointer = MissionPointerName;
    public Transform? missionPointerTransform;
    /// <summary>
    /// Set by InitInteractionView, before Start loads the record. While its length is zero, Start
    /// skips loading and Save does nothing.
    /// </summary>
    public string prefKey = "";
    protected string iconSpriteName = "circle";
    /// <summary>
    /// Held in memory only, so it is false again after a restart. That lets OnStateChanged tell a
    /// goal that was merely stored as done from one already reported in this run.
    /// </summary>
    protected bool reported;

    /// <summary>
    /// The views that serve two goals work this out from the child found in InitInteractionView, so
    /// until that has run they give NONE.
    /// </summary>
    protected abstract MarsGameState GoalState { get; }
    public bool IsDone => currentState == 1;
    protected bool InGoal => GameState == GoalState;
    /// <summary>
    /// The guard of the zone and tap handlers. It turns false as soon as currentState becomes 1, so
    /// a second entry or tap cannot meet the goal twice.
    /// </summary>
    protected bool Active => InGoal && !IsDone;

    /// <summary>
    /// Closes each InitInteractionView, once the names and keys are chosen. If partChild is not
    /// found the parts list stays empty and there is nothing to tap. Each call adds components to
    /// the children, so it must run once per view; isSetupDone, set at the end, keeps Start from
    /// repeating a setup that was done earlier.
    /// </summary>
    protected void FinishInit(string partChild, string partName)
    {
        interactionParts = new List<InteractionItemPart>();
        var part = Helper.FindDeepChild(transform, partChild);
        if (part != null)
        {
            var p = part.gameObject.AddComponent<InteractionItemPart>();
            p.InitPart(partName, "", false, 0, true);
            interactionParts.Add(p);
        }
        missionPointerTransform = Helper.FindDeepChild(transform, missionPointer);
        if (missionPointerTransform != null) missionPointerTransform.gameObject.AddComponent<LookAtPlayer>().Init(null, true);
        isSetupDone = true;
    }

    protected override void Start()
    {
        // Setup has to come first: it supplies iconSpriteName for BuildIcon and prefKey for
        // LoadState below.
        if (!isSetupDone) InitInteractionView();
        miniMapComponent = BuildIcon(transform, iconSpriteName, this is BaseStationInteractionView, this is BaseStationInteractionView ? 0 : PlayerController.defaultDistanceForMinimapClamp);
        miniMapIcon = miniMapComponent?.icon;
        ShowInteractionParts(false, true);
        // Loading must precede SetupStateGraphic because that method saves. In the other order a
        // stored 1 would be overwritten by the initial 0 before it was read.
        if (prefKey.Length > 0) currentState = LoadState(prefKey, 1);
        SetupStateGraphic();
    }

    protected void ShowPointer(bool show) { if (missionPointerTransform != null) missionPointerTransform.gameObject.SetActive(show); }

    protected void Save() { if (prefKey.Length > 0) SaveState(prefKey, currentState); }

    /// <summary>
    /// Sets the flag without testing it; the callers keep repeats out, the handlers through Active
    /// and OnStateChanged through its own check. The flag is raised before Report, so a state
    /// change set off by the report already finds it true.
    /// </summary>
    protected void ReportOnce(float after)
    {
        reported = true;
        Report(after);
    }

    public override void OnStateChanged()
    {
        SetupStateGraphic();
        // Example: the record was stored as 1 and the app closed before the report. After the
        // restart currentState loads as 1 and reported is false, so the next call in the goal
        // state reports with 0. Busy holds this back while a repair or a tablet reading is still
        // going to report by itself.
        if (IsDone && InGoal && !reported && !Busy) ReportOnce(0);
    }

    /// <summary>True while a goal's own routine is on its way to the report.</summary>
    protected virtual bool Busy => false;

    /// <summary>The marker pattern of icons: current look and pointer in the goal state, off the map outside it.</summary>
    protected void MarkerIcons(bool applyShowSwitch = true)
    {
        // Without an icon only the pointer is left to manage, by the same rule as below: shown in
        // the goal state while the goal is open.
        if (miniMapComponent == null) { ShowPointer(InGoal && !IsDone); return; }
        bool isBase = this is BaseStationInteractionView;
        if (InGoal)
        {
            // Undoes the switch-off at the end of the other branch, and does so before the icon is
            // registered and updated. The base station's icon object is left alone in both
            // branches.
            if (!isBase) miniMapComponent.gameObject.SetActive(true);
            miniMapComponent.noClampDistance = true;
            miniMapComponent.Reregister();
            miniMapComponent.UpdateIcon(null, true);
            // Only the pointer reacts to IsDone here. The icon keeps its current-mission look
            // after the goal is met, until the game state moves on and this method runs again.
            ShowPointer(!IsDone);
        }
        else
        {
            ShowPointer(false);
            // True only for a base station already reached. An unvisited base and the other marker
            // views get false, with the default clamp distance set next.
            miniMapComponent.noClampDistance = isBase && IsDone;
            miniMapComponent.clampDistance = PlayerController.defaultDistanceForMinimapClamp;
            miniMapComponent.Reregister();
            miniMapComponent.UpdateIcon(null, false);
            if (!isBase) miniMapComponent.gameObject.SetActive(false);
        }
        // Outside the goal state the icons other than the base's were switched off just above, so
        // activeInHierarchy is false and they skip this. The show-icons switch therefore acts on
        // icons in their goal state and on the base.
        if (applyShowSwitch && miniMapComponent.gameObject.activeInHierarchy) miniMapComponent.DoShowIcon(ShowIcons);
    }

    /// <summary>The pick-up pattern: the current-mission sprite in the goal state, the view's own sprite outside it.</summary>
    protected void PickUpIcons()
    {
        if (miniMapComponent != null)
        {
            miniMapComponent.noClampDistance = InGoal;
            miniMapComponent.clampDistance = PlayerController.defaultDistanceForMinimapClamp;
            miniMapComponent.Reregister();
            // The second argument of UpdateIcon stays false in both cases, so the goal look comes
            // from the sprite alone, unlike MarkerIcons, which passes null and true. With no
            // PlayerController instance the sprite passed in the goal state is null.
            var sprite = InGoal ? PlayerController.Instance?.currentMissionIcon : miniMapIcon;
            miniMapComponent.UpdateIcon(sprite, false);
            // A picked item leaves the map, and one the story has not asked for yet is not on it: the played
            // chain never reaches the tablets and the cylinder, so only a saved game in their state shows them.
            miniMapComponent.DoShowIcon(!IsDone && InGoal);
        }
        ShowPointer(InGoal && !IsDone);
    }

    /// <summary>Leaving the zone of a goal with parts: parts hidden, the pointer back while the goal is open.</summary>
    protected void LeaveWithParts()
    {
        ShowInteractionParts(false, true);
        // Entering the zone hid the pointer in favour of the part. It comes back only if the
        // player leaves without tapping; after a tap Active is false and it stays hidden.
        if (Active) ShowPointer(true);
    }
}

/// <summary>
/// A goal met by arriving: there is no tap, and OnClickedAPart is empty. It is also the one view
/// that Start and MarkerIcons treat differently, by testing for this type.
/// </summary>
public sealed class BaseStationInteractionView : SimpleInteractionView
{
    public string minimapIconName = "mars-tarnwell-scanner-base-icon";
    protected override MarsGameState GoalState => MarsGameState.BASE_INTRO;

    public override void InitInteractionView()
    {
        prefKey = MissionMarsPrefHandler.BaseStationPrefKey;
        iconSpriteName = minimapIconName;
        FinishInit("", "");
    }

    public override void OnClickedAPart(InteractionItemPart itemPart) { }
    public override void SetupStateGraphic() { SetupMinimapIcon(); Save(); }
    public override void SetupMinimapIcon() => MarkerIcons();

    public override void SetupStateOnPlayerEnterZone()
    {
        if (!Active) return;
        SurfaceFrame.PlaySFX("reach_yellow_marker", false);
        // Set before SetupStateGraphic so that the call hides the pointer and stores the 1. From
        // here on Active is false, and walking in again plays no sound and sends no report.
        currentState = 1;
        SetupStateGraphic();
        Interacted();
        ReportOnce(1);
    }

    public override void SetupStateOnPlayerExitZone() => ShowInteractionParts(false, true);
}

/// <summary>
/// A goal in two steps: entering the zone swaps the pointer for the tappable part, and tapping the
/// part meets the goal. The model is visible only while the goal is open.
/// </summary>
public sealed class JorvelleInteractionView : SimpleInteractionView
{
    public Transform? jorvelleModelTransform;
    public string minimapIconName = "circle";
    public string iteractionPartName = "InteractionPart";
    public string modelObjName = "JorvelleModel";
    protected override MarsGameState GoalState => MarsGameState.FIND_JORVELLE;

    public override void InitInteractionView()
    {
        prefKey = MissionMarsPrefHandler.JorvallePrefKey;
        iconSpriteName = minimapIconName;
        jorvelleModelTransform = Helper.FindDeepChild(transform, modelObjName);
        FinishInit(iteractionPartName, iteractionPartName);
    }

    public override void SetupStateGraphic()
    {
        if (jorvelleModelTransform != null) jorvelleModelTransform.gameObject.SetActive(!IsDone);
        SetupMinimapIcon();
        Save();
    }

    public override void SetupMinimapIcon() => MarkerIcons();

    public override void SetupStateOnPlayerEnterZone()
    {
        if (!Active) return;
        SurfaceFrame.PlaySFX("reach_yellow_marker", false);
        ShowPointer(false);
        ShowInteractionParts(true, true);
        ControlCentre("ui_jorv_tap");
    }

    public override void OnClickedAPart(InteractionItemPart itemPart)
    {
        if (!Active) return;
        ShowInteractionParts(false, true);
        // The done state is stored by the next call, ahead of Interacted and ReportOnce. If the
        // app closes in between, OnStateChanged can still complete the story step later.
        currentState = 1;
        SetupStateGraphic();
        ShowPointer(false);
        Interacted();
        ReportOnce(0);
    }

    public override void SetupStateOnPlayerExitZone() => LeaveWithParts();
}

/// <summary>
/// One class for two tablets, told apart by which named child the object has. The owner name found
/// in setup decides the goal state, the record key, the inventory item, the message and whether the
/// tablet is read before the report.
/// </summary>
public sealed class IPadInteractionView : SimpleInteractionView
{
    public const string PlayerIPadObjName = "PlayerIPad", JorvelleIPadObjName = "JorvelleIPad";
    public string ipadIteractionPartName = "InteractionPart";
    public string minimapIconNameForPlayer = "mars-mission-ipad", minimapIconNameForJorvelle = "mars-mission-ipad";
    public string iconName = "";
    public Transform? iPad;
    public string iPadOwnerName = "";
    public InventoryItemDatas? inventoryItemDataList;
    protected override MarsGameState GoalState => iPadOwnerName == PlayerIPadObjName ? MarsGameState.FIND_I_PAD
        : iPadOwnerName == JorvelleIPadObjName ? MarsGameState.FIND_J_I_PAD : MarsGameState.NONE;

    public override void InitInteractionView()
    {
        // Kept only when neither tablet child is found. Then iPadOwnerName stays empty, GoalState
        // is NONE and SetupMinimapIcon leaves the icon untouched.
        prefKey = "i_pad_state";
        // The player's child is looked for first, so an object holding both children would count
        // as the player's tablet.
        if (Helper.FindDeepChild(transform, PlayerIPadObjName) != null)
        {
            iPadOwnerName = PlayerIPadObjName; iconName = minimapIconNameForPlayer; prefKey = MissionMarsPrefHandler.IPadPlayerPrefKey;
            inventoryItemDataList = new InventoryItemDatas { collectionType = ItemType.PLAYER_I_PAD, inventoryImageName = InventoryConstants.InventoryItemIconNameMissionTablet, inventoryItemName = InventoryConstants.InventoryItemNameMissionTabletKey };
        }
        else if (Helper.FindDeepChild(transform, JorvelleIPadObjName) != null)
        {
            iPadOwnerName = JorvelleIPadObjName; iconName = minimapIconNameForJorvelle; prefKey = MissionMarsPrefHandler.IPadJorvallePrefKey;
            inventoryItemDataList = new InventoryItemDatas { collectionType = ItemType.JORVELLE_I_PAD, inventoryImageName = InventoryConstants.InventoryItemIconNameJorvellaTablet, inventoryItemName = InventoryConstants.InventoryItemNameJorvellaTabletKey };
        }
        iconSpriteName = iconName.Length > 0 ? iconName : "mars-mission-ipad";
        iPad = iPadOwnerName.Length > 0 ? Helper.FindDeepChild(transform, iPadOwnerName) : null;
        // The owner name also becomes the part's name, so the zone log line shows which tablet it
        // concerns.
        FinishInit(ipadIteractionPartName, iPadOwnerName);
    }

    protected override void LogZone(bool entered, Collider other) =>
        Log.Info(entered ? $"[IPadInteractionView/OnTriggerEnter] : iPadOwnerName = {iPadOwnerName}, Tag : {other.tag}"
                         : $"[IPadInteractionView/OnTriggerExit] :  iPadOwnerName = {iPadOwnerName}, Tag : {other.tag}");

    public override void SetupStateGraphic()
    {
        if (iPad != null) iPad.gameObject.SetActive(!IsDone);
        SetupMinimapIcon();
        Save();
    }

    public override void SetupMinimapIcon() { if (iPadOwnerName.Length > 0) PickUpIcons(); }

    public override void SetupStateOnPlayerEnterZone()
    {
        if (!Active) return;
        ShowPointer(false);
        ShowInteractionParts(true, true);
        PlayerMessage(iPadOwnerName == PlayerIPadObjName ? "findtab_tap" : "tab_tap");
    }

    public override void PlayerInZoneOfInteractionItem(InteractionItemPart itemPart, bool enteredZone) =>
        Log.Info($"[IPadInteractionView/PlayerInZoneOfInteractionItem] : partName : {itemPart.PartName}");

    public override void OnClickedAPart(InteractionItemPart itemPart)
    {
        Log.Info($"[IPadInteractionView/OnClickedAPart] : iPadOwnerName = {iPadOwnerName}, partName : {itemPart.gameObject.name}");
        if (!Active || readingTablet) return;
        ShowInteractionParts(false, true);
        bool player = iPadOwnerName == PlayerIPadObjName;
        // The player's tablet is read before its goal is met: a note on its first screen, a message on the second.
        readingTablet = player;
        // For the player's tablet readingTablet is already true at this point. The goal now counts
        // as done but unreported, which is just what OnStateChanged looks for, and Busy stops it
        // from reporting before the screens are read.
        currentState = 1;
        SetupStateGraphic();
        if (player) SurfaceFrame.ShowInventoryButton(true);
        Interacted();
        if (inventoryItemDataList != null) PlayerController.Instance?.CollectedInventoryDataItem(inventoryItemDataList, itemPart.transform.position);
        // The other tablet has no screens to read, so it reports straight away with 2 and skips
        // the popups.
        if (!player) { ReportOnce(2); return; }
        PlayerController.Instance?.StopInteraction();
        // Each screen's callback hides its popup, and the first then opens the second. The report
        // comes only from the second callback, so the story waits until both screens have been
        // closed.
        SurfaceFrame.ShowTabletPopup(true, FirstScreenKey, TabletScreenTime, () =>
        {
            SurfaceFrame.HidePopup();
            SurfaceFrame.ShowTabletPopup(false, SecondScreenKey, TabletScreenTime, () =>
            {
                SurfaceFrame.HidePopup();
                SurfaceFrame.StopNarration();
                // Ends Busy as the reading finishes. The flag is not saved: if the app closes
                // while a screen is up, the tablet loads as done with Busy false, and
                // OnStateChanged reports it without showing the screens again.
                readingTablet = false;
                ReportOnce(0);
            });
        });
    }

    public const string FirstScreenKey = "findtab_opennote", SecondScreenKey = "findtab_notification";
    /// <summary>The least time a tablet screen stays up before its button can be pressed (longer while its narration plays).</summary>
    public const float TabletScreenTime = 1.5f;
    bool readingTablet;
    protected override bool Busy => readingTablet;

    public override void SetupStateOnPlayerExitZone() => LeaveWithParts();
}

/// <summary>
/// Two places met by walking into them, told apart like the tablets by a named child. As with the
/// base station, the zone entry itself completes the goal.
/// </summary>
public sealed class LocationInteractionView : SimpleInteractionView
{
    public string JorvelleLastLocationObjName = "JorvelleLastLocation", MedicCenterLocationObjName = "MedicCenterLocation";
    public string minimapIconNameForJorvelleLastLocation = "circle", minimapIconNameForMedicCenter = "mars-tarnwell-scanner-medic-icon";
    public string iconName = "";
    public string locationName = "";
    /// <summary>
    /// Compares with the same fields that setup copied into locationName, so changing those object
    /// names after InitInteractionView would break the match and give NONE.
    /// </summary>
    protected override MarsGameState GoalState => locationName == JorvelleLastLocationObjName ? MarsGameState.GO_TO_LAST_J_LOCATION
        : locationName == MedicCenterLocationObjName ? MarsGameState.GO_TO_MEDIC_CENTER : MarsGameState.NONE;

    public override void InitInteractionView()
    {
        // Stays in use only if neither location child exists; the goal state is then NONE.
        prefKey = "location_state";
        if (Helper.FindDeepChild(transform, JorvelleLastLocationObjName) != null)
        { locationName = JorvelleLastLocationObjName; iconName = minimapIconNameForJorvelleLastLocation; prefKey = MissionMarsPrefHandler.LocationLastJorvallePrefKey; }
        else if (Helper.FindDeepChild(transform, MedicCenterLocationObjName) != null)
        { locationName = MedicCenterLocationObjName; iconName = minimapIconNameForMedicCenter; prefKey = MissionMarsPrefHandler.LocationMedicCenterPrefKey; }
        iconSpriteName = iconName.Length > 0 ? iconName : "circle";
        FinishInit("", "");
    }

    public override void OnClickedAPart(InteractionItemPart itemPart) { }
    public override void SetupStateGraphic() { SetupMinimapIcon(); Save(); }

    public override void SetupMinimapIcon()
    {
        // An object with no recognised location has no goal look to switch to, so its icon just
        // follows the show-icons switch.
        if (locationName.Length == 0) { miniMapComponent?.DoShowIcon(ShowIcons); return; }
        MarkerIcons();
    }

    public override void SetupStateOnPlayerEnterZone()
    {
        if (!Active) return;
        // Comes before SetupStateGraphic for the same reason as in the other views: that call
        // stores the value and hides the pointer according to it.
        currentState = 1;
        SetupStateGraphic();
        SurfaceFrame.PlaySFX("reach_yellow_marker", false);
        Interacted();
        ReportOnce(1);
    }

    public override void SetupStateOnPlayerExitZone() => ShowInteractionParts(false, true);
}

/// <summary>
/// A pick-up in the manner of the tablets, with a single item and nothing to read: the zone shows
/// the part, and the tap hides the model, hands over the inventory item and reports.
/// </summary>
public sealed class O2CylinderInteractionView : SimpleInteractionView
{
    public string o2CylinderIteractionPartName = "InteractionPart";
    public string o2CylinderObjName = "O2Cylinder";
    public string minimapIconName = "circle";
    public Transform? o2Cylinder;
    public InventoryItemDatas? o2CylinderInventoryItemData;
    protected override MarsGameState GoalState => MarsGameState.FIND_O2_CYLINDER;

    public override void InitInteractionView()
    {
        prefKey = MissionMarsPrefHandler.O2CylinderPrefKey;
        iconSpriteName = minimapIconName;
        o2Cylinder = Helper.FindDeepChild(transform, o2CylinderObjName);
        // Without the model child no item data is made. The tap handler checks for that, so the
        // goal can still be met but nothing goes into the inventory.
        if (o2Cylinder != null)
            o2CylinderInventoryItemData = new InventoryItemDatas { collectionType = ItemType.O2_CYLINDER, inventoryImageName = InventoryConstants.InventoryItemIconNameO2Cylinder, inventoryItemName = InventoryConstants.InventoryItemNameO2CylinderKey };
        FinishInit(o2CylinderIteractionPartName, o2CylinderObjName);
    }

    protected override void LogZone(bool entered, Collider other) =>
        Log.Info(entered ? $"[O2CylinderInteractionView/OnTriggerEnter] : o2CylinderObjName = {o2CylinderObjName}, Tag : {other.tag}"
                         : $"[O2CylinderInteractionView/OnTriggerExit] :  o2CylinderObjName = {o2CylinderObjName}, Tag : {other.tag}");

    public override void SetupStateGraphic()
    {
        if (o2Cylinder != null) o2Cylinder.gameObject.SetActive(!IsDone);
        SetupMinimapIcon();
        Save();
    }

    public override void SetupMinimapIcon() => PickUpIcons();

    public override void SetupStateOnPlayerEnterZone()
    {
        if (!Active) return;
        ShowPointer(false);
        ShowInteractionParts(true, true);
        PlayerMessage("picko2_tap");
    }

    public override void PlayerInZoneOfInteractionItem(InteractionItemPart itemPart, bool enteredZone) =>
        Log.Info($"[O2CylinderInteractionView/PlayerInZoneOfInteractionItem] : partName : {itemPart.PartName}");

    public override void OnClickedAPart(InteractionItemPart itemPart)
    {
        Log.Info($"[O2CylinderInteractionView/OnClickedAPart] : o2CylinderObjName = {o2CylinderObjName}, partName : {itemPart.gameObject.name}");
        if (!Active) return;
        ShowInteractionParts(false, true);
        // From here the model, the icon and the pointer are all hidden by SetupStateGraphic. The
        // part's transform is still used afterwards, to give the position the item is collected
        // from.
        currentState = 1;
        SetupStateGraphic();
        Interacted();
        if (o2CylinderInventoryItemData != null) PlayerController.Instance?.CollectedInventoryDataItem(o2CylinderInventoryItemData, itemPart.transform.position);
        ReportOnce(2);
    }

    public override void SetupStateOnPlayerExitZone() => LeaveWithParts();
}

/// <summary>
/// Repairs one of two towers, chosen by the child found in setup. The tap stores the goal as done
/// and shows the repaired look at once, while the report waits until FixTower has played its
/// sounds.
/// </summary>
public sealed class TowerInteractionView : SimpleInteractionView
{
    public const string Tower_01_ObjName = "Tower_01", Tower_08_ObjName = "Tower_08";
    public string beconIteractionPartName = "BeaconInteractionPart";
    public string minimapIconName = "circle";
    public string beaconPartObjectName = "BeaconFixedPart", glowObjectName = "GlowLight", sparkObjectName = "Sparks";
    public Transform? beaconPartTransform;
    public GameObject? sparkObject, glowObject;
    public Transform? tower;
    public string towerName = "";
    /// <summary>
    /// Set from the tap until FixTower has finished its waits. It drives Busy, so a state change in
    /// that time cannot report the repair early.
    /// </summary>
    RoutineHandle? fixing;

    protected override MarsGameState GoalState => towerName == Tower_01_ObjName ? MarsGameState.FIX_TOWER
        : towerName == Tower_08_ObjName ? MarsGameState.FIX_TOWER_08 : MarsGameState.NONE;
    protected override bool Busy => fixing != null;

    public override void InitInteractionView()
    {
        // Unlike the tablet and location views there is no fallback key: with neither tower found,
        // prefKey keeps its initial value and SetupMinimapIcon returns early.
        if (Helper.FindDeepChild(transform, Tower_01_ObjName) != null) { towerName = Tower_01_ObjName; prefKey = MissionMarsPrefHandler.Tower_01_PrefKey; }
        else if (Helper.FindDeepChild(transform, Tower_08_ObjName) != null) { towerName = Tower_08_ObjName; prefKey = MissionMarsPrefHandler.Tower_08_PrefKey; }
        tower = towerName.Length > 0 ? Helper.FindDeepChild(transform, towerName) : null;
        iconSpriteName = minimapIconName;
        beaconPartTransform = Helper.FindDeepChild(transform, beaconPartObjectName);
        sparkObject = Helper.FindDeepChild(transform, sparkObjectName)?.gameObject;
        glowObject = Helper.FindDeepChild(transform, glowObjectName)?.gameObject;
        // Both effects start switched off, since the stored state is not loaded yet.
        // SetupStateGraphic turns on the one that fits.
        sparkObject?.SetActive(false);
        glowObject?.SetActive(false);
        FinishInit(beconIteractionPartName, beconIteractionPartName);
    }

    public override void SetupStateGraphic()
    {
        // Sparks and glow exclude each other: an open goal shows sparks only, a finished one the
        // glow and the fixed beacon part.
        sparkObject?.SetActive(!IsDone);
        glowObject?.SetActive(IsDone);
        beaconPartTransform?.gameObject.SetActive(IsDone);
        SetupMinimapIcon();
        Save();
    }

    public override void SetupMinimapIcon()
    {
        if (towerName.Length == 0) return;
        // Tower 1 keeps its icon's visibility as it is; tower 8 follows the show-icons switch.
        MarkerIcons(towerName == Tower_08_ObjName);
    }

    public override void SetupStateOnPlayerEnterZone()
    {
        if (!Active) return;
        SurfaceFrame.PlaySFX("reach_yellow_marker", false);
        ShowPointer(false);
        ShowInteractionParts(true, true);
        ControlCentre(towerName == Tower_01_ObjName ? "ui_tower1_tap" : "ui_tower8_tap");
    }

    public override void OnClickedAPart(InteractionItemPart itemPart)
    {
        if (!Active || fixing != null) return;
        ShowInteractionParts(false, true);
        // Stored as done before the repair sounds start. If the app closes during them, the tower
        // loads as repaired with reported false, and OnStateChanged sends the missing report.
        currentState = 1;
        SetupStateGraphic();
        ShowPointer(false);
        fixing = StartRoutine(FixTower());
    }

    IEnumerator FixTower()
    {
        // Waits half a second less than the value PlaySFX returns, so the next step begins before
        // that time is up. A return of 2 gives a wait of 1.5 seconds; 0.5 or less gives no wait,
        // which is what the check below is for.
        float a = SurfaceFrame.PlaySFX("tap_to_fix", false) - 0.5f;
        if (a > 0) yield return Wait.Seconds(a);
        float b = SurfaceFrame.PlaySFX("fixing_tower", false) - 0.5f;
        if (b > 0) yield return Wait.Seconds(b);
        // Cleared once the waits are over, so Busy no longer applies when the goal is reported.
        fixing = null;
        Interacted();
        ReportOnce(0);
    }

    public override void SetupStateOnPlayerExitZone()
    {
        // Outside the goal state nothing is touched, not even the parts, whereas LeaveWithParts
        // hides them in any state. Walking away during the repair leaves the pointer hidden,
        // because the goal is already done.
        if (!InGoal) return;
        ShowInteractionParts(false, true);
        if (!IsDone) ShowPointer(true);
    }
}
