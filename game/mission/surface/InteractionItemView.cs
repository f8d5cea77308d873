/*
 * Runs the tappable goals on the surface, from the player walking up to one to the tap that acts
 * on it. A concrete view holds a list of parts, and `ShowInteractionParts` ties each part to its
 * view before showing it. Each frame a part measures its distance to the player and switches its
 * highlight and pointer; a tap on the part or its highlight goes through `Tap`, which checks
 * popup, mission and distance before calling the view's `OnClickedAPart`. Enabled parts also sit
 * in a shared static list, which `NearestOpen` searches. The view's own zone is separate from that
 * distance check and is driven by trigger events.
 */
using System.Numerics;
using System.Text.Json;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// A surface goal object: it watches its trigger zone for the player, offers tappable parts, shows a minimap
/// icon and a floating pointer, keeps its own saved record and acts only in its goal state, reporting the goal
/// met to the surface controller.
/// </summary>
public abstract class InteractionItemView : Behaviour
{
    public List<InteractionItemPart> interactionParts = new();
    /// <summary>
    /// True between a player collider entering the zone and one leaving it, so a second player
    /// collider entering meanwhile does not run the entry setup again.
    /// </summary>
    protected bool hasPlayerEnteredZone;

    public const string MinimapIconObjectName = "MinimapComponent";
    public const string MissionPointerName = "MissionPointer";

    public bool HasPlayerEnteredZone => hasPlayerEnteredZone;

    public abstract void InitInteractionView();

    protected override void OnTriggerEnter(Collider other)
    {
        // Runs before the tag check, so an override hears of every collider that enters, not just
        // the player's.
        LogZone(true, other);
        if (!other.CompareTag("Player") || hasPlayerEnteredZone) return;
        hasPlayerEnteredZone = true;
        SetupStateOnPlayerEnterZone();
    }

    protected override void OnTriggerExit(Collider other)
    {
        LogZone(false, other);
        if (!other.CompareTag("Player")) return;
        // Leaving is not guarded by the flag, so `SetupStateOnPlayerExitZone` runs for each
        // player-tagged collider that exits and must bear being called repeatedly.
        hasPlayerEnteredZone = false;
        SetupStateOnPlayerExitZone();
    }

    protected virtual void LogZone(bool entered, Collider other) { }

    /// <summary>
    /// `Tap` calls this only after its own checks have passed, so an override need not test again
    /// for popups or distance.
    /// </summary>
    public abstract void OnClickedAPart(InteractionItemPart itemPart);
    public virtual void PlayerInZoneOfInteractionItem(InteractionItemPart itemPart, bool enteredZone) { }
    public abstract void SetupStateGraphic();
    public abstract void SetupMinimapIcon();
    /// <summary>
    /// By default a state change only redraws the graphics; an override that still wants the redraw
    /// must call the base or `SetupStateGraphic` itself.
    /// </summary>
    public virtual void OnStateChanged() => SetupStateGraphic();
    public abstract void SetupStateOnPlayerEnterZone();
    public abstract void SetupStateOnPlayerExitZone();

    /// <summary>
    /// Shows or hides all parts, or those with the given name. Parts that don't match keep their
    /// present visibility, so showing one does not hide the others. With `all` false and an empty
    /// name, nothing changes.
    /// </summary>
    public void ShowInteractionParts(bool doShow, bool all, string specificPartName = "")
    {
        foreach (var p in interactionParts)
        {
            if (!(all || (specificPartName.Length > 0 && p.PartName == specificPartName))) continue;
            // The owner is set before activation, so the part already has a view to report to when
            // it first runs or is tapped.
            if (doShow) p.InitInteractionPart(this);
            p.gameObject.SetActive(doShow);
        }
    }

    /// <summary>
    /// Returns the first part with that name, or null. An empty name is refused, since a part that
    /// was never named has an empty name too and would match.
    /// </summary>
    public InteractionItemPart? GetInteractionPart(string partName) =>
        partName.Length == 0 ? null : interactionParts.FirstOrDefault(p => p.PartName == partName);

    protected static MarsGameState GameState => SurfaceFrame.CurrentState;

    protected static void Report(float showAfter) => OnMarsMissionController.Instance?.OnCompleteMissionSetupState(showAfter);
    protected static void ControlCentre(string key) => OnMarsMissionController.Instance?.ShowControlCenterMessage(key, true, 2, false, true);
    protected static void PlayerMessage(string key, bool clear = false) => OnMarsMissionController.Instance?.ShowPlayerMessage(key, true, 2, clear);
    protected void Interacted() => PlayerController.Instance?.InteractedWithItem(this);

