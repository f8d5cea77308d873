using System.Numerics;
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>How a child plays a flight.</summary>
public enum PlayStyle
{
    /// <summary>Watches the screen and steers: out of the red rocks' way, onto the ring then detach while the speed is green, between the lane lines and slow at the bottom.</summary>
    Careful,
    /// <summary>Touches nothing once the flight runs.</summary>
    HandsOff,
    /// <summary>Keeps a finger on the left booster.</summary>
    HeldLeft,
    /// <summary>Keeps a finger on the right booster.</summary>
    HeldRight,
}

/// <summary>
/// Plays the flight segment that is up as a child does: from what the screen shows (where the craft is drawn
/// against the red rocks, the ring's two lines or the lane lines; the speed read-out's number and colour; the
/// height gauge; which buttons are shown and which glow) and with fingers on the on-screen pads only. In a
/// tutorial it presses the button that glows. Call <see cref="Step"/> once a frame.
/// </summary>
public sealed class ScreenPilot(FlightRig rig, PlayStyle style)
{
    const int LeftFinger = 1, RightFinger = 2, DetachFinger = 3;
    bool left, right;
    float nextTap;
    int lastSegment;
    float lastError, lastTime;
    bool haveLast;
    public PlayStyle Style { get; set; } = style;

    Harness H => rig.H;
    GameObject? Shown(string name) => H.Find(name);
    bool Glowing(string button) => Shown(button) is { } b && b.transform.Find("Halo") is { } h && h.gameObject.activeInHierarchy;

    void Hold(string button, int finger, ref bool state, bool want)
    {
        if (want && Shown(button) == null) want = false;
        if (want == state) return;
        rig.Touch(button, finger, want);
        state = want;
    }

    /// <summary>A press and a lift a frame later.</summary>
    void Tap(string button, int finger)
    {
        if (Shown(button) == null) return;
        rig.Touch(button, finger, true);
        H.Step();
        rig.Touch(button, finger, false);
    }

    void Steer(bool l, bool r)
    {
        Hold("ButtonLeft", LeftFinger, ref left, l);
        Hold("ButtonRight", RightFinger, ref right, r);
    }

    public void LetGo() => Steer(false, false);

    public void Step()
    {
        var seg = rig.Controller.MissionGameObject;
        if (seg == null) { LetGo(); return; }
        if (seg.GetHashCode() != lastSegment) { lastSegment = seg.GetHashCode(); left = right = false; haveLast = false; }
        // A tutorial asks for each booster in turn by making it glow.
        foreach (var (button, finger) in new[] { ("ButtonLeft", LeftFinger), ("ButtonRight", RightFinger) })
            if (Glowing(button) && Time.time >= nextTap) { LetGo(); Tap(button, finger); nextTap = Time.time + 0.5f; return; }
        var cam = seg.GetComponentsInChildren<Camera>().FirstOrDefault(c => c.isActiveAndEnabled);
        if (cam == null || !Flying(seg)) { LetGo(); return; }
        switch (Style)
        {
            case PlayStyle.HandsOff: LetGo(); return;
            case PlayStyle.HeldLeft: Steer(true, false); return;
            case PlayStyle.HeldRight: Steer(false, true); return;
        }
        if (seg.GetComponentInChildren<Navigator>() is { } craft) Dodge(cam, craft);
        else if (seg.GetComponentInChildren<EnterOrbitNavigator>() is { } ship) Orbit(cam, ship, seg);
        else if (seg.GetComponentInChildren<Lander>() is { } lander) Land(cam, lander);
    }

    /// <summary>Whether the flight itself runs (its tutorial over, no result yet): the read-outs are up.</summary>
    static bool Flying(GameObject seg)
    {
        if (seg.GetComponentInChildren<NavigationHandler>() is { } nav) return nav.IsRunning;
        if (seg.GetComponentInChildren<EnterOrbitHandler>() is { } orbit) return !orbit.Result.Ended && orbit.velocityPanel != null && orbit.velocityPanel.gameObject.activeInHierarchy;
        if (seg.GetComponentInChildren<LandingHandler>() is { } land) return !land.Result.Ended && land.distancePanel != null && land.distancePanel.gameObject.activeInHierarchy;
        return false;
    }

    static Vector3 OnScreen(Camera cam, Vector3 world) => cam.WorldToScreenPoint(world);

