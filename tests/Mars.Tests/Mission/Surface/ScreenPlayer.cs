using System.Numerics;
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>
/// A child at the surface who knows nothing of the story's insides: it goes by what the screen shows (the minimap's
/// goal icon in the current-mission look and the arrow at the map's edge, the turning marker in the map's centre,
/// pointers and tap orbs in view, the buttons and popups that come up) and acts only through the on-screen
/// joystick and taps. Where it stands in the world is used for one thing a child also sees: that it is stuck.
/// </summary>
public sealed class ScreenPlayer
{
    readonly SurfacePlay p;
    Vector2? held;
    Vector3 lastSpot;
    int stillFrames, asideFrames;

    public ScreenPlayer(SurfacePlay play) => p = play;

    public readonly List<string> Taps = new();

    static OnMarsUIManager Hud => OnMarsUIManager.Instance!;
    IPointerTargets Targets => p.E.GetSystem<IPointerTargets>()!;

    /// <summary>The tap orbs and buttons a child would press when they come up, most wanted first.</summary>
    static readonly string[] Tappables =
    {
        "FillFuelButton", RoverViewConstants.FixWheelIteractionPartName, RoverViewConstants.PickWheelIteractionPartName,
        "BeaconInteractionPart", "InteractionPart", "FuelStationInteractionPart",
    };

    /// <summary>
    /// Plays until <paramref name="done"/> holds or the (game) seconds run out; popups that come up are confirmed,
    /// except those <paramref name="leave"/> names, which end the play for the caller to answer.
    /// </summary>
    public bool PlayUntil(Func<bool> done, float seconds, Func<bool>? leave = null, bool ride = true)
    {
        int frame = 0;
        bool ok = p.App.RunUntil(() =>
        {
            if (done()) return true;
            if (leave != null && leave()) return true;
            if (frame++ % 3 != 0) return false;
            Step(ride);
            return false;
        }, seconds);
        Release();
        return ok && (leave == null || done() || !leave()) ? done() : false;
    }

    void Step(bool ride)
    {
        // A popup first: its main button.
        if (Button("ConfirmButton") is { } confirm) { Release(); Tap(confirm, "ConfirmButton"); return; }
        if (SurfaceFrame.IsPopupOpen) { Release(); return; }
        foreach (var name in Tappables)
            if (Visible(name) is { } go) { Release(); Tap(go, name); return; }
        if (ride && !p.Player.playerView.IsRiding && Visible(RoverViewConstants.RideRoverIteractionPartName) is { } seat && GoalIsFar())
        { Release(); Tap(seat, RoverViewConstants.RideRoverIteractionPartName); return; }
        if (!Hud.IsJoystickAllowed || Hud.joystick == null || !Hud.joystick.gameObject.activeInHierarchy) { Release(); return; }
        Steer();
    }

    GameObject? Button(string name)
    {
        foreach (var go in p.H.FindAll(name))
            if (go.transform is RectTransform && p.H.StateOf(go, out _) == TargetState.Tappable) return go;
        return null;
    }

    /// <summary>An object of that name a tap would reach now, close enough in view to be noticed, not just tapped in vain.</summary>
    GameObject? Visible(string name)
    {
        var cam = Camera.main;
        foreach (var go in p.H.FindAll(name))
        {
            if (cam != null && go.transform is not RectTransform && cam.WorldToViewportPoint(go.transform.position).Z > NoticeDistance) continue;
            if (tapped.TryGetValue(go, out float at) && Time.time - at < TapAgainAfter) continue;
            if (p.H.StateOf(go, out _) != TargetState.Tappable) continue;
            return go;
        }
        return null;
    }

    /// <summary>How far off a tap orb is still noticed, and how long a child waits before tapping the same thing again.</summary>
    const float NoticeDistance = 30f, TapAgainAfter = 4f;
    readonly Dictionary<GameObject, float> tapped = new();

    void Tap(GameObject go, string name)
    {
        Taps.Add(name);
        tapped[go] = Time.time;
        p.H.TapObject(go);
    }

    /// <summary>What the map shows as the goal, for a failure message.</summary>
    public string GoalShown()
    {
        var map = Map;
        if (map == null) return "no map";
        return string.Join(",", map.Entries.Where(h => h.IsCurrent).Select(h => $"{map.IconPosition(h)}{(h.IsClamped ? " at the edge" : "")}"));
    }

