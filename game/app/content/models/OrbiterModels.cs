/*
 * Builds seven Mars orbiter models from simple shapes, one public method per craft. Such a method
 * wraps the given kit in its own ModelBuilder, places the bus first, sets instruments, wings and
 * antennas around it, and returns the result of Finish. Part starts a named piece and Add hangs
 * detail under an existing one; both take positions in the model's coordinates, not relative to
 * the parent, so moving a part means changing its children's numbers too. The private helpers
 * Wings, Telescope, Instrument and Engine cover pieces that recur, and no state is kept here
 * between calls.
 */
using System.Numerics;
using Platform;
using static Quillo.Mars.Models.ModelBuilder;

namespace Quillo.Mars.Models;

/// <summary>
/// The orbiters. Each stands on the bottom of its bus; the instruments look out of the front (+Z), where Mars
/// would be, so a child facing the model sees the cameras; solar wings stretch along ±X, tilted to face the front.
/// </summary>
static class OrbiterModels
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Two wings on booms from the bus sides (part "SolarPanels", or <paramref name="name"/>), tilted by <paramref name="tilt"/>.</summary>
    static GameObject Wings(ModelBuilder b, string name, float busHalfWidth, float y, float boom, float width, float depth, int cellsX, int cellsZ, float tilt, int panelsPerWing = 1)
    {
        // The first panel made, the inner one on the −X side, becomes the named part; later
        // panels, booms and yokes become its children. panelsPerWing must be at least 1, since
        // zero throws at the integer division of cellsX.
        var k = b.Kit;
        float panelW = width / panelsPerWing;
        // The mesh is 0.04 narrower than the panel's share of the wing, which leaves a gap between
        // neighbours. Cells are split by integer division, so a remainder is dropped: 16 cells
        // over 2 panels gives 8 each, but 5 over 2 would give 2.
        var mesh = k.SolarPanel(panelW - 0.04f, depth, Math.Max(1, cellsX / panelsPerWing), cellsZ, 0.05f);
        GameObject? wings = null;
        var rot = Pitch(tilt);
        // Runs on across both sides so that panel names stay distinct; with two panels per wing
        // the children are numbered 1 to 3.
        int n = 0;
        foreach (var side in new[] { -1f, 1f })
        {
            for (int p = 0; p < panelsPerWing; p++)
            {
                // Centres step outwards from the boom end. A half width of 1.0, a boom of 0.5 and
                // a 7.2 wing in 2 panels put them at 1.0 + 0.5 + 1.8 = 3.3 and at 6.9 on both
                // sides.
                var at = V(side * (busHalfWidth + boom + panelW * (p + 0.5f)), y, 0);
                if (wings == null) wings = b.Part(name, mesh, k.Solar, at, rot);
                else b.Add(wings, name + "Panel" + n, mesh, k.Solar, at, rot);
                n++;
            }
            // The extra 0.02 is half the width trimmed from the mesh, so the boom ends right at
            // the panel edge. The inner loop has set wings by now, which the null-forgiving
            // operator relies on.
            b.Strut(wings!, name + "Boom" + side, V(side * busHalfWidth, y, 0), V(side * (busHalfWidth + boom + 0.02f), y, 0), 0.04f, b.Kit.Grey);
            b.Add(wings!, name + "Yoke" + side, k.Box(0.06f, 0.06f, depth * 0.6f), b.Kit.DarkGrey, V(side * (busHalfWidth + boom), y, 0), rot);
        }
        return wings!;
    }

    /// <summary>
    /// The kit's cylinders stand upright, so the tube, rim and lens are turned to lie along +Z. The
    /// position is the tube's centre: to seat it on a face, a caller adds about half the length to
    /// that face's z.
    /// </summary>
    static GameObject Telescope(ModelBuilder b, string name, Vector3 at, float radius, float length, Material housing)
    {
        var k = b.Kit;
        var t = b.Part(name, k.Cylinder(radius, length), housing, at, Along(Vec.Forward));
        b.Add(t, name + "Rim", k.Cylinder(radius * 1.08f, 0.04f), k.Black, at + V(0, 0, length / 2), Along(Vec.Forward));
        b.Add(t, name + "Lens", k.Cylinder(radius * 0.8f, 0.02f), k.Lens, at + V(0, 0, length / 2 + 0.01f), Along(Vec.Forward));
        return t;
    }

    /// <summary>A box instrument on the front face with a round aperture.</summary>
    static GameObject Instrument(ModelBuilder b, string name, Vector3 at, Vector3 size, Material housing, float aperture)
    {
        // The position is the box centre, so callers add half of size.Z to the bus face. The
        // aperture is 0.03 thick and centred 0.01 ahead of the front, so it stands 0.025 proud of
        // the housing.
        var k = b.Kit;
        var box = b.Part(name, k.Box(size), housing, at);
        b.Add(box, name + "Aperture", k.Cylinder(aperture, 0.03f), k.Lens, at + V(0, 0, size.Z / 2 + 0.01f), Along(Vec.Forward));
        return box;
    }

    /// <summary>
    /// The nozzle scales from the radius alone: 0.14 gives a length of 0.224 and a narrow end of
    /// 0.063. Its up axis is turned against the facing direction. The name derives from the
    /// parent's, so a second engine on one parent would repeat it.
    /// </summary>
    static void Engine(ModelBuilder b, GameObject parent, Vector3 at, float radius, Vector3 facing)
    {
        b.Add(parent, parent.name + "Nozzle", b.Kit.Frustum(radius, radius * 0.45f, radius * 1.6f), b.Kit.DarkGrey, at, Along(-facing));
    }

    public static GameObject MarsReconnaissanceOrbiter(ModelKit k)
    {
        var b = new ModelBuilder(k, "MarsReconnaissanceOrbiter");
        var bus = b.Part("Bus", k.Box(2.0f, 2.2f, 1.8f), k.Gold, V(0, 1.1f, 0));
        b.Add(bus, "BusTop", k.Box(2.05f, 0.08f, 1.85f), k.White, V(0, 2.24f, 0));
        b.Add(bus, "BusRadiator", k.Box(1.6f, 0.8f, 0.04f), k.White, V(0, 1.4f, -0.92f));
        Engine(b, bus, V(0.5f, 0.2f, -1.02f), 0.14f, Vec.Back);

        // Both tubes start at z 0.85, sunk 0.05 into the bus front at 0.9 so that no gap shows:
        // 1.55 − 0.7 here and 1.15 − 0.3 for CTX.
        Telescope(b, "HiRISE", V(-0.45f, 1.25f, 1.55f), 0.4f, 1.4f, k.White);
        Telescope(b, "CTX", V(0.55f, 1.55f, 1.15f), 0.13f, 0.6f, k.Black);
        var crism = b.Part("Crism", k.Box(0.3f, 0.3f, 0.3f), k.DarkGrey, V(0.55f, 0.75f, 1.05f));
        b.Add(crism, "CrismLens", k.Cylinder(0.08f, 0.05f), k.Lens, V(0.55f, 0.75f, 1.22f), Along(Vec.Forward));

        // SHARAD: a long thin dipole under the bus.
        var sharad = b.Part("SHARAD", k.Box(0.3f, 0.15f, 0.2f), k.DarkGrey, V(0, 0.08f, -0.6f));
        // The rods start within the bus outline and come out of its sides at x ±1.0. They span 9.6
        // from tip to tip, and at y 0.08 they stay above the model's base at 0.
        b.Strut(sharad, "SHARADRodLeft", V(-0.12f, 0.08f, -0.6f), V(-4.8f, 0.08f, -0.6f), 0.03f, k.White);
        b.Strut(sharad, "SHARADRodRight", V(0.12f, 0.08f, -0.6f), V(4.8f, 0.08f, -0.6f), 0.03f, k.White);

        Wings(b, "SolarPanels", 1.0f, 1.3f, 0.6f, 5.35f, 2.2f, 10, 4, 55);
        // The mast spans y 2.25 to 3.15, from inside the top plate to the gimbal's centre. Gimbal
        // and dish have their own heights, so a longer mast means raising those too.
        var mast = b.Part("AntennaMast", k.Cylinder(0.08f, 0.9f), k.Grey, V(0, 2.7f, -0.3f));
        b.Add(mast, "AntennaGimbal", k.Box(0.3f, 0.2f, 0.3f), k.DarkGrey, V(0, 3.15f, -0.3f));
        b.Dish(null, "HighGainAntenna", V(0, 4.05f, -0.55f), V(0, 0.7f, 0.75f), 1.5f, 0.45f);
        return b.Finish(V(0, 2.2f, 0), 17f);
    }

    public static GameObject MarsExpress(ModelKit k)
    {
        var b = new ModelBuilder(k, "MarsExpress");
        var bus = b.Part("Bus", k.Box(1.7f, 1.4f, 1.5f), k.Gold, V(0, 0.7f, 0));
        b.Add(bus, "BusTop", k.Box(1.72f, 0.05f, 1.52f), k.Silver, V(0, 1.42f, 0));
        b.Add(bus, "BeagleMount", k.Cylinder(0.3f, 0.08f), k.DarkGrey, V(0.3f, 0.9f, -0.78f), Along(Vec.Back));
        Engine(b, bus, V(-0.3f, 0.4f, -0.85f), 0.12f, Vec.Back);

        // The bus front is at z 0.75, so a box of depth 0.36 is centred at 0.75 + 0.18 = 0.93, and
        // OMEGA with depth 0.22 at 0.86. A change of depth needs a new z.
        var hrsc = Instrument(b, "HRSC", V(-0.35f, 0.85f, 0.93f), V(0.5f, 0.45f, 0.36f), k.Black, 0.14f);
        b.Add(hrsc, "HRSCHood", k.Box(0.52f, 0.05f, 0.1f), k.Silver, V(-0.35f, 1.1f, 1.07f));
        Instrument(b, "OMEGA", V(0.38f, 0.9f, 0.86f), V(0.36f, 0.3f, 0.22f), k.Silver, 0.07f);
        var marsis = b.Part("MARSIS", k.Box(0.3f, 0.12f, 0.2f), k.DarkGrey, V(0, 0.08f, -0.7f));
        // These rods sweep backwards as well as outwards, to z −3.4, and form a V seen from above.
        b.Strut(marsis, "MARSISRodLeft", V(-0.1f, 0.08f, -0.78f), V(-2.4f, 0.08f, -3.4f), 0.025f, k.White);
        b.Strut(marsis, "MARSISRodRight", V(0.1f, 0.08f, -0.78f), V(2.4f, 0.08f, -3.4f), 0.025f, k.White);

        Wings(b, "SolarPanels", 0.85f, 0.72f, 0.35f, 4.8f, 1.3f, 10, 3, 60, 2);
        b.Dish(null, "HighGainAntenna", V(0, 1.72f, -0.15f), V(0, 1, 0.35f), 0.8f, 0.22f);
        return b.Finish(V(0, 0.9f, 0), 14f);
    }

    public static GameObject Maven(ModelKit k)
    {
        var b = new ModelBuilder(k, "Maven");
        var bus = b.Part("Bus", k.Box(2.3f, 2.1f, 2.3f), k.Silver, V(0, 1.05f, 0));
        b.Add(bus, "BusBand", k.Box(2.32f, 0.5f, 2.32f), k.Gold, V(0, 0.4f, 0));
        Engine(b, bus, V(0, 0.15f, -1.25f), 0.16f, Vec.Back);

        // Gull wings: an inner panel level with the bus top, the outer panel bent upwards.
        var tilt = Pitch(30);
        var inner = k.SolarPanel(2.3f, 1.5f, 5, 3, 0.05f);
        var outer = k.SolarPanel(2.2f, 1.5f, 5, 3, 0.05f);
        // The 20 degree fold appears twice: in radians here for the positions, and in degrees in
        // the Roll calls below. Change both together, or the outer panels no longer line up with
        // the inner ones.
        float y = 1.9f, bend = 20f * MathF.PI / 180f;
        var wings = b.Part("SolarPanels", inner, k.Solar, V(-1.15f - 0.15f - 1.15f, y, 0), tilt);
        b.Add(wings, "SolarInnerRight", inner, k.Solar, V(1.15f + 0.15f + 1.15f, y, 0), tilt);
        // The inner panel ends at x 3.6. The outer centre lies half its 2.2 width further up the
        // slope: 3.6 + 1.1 × cos 20° ≈ 4.63 and 1.9 + 1.1 × sin 20° ≈ 2.28.
        float ox = 1.15f + 0.15f + 2.3f + MathF.Cos(bend) * 1.1f, oy = y + MathF.Sin(bend) * 1.1f;
        // The right-hand quaternion acts first, so a panel is pitched towards the front and then
        // rolled about the model's z axis. Opposite signs make both outer edges rise.
        b.Add(wings, "SolarOuterLeft", outer, k.Solar, V(-ox, oy, 0), Roll(-20) * tilt);
        b.Add(wings, "SolarOuterRight", outer, k.Solar, V(ox, oy, 0), Roll(20) * tilt);
        b.Strut(wings, "SolarBoomLeft", V(-1.15f, y, 0), V(-1.32f, y, 0), 0.05f, k.Grey);
        b.Strut(wings, "SolarBoomRight", V(1.15f, y, 0), V(1.32f, y, 0), 0.05f, k.Grey);

        // Magnetometers ride at the wing tips.
        float tx = ox + MathF.Cos(bend) * 1.15f, ty = oy + MathF.Sin(bend) * 1.15f;
        var mag = b.Part("Magnetometers", k.Box(0.14f, 0.14f, 0.14f), k.White, V(-tx - 0.12f, ty + 0.05f, 0));
        b.Add(mag, "MagnetometerRight", k.Box(0.14f, 0.14f, 0.14f), k.White, V(tx + 0.12f, ty + 0.05f, 0));

        // The payload platform on its boom at the front carries IUVS and NGIMS.
        var boom = b.Part("PayloadBoom", k.Cylinder(0.05f, 1.0f), k.Grey, V(0.75f, 0.55f, 1.55f), Along(V(0.3f, 0, 1)));
        b.Add(boom, "PayloadPlatform", k.Box(0.7f, 0.08f, 0.45f), k.DarkGrey, V(0.95f, 0.45f, 2.15f));
        // Its underside is 0.67 − 0.18 = 0.49, the platform's top surface.
        var iuvs = Instrument(b, "IUVS", V(0.78f, 0.67f, 2.15f), V(0.32f, 0.36f, 0.36f), k.White, 0.07f);
        b.Add(iuvs, "IUVSScanMirror", k.Box(0.18f, 0.1f, 0.06f), k.Black, V(0.78f, 0.8f, 2.35f));
        Telescope(b, "NGIMS", V(1.15f, 0.62f, 2.2f), 0.1f, 0.45f, k.Gold);
        b.Dish(null, "HighGainAntenna", V(0, 2.5f, 0), V(0, 1, 0.15f), 1.0f, 0.3f);
        return b.Finish(V(0, 1.4f, 0), 13f);
    }

    public static GameObject TGO(ModelKit k)
    {
        var b = new ModelBuilder(k, "TGO");
        var bus = b.Part("Bus", k.Box(2.0f, 1.8f, 2.6f), k.Gold, V(0, 0.9f, 0));
        b.Add(bus, "BusTop", k.Box(2.02f, 0.06f, 2.62f), k.Silver, V(0, 1.82f, 0));
        b.Add(bus, "BusRadiator", k.Box(0.04f, 1.2f, 1.8f), k.White, V(1.02f, 0.95f, 0));
        Engine(b, bus, V(0, 0.9f, -1.45f), 0.22f, Vec.Back);

        var cassis = Telescope(b, "CaSSIS", V(-0.5f, 1.1f, 1.5f), 0.15f, 0.5f, k.Silver);
        // The mount spans z 1.22 to 1.34, straddling the bus front at 1.3 to hide where the tube
        // enters.
        b.Add(cassis, "CaSSISMount", k.Box(0.36f, 0.36f, 0.12f), k.DarkGrey, V(-0.5f, 1.1f, 1.28f));
        Instrument(b, "NOMAD", V(0.45f, 1.15f, 1.45f), V(0.5f, 0.4f, 0.3f), k.White, 0.08f);
        Instrument(b, "FREND", V(0.25f, 0.45f, 1.42f), V(0.34f, 0.34f, 0.24f), k.Copper, 0.1f);

        Wings(b, "SolarPanels", 1.0f, 0.95f, 0.5f, 7.2f, 1.7f, 16, 3, 60, 2);
        b.Dish(null, "HighGainAntenna", V(0, 1.25f, -1.75f), V(0, 0.55f, -0.85f), 1.1f, 0.3f);
        return b.Finish(V(0, 1.0f, 0), 20f);
    }

    public static GameObject Hope(ModelKit k)
    {
        var b = new ModelBuilder(k, "Hope");
        var bus = b.Part("Bus", k.Prism(6, 1.2f, 2.1f), k.Gold, V(0, 1.05f, 0));
        b.Add(bus, "BusTop", k.Prism(6, 1.22f, 0.08f), k.White, V(0, 2.12f, 0));
        b.Add(bus, "BusBottom", k.Prism(6, 1.05f, 0.1f), k.DarkGrey, V(0, 0.05f, 0));
        // Distance from the centre to a flat side of the hexagon, 1.2 × cos 30° ≈ 1.04. Using the
        // corner radius of 1.2 instead would leave the instruments floating about 0.16 ahead of
        // the bus.
        float face = 1.2f * MathF.Cos(MathF.PI / 6f);
        Instrument(b, "EXI", V(-0.45f, 1.2f, face + 0.15f), V(0.34f, 0.34f, 0.3f), k.Black, 0.1f);
        Instrument(b, "EMIRS", V(0.05f, 1.35f, face + 0.16f), V(0.36f, 0.4f, 0.32f), k.White, 0.12f);
        var emus = Instrument(b, "EMUS", V(0.5f, 1.1f, face + 0.14f), V(0.3f, 0.5f, 0.28f), k.Silver, 0.06f);
        b.Add(emus, "EMUSSlit", k.Box(0.04f, 0.3f, 0.02f), k.Lens, V(0.5f, 1.2f, face + 0.29f));

        // The boom ends at 1.04 + 0.25 = 1.29, which keeps the panels beyond the 1.2 corner
        // radius.
        Wings(b, "SolarPanels", 1.04f, 1.15f, 0.25f, 2.6f, 1.4f, 6, 3, 50);
        b.Dish(null, "HighGainAntenna", V(0, 2.4f, 0), V(0, 1, 0.1f), 0.92f, 0.26f);
        return b.Finish(V(0, 1.4f, 0), 10f);
    }

    public static GameObject MOM(ModelKit k)
    {
        var b = new ModelBuilder(k, "MOM");
        var bus = b.Part("Bus", k.Box(1.5f, 1.5f, 1.5f), k.Gold, V(0, 0.75f, 0));
        b.Add(bus, "BusTop", k.Box(1.52f, 0.05f, 1.52f), k.Copper, V(0, 1.52f, 0));
        Engine(b, bus, V(0, 0.7f, -0.88f), 0.16f, Vec.Back);

        Instrument(b, "MarsColourCamera", V(-0.35f, 0.95f, 0.9f), V(0.3f, 0.3f, 0.3f), k.Black, 0.09f);
        Instrument(b, "MethaneSensor", V(0.3f, 1.0f, 0.86f), V(0.4f, 0.3f, 0.22f), k.White, 0.06f);
        Telescope(b, "LymanAlphaPhotometer", V(0.05f, 0.45f, 0.95f), 0.09f, 0.4f, k.Silver);

        // One wing of three panels on the +X side.
        var mesh = k.SolarPanel(1.45f, 1.5f, 3, 3, 0.05f);
        var tilt = Pitch(55);
        // Panels are 1.45 wide but spaced 1.5 apart, leaving 0.05 between them. The centres fall
        // at x 1.8, 3.3 and 4.8.
        var wing = b.Part("SolarPanel", mesh, k.Solar, V(0.75f + 0.3f + 0.75f, 0.8f, 0), tilt);
        b.Add(wing, "SolarPanelMiddle", mesh, k.Solar, V(0.75f + 0.3f + 2.25f, 0.8f, 0), tilt);
        b.Add(wing, "SolarPanelOuter", mesh, k.Solar, V(0.75f + 0.3f + 3.75f, 0.8f, 0), tilt);
        b.Strut(wing, "SolarPanelBoom", V(0.75f, 0.8f, 0), V(1.07f, 0.8f, 0), 0.04f, k.Grey);
        b.Dish(null, "HighGainAntenna", V(0, 1.78f, 0), V(0, 1, 0.1f), 1.1f, 0.3f);
        // The point is shifted to x 1.0 on this lopsided model, which reaches past 5.5 on the wing
        // side only.
        return b.Finish(V(1.0f, 1.0f, 0), 9f);
    }

    public static GameObject Mariner9(ModelKit k)
    {
        var b = new ModelBuilder(k, "Mariner9");
        var bus = b.Part("Bus", k.Prism(8, 0.75f, 0.46f), k.Gold, V(0, 0.43f, 0));
        b.Add(bus, "BusTop", k.Prism(8, 0.76f, 0.04f), k.Silver, V(0, 0.68f, 0));
        // The octagon starts at y 0.2, and this skirt fills the space down to 0, so the model
        // rests on the skirt.
        b.Add(bus, "BusSkirt", k.Prism(8, 0.7f, 0.2f), k.DarkGrey, V(0, 0.1f, 0));
        b.Add(bus, "PropellantTank", k.Sphere(0.28f, 12), k.Silver, V(0, 0.85f, 0));
        b.Add(bus, "EngineNozzle", k.Frustum(0.14f, 0.06f, 0.4f), k.DarkGrey, V(0, 1.2f, 0));

        // Four panels in an X around the octagon, seen edge-on from the side.
        var panel = k.SolarPanel(2.15f, 0.9f, 6, 2, 0.04f);
        GameObject? panels = null;
        int n = 0;
        foreach (var a in new[] { 45f, 135f, 225f, 315f })
        {
            // The radius adds the bus radius, a 0.12 gap and half the 2.15 panel width, 1.945 in
            // all. The angle is measured from +Z towards +X, hence sine for x and cosine for z.
            float r = 0.75f + 0.12f + 1.075f, rad = a * MathF.PI / 180f;
            var dir = V(MathF.Sin(rad), 0, MathF.Cos(rad));
            var at = dir * r + V(0, 0.55f, 0);
            // Each panel runs outwards along its arm, tipped slightly up so its cells face the viewer.
            var rot = Yaw(a - 90) * Roll(8);
            if (panels == null) panels = b.Part("SolarPanels", panel, k.Solar, at, rot);
            else b.Add(panels, "SolarPanel" + n, panel, k.Solar, at, rot);
            b.Strut(panels, "SolarBracket" + n, dir * 0.72f + V(0, 0.5f, 0), dir * 0.9f + V(0, 0.54f, 0), 0.025f, k.Grey);
            n++;
        }

        // Scan platform at the front with the two TV cameras and the two spectrometers.
        var platform = b.Part("ScanPlatform", k.Box(0.6f, 0.06f, 0.35f), k.DarkGrey, V(0, 0.2f, 0.92f));
        b.Strut(platform, "ScanPlatformArm", V(0, 0.3f, 0.68f), V(0, 0.22f, 0.85f), 0.03f, k.Grey);
        var tv = Telescope(b, "TVCameras", V(-0.18f, 0.33f, 0.98f), 0.08f, 0.36f, k.White);
        // Built by hand rather than with Telescope, which would start a separate part; this way
        // both cameras belong to TVCameras.
        b.Add(tv, "TVCameraNarrow", k.Cylinder(0.06f, 0.44f), k.Silver, V(-0.02f, 0.33f, 1.0f), Along(Vec.Forward));
        b.Add(tv, "TVCameraNarrowLens", k.Cylinder(0.045f, 0.02f), k.Lens, V(-0.02f, 0.33f, 1.225f), Along(Vec.Forward));
        // This box rests on the platform top at y 0.23, while the ultraviolet one hangs below at
        // the same x.
        Instrument(b, "InfraredSpectrometer", V(0.2f, 0.33f, 0.95f), V(0.18f, 0.2f, 0.26f), k.Gold, 0.05f);
        Instrument(b, "UltravioletSpectrometer", V(0.2f, 0.13f, 1.0f), V(0.16f, 0.14f, 0.2f), k.White, 0.04f);

        b.Dish(null, "HighGainAntenna", V(-0.35f, 1.0f, -0.35f), V(0, 1, -0.4f), 0.5f, 0.12f);
        // The rod starts at 1.4 − 0.7 = 0.7, the top of the bus plate, and ends at 2.1, just
        // inside the cone.
        var lga = b.Part("LowGainAntenna", k.Cylinder(0.02f, 1.4f), k.Grey, V(0.4f, 1.4f, -0.3f));
        b.Add(lga, "LowGainTop", k.Cone(0.06f, 0.12f, 8), k.White, V(0.4f, 2.15f, -0.3f));
        return b.Finish(V(0, 0.8f, 0), 8.5f);
    }
}
