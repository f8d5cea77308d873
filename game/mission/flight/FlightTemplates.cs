using System.Numerics;
using Platform;
using Quillo.Mars.Mission;
using Quillo.Common;
using Quillo.Mars.Game.Interaction;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using static Quillo.Mars.Game.FlightModels;

namespace Quillo.Mars.Game;

/// <summary>
/// The flight sub-scene "MarsToReach" and the templates it loads: the three segments, the detach sequence, the
/// asteroids and their explosion. The values the segments leave to their templates (masses, drag, clamps, the
/// pad, slider ranges) are chosen here, each with the reason beside it, so that a child wins a segment in one to
/// three minutes with gentle steering and loses it by careless play.
/// </summary>
public static class FlightTemplates
{
    public const string ExplosionTemplate = "asteroid-explosion";
    public static readonly string[] AsteroidTemplates = { "asteroid-rock-01", "asteroid-rock-02", "asteroid-cluster-01", "asteroid-cluster-02" };

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        engine.Scenes.Register(ReachMarsController.SceneName, _ => BuildScene());
        r.RegisterTemplate(BuildNavigation, "navigation_mission");
        r.RegisterTemplate(BuildEnterOrbit, "enter_orbit_mission");
        r.RegisterTemplate(BuildLanding, "landing_mission");
        r.RegisterTemplate(BuildDetach, "MarsAtmosEnter");
        r.RegisterTemplate(Explosion, ExplosionTemplate);
        // Each asteroid is a rock or a tight clump of rocks, all within 2.9 of its middle: however it spins, at its
        // largest (4×) size it reaches 11.6 to the sides, which with the craft's half width (8.25) is just inside
        // the ±20 lane in which it glows red. Every hit is warned, and a rock that does not glow passes. (Columns
        // of rocks, once tried so that the high ones reached down, swept far outside the lane as they spun.)
        (string, (float x, float y, float r, int v)[])[] shapes =
        {
            (AsteroidTemplates[0], new[] { (0f, 0f, 2.6f, 0), (1.2f, 1.2f, 1.0f, 2) }),
            (AsteroidTemplates[1], new[] { (-0.8f, 0f, 2.0f, 1), (1.3f, 0.4f, 1.4f, 3) }),
            (AsteroidTemplates[2], new[] { (-1.2f, 0f, 1.4f, 2), (0.9f, 0.6f, 1.4f, 1), (0.2f, -1.2f, 1.2f, 3) }),
            (AsteroidTemplates[3], new[] { (1.0f, 0.8f, 1.3f, 0), (-0.9f, 0.5f, 1.5f, 2), (0.1f, -1.1f, 1.4f, 1) }),
        };
        foreach (var (name, rocks) in shapes)
        {
            var n = name; var rs = rocks;
            r.RegisterTemplate(() => Asteroid(n, rs.Select(k => (new Vector3(k.x, k.y, 0), k.r, k.v)).ToArray()), n);
        }
        // The red warning flash "oxygen-low-ui-animation" is the surface HUD's template; the flight uses the same one.
    }

    // ---------- the sub-scene ----------

    internal static void BuildScene()
    {
        var root = new GameObject("MarsToReach");
        var camera = new GameObject("MarsToReachCamera");
        camera.transform.SetParent(root.transform, false);
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.depth = 0;
        var light = new GameObject("MarsToReachLight");
        light.transform.SetParent(root.transform, false);
        light.transform.eulerAngles = new Vector3(30, -40, 0);
        light.AddComponent<Light>().intensity = 1.1f;
        var parent = new GameObject("MissionObjects");
        parent.transform.SetParent(root.transform, false);
        var canvas = MarsUi.Canvas("MarsToReachCanvas", 3);
        canvas.transform.SetParent(root.transform, false);
        var skip = MarsUi.Button("SkipButton", canvas.transform, MarsTemplates.Sky, 30, () => ReachMarsController.Instance?.OnClickSkipMission())
            .At(1, 0, -30, 30, 120, 60);
        var controller = root.AddComponent<ReachMarsController>();
        controller.missionObjectsParent = parent;
        controller.mainCamera = cam;
        controller.lightObj = light;
        controller.skipButton = skip.GetComponent<Button>();
        controller.ShowSkipMissionButton(false);
    }

    static Camera SegmentCamera(Transform parent, string name, float fov, float far)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = far;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.depth = 1;
        return cam;
    }

    static Light Sun(Transform parent, Vector3 euler, float intensity = 1.2f)
    {
        var go = new GameObject("Sun");
        go.transform.SetParent(parent, false);
        go.transform.localEulerAngles = euler;
        var l = go.AddComponent<Light>();
        l.intensity = intensity;
        return l;
    }

    // ---------- the asteroid field ----------

    static GameObject BuildNavigation()
    {
        var root = new GameObject("navigation_mission");
        var world = new GameObject("World");
        world.transform.SetParent(root.transform, false);
        Sun(world.transform, new Vector3(25, 40, 0));

        var craftGo = Spacecraft("Navigator", world.transform);
        craftGo.transform.Find("Body")!.localScale = new Vector3(1.5f);   // a big ship in a big field: 18 across its wings
        var rb = craftGo.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Mass 1.5 and drag 1.2 with the thrust slider at its lowest (2): a held booster gives the craft 40 units a
        // second² sideways and about 33 units a second at most, so a half-second press moves it out of a rock's
        // lane (±20) and it glides to rest within a second of letting go.
        rb.mass = 1.5f;
        rb.drag = 1.2f;
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var box = craftGo.AddComponent<BoxCollider>();
        box.size = new Vector3(16.5f, 4.5f, 9f);   // the wings count: a rock that grazes a solar wing hits
        var nav = craftGo.AddComponent<Navigator>();
        // The craft stays within 58 of the field's middle, and the camera follows it only to 48 (below): a held
        // booster takes it toward the side of the screen, where it stops and the rocks aimed at it come (flown off
        // without end, it had left every rock behind). 10 off the camera's middle keeps even its banked wing in
        // view in every shape, the tablet's half width at the craft being 26.
        nav.xClamp = new Vector2(-58, 58);
        var body = craftGo.transform.Find("Body")!;
        var flameColour = Color.white;
        nav.leftBoosterPS = Flame("LeftBooster", body, new Vector3(-1.45f, 0, -1.1f), new Vector3(0, 180, 0), flameColour, 0.6f, 10, 20, false);
        nav.rightBoosterPS = Flame("RightBooster", body, new Vector3(1.45f, 0, -1.1f), new Vector3(0, 180, 0), flameColour, 0.6f, 10, 20, false);
        nav.upBoosterLPS = Flame("UpBoosterL", body, new Vector3(-1.8f, 0.3f, -0.2f), new Vector3(-60, -90, 0), flameColour, 0.5f, 6, 14);
        nav.downBoosterLPS = Flame("DownBoosterL", body, new Vector3(-1.8f, -0.3f, -0.2f), new Vector3(60, -90, 0), flameColour, 0.5f, 6, 14);
        nav.upBoosterRPS = Flame("UpBoosterR", body, new Vector3(1.8f, 0.3f, -0.2f), new Vector3(-60, 90, 0), flameColour, 0.5f, 6, 14);
        nav.downBoosterRPS = Flame("DownBoosterR", body, new Vector3(1.8f, -0.3f, -0.2f), new Vector3(60, 90, 0), flameColour, 0.5f, 6, 14);

        // The camera rides behind and above the craft; the shake moves the camera inside its rig.
        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(world.transform, false);
        rig.transform.localPosition = new Vector3(0, 9, -34);
        var follow = rig.AddComponent<CameraFollow>();
        follow.target = craftGo.transform;
        follow.camOffset = new Vector3(0, 9, -34);
        follow.speed = 0.35f;
        follow.inBounds = true;
        follow.minCamPos = new Vector3(-48, -1000, -1000);
        follow.maxCamPos = new Vector3(48, 1000, 1000);
        var cam = SegmentCamera(rig.transform, "Camera", 60, 2500);
        cam.transform.localEulerAngles = new Vector3(10, 0, 0);
        var shake = cam.gameObject.AddComponent<CameraShake>();
        nav.cameraShake = shake;
        SpaceDust(world.transform, new Vector3(0, 10, 220));

        // Mars starts far (z 1400, a small disc) and comes to z 100 by the end of the run, filling the view.
        // No rim of air here: at the end Mars fills the view, and a second full-screen layer costs the frame time.
        var mars = FlightModels.Mars("Mars", world.transform, 60, true, atmosphere: false);
        mars.transform.localPosition = new Vector3(0, 25, 1400);
        var asteroids = new GameObject("Asteroids");
        asteroids.transform.SetParent(world.transform, false);

        var canvas = FlightUiKit.Canvas("NavigationCanvas", root.transform);
        var handler = root.AddComponent<NavigationHandler>();
        handler.navigatorObj = nav;
        handler.marsObject = mars;
        handler.asteroidsParent = asteroids;
        handler.uiCanvas = canvas;
        // One rock in three comes at the craft, at its height. Drawn across the field and up to 30 above it, only
        // about one in twenty would reach a craft that keeps still: hands off, the field was never lost. With
        // every third aimed a careless flight takes at least ten rocks of 10 to 19 in the run's 30 to 40 (lost
        // within about 45 s), while a child who moves out of each red rock's way meets one every four to six
        // seconds to dodge.
        handler.AimEvery = 3;
        foreach (var name in AsteroidTemplates)
            if (Resources.Load<Template>(name) is { } t) handler.asteroidPrefabs.Add(t);

        var pad = MarsUi.Empty("NavigationInteractionHandler", canvas.transform);
        pad.Fill();
        var p = pad.AddComponent<NavigationInteractionHandler>();
        p.buttonLeft = FlightUiKit.Button("ButtonLeft", pad.transform, FlightUiKit.Icon.Left, 0, 0, FlightUiKit.Booster);
        p.buttonRight = FlightUiKit.Button("ButtonRight", pad.transform, FlightUiKit.Icon.Right, 1, 0, FlightUiKit.Booster);
        // Up and down are in the template but the asteroid field never reads them; they start hidden.
        p.buttonUp = FlightUiKit.Button("ButtonUp", pad.transform, FlightUiKit.Icon.Up, 1, 0, FlightUiKit.Booster);
        p.buttonDown = FlightUiKit.Button("ButtonDown", pad.transform, FlightUiKit.Icon.Down, 1, 0, FlightUiKit.Booster);
        p.buttonUp.gameObject.SetActive(false);
        p.buttonDown.gameObject.SetActive(false);
        handler.navigationInteractionHandler = p;

        var group = MarsUi.Empty("SlidersGroup", LeftHud(canvas.transform)).At(0, 1, 40, 0, 900, 420);
        handler.slidersGroup = group.Rect();
        var health = FlightUiKit.Bar("HealthBar", group.transform, FlightUiKit.Health, null, false);
        health.gameObject.At(0, 1, 0, 0, 760, 130);
        handler.navigatorHealthSlider = health;
        handler.navigatorHealthText = FlightUiKit.ReadoutOnPanel("HealthText", group.transform, 0, -150, 760);
        handler.distanceValueText = FlightUiKit.ReadoutOnPanel("DistanceText", group.transform, 0, -280, 760);

        // The thrust slider runs 2 to 8; the set-up's 0.1 is clamped to 2, the gentle end.
        var (slider, text) = FlightUiKit.ThrustControl(canvas.transform, 2, 8);
        slider.transform.parent!.gameObject.At(1, 1, -40, -FlightUiKit.BelowHeader, ThrustWidth, 230);
        handler.thrustValueSlider = slider;
        handler.thustValueText = text;

        handler.marsReachUIParent = MarsReached(canvas.transform);
        return root;
    }

    /// <summary>The "Mars reached" display: a glowing Mars badge with a tick, shown for 2 s on success.</summary>
    static GameObject MarsReached(Transform canvas)
    {
        var go = MarsUi.Empty("MarsReachUI", canvas);
        go.Centre(0.5f, 0.5f, 0, 100, 700, 700);
        MarsUi.Circle("Glow", go.transform, new Color(1f, 0.6f, 0.3f, 0.35f), 700).Centre(0.5f, 0.5f, 0, 0, 700, 700);
        MarsUi.Circle("Planet", go.transform, MarsTemplates.PlanetOrange, 520).Centre(0.5f, 0.5f, 0, 0, 520, 520);
        MarsUi.Circle("Crater", go.transform, MarsTemplates.MarsDark, 120).Centre(0.5f, 0.5f, -120, 90, 120, 120);
        MarsUi.Circle("Crater2", go.transform, MarsTemplates.MarsDark, 80).Centre(0.5f, 0.5f, 140, -120, 80, 80);
        var tickA = MarsUi.Box("TickShort", go.transform, Color.white, 24).Centre(0.5f, 0.5f, -70, -20, 170, 56);
        tickA.transform.localRotation = Vec.Euler(0, 0, -45);
        var tickB = MarsUi.Box("TickLong", go.transform, Color.white, 24).Centre(0.5f, 0.5f, 50, 30, 300, 56);
        tickB.transform.localRotation = Vec.Euler(0, 0, 50);
        go.SetActive(false);
        return go;
    }

    // ---------- orbit entry ----------

    public const float OrbitRadius = 30f, OrbitBandHalfWidth = 4.5f, MarsOrbitRadius = 16f;

    static GameObject BuildEnterOrbit()
    {
        var root = new GameObject("enter_orbit_mission");
        var world = new GameObject("World");
        world.transform.SetParent(root.transform, false);
        Sun(world.transform, new Vector3(20, -50, 0));
        // Straight on to the orbit's plane: what the camera sees over the ring is what the ray test finds. From 100
        // away with a 50° view the ring (34.5 at its outer edge) fills three quarters of the height, and on a
        // tablet it stays clear of the speed panel at the left; the craft is about a fifth of the height across.
        var cam = SegmentCamera(world.transform, "Camera", 50, 600);
        cam.transform.localPosition = new Vector3(0, 8, -100);

        var marsCentre = new Vector3(0, 8, 0);
        var mars = FlightModels.Mars("Mars", world.transform, MarsOrbitRadius, true);
        mars.transform.localPosition = marsCentre;
        mars.transform.localEulerAngles = new Vector3(-20, 30, 0);

        // The ring: a glowing band 9 wide at radius 30, whose triggers (tag "MarsOrbit") the view ray finds.
        var ring = new GameObject("MarsOrbit") { tag = "MarsOrbit" };
        ring.transform.SetParent(world.transform, false);
        ring.transform.localPosition = marsCentre;
        // The band's two edges as thin lines (a see-through band the width of the zone cost a full layer of pixels).
        foreach (var (n, r) in new[] { ("BandInner", OrbitRadius - OrbitBandHalfWidth), ("BandOuter", OrbitRadius + OrbitBandHalfWidth) })
        {
            var rr = r;
            Part(n, ring.transform, M("orbitedge" + rr, () => MeshGen.Torus(rr, 0.18f, 64, 3)), Lit("3E8FB0", 0.2f, "1F5C78"), Vector3.Zero, new Vector3(90, 0, 0));
        }
        Part("Line", ring.transform, M("orbitline", () => MeshGen.Torus(OrbitRadius, 0.35f, 64, 4)), Lit("7FE3FF", 0.2f, "3FB8E0"), Vector3.Zero, new Vector3(90, 0, 0));
        const int pieces = 40;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.PI * 2 / pieces;
            var seg = new GameObject("RingPiece" + i) { tag = "MarsOrbit" };
            seg.transform.SetParent(ring.transform, false);
            seg.transform.localPosition = new Vector3(MathF.Cos(a) * OrbitRadius, MathF.Sin(a) * OrbitRadius, 0);
            seg.transform.localEulerAngles = new Vector3(0, 0, a * 180 / MathF.PI);
            var c = seg.AddComponent<BoxCollider>();
            c.size = new Vector3(OrbitBandHalfWidth * 2, 2 * MathF.PI * OrbitRadius / pieces + 0.4f, 4);
            c.isTrigger = true;
        }

        var craftGo = Spacecraft("EnterOrbitNavigator", world.transform);
        craftGo.layer = 2;                                    // the view ray must pass the craft itself
        foreach (var t in craftGo.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = 2;
        // Starts below and right of the ring heading up (inside the view of the narrowest shape, the tablet's, whose
        // half width there is 62, and clear of the right booster button): left alone it passes the ring's right
        // edge (34.5) by and leaves the top of the view within seven seconds (a miss); two or three left presses in
        // its first three seconds bring it over the band for two to four seconds.
        craftGo.transform.localPosition = new Vector3(40, -18, 0);
        craftGo.transform.Find("Body")!.localScale = new Vector3(1.4f);   // 17 across its wings: big enough to follow
        // The model's nose (+z) turned up the screen inside the craft, so the craft's own up is the world's up
        // and its own right the world's right, as the pushes expect.
        craftGo.transform.Find("Body")!.localEulerAngles = new Vector3(-90, 0, 0);
        var rb = craftGo.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Mass 1.8: the start's 21.6 impulse is 12 a second, a squared speed of 144 (green); each press adds 1.7 a
        // second sideways, so a handful of presses stays under 280 and seven on one side go over it.
        rb.mass = 1.8f;
        // No drag: in space the craft coasts, so it always leaves the view if it does not enter orbit (with drag a
        // few presses left it slowing to a stop in view: neither a miss nor a way to win).
        rb.drag = 0f;
        rb.angularDrag = 20f;                                 // a press rolls the craft about 15° and it steadies again
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        craftGo.AddComponent<BoxCollider>().size = new Vector3(4, 6, 2);
        var nav = craftGo.AddComponent<EnterOrbitNavigator>();
        nav.marsTranform = mars.transform;
        var body = craftGo.transform.Find("Body")!;
        nav.leftBoosterPS = Flame("LeftBooster", body, new Vector3(-1.8f, 0, -0.2f), new Vector3(0, -90, 0), Color.white, 0.6f, 8, 16);
        nav.rightBoosterPS = Flame("RightBooster", body, new Vector3(1.8f, 0, -0.2f), new Vector3(0, 90, 0), Color.white, 0.6f, 8, 16);
        foreach (var ps in craftGo.GetComponentsInChildren<ParticleSystem>(true)) ps.gameObject.layer = 2;

        var canvas = FlightUiKit.Canvas("EnterOrbitCanvas", root.transform);
        var handler = root.AddComponent<EnterOrbitHandler>();
        handler.enterOrbitNavigator = nav;
        // The longest a flight can take from the start to the top of the view is under ten seconds; a craft slowed
        // and kept near the ring without a detach ends as a miss after 40.
        handler.MaxFlightTime = 40;
        handler.uiCanvas = canvas;
        var pad = MarsUi.Empty("EnterOrbitInteractionHandler", canvas.transform);
        pad.Fill();
        var p = pad.AddComponent<EnterOrbitInteractionHandler>();
        p.buttonLeft = FlightUiKit.Button("ButtonLeft", pad.transform, FlightUiKit.Icon.Left, 0, 0, FlightUiKit.Booster);
        p.buttonRight = FlightUiKit.Button("ButtonRight", pad.transform, FlightUiKit.Icon.Right, 1, 0, FlightUiKit.Booster);
        p.buttonDetach = FlightUiKit.Button("ButtonDetach", pad.transform, FlightUiKit.Icon.Detach, 1, 0, FlightUiKit.Detach);
        p.buttonDetach.gameObject.SetActive(false);
        handler.enterOrbitInteractionHandler = p;

        var panel = MarsUi.Box("VelocityPanel", canvas.transform, FlightUiKit.Panel, 40).At(0, 1, 40, -FlightUiKit.BelowHeader, SpeedGaugeSize.X, SpeedGaugeSize.Y);
        handler.velocityPanel = panel.Rect();
        SpeedGauge(panel.transform, out var speed, out var limit);
        handler.velocityText = speed;
        handler.permissibleVelocityText = limit;
        // The distance to Mars under the speed, in the same panel, so it shows and hides with it.
        handler.distanceValueText = FlightUiKit.ReadoutOnPanel("DistanceText", panel.transform, 0, -SpeedGaugeSize.Y - 20, SpeedGaugeSize.X);
        // Thrust 1 to 4 a press, starting at the set-up's 2.
        var (slider, text) = FlightUiKit.ThrustControl(canvas.transform, 1, 4);
        slider.transform.parent!.gameObject.At(1, 1, -40, -FlightUiKit.BelowHeader, ThrustWidth, 230);
        handler.thrustValueSlider = slider;
        handler.thustValueText = text;
        return root;
    }

    /// <summary>The left column of read-outs, under the control centre's header.</summary>
    static Transform LeftHud(Transform canvas) => MarsUi.Empty("LeftHud", canvas).At(0, 1, 0, -FlightUiKit.BelowHeader, 1000, 1000).transform;

    /// <summary>The thrust panel's width: room for "Booster power : 02" in every language at the read-out size.</summary>
    const float ThrustWidth = 820;
    static readonly Vector2 SpeedGaugeSize = new(540, 380);

    /// <summary>
    /// A speedometer that says what it shows: "Speed" over the speed, big, with a small gauge icon beside it,
    /// then a line and "Safe up to" with the safe limit. (The bare "97" over "280" was explained nowhere a child
    /// could read.) 540 wide: on a tablet the orbit's ring comes close to the left edge.
    /// </summary>
    static void SpeedGauge(Transform panel, out Label speed, out Label limit)
    {
        FlightUiKit.Caption("SpeedCaption", panel, FlightFormat.SpeedKey, FlightUiKit.ReadoutSize, Color.white).At(0, 1, 30, -16, 480, 90);
        speed = UI.Label("VelocityText", panel, "00", 120, Color.white, Alignment.MiddleLeft, FlightUiKit.TitleFont);
        speed.At(0, 0.5f, 30, 10, 340, 140);
        var dial = MarsUi.Circle("SpeedIcon", panel, new Color(1, 1, 1, 0.2f), 110).Centre(1, 0.5f, -90, 10, 110, 110);
        var needle = MarsUi.Box("Needle", dial.transform, Color.white, 6).Centre(0.5f, 0.5f, 15, 15, 52, 10);
        needle.transform.localRotation = Vec.Euler(0, 0, 45);
        MarsUi.Box("Line", panel, new Color(1, 1, 1, 0.5f), 3).At(0, 0.5f, 30, -75, 480, 6);
        var green = Helper.GetColorFromHex("95EA0F");
        FlightUiKit.Caption("SpeedLimitCaption", panel, FlightFormat.SpeedLimitKey, FlightUiKit.ReadoutSize, green).At(0, 0, 30, 20, 330, 90);
        limit = UI.Label("PermissibleVelocityText", panel, "", FlightUiKit.ReadoutSize, green, Alignment.MiddleRight, FlightUiKit.BodyFont);
        limit.At(0, 0, 360, 20, 150, 90);
    }

    // ---------- landing ----------

    // From 330 the hands-off fall at 7.6 a second lasts about 45 s (from 550 it was 77 s of waiting for a result);
    // still 24 s of it high up (above 150), where the gusts blow. 24 off the pad: the lane lines start clearly
    // beside the lander, so the first thing to do is plain.
    public const float LanderStartHeight = 330, LanderStartX = 24;
    /// <summary>The lander's size against its model: big enough to see and steer on a phone.</summary>
    public const float LanderScale = 1.3f;

    static GameObject BuildLanding()
    {
        var root = new GameObject("landing_mission");
        var world = new GameObject("World");
        world.transform.SetParent(root.transform, false);
        Sun(world.transform, new Vector3(35, 30, 0), 1.25f);

        // The ground (tag "MarsGround") and, on it, the pad (tag "MarsLandingZone"): 12 across, the width of the
        // automatic landing's ±6, so a lander that touches the pad slowly with its middle off it has missed.
        // The ground the lander can touch is a flat box (no renderer: the terrain below draws the surface).
        var ground = new GameObject("MarsGround") { tag = Landing.Lander.GroundTag };
        ground.transform.SetParent(world.transform, false);
        ground.transform.localPosition = new Vector3(0, -1, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 2, 400);
        Terrain(world.transform);
        var pad = Part("LandingZone", world.transform, M("padbox", () => MeshGen.Box(1f)), Lit("8C939E", 0.4f), new Vector3(0, 0.5f, 0), null, new Vector3(12, 1, 12));
        pad.tag = Landing.Lander.PadTag;
        pad.AddComponent<BoxCollider>();
        Part("PadRing", pad.transform, M("padring", () => MeshGen.Torus(0.36f, 0.03f, 32, 4)), Lit("FFD23F", 0.3f, "7A5A00"), new Vector3(0, 0.52f, 0), null, Vector3.One);
        Part("PadCross", pad.transform, M("padcross", () => MeshGen.Box(new Vector3(0.5f, 0.02f, 0.06f))), Lit("FFD23F", 0.3f, "7A5A00"), new Vector3(0, 0.52f, 0));
        Part("PadCross2", pad.transform, M("padcross", () => MeshGen.Box(new Vector3(0.5f, 0.02f, 0.06f))), Lit("FFD23F", 0.3f, "7A5A00"), new Vector3(0, 0.52f, 0), new Vector3(0, 90, 0));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            Part("PadLight" + i, pad.transform, M("padlight", () => MeshGen.Sphere(0.5f, 8, 6)), Lit("FF4E1A", 0.2f, "FF4E1A"), new Vector3(MathF.Cos(a) * 0.46f, 0.6f, MathF.Sin(a) * 0.46f), null, new Vector3(0.05f, 0.4f, 0.05f));
        }

        var landerGo = FlightModels.Lander("Lander", world.transform);
        landerGo.transform.localPosition = new Vector3(LanderStartX, LanderStartHeight + 1.5f * LanderScale, 0);
        landerGo.transform.Find("Body")!.localScale = new Vector3(LanderScale);
        var rb = landerGo.AddComponent<Rigidbody>();
        // Mass 5 and drag 0.645 under half of Mars-like gravity (4.9): left alone it sinks at 7.6 a second, just
        // too fast for the safe 7; one held booster lifts it to 5.7, both to 3.9, and a booster pushes it 6 a
        // second² sideways. The fall from 550 takes a little over a minute.
        rb.mass = 5f;
        rb.drag = 0.645f;
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var col = landerGo.AddComponent<BoxCollider>();
        col.size = new Vector3(4.4f, 3.2f, 4.4f) * LanderScale;
        col.center = new Vector3(0, 0, 0);
        landerGo.AddComponent<CustomGravity>();
        var lander = landerGo.AddComponent<Landing.Lander>();
        lander.landingTranform = pad.transform;
        lander.xClamp = new Vector2(-60, 60);   // inside the ground and the view; the pad at 0
        var body = landerGo.transform.Find("Body")!;
        var flame = Helper.GetColorFromHex("FFFFFF");
        lander.leftBoosterPS = Flame("LeftBooster", body, new Vector3(-1.9f, -0.3f, 0), new Vector3(120, -90, 0), flame, 0.7f, 9, 18);
        lander.leftBoosterPSBack = Flame("LeftBoosterBack", body, new Vector3(-1.9f, -0.3f, -0.3f), new Vector3(150, -90, 0), flame, 0.5f, 7, 12);
        lander.rightBoosterPS = Flame("RightBooster", body, new Vector3(1.9f, -0.3f, 0), new Vector3(120, 90, 0), flame, 0.7f, 9, 18);
        lander.rightBoosterPSBack = Flame("RightBoosterBack", body, new Vector3(1.9f, -0.3f, -0.3f), new Vector3(150, 90, 0), flame, 0.5f, 7, 12);
        lander.smokePS = Smoke(landerGo.transform);
        lander.landingSpaceShipEffect = HeatStreaks(landerGo.transform);

        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(world.transform, false);
        // Behind and above the lander, looking down on it: 20 up and 46 back puts the lander 23.5° below the
        // camera's level. The camera looks 30° down in its rig; the rig starts 7° up and comes level by 150
        // (the lander's height steers that), so the lander sits at the middle of the screen in the tutorial
        // and a little above it lower down, always below the control centre's header (the top third). Looking
        // 30° down, the pad comes into view below the lander from a height of about 60, as the lane lines fade.
        var offset = new Vector3(0, 20, -46);
        rig.transform.localPosition = landerGo.transform.localPosition + offset;
        var follow = rig.AddComponent<CameraFollow>();
        follow.target = landerGo.transform;
        follow.camOffset = offset;
        follow.speed = 0.5f;
        rig.transform.localEulerAngles = new Vector3(-7, 0, 0);
        var cam = SegmentCamera(rig.transform, "Camera", 60, 3600);
        cam.transform.localEulerAngles = new Vector3(30, 0, 0);
        var shake = cam.gameObject.AddComponent<CameraShake>();
        shake.shakeAmount = 0.35f;
        lander.cameraShake = shake;
        lander.camTransform = rig.transform;
        lander.camFollow = follow;

        var canvas = FlightUiKit.Canvas("LandingCanvas", root.transform);
        var handler = root.AddComponent<LandingHandler>();
        handler.landerObj = lander;
        handler.uiCanvas = canvas;

        // The reference lines: the pad's lane, kept over the pad's screen x; they fade out below 60.
        var lines = MarsUi.Empty("BgRefLines", canvas.transform);
        lines.Fill();
        var group = lines.AddComponent<CanvasGroup>();
        group.alpha = 0.8f;
        group.blocksRaycasts = false;
        // The lines stand at the pad's lane where the lander is (the automatic landing's ±6 at its height), so the
        // lander between them is over the pad, and a pad sign at the foot of the lane shows what they lead to.
        var marker = MarsUi.Empty("LandingZoneMarker", lines.transform);
        var mrt = marker.Rect();
        mrt.anchorMin = new Vector2(0, 0); mrt.anchorMax = new Vector2(0, 1); mrt.pivot = new Vector2(0.5f, 0.5f);
        mrt.sizeDelta = new Vector2(420, 0);
        var lineColour = new Color(1f, 0.82f, 0.25f, 0.85f);
        MarsUi.Box("LineLeft", marker.transform, lineColour, 6).At(0, 0.5f, 0, 0, 14, 1500);
        MarsUi.Box("LineRight", marker.transform, lineColour, 6).At(1, 0.5f, 0, 0, 14, 1500);
        PadSign(marker.transform, lineColour);
        var followZone = marker.AddComponent<FollowLandingZone>();
        followZone.m_refToFollow = pad.transform;
        followZone.m_ref3DCamera = cam;
        followZone.m_refDepth = landerGo.transform;
        followZone.laneHalfWidth = Landing.Lander.SafeDistanceX;
        lander.bgRefLines = group;

        var padUi = MarsUi.Empty("LandingInteractionHandler", canvas.transform);
        padUi.Fill();
        var p = padUi.AddComponent<LandingInteractionHandler>();
        p.buttonLeft = FlightUiKit.Button("ButtonLeft", padUi.transform, FlightUiKit.Icon.Left, 0, 0, FlightUiKit.Booster);
        p.buttonRight = FlightUiKit.Button("ButtonRight", padUi.transform, FlightUiKit.Icon.Right, 1, 0, FlightUiKit.Booster);
        handler.landingInteractionHandler = p;

        var sliders = MarsUi.Empty("SlidersGroup", LeftHud(canvas.transform)).At(0, 1, 40, 0, 900, 420);
        handler.slidersGroup = sliders.Rect();
        var fuel = FlightUiKit.Bar("FuelBar", sliders.transform, FlightUiKit.Fuel, null, true);
        fuel.gameObject.At(0, 1, 0, 0, 760, 130);
        handler.landingBoosterFuelSlider = fuel;
        handler.landerThrustFuelValue = FlightUiKit.ReadoutOnPanel("FuelText", sliders.transform, 0, -150, 760);
        // The height bar: a tall gauge with the lander icon, full at the start height.
        var heightBox = MarsUi.Box("HeightPanel", sliders.transform, FlightUiKit.Panel, 40).At(0, 1, 0, -290, 130, 520);
        var height = UI.Slider("LandingDistanceSlider", heightBox, 0, 1, 1, null, false, new Color(1, 1, 1, 0.2f), Helper.GetColorFromHex("3DA5F4"), Color.clear);
        height.direction = SliderDirection.BottomToTop;
        height.rectTransform.Stretch(50, 40, 50, 40);
        height.handleRect!.gameObject.SetActive(false);
        height.enabled = false;   // a gauge (see FlightUiKit.Bar)
        handler.landingDistanceSlider = height;

        var panel = MarsUi.Box("DistancePanel", canvas.transform, FlightUiKit.Panel, 40);
        var prt = panel.Rect();
        // At the right, a little below the middle: clear of the thrust panel above it and the right button below.
        prt.anchorMin = prt.anchorMax = prt.pivot = new Vector2(1, 0.42f);
        prt.sizeDelta = SpeedGaugeSize;
        handler.distancePanel = prt;
        SpeedGauge(panel.transform, out var speed, out var limit);
        handler.landerVelocityText = speed;
        handler.landerPermissibleVelocityText = limit;
        handler.landerIcon = panel.transform.Find("SpeedIcon")!.GetComponent<Image>();
        // Thrust 1 to 3; the set-up's 0.5 is clamped to 1.
        var (slider, text) = FlightUiKit.ThrustControl(canvas.transform, 1, 3);
        slider.transform.parent!.gameObject.At(1, 1, -40, -FlightUiKit.BelowHeader, ThrustWidth, 230);
        handler.thrustValueSlider = slider;
        handler.thustValueText = text;
        return root;
    }

    /// <summary>The pad's sign at the foot of the lane lines: an arrow pointing down onto a yellow pad with its ring.</summary>
    static void PadSign(Transform marker, Color colour)
    {
        var sign = MarsUi.Empty("PadSign", marker);
        sign.Centre(0.5f, 0, 0, 330, 260, 260);
        MarsUi.Box("Shaft", sign.transform, colour, 10).Centre(0.5f, 0.5f, 0, 70, 34, 100);
        var a = MarsUi.Box("BarbLeft", sign.transform, colour, 10).Centre(0.5f, 0.5f, -26, 20, 34, 90);
        a.transform.localRotation = Vec.Euler(0, 0, 40);
        var b = MarsUi.Box("BarbRight", sign.transform, colour, 10).Centre(0.5f, 0.5f, 26, 20, 34, 90);
        b.transform.localRotation = Vec.Euler(0, 0, -40);
        MarsUi.Box("Pad", sign.transform, new Color(0.55f, 0.58f, 0.62f, 0.95f), 20, 8, colour).Centre(0.5f, 0.5f, 0, -70, 240, 60);
        MarsUi.Box("PadCross", sign.transform, colour, 4).Centre(0.5f, 0.5f, 0, -70, 90, 12);
    }

    /// <summary>The plain round the pad and hills to the horizon, and rocks (no colliders: the flat ground box is what the lander touches).</summary>
    static void Terrain(Transform parent)
    {
        Part("Hills", parent, M("hills", () => MeshGen.HeightField((u, w) =>
        {
            float x = (u - 0.5f) * 5000, z = (w - 0.5f) * 4400;       // the height is asked in 0..1 over the mesh
            float d = MathF.Sqrt(x * x + (z + 1200) * (z + 1200));   // the mesh sits 1200 beyond the pad
            float rise = Mathf.Clamp01((d - 160) / 600);   // flat round the pad, rising far off
            return rise * rise * (60 + 45 * MathF.Sin(x * 0.004f + 1) * MathF.Cos(z * 0.005f) + 18 * MathF.Sin(x * 0.017f + z * 0.011f));
        }, 5000, 4400, 60, 50)), Lit("C46A3A", 0.05f), new Vector3(0, 0, 1200));
        var rnd = new Random(5);
        for (int i = 0; i < 24; i++)
        {
            float x = (rnd.NextSingle() - 0.5f) * 220, z = rnd.NextSingle() * 260 - 40;
            if (MathF.Abs(x) < 20 && MathF.Abs(z) < 20) continue;
            float s = 1.5f + rnd.NextSingle() * 4;
            Part("Rock" + i, parent, Rock(i % 4), Lit("7A4A32", 0.05f), new Vector3(x, s * 0.25f, z), new Vector3(0, i * 37, 0), new Vector3(s, s * 0.6f, s));
        }
    }

    static ParticleSystem Smoke(Transform parent)
    {
        var go = new GameObject("Smoke", false, parent);
        go.transform.localPosition = new Vector3(0, -1.6f, 0);
        go.transform.localEulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1.5f;
        ps.main.startLifetime = new MinMaxCurve(1.5f, 2.5f);
        ps.main.startSpeed = new MinMaxCurve(2f, 5f);
        ps.main.startSize = new MinMaxCurve(2f, 4f);
        ps.main.startColor = new MinMaxGradient(new Color(0.85f, 0.6f, 0.45f, 0.6f), new Color(0.7f, 0.45f, 0.3f, 0.5f));
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.maxParticles = 60;
        ps.emission.rateOverTime = 40;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 70;
        ps.colorOverLifetime.enabled = true;
        ps.sharedMaterial = Mat("smoke", () => new Material(Shader.Find("Particles/Alpha Blended")!) { color = Color.white });
        go.SetActive(true);
        return ps;
    }

    /// <summary>The glow of the descent through the thin air: streaks rising past the lander, thinned out below 150.</summary>
    static ParticleSystem HeatStreaks(Transform parent)
    {
        var go = new GameObject("LandingSpaceShipEffect", false, parent);
        go.transform.localPosition = new Vector3(0, -3, 0);
        go.transform.localEulerAngles = new Vector3(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.main.startSpeed = new MinMaxCurve(14f, 22f);
        ps.main.startSize = new MinMaxCurve(0.3f, 0.7f);
        ps.main.startColor = new MinMaxGradient(Helper.GetColorFromHex("FFB347"), Helper.GetColorFromHex("FF7A3D"));
        ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.main.maxParticles = 50;
        ps.emission.rateOverTime = 60;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 2.6f;
        ps.colorOverLifetime.enabled = true;
        ps.sharedMaterial = Additive("heat", Color.white);
        go.SetActive(true);
        return ps;
    }

    // ---------- the detach sequence ----------

    public const float DetachLength = 6f;

    /// <summary>
    /// After orbit entry: seen from beside the ship above the big curve of Mars, the lander separates from the
    /// crew ship, drops away and glows as it dips into the atmosphere; a timeline runs the 6 s.
    /// </summary>
    static GameObject BuildDetach()
    {
        var root = new GameObject("MarsAtmosEnter");
        Sun(root.transform, new Vector3(20, -60, 0), 1.3f);
        var cam = SegmentCamera(root.transform, "Camera", 50, 3000);
        cam.transform.localPosition = new Vector3(0, 4, -26);
        cam.transform.localEulerAngles = new Vector3(12, 0, 0);
        var mars = FlightModels.Mars("Mars", root.transform, 400, false);
        mars.transform.localPosition = new Vector3(0, -430, 120);
        mars.transform.localEulerAngles = new Vector3(0, 40, 90);   // the equator's dark plains under the ship, not the pole
        var ship = Spacecraft("CrewShip", root.transform);
        ship.transform.localPosition = new Vector3(0, 0, 0);
        ship.transform.localEulerAngles = new Vector3(0, 90, 0);
        var lander = FlightModels.Lander("DetachedLander", root.transform);
        lander.transform.localScale = new Vector3(0.8f);
        var heat = Part("HeatGlow", lander.transform, M("heat", () => MeshGen.Sphere(0.5f, 16, 10)), Additive("heatglow", new Color(1f, 0.45f, 0.15f, 0.8f)), new Vector3(0, -1.2f, 0), null, new Vector3(6, 3, 6));
        var flame = Flame("DetachFlame", lander.transform, new Vector3(0, -1.6f, 0), new Vector3(90, 0, 0), Helper.GetColorFromHex("FFB347"), 1.2f, 10, 30);

        var tl = root.AddComponent<TimelinePlayer>();
        tl.duration = DetachLength;
        var start = new Vector3(0, -1.8f, 0);
        tl.AddMove(lander.transform, start, start + new Vector3(0, -2.5f, 0), 0.3f, 1.2f, Ease.InOutSine);
        tl.AddMove(lander.transform, start + new Vector3(0, -2.5f, 0), new Vector3(6, -40, 60), 1.5f, 4.5f, Ease.InQuad);
        tl.AddScale(lander.transform, new Vector3(0.8f), new Vector3(0.5f), 1.5f, 4.5f);
        tl.AddMove(ship.transform, Vector3.Zero, new Vector3(-14, 3, 10), 1.2f, 4.8f, Ease.InOutSine);
        tl.AddActivation(heat, 2.6f, DetachLength + 1);
        tl.AddScale(heat.transform, new Vector3(2, 1, 2), new Vector3(7, 3.5f, 7), 2.6f, 3f, Ease.OutQuad);
        tl.AddActivation(flame.gameObject, 0.3f, 2.2f);
        return root;
    }
}