    Minimap? Map => Hud.miniMapController != null && Hud.miniMapController.gameObject.activeInHierarchy ? Hud.miniMapController : null;

    /// <summary>Where the goal lies on the map (map units from its centre, north up), when the map shows one.</summary>
    Vector2? GoalOnMap(out bool clamped)
    {
        clamped = false;
        var map = Map;
        if (map == null) return null;
        MinimapHandle? best = null;
        Vector2 at = default;
        foreach (var h in map.Entries)
        {
            if (!h.IsCurrent || map.IconPosition(h) is not { } pos) continue;
            if (best == null || pos.LengthSquared() < at.LengthSquared()) { best = h; at = pos; }
        }
        if (best == null) return null;
        clamped = best.IsClamped;
        return at;
    }

    bool GoalIsFar() => GoalOnMap(out bool clamped) is { } g && (clamped || g.Length() > 40);

    /// <summary>The way the astronaut (or rover) faces, as the map's centre marker shows it: degrees clockwise from north.</summary>
    float Heading()
    {
        var q = Map?.TargetMarker?.localRotation ?? Quaternion.Identity;
        return -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    void Steer()
    {
        var mover = p.Mover.position;
        stillFrames = Vector3.DistanceSquared(mover, lastSpot) < 0.0025f && held is { } hv && hv.Y > 0.5f ? stillFrames + 1 : 0;
        lastSpot = mover;
        if (stillFrames > 8) { asideFrames = 14; stillFrames = 0; }
        if (asideFrames > 0)
        {
            // Stuck against something: back off a little turning right, then on.
            asideFrames--;
            Push(new Vector2(0.9f, asideFrames > 7 ? -0.8f : 0.9f));
            return;
        }
        float? turn = null;
        if (GoalOnMap(out _) is { } goal && goal.LengthSquared() > 0.0025f)
        {
            float bearing = MathF.Atan2(goal.X, goal.Y) * 180f / MathF.PI;
            turn = Wrap(bearing - Heading());
        }
        else if (PointerInView() is { } x) turn = (x - 0.5f) * 90f;
        if (turn is not { } t)
        {
            // Nothing to go by: walk on slowly (the walking lesson asks just that).
            Push(new Vector2(0, 0.6f));
            return;
        }
        float h = Math.Clamp(t / 30f, -1f, 1f);
        // Far off course: turn on the spot first, as anyone aiming at something close would.
        float v = MathF.Abs(t) < 20f ? 1f : MathF.Abs(t) < 45f ? 0.3f : 0f;
        Push(new Vector2(h * 0.9f, v * 0.95f));
    }

    /// <summary>The screen x (0 left .. 1 right) of the nearest goal pointer, or of a collectible the story put ahead, in view.</summary>
    float? PointerInView()
    {
        var cam = Camera.main;
        if (cam == null) return null;
        float? best = null;
        float bestD = float.MaxValue;
        foreach (var name in new[] { InteractionItemView.MissionPointerName, InventoryConstants.OxygenPrefabName })
            foreach (var go in p.H.FindAll(name))
            {
                var v = cam.WorldToViewportPoint(go.transform.position);
                if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) continue;
                if (v.Z < bestD) { bestD = v.Z; best = v.X; }
            }
        return best;
    }

    static float Wrap(float d)
    {
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        return d;
    }

    /// <summary>Holds the stick deflected by the axes (right and up positive), pressing it first when needed.</summary>
    void Push(Vector2 axes)
    {
        var stick = Hud.joystick!;
        var area = stick.rectTransform.WorldRect;
        float radius = MathF.Min(area.width, area.height) * 0.5f;
        var point = area.center + axes * radius;
        if (held == null) { p.E.Input.InjectPointer(0, area.center, true); }
        p.E.Input.InjectPointer(0, point, true);
        held = axes;
    }

    public void Release()
    {
        if (held == null) return;
        var stick = Hud != null && Hud.joystick != null ? Hud.joystick.rectTransform.WorldRect.center : Vector2.Zero;
        p.E.Input.InjectPointer(0, stick, false);
        held = null;
        p.H.RunFrames(1);
    }
}