    /// <summary>Builds the view's icon on its "MinimapComponent" child: switched off and on to register anew.</summary>
    protected static MiniMapComponent? BuildIcon(Transform root, string spriteName, bool noClamp, float clampDistance)
    {
        var child = Helper.FindDeepChild(root, MinimapIconObjectName);
        if (child == null) return null;
        var sprite = SurfaceAssets.Sprite(spriteName);
        var mm = child.GetComponent<MiniMapComponent>() ?? child.gameObject.AddComponent<MiniMapComponent>();
        mm.icon = sprite;
        mm.size = PlayerController.defMinimapIconSize;
        mm.rotateWithObject = false;
        mm.noClampDistance = noClamp;
        mm.clampDistance = clampDistance;
        // Registration comes after the icon, size and clamp fields are filled in, so keep new
        // settings above it. Visibility is left to the caller, unlike in the part's own
        // `BuildIcon`.
        mm.Reregister();
        mm.UpdateIcon(sprite, false);
        return mm;
    }

    protected static bool ShowIcons => PlayerController.Instance != null && PlayerController.Instance.ShowMinimapIcons;

    /// <summary>Reads a saved record; a corrupt or out-of-range one is logged and treated as absent (state 0).</summary>
    protected static int LoadState(string key, int max)
    {
        string json = MissionMarsPrefHandler.GetSavedState(key);
        // No record yet is the normal first run, so it gives state 0 without the warning below.
        if (json.Length == 0) return 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The kind checks come first because `TryGetProperty` throws on a non-object and
            // `TryGetInt32` on a non-number, and neither exception is a `JsonException`. With
            // `max` 3, a saved 2 is returned, while 5, -1 or 1.5 falls through to the warning and
            // gives 0.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("currentState", out var s)
                && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out int v) && v >= 0 && v <= max)
                return v;
        }
        catch (JsonException) { }
        Log.Warning($"[{key}] : the saved record is unreadable or out of range, starting afresh : {LogText.Short(json)}");
        return 0;
    }

    /// <summary>
    /// The property name must match the one `LoadState` looks up, or each load would fall back to
    /// 0. State 2 is written as {"currentState":2}.
    /// </summary>
    protected static void SaveState(string key, int state) =>
        MissionMarsPrefHandler.SaveState(key, "{\"currentState\":" + state + "}");
}

/// <summary>A tappable part of a goal object: its own highlight, icon and pointer, and the mission it belongs to.</summary>
public sealed class InteractionItemPart : Behaviour, IPointerClickHandler
{
    public bool faceTowardCameraAlways;
    public string partName = "";
    public bool highlightWhenPlayerIsNear;
    public float playerNearMinDistance;
    public MiniMapComponent? miniMapComponent;
    public string highlightObjName = "Highlight";
    public Transform? highlightObjectTransform;
    public string minimapIconObjectName = "MinimapComponent";
    public string iconName = "";
    public string missionPointer = "MissionPointer";
    public Transform? missionPointerTransform;
    /// <summary>
    /// Both are set on approach and cleared on leaving. `IsPlayerNear` gates taps, while
    /// `highlightChanged` stops the approach effects from repeating every frame.
    /// </summary>
    public bool IsPlayerNear, highlightChanged;
    /// <summary>
    /// Null until `InitInteractionPart` runs; until then taps reach no view and `NearestOpen` skips
    /// the part.
    /// </summary>
    public InteractionItemView? interactionItemView;
    public PlayerView? playerView;
    bool saidWalkCloser;

    /// <summary>
    /// Parts now enabled, shared by all views. Entries are added and removed by the enable and
    /// disable callbacks, and the registered reset empties the list, since static data outlives the
    /// objects in it.
    /// </summary>
    static readonly List<InteractionItemPart> shown = new();
    static InteractionItemPart() => Engine.RegisterStaticReset(shown.Clear);

    public string PartName => partName;

    protected override void OnEnable() { if (!shown.Contains(this)) shown.Add(this); }
    protected override void OnDisable() => shown.Remove(this);

