using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// The Mars surface sub-scene "MarsGamePlanet", built in code: a 2400-unit height field with hills, craters and
/// rocks, the landing site and tutorial area, the eleven mission locators and eleven fuel stations spread so the
/// minimap and the rover matter, the astronaut with its two cameras, and the HUD. Every name the surface code
/// looks up is here, spelled as it looks it up.
/// </summary>
public static class SurfaceWorld
{
    public const string SceneName = "MarsGamePlanet";
    public const string RootName = "MarsGamePlanet";
    public const string AstronautModelName = "AstronautModel";
    public const float Size = 2400f;
    public const float Edge = Size / 2f - 60f;
    /// <summary>The layer of the solid walls of goal objects: walking and the cameras stop at them, taps pass through.</summary>
    public const int ObstacleLayer = 8;

    /// <summary>Ground positions (x, z) of the sites, in story order.</summary>
    public static class Sites
    {
        public static readonly Vector2 Landing = new(0, 0);
        public static readonly Vector2 Tower1 = new(70, 125);
        public static readonly Vector2 Base = new(-120, 250);
        public static readonly Vector2 PlayerIPad = new(-96, 272);
        public static readonly Vector2 Rover = new(70, 400);
        public static readonly Vector2 Wheel = new(118, 436);
        public static readonly Vector2 O2Cylinder = new(-320, 560);
        public static readonly Vector2 JorvelleIPad = new(430, 650);
        public static readonly Vector2 LastLocation = new(380, 640);
        public static readonly Vector2 Tower8 = new(540, 790);
        public static readonly Vector2 Jorvelle = new(690, 580);
        public static readonly Vector2 Medic = new(-170, 205);
        public static readonly Vector2[] FuelStations =
        {
            new(220, 340), new(-420, 620), new(520, -180), new(-620, -300), new(760, 420), new(-220, 900),
            new(300, 980), new(-860, 200), new(880, -620), new(-520, -780), new(120, -880),
        };

        public static IEnumerable<Vector2> All => new[] { Landing, Tower1, Base, PlayerIPad, Rover, Wheel, O2Cylinder, JorvelleIPad, LastLocation, Tower8, Jorvelle, Medic }.Concat(FuelStations);
    }

    // ---------- ground ----------

    static HeightField? heights;
    static readonly int SurfacePosts = int.TryParse(Environment.GetEnvironmentVariable("SURFACE_POSTS"), out var n) ? n : 161;

    /// <summary>The surface's height field (the same for every build, so it is made once).</summary>
    public static HeightField Field => heights ??= HeightField.FromFunction(Height, Size, Size, SurfacePosts, SurfacePosts);

