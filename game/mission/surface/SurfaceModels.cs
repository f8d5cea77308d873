using System.Numerics;
using Platform;
using Quillo.Mars.Models;

namespace Quillo.Mars.Mission;

/// <summary>
/// The low-poly pieces of the Mars surface, built from the shared model kit: 1 unit is about half a metre, so the
/// astronaut stands 2 units tall. Every builder puts its meshes under the given parent with local positions; the
/// names the surface code looks up are given by the world builder, not here.
/// </summary>
public sealed class SurfaceModels
{
    public readonly ModelKit Kit = new();

    // White suits and domes glow a little of their own, so they stay white with the sun behind them.
    public readonly Material Suit = Mat(new Color(0.94f, 0.94f, 0.92f), new Color(0.3f, 0.3f, 0.29f));
    public readonly Material Visor = Mat(new Color(0.95f, 0.65f, 0.15f), new Color(0.25f, 0.12f, 0.02f));
    public readonly Material Pack = Mat(new Color(0.6f, 0.62f, 0.66f), new Color(0.14f, 0.15f, 0.16f));
    public readonly Material Teal = Mat(new Color(0.1f, 0.62f, 0.66f));
    public readonly Material Orange = Mat(new Color(0.95f, 0.45f, 0.12f));
    public readonly Material Dark = Mat(new Color(0.18f, 0.19f, 0.22f));
    public readonly Material Metal = Mat(new Color(0.62f, 0.64f, 0.68f));
    public readonly Material Glass = Mat(new Color(0.25f, 0.55f, 0.9f), new Color(0.05f, 0.18f, 0.35f));
    public readonly Material Screen = Mat(new Color(0.3f, 0.9f, 1f), new Color(0.2f, 0.6f, 0.75f));
    public readonly Material RedCross = Mat(new Color(0.9f, 0.15f, 0.15f), new Color(0.2f, 0.02f, 0.02f));
    public readonly Material O2Green = Mat(new Color(0.2f, 0.72f, 0.36f));
    public readonly Material Beacon = Mat(new Color(1f, 0.3f, 0.2f), new Color(0.9f, 0.2f, 0.1f));
    public readonly Material BeaconOff = Mat(new Color(0.35f, 0.2f, 0.2f));
    public readonly Material Pointer = Mat(new Color(1f, 0.84f, 0.15f), new Color(0.7f, 0.5f, 0.05f));
    public readonly Material Ice = Mat(new Color(0.55f, 0.9f, 1f), new Color(0.15f, 0.4f, 0.5f));
    public readonly Material OxygenRock = Mat(new Color(0.4f, 0.62f, 0.95f), new Color(0.08f, 0.18f, 0.4f));
    public readonly Material FuelRock = Mat(new Color(1f, 0.62f, 0.1f), new Color(0.4f, 0.2f, 0.02f));
    public readonly Material Rock = Mat(new Color(0.45f, 0.24f, 0.16f));
    public readonly Material Rock2 = Mat(new Color(0.36f, 0.2f, 0.14f));
    public readonly Material Gold = Mat(new Color(0.85f, 0.6f, 0.2f), new Color(0.08f, 0.04f, 0f));
    public readonly Material Wheel = Mat(new Color(0.22f, 0.22f, 0.25f));
    public readonly Material Solar = Mat(new Color(0.14f, 0.24f, 0.6f), new Color(0.02f, 0.05f, 0.16f));

    static Material Mat(Color c, Color? emission = null)
    {
        var m = Material.Lit(c);
        m.SetFloat("_Glossiness", 0.3f);
        if (emission is { } e) m.SetColor("_EmissionColor", e);
        return m;
    }

    public static GameObject Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        if (scale is { } s) go.transform.localScale = s;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static Quaternion Yaw(float d) => ModelBuilder.Yaw(d);
    static Quaternion Roll(float d) => ModelBuilder.Roll(d);
    static Quaternion Pitch(float d) => ModelBuilder.Pitch(d);