    /// <summary>The nearest shown part of the story's current goal within <paramref name="within"/> of a point: what the camera keeps in view.</summary>
    public static InteractionItemPart? NearestOpen(Vector3 from, float within)
    {
        InteractionItemPart? best = null;
        // Distances are compared squared, which avoids square roots. For `within` 10 the limit
        // starts at 100: a part 8 away (64) becomes the best, and one 9 away (81) is then passed
        // over. The limit itself counts as within, and of two equal distances the later entry
        // wins.
        float bestSq = within * within;
        foreach (var p in shown)
        {
            if (p == null || p.interactionItemView == null || !p.gameObject.activeInHierarchy || !p.IsMyMission()) continue;
            float d = Vector3.DistanceSquared(p.transform.position, from);
            if (d <= bestSq) { bestSq = d; best = p; }
        }
        return best;
    }

    /// <summary>
    /// Call it before `Start`, which builds the minimap icon only if `iconName` is already set;
    /// otherwise the icon waits for `SetCurrent`.
    /// </summary>
    public void InitPart(string name, string icon, bool highlightNear, float nearDistance, bool faceCamera)
    {
        partName = name; iconName = icon; highlightWhenPlayerIsNear = highlightNear;
        playerNearMinDistance = nearDistance; faceTowardCameraAlways = faceCamera;
        Setup();
    }

    /// <summary>
    /// Call once per part: each call adds another `LookAtPlayer` to the highlight.
    /// </summary>
    public void Setup()
    {
        missionPointerTransform = Helper.FindDeepChild(transform, missionPointer);
        if (highlightObjName.Length > 0)
        {
            highlightObjectTransform = Helper.FindDeepChild(transform, highlightObjName);
            if (highlightObjectTransform != null)
            {
                var look = highlightObjectTransform.gameObject.AddComponent<LookAtPlayer>();
                // The highlight gets `Tap` as its action, so touching it passes the same checks as
                // touching the part itself.
                look.Init(Tap, true);
                highlightObjectTransform.gameObject.SetActive(false);
            }
        }
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : null;
        if (miniMapComponent != null) { miniMapComponent.noClampDistance = true; miniMapComponent.Reregister(); }
    }

    protected override void Start()
    {
        if (iconName.Length > 0) BuildIcon();
        // Looked up again because the player controller may not have existed when `Setup` ran;
        // without a `playerView`, `LateUpdate` does nothing.
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : null;
        missionPointerTransform = Helper.FindDeepChild(transform, missionPointer);
        // Adds the billboard only if the pointer has none. It gets no click action, so tapping the
        // pointer does nothing.
        if (missionPointerTransform != null && missionPointerTransform.GetComponent<LookAtPlayer>() == null)
            missionPointerTransform.gameObject.AddComponent<LookAtPlayer>();
    }

    void BuildIcon()
    {
        var child = Helper.FindDeepChild(transform, minimapIconObjectName);
        if (child == null) return;
        var sprite = SurfaceAssets.Sprite(iconName);
        miniMapComponent = child.GetComponent<MiniMapComponent>() ?? child.gameObject.AddComponent<MiniMapComponent>();
        miniMapComponent.icon = sprite;
        miniMapComponent.size = PlayerController.defMinimapIconSize;
        miniMapComponent.clampDistance = PlayerController.defaultDistanceForMinimapClamp;
        miniMapComponent.Reregister();
        miniMapComponent.UpdateIcon(sprite, false);
        miniMapComponent.DoShowIcon(PlayerController.Instance != null && PlayerController.Instance.ShowMinimapIcons);
    }

    public void InitInteractionPart(InteractionItemView view)
    {
        interactionItemView = view;
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : null;
    }

    public void SetCurrent(bool isCurrent)
    {
        // Builds the icon late for a part that has an icon name but no component yet, for example
        // when `Start` has not run.
        if (miniMapComponent == null && iconName.Length > 0) BuildIcon();
        miniMapComponent?.UpdateIcon(null, isCurrent);
        // The part being looked for is on the map whatever the icons switch said when it was built.
        miniMapComponent?.DoShowIcon(isCurrent || (PlayerController.Instance != null && PlayerController.Instance.ShowMinimapIcons));
    }

    public void ShowMissionPointer(bool doShow)
    {
        if (missionPointerTransform != null) missionPointerTransform.gameObject.SetActive(doShow);
    }

    public void HideMinimapIcon() => miniMapComponent?.DoShowIcon(false);