    static float Base(float x, float z)
    {
        float h = 7f * MathF.Sin(x * 0.0042f + 1.3f) * MathF.Cos(z * 0.0051f - 0.4f)
                + 3f * MathF.Sin(x * 0.013f + z * 0.009f)
                + 1.4f * MathF.Sin(x * 0.031f - z * 0.027f + 2f);
        // Hills between the sites and a ring of taller ones near the edge.
        foreach (var (cx, cz, r, a) in Hills) h += a * MathF.Exp(-((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (r * r));
        // Craters: a bowl with a raised rim.
        foreach (var (cx, cz, r) in Craters)
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz)) / r;
            if (d < 1.6f) h += d < 1f ? -6f * (1 - d * d) : 3f * MathF.Exp(-(d - 1f) * (d - 1f) * 18f);
        }
        float e = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (Size / 2f);
        if (e > 0.82f) h += (e - 0.82f) * 260f;
        return h;
    }

    static readonly (float x, float z, float r, float a)[] Hills =
    {
        (-260, 80, 90, 26), (240, 140, 70, 18), (-30, 620, 110, 30), (620, 200, 120, 34), (-560, 360, 130, 38),
        (260, 560, 60, 14), (-380, -120, 100, 22), (150, -380, 140, 30), (820, 820, 150, 40), (-760, 760, 160, 44),
        (560, -520, 120, 28), (-200, -560, 90, 20), (900, 100, 110, 30),
    };

    static readonly (float x, float z, float r)[] Craters =
    {
        (-60, -90, 26), (180, 250, 18), (-300, 420, 30), (420, 420, 24), (-120, 760, 34), (700, -200, 40), (-700, -80, 36),
    };

    /// <summary>The height at (x, z): the rolling ground, flattened into a pad around every site.</summary>
    static float Height(float x, float z)
    {
        float h = Base(x, z);
        foreach (var s in Sites.All)
        {
            float d = Vector2.Distance(new Vector2(x, z), s);
            if (d > 60f) continue;
            float w = d < 28f ? 1f : 1f - Smooth((d - 28f) / 32f);
            h += (Base(s.X, s.Y) - h) * w;
        }
        return h;
    }

    static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    /// <summary>A point set down on the ground (the point unchanged where no ground is).</summary>
    public static Vector3 OnGround(Vector3 p)
    {
        var g = TerrainGround.GroundAt(p.X, p.Z);
        return g is { } y ? new Vector3(p.X, y, p.Z) : p;
    }

    /// <summary>Keeps a body on the ground and inside the world, each physics step.</summary>
    public static void KeepOnGround(Rigidbody rb, float offset)
    {
        var p = rb.position;
        var q = new Vector3(Math.Clamp(p.X, -Edge, Edge), p.Y, Math.Clamp(p.Z, -Edge, Edge));
        var g = TerrainGround.GroundAt(q.X, q.Z);
        if (g is { } y) q.Y = y + offset;
        if (q != p) rb.position = q;
        var v = rb.velocity;
        if (v.Y != 0) rb.velocity = new Vector3(v.X, 0, v.Z);
    }

    public static Vector3 At(Vector2 site, float dx = 0, float dz = 0) => new(site.X + dx, Field.Sample(site.X + dx, site.Y + dz), site.Y + dz);

    // ---------- registration ----------

    public static void Register(Engine engine)
    {
        SurfaceAssets.Register(engine);
        SurfaceTemplates.Register(engine);
        engine.Scenes.Register(SceneName, _ => Build());
    }

    /// <summary>Builds the whole sub-scene; the controller wakes last, when every object it looks for exists.</summary>
    public static GameObject Build()
    {
        var models = new SurfaceModels();
        Lighting();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55;
        camera.farClipPlane = 1600;
        camera.nearClipPlane = 0.3f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.86f, 0.63f, 0.47f);
        // Walls are unseen colliders: leaving their layer out of the view also lets taps through them.
        camera.cullingMask = ~(1 << ObstacleLayer);
        cam.AddComponent<CameraBrain>().DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.8f);
        cam.transform.position = new Vector3(0, 10, -14);

        SurfaceHud.Build(camera);

        var root = new GameObject(RootName);
        root.SetActive(false);
        Ground(root.transform, models);

        var player = Player(root.transform, models);
        var tutorial = Child(root.transform, "TutorialArea", At(Sites.Landing));
        var zone = tutorial.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(150, 40, 150);
        zone.center = new Vector3(0, 10, 0);
        tutorial.AddComponent<OnMarsTutorialController>();
        var lander = Child(root.transform, "Lander", At(Sites.Landing, -14, 10));
        models.Lander(lander.transform);

        TowerMission(root.transform, models, MarsMissionObjectConstants.FixTowerMissionLocatorName, TowerInteractionView.Tower_01_ObjName, Sites.Tower1, Sites.Landing);
        BaseMission(root.transform, models);
        TabletMission(root.transform, models, MarsMissionObjectConstants.FindPlayerIPadMissionLocatorName, IPadInteractionView.PlayerIPadObjName, Sites.PlayerIPad, Sites.Base);
        RoverMission(root.transform, models);
        Locator(root.transform, MarsMissionObjectConstants.Mission3LocatorName, Sites.Rover, Sites.Rover + new Vector2(-8, -10), Sites.Rover);
        CylinderMission(root.transform, models);
        TabletMission(root.transform, models, MarsMissionObjectConstants.FindJorvelleIPadMissionLocatorName, IPadInteractionView.JorvelleIPadObjName, Sites.JorvelleIPad, Sites.Rover);
        LocationMission(root.transform, models, MarsMissionObjectConstants.GotoLastJorvelleLocationMissionLocatorName, "JorvelleLastLocation", Sites.LastLocation, Sites.Rover);
        TowerMission(root.transform, models, MarsMissionObjectConstants.FixTower08MissionLocatorName, TowerInteractionView.Tower_08_ObjName, Sites.Tower8, Sites.LastLocation);
        JorvelleMission(root.transform, models);
        LocationMission(root.transform, models, MarsMissionObjectConstants.GotoMedicCenterMissionLocatorName, "MedicCenterLocation", Sites.Medic, Sites.Jorvelle);
        for (int i = 0; i < Sites.FuelStations.Length; i++) FuelStation(root.transform, models, i + 1, Sites.FuelStations[i]);

        root.AddComponent<OnMarsMissionController>();
        root.SetActive(true);
        return root;
    }

    static void Lighting()
    {
        RenderSettings.ambientLight = new Color(0.36f, 0.28f, 0.26f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(48, 35, 0);
        sun.color = new Color(1f, 0.93f, 0.82f);
        sun.intensity = 1.15f;
    }

    static GameObject Child(Transform parent, string name, Vector3 worldPosition, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = worldPosition;
        if (rotation is { } r) go.transform.rotation = r;
        return go;
    }

    static GameObject Local(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go;
    }

    static Quaternion Facing(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
    }

    // ---------- ground ----------

    static void Ground(Transform root, SurfaceModels m)
    {
        var ground = new GameObject("Terrain");
        ground.transform.SetParent(root, false);
        ground.AddComponent<TerrainGround>().Field = Field;
        var f = Field;
        const int tiles = 4;
        int step = (f.Columns - 1) / tiles;
        var rust = new Color(0.74f, 0.38f, 0.22f);
        var dust = new Color(0.86f, 0.55f, 0.34f);
        var dark = new Color(0.45f, 0.22f, 0.14f);
        var basalt = new Color(0.38f, 0.2f, 0.15f);
        Color Colour(Vector3 p, Vector3 n)
        {
            float slope = 1f - n.Y;
            // Broad patches of dark rock and pale dust, finer mottling, darker slopes.
            float broad = Noise(p.X * 0.006f + 3f, p.Z * 0.006f - 1f);
            float mid = Noise(p.X * 0.03f, p.Z * 0.03f);
            float fine = Noise(p.X * 0.21f + 7f, p.Z * 0.19f);
            var c = Color.Lerp(rust, dust, Math.Clamp(0.45f + p.Y / 50f + mid * 0.3f + fine * 0.12f, 0, 1));
            if (broad > 0.35f) c = Color.Lerp(c, basalt, Math.Clamp((broad - 0.35f) * 2.2f, 0, 0.75f));
            return Color.Lerp(c, dark, Math.Clamp(slope * 5f, 0, 0.8f));
        }
        var mat = Material.Lit(Color.white);
        mat.SetFloat("_Glossiness", 0.05f);
        for (int tx = 0; tx < tiles; tx++)
            for (int tz = 0; tz < tiles; tz++)
            {
                var tile = new GameObject($"TerrainTile_{tx}_{tz}");
                tile.transform.SetParent(ground.transform, false);
                tile.AddComponent<MeshFilter>().sharedMesh = f.BuildMesh(tx * step, tz * step, (tx + 1) * step, (tz + 1) * step, Colour, tile.name);
                tile.AddComponent<MeshRenderer>().sharedMaterial = mat;
            }
        Rocks(ground.transform, m);
    }

    static float Noise(float x, float z) => MathF.Sin(x * 1.7f + MathF.Sin(z * 1.3f)) * MathF.Cos(z * 1.9f - MathF.Sin(x * 0.7f));

    /// <summary>Loose rocks and boulders, merged into one mesh per area so they cost a few draw calls.</summary>
    static void Rocks(Transform parent, SurfaceModels m)
    {
        var rng = new System.Random(7);
        var rock = MeshGen.Sphere(1f, 7, 5);
        var rv = rock.Vertices; var rt = rock.Triangles;
        const int areas = 4;
        var verts = new List<Vector3>[areas * areas]; var tris = new List<int>[areas * areas]; var cols = new List<Color>[areas * areas];
        for (int i = 0; i < verts.Length; i++) { verts[i] = new(); tris[i] = new(); cols[i] = new(); }
        int placed = 0;
        while (placed < 420)
        {
            float x = (float)(rng.NextDouble() - 0.5) * (Size - 200), z = (float)(rng.NextDouble() - 0.5) * (Size - 200);
            var here = new Vector2(x, z);
            if (Sites.All.Any(s => Vector2.Distance(s, here) < 40f)) continue;
            float s = 0.6f + (float)Math.Pow(rng.NextDouble(), 3) * 5f;
            var scale = new Vector3(s * (0.8f + (float)rng.NextDouble() * 0.6f), s * (0.5f + (float)rng.NextDouble() * 0.4f), s * (0.8f + (float)rng.NextDouble() * 0.6f));
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6.28f);
            var centre = new Vector3(x, Field.Sample(x, z) + scale.Y * 0.3f, z);
            int a = Math.Clamp((int)((x / Size + 0.5f) * areas), 0, areas - 1) * areas + Math.Clamp((int)((z / Size + 0.5f) * areas), 0, areas - 1);
            int b = verts[a].Count;
            var shade = Color.Lerp(new Color(0.42f, 0.22f, 0.15f), new Color(0.6f, 0.34f, 0.22f), (float)rng.NextDouble());
            for (int k = 0; k < rv.Length; k++)
            {
                // A little lumpiness so the rocks are not balls.
                var v = rv[k] * (0.85f + 0.3f * MathF.Abs(MathF.Sin(k * 12.9898f + placed)));
                verts[a].Add(centre + Vector3.Transform(v * scale, rot));
                cols[a].Add(shade);
            }
            foreach (var t in rt) tris[a].Add(b + t);
            placed++;
        }
        var mat = Material.Lit(Color.white);
        for (int i = 0; i < verts.Length; i++)
        {
            if (verts[i].Count == 0) continue;
            var mesh = new Mesh("Rocks" + i);
            mesh.Set(verts[i].ToArray(), null, null, tris[i].ToArray(), cols[i].ToArray());
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            var go = new GameObject("Rocks" + i);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
    }

    // ---------- astronaut ----------

    static GameObject Player(Transform root, SurfaceModels m)
    {
        var view = Child(root, MarsMissionObjectConstants.PlayerControllerLocatorName, At(Sites.Landing));
        var body = Child(view.transform, PlayerViewConstants.PlayerRigidBodyLocatorName, At(Sites.Landing, 0, -4), Facing(Sites.Landing, Sites.Tower1));
        body.tag = "Player";
        // Taps go through the astronaut to what the child aims at behind it.
        body.layer = 2;
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.mass = 80;
        var cap = body.AddComponent<CapsuleCollider>();
        cap.radius = 0.6f; cap.height = 2.2f; cap.center = new Vector3(0, 1.1f, 0);
        var model = Local(body.transform, AstronautModelName, Vector3.Zero);
        m.Astronaut(model.transform, m.Orange);
        model.AddComponent<Animator>();
        model.AddComponent<WalkCycle>();
        var look = Local(body.transform, "LookTarget", new Vector3(0, 1.7f, 0));

        var back = Child(view.transform, PlayerViewConstants.BackCameraLocatorName, body.transform.position + new Vector3(0, 5, -11));
        var backCam = back.AddComponent<FreeLookCamera>();
        SetOrbits(backCam, (8.5f, 8f), (4.5f, 11f), (1.6f, 8f));
        backCam.Follow = body.transform; backCam.LookAt = look.transform; backCam.Damping = 0.25f; backCam.FieldOfView = 55;
        backCam.XAxis.MaxSpeed = 160f; backCam.YAxis.MaxSpeed = 1f; backCam.YAxis.Invert = true;
        backCam.ObstacleMask = 1 << ObstacleLayer;
        back.AddComponent<FollowHeading>().Target = body.transform;

        var top = Child(view.transform, PlayerViewConstants.TopCameraLocatorName, body.transform.position + new Vector3(0, 34, -8));
        var topCam = top.AddComponent<FreeLookCamera>();
        SetOrbits(topCam, (44f, 6f), (34f, 9f), (24f, 12f));
        topCam.Follow = body.transform; topCam.LookAt = look.transform; topCam.Damping = 0.3f; topCam.FieldOfView = 55;
        topCam.XAxis.MaxSpeed = 160f; topCam.YAxis.MaxSpeed = 1f; topCam.YAxis.Invert = true;
        topCam.ObstacleMask = 1 << ObstacleLayer;
        top.AddComponent<FollowHeading>().Target = body.transform;

        Local(view.transform, InventoryConstants.InvenotryObjectsParentName, Vector3.Zero);
        return view;
    }

    static void SetOrbits(FreeLookCamera c, (float h, float r) top, (float h, float r) mid, (float h, float r) bottom)
    {
        c.Orbits[0] = new FreeLookOrbit(top.h, top.r);
        c.Orbits[1] = new FreeLookOrbit(mid.h, mid.r);
        c.Orbits[2] = new FreeLookOrbit(bottom.h, bottom.r);
    }

    // ---------- goal pieces ----------

    /// <summary>A mission locator on its site with its start pose, facing the site from where the player comes.</summary>
    static GameObject Locator(Transform root, string name, Vector2 site, Vector2 start, Vector2 from)
    {
        var loc = Child(root, name, At(site));
        var startPose = Child(loc.transform, MissionStateData.playerStartLocatorName, At(start), Facing(start, site));
        _ = startPose; _ = from;
        return loc;
    }

    /// <summary>An unseen wall: the player walks round it and the camera stays outside it.</summary>
    static void Solid(Transform parent, Vector3 local, Vector3 size)
    {
        var w = Local(parent, "Wall", local);
        w.layer = ObstacleLayer;
        w.AddComponent<BoxCollider>().size = size;
    }

    static Vector2 StartBefore(Vector2 site, Vector2 from, float distance)
    {
        var d = from - site;
        return d.LengthSquared() < 1e-4f ? site + new Vector2(0, -distance) : site + Vector2.Normalize(d) * distance;
    }

    static GameObject View(Transform parent, string name, Vector3 zoneSize)
    {
        var v = Local(parent, name, Vector3.Zero);
        var zone = v.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = zoneSize;
        zone.center = new Vector3(0, zoneSize.Y / 2f - 2f, 0);
        Local(v.transform, InteractionItemView.MinimapIconObjectName, Vector3.Zero);
        return v;
    }

    static void Pointer(Transform parent, SurfaceModels m, float height)
    {
        var p = Local(parent, InteractionItemView.MissionPointerName, new Vector3(0, height, 0));
        m.MissionPointer(p.transform);
        p.AddComponent<Bob>();
        p.AddComponent<FarScale>();
    }

    /// <summary>A tappable glowing orb: the part children tap to act.</summary>
    static GameObject Part(Transform parent, SurfaceModels m, string name, Vector3 local, float size = 1f)
    {
        var part = Local(parent, name, local);
        var col = part.AddComponent<BoxCollider>();
        col.size = new Vector3(2.6f, 2.6f, 2.6f) * size;
        col.center = new Vector3(0, 1.3f * size, 0);
        var orb = SurfaceModels.Piece(part.transform, "TapOrb", m.Kit.Sphere(0.55f * size, 12), m.Pointer, new Vector3(0, 1.3f * size, 0));
        orb.AddComponent<Pulse>();
        SurfaceModels.Piece(part.transform, "TapRing", m.Kit.Torus(0.95f * size, 0.1f * size), m.Pointer, new Vector3(0, 1.3f * size, 0), ModelRot.Pitch(90));
        return part;
    }

    static void TowerMission(Transform root, SurfaceModels m, string locatorName, string towerName, Vector2 site, Vector2 from)
    {
        var loc = Locator(root, locatorName, site, StartBefore(site, from, 26), from);
        var view = View(loc.transform, MarsMissionObjectConstants.TowerInteractiveViewLocator, new Vector3(28, 16, 28));
        var tower = Local(view.transform, towerName, Vector3.Zero);
        var beacon = m.Tower(tower.transform, out _);
        Solid(tower.transform, new Vector3(0, 7, 0), new Vector3(3f, 14, 3f));
        beacon.name = "BeaconFixedPart";
        var glow = Local(tower.transform, "GlowLight", new Vector3(0, 13.3f, 0));
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point; light.color = new Color(1f, 0.4f, 0.25f); light.range = 30; light.intensity = 2f;
        SurfaceModels.Piece(glow.transform, "Halo", m.Kit.Sphere(1.1f, 10), m.Beacon, Vector3.Zero).AddComponent<Pulse>();
        var sparks = Local(tower.transform, "Sparks", new Vector3(0, 12.8f, 0));
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(0.3f, 0.8f);
        ps.main.startSpeed = new MinMaxCurve(2f, 5f);
        ps.main.startSize = new MinMaxCurve(0.12f, 0.3f);
        ps.main.startColor = new MinMaxGradient(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.5f, 0.1f));
        ps.main.gravityModifier = 0.6f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 40;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.3f;
        ps.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);
        var part = Part(view.transform, m, "BeaconInteractionPart", new Vector3(0, 0, -3.2f), 1.2f);
        _ = part;
        Pointer(view.transform, m, 17f);
    }

    static void BaseMission(Transform root, SurfaceModels m)
    {
        var loc = Locator(root, MarsMissionObjectConstants.IntroToBaseMissionLocatorName, Sites.Base, StartBefore(Sites.Base, Sites.Tower1, 40), Sites.Tower1);
        var view = View(loc.transform, MarsMissionObjectConstants.BaseInteractiveViewLocator, new Vector3(44, 20, 40));
        var model = Local(view.transform, "BaseStationModel", Vector3.Zero);
        model.transform.rotation = Facing(Sites.Base, Sites.Tower1);
        m.BaseStation(model.transform);
        foreach (var (x, z, w, d) in new[] { (0f, 0f, 12f, 12f), (-12f, -2f, 8f, 8f), (12f, -2f, 8f, 8f) })
            Solid(model.transform, new Vector3(x, 3, z), new Vector3(w, 6, d));
        Pointer(view.transform, m, 16f);
    }

    static void TabletMission(Transform root, SurfaceModels m, string locatorName, string tabletName, Vector2 site, Vector2 from)
    {
        // The player's tablet lies beside the base, and its start is also where free roam begins: on the far side,
        // in open ground, looking back at the tablet and the base.
        bool player = tabletName == IPadInteractionView.PlayerIPadObjName;
        var loc = Locator(root, locatorName, site, StartBefore(site, from, player ? -26 : 14), from);
        var view = View(loc.transform, MarsMissionObjectConstants.PlayerIPadInteractiveViewLocator, new Vector3(14, 10, 14));
        var tablet = Local(view.transform, tabletName, Vector3.Zero);
        m.Tablet(tablet.transform);
        Part(view.transform, m, "InteractionPart", new Vector3(0, 0.6f, 0), 0.8f);
        Pointer(view.transform, m, 5f);
        view.AddComponent<IPadInteractionView>();
    }

    static void CylinderMission(Transform root, SurfaceModels m)
    {
        var loc = Locator(root, MarsMissionObjectConstants.FindO2CylinderMissionLocatorName, Sites.O2Cylinder, StartBefore(Sites.O2Cylinder, Sites.Rover, 14), Sites.Rover);
        var view = View(loc.transform, MarsMissionObjectConstants.O2CylinderInteractiveViewLocator, new Vector3(14, 10, 14));
        var cyl = Local(view.transform, "O2Cylinder", Vector3.Zero);
        m.OxygenCylinder(cyl.transform);
        Part(view.transform, m, "InteractionPart", new Vector3(0, 0.4f, 1.6f), 0.8f);
        Pointer(view.transform, m, 5f);
        view.AddComponent<O2CylinderInteractionView>();
    }

    static void LocationMission(Transform root, SurfaceModels m, string locatorName, string locationName, Vector2 site, Vector2 from)
    {
        var loc = Locator(root, locatorName, site, StartBefore(site, from, 30), from);
        bool medic = locationName == "MedicCenterLocation";
        var view = View(loc.transform, MarsMissionObjectConstants.LastJorvelleLocationInteractiveViewLocator, medic ? new Vector3(34, 16, 34) : new Vector3(26, 16, 26));
        var place = Local(view.transform, locationName, Vector3.Zero);
        if (medic)
        {
            var model = Local(place.transform, "MedicCentreModel", Vector3.Zero);
            model.transform.rotation = Facing(site, Sites.Base + new Vector2(0, 60));
            m.MedicCentre(model.transform);
            Solid(model.transform, new Vector3(0, 3, 0), new Vector3(11, 6, 11));
        }
        else
        {
            // Where the crew doctor was last heard from: her flag, a dropped crate and footprints.
            SurfaceModels.Piece(place.transform, "FlagPole", m.Kit.Cylinder(0.08f, 5f), m.Metal, new Vector3(0, 2.5f, 0));
            SurfaceModels.Piece(place.transform, "Flag", m.Kit.Box(1.8f, 1.1f, 0.05f), m.Teal, new Vector3(0.95f, 4.4f, 0));
            SurfaceModels.Piece(place.transform, "Crate", m.Kit.Box(1.4f, 0.9f, 1f), m.Metal, new Vector3(2.5f, 0.45f, 1.5f));
            for (int i = 0; i < 6; i++)
                SurfaceModels.Piece(place.transform, "Step" + i, m.Kit.Box(0.35f, 0.05f, 0.6f), m.Rock2, new Vector3(-1.5f - i * 1.4f, 0.03f, (i % 2) * 0.7f));
        }
        SurfaceModels.Piece(place.transform, "Marker", m.Kit.Torus(5f, 0.25f), m.Pointer, new Vector3(0, 0.2f, 0));
        Pointer(view.transform, m, medic ? 14f : 7f);
    }

    static void JorvelleMission(Transform root, SurfaceModels m)
    {
        var loc = Locator(root, MarsMissionObjectConstants.FindJorvelleMissionLocatorName, Sites.Jorvelle, StartBefore(Sites.Jorvelle, Sites.Tower8, 20), Sites.Tower8);
        // A zone wide enough that a few steps too far do not take her tap orb away.
        var view = View(loc.transform, MarsMissionObjectConstants.JorvelleInteractiveViewLocator, new Vector3(28, 12, 28));
        var model = Local(view.transform, "JorvelleModel", Vector3.Zero);
        model.transform.rotation = Facing(Sites.Jorvelle, Sites.Tower8);
        m.Astronaut(model.transform, m.Teal, seated: true);
        m.CrewDoctorKit(model.transform);
        SurfaceModels.Piece(model.transform, "Boulder", m.Kit.Sphere(1.6f, 8), m.Rock, new Vector3(0, 0.5f, -1.4f), null, new Vector3(1.4f, 0.9f, 1f));
        Solid(model.transform, new Vector3(0, 1.2f, -0.6f), new Vector3(3.2f, 2.4f, 3.6f));
        Part(view.transform, m, "InteractionPart", new Vector3(1.8f, 0, 1.2f), 0.9f);
        Pointer(view.transform, m, 6f);
    }

    static void RoverMission(Transform root, SurfaceModels m)
    {
        var loc = Locator(root, MarsMissionObjectConstants.FindAndFixRoverMissionLocatorName, Sites.Rover, StartBefore(Sites.Rover, Sites.Base, 22), Sites.Base);
        var rover = Local(loc.transform, MarsMissionObjectConstants.RoverInteractiveViewLocator, Vector3.Zero);
        rover.transform.rotation = Facing(Sites.Rover, Sites.LastLocation);
        var rb = rover.AddComponent<Rigidbody>();
        rb.useGravity = false; rb.mass = 900;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        // The body blocks walking but not taps: a rider taps what lies ahead of the rover.
        rover.layer = 2;
        var solid = rover.AddComponent<BoxCollider>();
        solid.size = new Vector3(4.2f, 2.4f, 5.8f); solid.center = new Vector3(0, 1.6f, 0);
        var zone = Local(rover.transform, "RoverZone", Vector3.Zero).AddComponent<BoxCollider>();
        zone.isTrigger = true; zone.size = new Vector3(16, 10, 16); zone.center = new Vector3(0, 3, 0);

        var model = Local(rover.transform, "Rover", Vector3.Zero);
        model.AddComponent<Animator>();
        model.AddComponent<TerrainTilt>();
        var wheel = m.Rover(model.transform);
        wheel.name = RoverViewConstants.RoverWheelFixedPartName;
        var rider = Local(model.transform, RoverViewConstants.PlayerDuplicateLocatorName, new Vector3(0, 2.1f, -0.3f));
        m.Astronaut(rider.transform, m.Orange, seated: true);
        var exit = Local(rover.transform, RoverViewConstants.PlayerExitRoverWestLocatorName, new Vector3(-4.2f, 0, 0));
        _ = exit;
        Local(rover.transform, RoverViewConstants.FillFuelRefObjectName, new Vector3(0, 4.5f, 0));
        Pointer(rover.transform, m, 8f);

        // The spare wheel lies away from the rover, a short walk off.
        var wheelPart = Part(rover.transform, m, RoverViewConstants.PickWheelIteractionPartName, Vector3.Zero, 1f);
        wheelPart.transform.position = At(Sites.Wheel);
        // Its own body, so it is not a far-off piece of the rover's.
        wheelPart.AddComponent<Rigidbody>().isKinematic = true;
        m.LooseWheel(Local(wheelPart.transform, "LooseWheel", new Vector3(1.4f, 0, 0)).transform);
        var hl = Local(wheelPart.transform, "Highlight", Vector3.Zero);
        m.HighlightRing(hl.transform, 2.4f);
        hl.AddComponent<BoxCollider>().size = new Vector3(4.8f, 0.6f, 4.8f);
        Local(wheelPart.transform, InteractionItemView.MinimapIconObjectName, Vector3.Zero);
        Pointer(wheelPart.transform, m, 4.5f);

        Part(rover.transform, m, RoverViewConstants.FixWheelIteractionPartName, new Vector3(-2.6f, 0, 1.9f), 0.9f);
        Part(rover.transform, m, RoverViewConstants.RideRoverIteractionPartName, new Vector3(0, 2.2f, -0.3f), 0.9f);
    }

    static void FuelStation(Transform root, SurfaceModels m, int n, Vector2 site)
    {
        var loc = Child(root, MarsMissionObjectConstants.FuelStationName(n), At(site));
        var view = View(loc.transform, MarsMissionObjectConstants.FuelStationInteractiveViewLocator, new Vector3(16, 10, 16));
        var model = Local(view.transform, "FuelStationModel", Vector3.Zero);
        m.FuelStation(model.transform);
        model.AddComponent<BoxCollider>().size = new Vector3(3, 2.2f, 2);
        Part(view.transform, m, "FuelStationInteractionPart", new Vector3(0, 0, 2.6f), 0.9f);
        Pointer(view.transform, m, 6f);
    }
}