    /// <summary>
    /// The asteroid field: when a red rock comes close, the craft flies to the side with fewer rocks coming (away
    /// from the red one when both are alike), and not further toward a side of the screen where it stops. Rocks
    /// are judged where they are drawn, scaled to the craft's distance (what their size tells a child).
    /// </summary>
    void Dodge(Camera cam, Navigator craft)
    {
        var c = OnScreen(cam, craft.transform.position);
        float mid = cam.pixelWidth / 2f;
        var rocks = new List<(Asteroid rock, float x, float ahead)>();
        foreach (var a in EngineObject.FindObjectsOfType<Asteroid>())
        {
            var p = OnScreen(cam, a.transform.position);
            if (p.Z <= c.Z) continue;                                   // passed
            rocks.Add((a, mid + (p.X - mid) * p.Z / c.Z, p.Z - c.Z));
        }
        float lane = LanePixels(cam, craft);
        var close = rocks.Where(r => r.rock.IsGlowing && r.ahead < 80).OrderBy(r => r.ahead).ToList();
        if (close.Count == 0) { dodging = null; Steer(false, false); return; }
        // One way per rock: chosen when it comes close, kept until it no longer glows.
        if (dodging == null || !close.Any(r => r.rock == dodging))
        {
            dodging = close[0].rock;
            float w = cam.pixelWidth;
            int Cost(int dir) => rocks.Count(r => r.ahead < 110 && MathF.Abs(r.x - (c.X + dir * 1.6f * lane)) < lane);
            bool canLeft = c.X > 0.48f * w, canRight = c.X < 0.52f * w;   // the camera stops following near a side
            int costLeft = canLeft ? Cost(-1) : int.MaxValue, costRight = canRight ? Cost(1) : int.MaxValue;
            dodgeLeft = costLeft < costRight || (costLeft == costRight && close[0].x >= c.X);
        }
        Steer(dodgeLeft, !dodgeLeft);
    }

    Asteroid? dodging;
    bool dodgeLeft;

    /// <summary>The red lane's half width in pixels at the craft: the craft's own width on screen and a little more.</summary>
    static float LanePixels(Camera cam, Navigator craft) =>
        OnScreen(cam, craft.transform.position + new Vector3(20, 0, 0)).X - OnScreen(cam, craft.transform.position).X;

    /// <summary>
    /// Orbit entry: while the craft is drawn outside the ring's outer line, a left tap every 0.6 s; over the band
    /// with the detach button up and the speed in green, detach.
    /// </summary>
    void Orbit(Camera cam, EnterOrbitNavigator ship, GameObject seg)
    {
        LetGo();
        var speed = seg.GetComponentInChildren<EnterOrbitHandler>()!.velocityText!;
        bool green = speed.color.g > speed.color.r;
        if (Shown("ButtonDetach") != null && green) { Tap("ButtonDetach", DetachFinger); return; }
        var ring = seg.transform.Find("World/MarsOrbit")!;
        var outer = ring.Find("BandOuter")!.GetComponent<MeshRenderer>()!.bounds;
        var centre = OnScreen(cam, ring.position);
        float outerPx = OnScreen(cam, ring.position + new Vector3(outer.extents.X, 0, 0)).X - centre.X;
        var c = OnScreen(cam, ship.transform.position);
        float fromCentre = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(centre.X, centre.Y));
        if (c.X > centre.X && fromCentre > outerPx * 0.9f && Time.time >= nextTap) { Tap("ButtonLeft", LeftFinger); nextTap = Time.time + 0.6f; }
    }

    /// <summary>
    /// Landing: keeps the lander drawn between the lane lines, easing off as it comes near their middle, and
    /// low down (the height gauge under a tenth) holds both boosters while the speed shows 6 or more.
    /// </summary>
    void Land(Camera cam, Lander lander)
    {
        var lane = Shown("LandingZoneMarker");
        var host = lander.GetComponentInParent<LandingHandler>() ?? rig.Controller.MissionGameObject!.GetComponentInChildren<LandingHandler>()!;
        var gauge = host.landingDistanceSlider!;
        float height = gauge.maxValue > 0 ? gauge.value / gauge.maxValue : 0;
        int speed = int.TryParse(host.landerVelocityText!.text, out var v) ? v : 0;
        // Sideways, in lane half-widths: 0 in the middle, ±1 at the lines. Lines faded: the pad is in view now
        // and the lander keeps its course.
        float error = 0, drift = 0;
        if (lane != null && lane.transform is RectTransform rt && host.landingInteractionHandler != null)
        {
            var r = rt.WorldRect;
            float half = r.width / 2;
            var c = OnScreen(cam, lander.transform.position);
            error = half > 0 ? (c.X - r.center.X) / half : 0;
            if (haveLast && Time.time > lastTime) drift = (error - lastError) / (Time.time - lastTime);
            lastError = error; lastTime = Time.time; haveLast = true;
        }
        bool l = error > 0.25f && drift > -0.5f - error * 0.1f;
        bool r2 = error < -0.25f && drift < 0.5f - error * 0.1f;
        if (MathF.Abs(error) < 0.5f && MathF.Abs(drift) > 0.15f) { l = drift > 0; r2 = drift < 0; }
        if (height < 0.14f && speed >= 6) l = r2 = true;
        Steer(l, r2);
    }
}