    /// <summary>An astronaut standing at the origin, facing +Z; <paramref name="accent"/> colours the stripes.</summary>
    public void Astronaut(Transform p, Material accent, bool seated = false)
    {
        var k = Kit;
        float legY = seated ? 0.55f : 0.5f;
        Piece(p, "Torso", k.Box(0.8f, 0.8f, 0.5f), Suit, new Vector3(0, 1.25f, 0));
        Piece(p, "Stripe", k.Box(0.82f, 0.12f, 0.52f), accent, new Vector3(0, 1.35f, 0));
        Piece(p, "Helmet", k.Sphere(0.38f, 12), Suit, new Vector3(0, 1.9f, 0));
        Piece(p, "Visor", k.Sphere(0.3f, 10), Visor, new Vector3(0, 1.92f, 0.12f), null, new Vector3(1f, 0.8f, 0.8f));
        Piece(p, "Backpack", k.Box(0.7f, 0.8f, 0.35f), Pack, new Vector3(0, 1.3f, -0.4f));
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(p, side < 0 ? "ArmL" : "ArmR", k.Cylinder(0.14f, 0.7f), Suit, new Vector3(side * 0.52f, 1.2f, 0.05f), Roll(side * 12));
            Piece(p, side < 0 ? "GloveL" : "GloveR", k.Sphere(0.13f, 8), accent, new Vector3(side * 0.58f, 0.85f, 0.08f));
            if (seated)
                Piece(p, side < 0 ? "LegL" : "LegR", k.Cylinder(0.17f, 0.7f), Suit, new Vector3(side * 0.22f, 0.85f, 0.35f), Pitch(90));
            else
                Piece(p, side < 0 ? "LegL" : "LegR", k.Cylinder(0.17f, 0.85f), Suit, new Vector3(side * 0.22f, legY, 0));
            Piece(p, side < 0 ? "BootL" : "BootR", k.Box(0.3f, 0.18f, 0.42f), Dark, seated ? new Vector3(side * 0.22f, 0.75f, 0.75f) : new Vector3(side * 0.22f, 0.09f, 0.06f));
        }
    }

    /// <summary>The rover, facing +Z on six wheels; the front-left wheel is returned apart so it can be shown or hidden.</summary>
    public GameObject Rover(Transform p)
    {
        var k = Kit;
        Piece(p, "Chassis", k.Box(3.2f, 0.8f, 5.2f), Suit, new Vector3(0, 1.6f, 0));
        Piece(p, "Deck", k.Box(3.4f, 0.12f, 5.4f), Metal, new Vector3(0, 2.05f, 0));
        Piece(p, "Seat", k.Box(1.2f, 0.5f, 1f), Dark, new Vector3(0, 2.35f, -0.3f));
        Piece(p, "SolarPanel", k.Box(3.6f, 0.1f, 2.2f), Solar, new Vector3(0, 3.6f, -1.4f), Pitch(-10));
        Piece(p, "PanelPost", k.Cylinder(0.1f, 1.4f), Metal, new Vector3(0, 2.8f, -1.6f));
        Piece(p, "Mast", k.Cylinder(0.12f, 1.8f), Metal, new Vector3(1.1f, 2.9f, 2f));
        Piece(p, "MastHead", k.Box(0.7f, 0.35f, 0.4f), Suit, new Vector3(1.1f, 3.9f, 2.05f));
        Piece(p, "Eyes", k.Box(0.5f, 0.14f, 0.1f), Glass, new Vector3(1.1f, 3.92f, 2.28f));
        Piece(p, "Antenna", k.Dish(0.5f, 0.2f), Metal, new Vector3(-1.1f, 2.4f, 1.8f), Pitch(-30));
        Piece(p, "Stripe", k.Box(3.22f, 0.18f, 5.22f), Orange, new Vector3(0, 1.4f, 0));
        GameObject? frontLeft = null;
        foreach (var (x, z) in new[] { (-1.85f, 1.9f), (1.85f, 1.9f), (-1.85f, 0f), (1.85f, 0f), (-1.85f, -1.9f), (1.85f, -1.9f) })
        {
            bool fl = x < 0 && z > 1;
            var w = fl ? new GameObject("Wheel") : null;
            if (w != null) { w.transform.SetParent(p, false); w.transform.localPosition = new Vector3(x, 0.75f, z); }
            var parent = w != null ? w.transform : p;
            var at = w != null ? Vector3.Zero : new Vector3(x, 0.75f, z);
            Piece(parent, "Tyre", k.Cylinder(0.75f, 0.55f, 14), Wheel, at, Roll(90));
            Piece(parent, "Hub", k.Cylinder(0.38f, 0.6f, 10), Metal, at, Roll(90));
            if (w != null) frontLeft = w;
        }
        return frontLeft!;
    }

    /// <summary>A spare wheel lying on its side.</summary>
    public void LooseWheel(Transform p)
    {
        Piece(p, "Tyre", Kit.Cylinder(0.75f, 0.55f, 14), Wheel, new Vector3(0, 0.3f, 0));
        Piece(p, "Hub", Kit.Cylinder(0.38f, 0.6f, 10), Metal, new Vector3(0, 0.31f, 0));
    }

    /// <summary>A communication tower: a lattice mast with a dish; the beacon on top is returned apart.</summary>
    public GameObject Tower(Transform p, out GameObject beaconBroken)
    {
        var k = Kit;
        Piece(p, "Base", k.Box(3f, 0.6f, 3f), Metal, new Vector3(0, 0.3f, 0));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Piece(p, "Leg", k.Cylinder(0.12f, 12f), Metal, new Vector3(x * 0.6f, 6.3f, z * 0.6f), Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(z, 0, -x)), 0.05f));
        for (int i = 1; i <= 5; i++)
            Piece(p, "Ring" + i, k.Box(1.5f - i * 0.08f, 0.12f, 1.5f - i * 0.08f), Dark, new Vector3(0, i * 2.1f, 0));
        Piece(p, "Dish", k.Dish(1.2f, 0.45f), Suit, new Vector3(0.9f, 9.5f, 0), Roll(-70));
        Piece(p, "Top", k.Cylinder(0.35f, 0.6f), Dark, new Vector3(0, 12.6f, 0));
        beaconBroken = Piece(p, "BrokenBeacon", k.Sphere(0.45f, 10), BeaconOff, new Vector3(0, 13.2f, 0));
        var fixedBeacon = new GameObject("Beacon");
        fixedBeacon.transform.SetParent(p, false);
        Piece(fixedBeacon.transform, "Lamp", k.Sphere(0.55f, 12), Beacon, new Vector3(0, 13.3f, 0));
        Piece(fixedBeacon.transform, "Cap", k.Cone(0.4f, 0.5f), Metal, new Vector3(0, 13.95f, 0));
        return fixedBeacon;
    }

    /// <summary>The base: three habitat domes joined by tunnels, a landing pad and an antenna.</summary>
    public void BaseStation(Transform p)
    {
        var k = Kit;
        Piece(p, "MainDome", k.Sphere(7f, 16), Suit, new Vector3(0, 0, 0), null, new Vector3(1, 0.75f, 1));
        Piece(p, "MainRing", k.Cylinder(7.1f, 0.8f, 16), Orange, new Vector3(0, 0.4f, 0));
        Piece(p, "Window", k.Box(3f, 1.4f, 0.4f), Glass, new Vector3(0, 3.2f, 6.5f));
        Piece(p, "Door", k.Box(2.2f, 3f, 1.6f), Metal, new Vector3(0, 1.5f, 7.2f));
        Piece(p, "WestDome", k.Sphere(4.5f, 14), Suit, new Vector3(-12, 0, -2), null, new Vector3(1, 0.8f, 1));
        Piece(p, "EastDome", k.Sphere(4.5f, 14), Suit, new Vector3(12, 0, -2), null, new Vector3(1, 0.8f, 1));
        Piece(p, "TunnelW", k.Cylinder(1.3f, 5f), Metal, new Vector3(-7.5f, 1.2f, -1), Roll(90));
        Piece(p, "TunnelE", k.Cylinder(1.3f, 5f), Metal, new Vector3(7.5f, 1.2f, -1), Roll(90));
        Piece(p, "Mast", k.Cylinder(0.2f, 9f), Metal, new Vector3(4, 9, -3));
        Piece(p, "MastDish", k.Dish(1.4f, 0.5f), Suit, new Vector3(4, 13.5f, -3), Pitch(-40));
        Piece(p, "SolarA", k.Box(6f, 0.15f, 3f), Solar, new Vector3(-14, 2.5f, 8), Pitch(-20));
        Piece(p, "SolarB", k.Box(6f, 0.15f, 3f), Solar, new Vector3(14, 2.5f, 8), Pitch(-20));
    }

    /// <summary>The medic centre: a white dome with red crosses and a lit doorway.</summary>
    public void MedicCentre(Transform p)
    {
        var k = Kit;
        Piece(p, "Dome", k.Sphere(6f, 16), Suit, Vector3.Zero, null, new Vector3(1, 0.8f, 1));
        Piece(p, "Ring", k.Cylinder(6.1f, 0.6f, 16), RedCross, new Vector3(0, 0.3f, 0));
        Piece(p, "Door", k.Box(2.4f, 3f, 1.6f), Screen, new Vector3(0, 1.5f, 6f));
        Piece(p, "CrossV", k.Box(0.9f, 3f, 0.3f), RedCross, new Vector3(0, 6.3f, 0), null);
        Piece(p, "CrossH", k.Box(3f, 0.9f, 0.3f), RedCross, new Vector3(0, 6.3f, 0), null);
        Piece(p, "CrossV2", k.Box(0.3f, 3f, 0.9f), RedCross, new Vector3(0, 6.3f, 0), null);
        Piece(p, "CrossH2", k.Box(0.3f, 0.9f, 3f), RedCross, new Vector3(0, 6.3f, 0), null);
    }

    /// <summary>A fuel station ("fox unit"): a generator box with a round water tank and a hose.</summary>
    public void FuelStation(Transform p)
    {
        var k = Kit;
        Piece(p, "Generator", k.Box(3f, 2.2f, 2f), Orange, new Vector3(0, 1.1f, 0));
        Piece(p, "Panel", k.Box(1.4f, 0.9f, 0.1f), Screen, new Vector3(0, 1.5f, 1.02f));
        Piece(p, "Tank", k.Cylinder(1f, 2.8f), Metal, new Vector3(2.4f, 1.4f, 0));
        Piece(p, "TankCap", k.Sphere(1f, 10), Metal, new Vector3(2.4f, 2.8f, 0));
        Piece(p, "Hose", k.Torus(0.6f, 0.12f), Dark, new Vector3(-1.8f, 1.0f, 0.2f), Roll(90));
        Piece(p, "Vent", k.Cylinder(0.25f, 1f), Dark, new Vector3(-0.8f, 2.6f, -0.4f));
    }

    /// <summary>A tablet propped up on a supply crate: bezel, lit screen with a note on it, and a camera dot.</summary>
    public void Tablet(Transform p)
    {
        var k = Kit;
        Piece(p, "Crate", k.Box(1.5f, 0.6f, 1.1f), Metal, new Vector3(0, 0.3f, 0));
        Piece(p, "CrateBand", k.Box(1.54f, 0.12f, 1.14f), Orange, new Vector3(0, 0.42f, 0));
        Piece(p, "CrateLid", k.Box(1.56f, 0.06f, 1.16f), Dark, new Vector3(0, 0.63f, 0));
        // Leaning back on a little stand, so its screen faces whoever comes.
        var tablet = new GameObject("TabletBody");
        tablet.transform.SetParent(p, false);
        tablet.transform.localPosition = new Vector3(0, 0.98f, 0.05f);
        tablet.transform.localRotation = Pitch(-65);
        Piece(tablet.transform, "Bezel", k.Box(1.2f, 0.08f, 0.85f), Dark, Vector3.Zero);
        Piece(tablet.transform, "Screen", k.Box(1.04f, 0.03f, 0.68f), Screen, new Vector3(0, 0.05f, 0));
        for (int i = 0; i < 3; i++)
            Piece(tablet.transform, "NoteLine" + i, k.Box(0.7f - i * 0.15f, 0.02f, 0.06f), Suit, new Vector3(-0.1f + i * 0.07f, 0.07f, 0.2f - i * 0.15f));
        Piece(tablet.transform, "Camera", k.Sphere(0.03f, 6), Visor, new Vector3(0, 0.06f, 0.39f));
        Piece(p, "Stand", k.Box(0.5f, 0.5f, 0.06f), Metal, new Vector3(0, 0.85f, -0.32f), Pitch(25));
    }

    /// <summary>What marks the crew doctor out beside a seated astronaut: a medic's bag, a red cross on her arm, a helmet lamp and a raised, waving hand.</summary>
    public void CrewDoctorKit(Transform p)
    {
        var k = Kit;
        Piece(p, "MedicBag", k.Box(0.7f, 0.45f, 0.4f), Suit, new Vector3(0.85f, 0.23f, 0.45f));
        Piece(p, "BagCrossV", k.Box(0.12f, 0.3f, 0.02f), RedCross, new Vector3(0.85f, 0.25f, 0.66f));
        Piece(p, "BagCrossH", k.Box(0.3f, 0.12f, 0.02f), RedCross, new Vector3(0.85f, 0.25f, 0.66f));
        Piece(p, "BagHandle", k.Torus(0.14f, 0.03f), Dark, new Vector3(0.85f, 0.5f, 0.45f));
        Piece(p, "ArmCross", k.Box(0.2f, 0.2f, 0.02f), RedCross, new Vector3(-0.56f, 1.32f, 0.13f), Roll(-12));
        Piece(p, "HelmetLamp", k.Cylinder(0.08f, 0.12f), Beacon, new Vector3(0, 2.22f, 0.18f), Pitch(70));
        // Her right arm goes up in a wave.
        if (Helper.FindDeepChild(p, "ArmR") is { } arm) { arm.localPosition = new Vector3(0.62f, 1.75f, 0.05f); arm.localRotation = Roll(-35); }
        if (Helper.FindDeepChild(p, "GloveR") is { } glove) glove.localPosition = new Vector3(0.84f, 2.1f, 0.05f);
        Piece(p, "Antenna", k.Cylinder(0.02f, 0.6f), Metal, new Vector3(-0.25f, 1.9f, -0.45f));
        Piece(p, "AntennaTip", k.Sphere(0.05f, 6), Beacon, new Vector3(-0.25f, 2.22f, -0.45f));
    }

    /// <summary>A green oxygen cylinder standing upright.</summary>
    public void OxygenCylinder(Transform p)
    {
        Piece(p, "Body", Kit.Cylinder(0.45f, 1.8f), O2Green, new Vector3(0, 0.9f, 0));
        Piece(p, "Top", Kit.Sphere(0.45f, 10), O2Green, new Vector3(0, 1.8f, 0));
        Piece(p, "Valve", Kit.Cylinder(0.15f, 0.4f), Metal, new Vector3(0, 2.3f, 0));
        Piece(p, "Band", Kit.Cylinder(0.47f, 0.2f), Suit, new Vector3(0, 1.2f, 0));
    }

    /// <summary>The lander the astronaut arrived in.</summary>
    public void Lander(Transform p)
    {
        var k = Kit;
        Piece(p, "Body", k.Prism(8, 2.4f, 2.4f), Gold, new Vector3(0, 2.6f, 0));
        Piece(p, "Top", k.Frustum(2.2f, 1.2f, 1.4f), Suit, new Vector3(0, 4.5f, 0));
        Piece(p, "Hatch", k.Box(1.2f, 1.4f, 0.3f), Dark, new Vector3(0, 2.8f, 2.3f));
        for (int i = 0; i < 4; i++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Yaw(45 + i * 90));
            Piece(p, "Leg" + i, k.Cylinder(0.12f, 2.6f), Metal, dir * 2.6f + new Vector3(0, 1.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), 0.5f));
            Piece(p, "Foot" + i, k.Cylinder(0.45f, 0.12f), Metal, dir * 3.3f + new Vector3(0, 0.06f, 0));
        }
    }

    /// <summary>A floating arrow pointing down at a goal.</summary>
    public void MissionPointer(Transform p)
    {
        Piece(p, "Arrow", Kit.Cone(0.7f, 1.4f), Pointer, new Vector3(0, 0, 0), Roll(180));
        Piece(p, "Ring", Kit.Torus(0.7f, 0.14f), Pointer, new Vector3(0, 1.1f, 0));
    }

    /// <summary>A glowing ring laid on the ground around a goal or a collectible.</summary>
    public void HighlightRing(Transform p, float radius) =>
        Piece(p, "Ring", Kit.Torus(radius, 0.12f), Pointer, new Vector3(0, 0.15f, 0));

    /// <summary>
    /// The oxygen a child picks up: a small canister, lit blue to be seen from afar, since the story, the HUD and the
    /// backpack all call it an oxygen tank (oxygen is not found as rocks on Mars).
    /// </summary>
    public void OxygenCanisterModel(Transform p)
    {
        Piece(p, "Body", Kit.Cylinder(0.4f, 1.3f), OxygenRock, new Vector3(0, 0.65f, 0));
        Piece(p, "Top", Kit.Sphere(0.4f, 10), OxygenRock, new Vector3(0, 1.3f, 0));
        Piece(p, "Valve", Kit.Cylinder(0.13f, 0.35f), Metal, new Vector3(0, 1.8f, 0));
        Piece(p, "Band", Kit.Cylinder(0.42f, 0.18f), Suit, new Vector3(0, 0.9f, 0));
    }

    public void FuelRockModel(Transform p)
    {
        Piece(p, "Stone", Kit.Sphere(0.9f, 8), Rock, new Vector3(0, 0.5f, 0), null, new Vector3(1f, 0.8f, 1.2f));
        Piece(p, "Crystal", Kit.Prism(4, 0.3f, 1.2f), FuelRock, new Vector3(0, 1.2f, 0.1f), Pitch(15));
        Piece(p, "Crystal2", Kit.Prism(4, 0.22f, 0.8f), FuelRock, new Vector3(0.4f, 1f, -0.2f), Roll(30));
    }

    public void IceCrystalModel(Transform p)
    {
        Piece(p, "Shard", Kit.Prism(6, 0.5f, 2.6f), Ice, new Vector3(0, 1.3f, 0));
        Piece(p, "Shard2", Kit.Prism(6, 0.35f, 1.8f), Ice, new Vector3(0.6f, 0.9f, 0.2f), Roll(-28));
        Piece(p, "Shard3", Kit.Prism(6, 0.32f, 1.6f), Ice, new Vector3(-0.55f, 0.8f, -0.1f), Roll(30));
        Piece(p, "Shard4", Kit.Prism(6, 0.3f, 1.4f), Ice, new Vector3(0, 0.7f, -0.6f), Pitch(-30));
    }
}