static class ModelRot
{
    public static Quaternion Pitch(float d) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, d * MathF.PI / 180f);
}

/// <summary>Bobs its object up and down (floating pointers).</summary>
public sealed class Bob : Behaviour
{
    Vector3 rest; bool set;
    protected override void Update()
    {
        if (!set) { rest = transform.localPosition; set = true; }
        transform.localPosition = rest + new Vector3(0, 0.35f * MathF.Sin(Time.time * 3f), 0);
    }
}

/// <summary>Grows its object with the distance from the camera, so a far goal's pointer is still easy to see.</summary>
public sealed class FarScale : Behaviour
{
    public float Near = 35f, MaxFactor = 6f;
    Vector3 rest; bool set;
    protected override void LateUpdate()
    {
        if (!set) { rest = transform.localScale; set = true; }
        var cam = Camera.main;
        if (cam == null) return;
        float f = Math.Clamp(Vector3.Distance(cam.transform.position, transform.position) / Near, 1f, MaxFactor);
        transform.localScale = rest * f;
    }
}

/// <summary>Pulses its object's size (tap orbs, beacon halo).</summary>
public sealed class Pulse : Behaviour
{
    Vector3 rest; bool set;
    protected override void Update()
    {
        if (!set) { rest = transform.localScale; set = true; }
        transform.localScale = rest * (1f + 0.12f * MathF.Sin(Time.time * 5f));
    }
}