    /// <summary>Parts that belong to one mission pass only in its state.</summary>
    public bool IsMyMission()
    {
        // Three part names are bound to a state; any other name gives null and passes in every
        // state. The iPad part bound to `FIND_I_PAD`, for instance, is refused during `FIX_ROVER`.
        MarsGameState? own = partName switch
        {
            RoverViewConstants.PickWheelIteractionPartName => MarsGameState.FIX_ROVER,
            IPadInteractionView.PlayerIPadObjName => MarsGameState.FIND_I_PAD,
            IPadInteractionView.JorvelleIPadObjName => MarsGameState.FIND_J_I_PAD,
            _ => null,
        };
        if (own == null) return true;
        // With no surface state at all, a bound part is refused.
        return SurfaceFrame.State != null && SurfaceFrame.CurrentState == own;
    }

    public const string WalkCloserKey = "surface_walk_closer";

    public void OnPointerClick(PointerEventData e) => Tap();

    public void Tap()
    {
        if (SurfaceFrame.IsPopupOpen) return;
        if (!IsMyMission()) return;
        // Distance matters only for parts that highlight when near, because `LateUpdate` keeps
        // `IsPlayerNear` up to date for those alone. Other parts can be tapped from anywhere.
        if (SurfaceFrame.OnlyAllowNearbyCollection && highlightWhenPlayerIsNear && !IsPlayerNear)
        {
            // Said once, until the player has come near it.
            if (!saidWalkCloser) { saidWalkCloser = true; SurfaceFrame.ShowPlayerMessage(LanguageManager.GetUIContentFromKey(WalkCloserKey), false, 2, false); }
            return;
        }
        interactionItemView?.OnClickedAPart(this);
    }

    protected override void LateUpdate()
    {
        if (playerView == null) return;
        var body = playerView.GetPlayerTransform();
        if (faceTowardCameraAlways) Face(transform, body);
        if (!highlightWhenPlayerIsNear || !IsMyMission()) return;
        float s = Vector3.DistanceSquared(transform.position, body.position);
        // With a near distance of 9 the limit is 81: at 8 away (64) the part lights up, at 10 away
        // (100) it goes dark again.
        if (s <= playerNearMinDistance * playerNearMinDistance)
        {
            // Already handled on this approach, so the sound and the call to the view happen once
            // until the player walks off.
            if (highlightChanged) return;
            if (highlightObjectTransform != null) highlightObjectTransform.gameObject.SetActive(true);
            SurfaceFrame.PlaySFX("reach_yellow_marker", false);
            ShowMissionPointer(false);
            // Coming near also rearms the walk-closer message, so it can be said again after the
            // player leaves.
            IsPlayerNear = true; highlightChanged = true; saidWalkCloser = false;
            interactionItemView?.PlayerInZoneOfInteractionItem(this, true);
        }
        else if (IsPlayerNear && highlightChanged)
        {
            if (highlightObjectTransform != null) highlightObjectTransform.gameObject.SetActive(false);
            ShowMissionPointer(true);
            IsPlayerNear = false; highlightChanged = false;
        }
    }

    /// <summary>Turns <paramref name="t"/> to face the same way as the player, upright.</summary>
    public static void Face(Transform t, Transform player)
    {
        var f = player.forward;
        // Dropping the height keeps the object upright however the player tilts. A forward of
        // (0.48, 0.6, 0.64) becomes (0.48, 0, 0.64), which normalises to (0.6, 0, 0.8).
        var flat = new Vector3(f.X, 0, f.Z);
        // Looking straight up or down leaves almost no horizontal direction, and normalising it
        // would give a meaningless rotation, so the last one is kept.
        if (flat.LengthSquared() < 1e-8f) return;
        t.rotation = Vec.LookRotation(Vector3.Normalize(flat));
    }
}

/// <summary>A billboard that faces along the player's view; tapping it runs its action.</summary>
public sealed class LookAtPlayer : Behaviour, IPointerClickHandler
{
    public bool faceTowardPlayerAlways = true;
    public PlayerView? playerView;
    public Action? onClickAction;

    public void Init(Action? onClick, bool faceTowardPlayer = true)
    {
        onClickAction = onClick;
        faceTowardPlayerAlways = faceTowardPlayer;
        playerView = PlayerController.Instance != null ? PlayerController.Instance.playerView : null;
    }

    /// <summary>
    /// Tries again on each enable while no view is held, which covers billboards added without
    /// `Init` or before the player existed. A view already found is kept.
    /// </summary>
    protected override void OnEnable() => playerView ??= PlayerController.Instance != null ? PlayerController.Instance.playerView : null;

    protected override void LateUpdate()
    {
        if (faceTowardPlayerAlways && playerView != null) InteractionItemPart.Face(transform, playerView.GetPlayerTransform());
    }

    public void OnPointerClick(PointerEventData e) => onClickAction?.Invoke();
}