/// <summary>Swings the astronaut's legs and arms while the walking animator says "condition" 1.</summary>
public sealed class WalkCycle : Behaviour
{
    Animator? anim;
    Transform? legL, legR, armL, armR;
    float phase;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        legL = Helper.FindDeepChild(transform, "LegL"); legR = Helper.FindDeepChild(transform, "LegR");
        armL = Helper.FindDeepChild(transform, "ArmL"); armR = Helper.FindDeepChild(transform, "ArmR");
    }

    protected override void Update()
    {
        bool walking = anim != null && anim.GetInteger("condition") == 1;
        phase = walking ? phase + Time.deltaTime * (anim!.GetBool("forward") ? 9f : -6f) : phase * 0.8f;
        float s = MathF.Sin(phase) * 0.5f;
        Swing(legL, s); Swing(legR, -s); Swing(armL, -s * 0.6f); Swing(armR, s * 0.6f);
    }

    static void Swing(Transform? t, float a)
    {
        if (t != null) t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
    }
}

/// <summary>Leans a vehicle's model with the ground under it.</summary>
public sealed class TerrainTilt : Behaviour
{
    protected override void LateUpdate()
    {
        var parent = transform.parent;
        if (parent == null) return;
        var p = parent.position;
        var n = SurfaceWorld.Field.Normal(p.X, p.Z);
        var localUp = Vector3.Transform(n, Quaternion.Inverse(parent.rotation));
        var axis = Vector3.Cross(Vector3.UnitY, localUp);
        float len = axis.Length();
        transform.localRotation = len < 1e-5f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / len, MathF.Asin(Math.Clamp(len, 0, 1)));
    }
}
