/*
 * Assembles four Mars landers from simple meshes, one public method for each. Such a method opens
 * a ModelBuilder, creates named pieces with Part, Arm or Dish, hangs details on them with Add,
 * Strut and Lenses, and closes with Finish, whose object it returns. A piece has to exist before
 * its details, since they take it as parent. Positions are nevertheless given in the lander's own
 * space, with the ground at y = 0 and the front towards +Z, so moving a piece means moving its
 * details' numbers too. Legs, Sojourner and FanLander add to the builder they are given and do not
 * finish it.
 */
using System.Numerics;
using Platform;
using static Quillo.Mars.Models.ModelBuilder;

namespace Quillo.Mars.Models;

/// <summary>The landers: Viking 1, Mars Pathfinder with Sojourner, Phoenix and InSight.</summary>
static class LanderModels
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    /// <summary>
    /// Turns an angle around the vertical axis into a point: 0 degrees lies on +Z and 90 on +X, so
    /// Around(90, 2, y) gives (2, y, 0). Yaw is used with the same angles for the petals, which
    /// keeps place and rotation in step.
    /// </summary>
    static Vector3 Around(float degrees, float radius, float y)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
    }

    /// <summary>Three legs from under the deck out to round footpads, as the body piece "Legs".</summary>
    static void Legs(ModelBuilder b, float[] angles, float topRadius, float topY, float footRadius, float legRadius, Material material)
    {
        var k = b.Kit;
        GameObject? legs = null;
        for (int i = 0; i < angles.Length; i++)
        {
            var top = Around(angles[i], topRadius, topY);
            var foot = Around(angles[i], footRadius, 0.05f);
            var knee = Around(angles[i], (topRadius + footRadius) * 0.5f, topY * 0.25f);
            // The first leg is itself the piece "Legs", and everything after it becomes its child.
            // A cylinder is made upright around its centre, hence the midpoint as position and
            // Along to tilt it. With no angles nothing is created.
            if (legs == null)
            {
                var d = foot - top;
                legs = b.Part("Legs", k.Cylinder(legRadius, d.Length()), material, (top + foot) * 0.5f, Along(d));
            }
            else b.Strut(legs, "Leg" + i, top, foot, legRadius, material);
            b.Strut(legs, "LegBrace" + i, Around(angles[i], topRadius * 0.45f, topY - 0.05f), knee, legRadius * 0.6f, material);
            // Foot points lie at height 0.05; lowered by 0.02, a pad 0.06 thick spans 0 to 0.06
            // and rests exactly on the ground. Its radius grows with the stance: 1.3 gives 0.196.
            b.Add(legs, "Footpad" + i, k.Cylinder(footRadius * 0.12f + 0.04f, 0.06f), k.Grey, foot - V(0, 0.02f, 0));
        }
    }

    public static GameObject Viking1(ModelKit k)
    {
        var b = new ModelBuilder(k, "Viking1");
        // The heights stack: the body spans 0.45 to 0.87, the base below overlaps it by 0.01, and
        // the lid lies on top from 0.87 to 0.91. A new body height means shifting everything that
        // stands on it.
        var body = b.Part("Body", k.Prism(6, 0.75f, 0.42f), k.White, V(0, 0.66f, 0));
        b.Add(body, "BodyBase", k.Prism(6, 0.68f, 0.12f), k.DarkGrey, V(0, 0.4f, 0));
        b.Add(body, "Lid", k.Prism(6, 0.6f, 0.04f), k.Silver, V(0, 0.89f, 0));
        b.Add(body, "Thermal", k.Box(0.4f, 0.18f, 0.3f), k.Gold, V(0.1f, 0.98f, -0.1f));
        Legs(b, [60, 180, 300], 0.62f, 0.5f, 1.3f, 0.05f, k.Grey);

        // Two facsimile cameras stand at the front: white towers with a dark slit and a round cap.
        var cams = b.Part("Cameras", k.Cylinder(0.1f, 0.34f), k.White, V(-0.3f, 1.08f, 0.42f));
        b.Add(cams, "CameraB", k.Cylinder(0.1f, 0.34f), k.White, V(0.3f, 1.08f, 0.42f));
        foreach (var (x, i) in new[] { (-0.3f, 0), (0.3f, 1) })
        {
            // The towers end at 1.25, so a sphere of the same radius centred there shows as a half
            // dome.
            b.Add(cams, "CameraCap" + i, k.Sphere(0.1f, 10), k.White, V(x, 1.25f, 0.42f));
            // The tower's front is at z = 0.52 and the slit reaches 0.53, so it stands out
            // slightly instead of vanishing inside the white.
            b.Add(cams, "CameraSlit" + i, k.Box(0.06f, 0.12f, 0.04f), k.Lens, V(x, 1.2f, 0.51f));
        }

        var arm = b.Arm("SamplerArm", k.Silver, 0.035f, V(0.35f, 0.66f, 0.62f), V(0.4f, 0.5f, 1.2f), V(0.42f, 0.2f, 1.45f));
        // The housing surrounds the arm's first point and the scoop sits just past its last one.
        // Both are placed by hand, so they must follow if the arm's points change.
        b.Add(arm, "SamplerHousing", k.Box(0.26f, 0.2f, 0.26f), k.DarkGrey, V(0.35f, 0.7f, 0.6f));
        b.Add(arm, "SamplerScoop", k.Box(0.1f, 0.08f, 0.14f), k.Grey, V(0.42f, 0.13f, 1.5f));

        var boom = b.Part("WeatherBoom", k.Cylinder(0.025f, 1.0f), k.Grey, V(-0.78f, 0.95f, -0.1f), Roll(15));
        // The boom is 1.0 long and leans 15 degrees towards -X, which puts its top near (-0.91,
        // 1.43); this strut starts there. The number shows that children of a turned piece still
        // use the lander's axes.
        b.Strut(boom, "WeatherBoomArm", V(-0.9f, 1.43f, -0.1f), V(-1.25f, 1.48f, -0.1f), 0.02f, k.Grey);
        b.Add(boom, "WeatherSensors", k.Box(0.16f, 0.06f, 0.1f), k.White, V(-1.28f, 1.48f, -0.1f));
        b.Add(boom, "WeatherSensorTip", k.Cylinder(0.02f, 0.14f), k.DarkGrey, V(-1.34f, 1.57f, -0.1f));

        // Two SNAP-19 generators under wind covers on top of the body; the part carries one, the other is its child.
        var rtgMesh = k.Cylinder(0.12f, 0.32f);
        var rtg = b.Part("RTG", rtgMesh, k.DarkGrey, V(-0.42f, 1.06f, -0.28f));
        b.Add(rtg, "RTGB", rtgMesh, k.DarkGrey, V(0.42f, 1.06f, -0.28f));
        foreach (var (x, j) in new[] { (-0.42f, 0), (0.42f, 1) })
            for (int i = 0; i < 4; i++)
            {
                // Each box passes right through the generator and sticks out 0.09 on both sides,
                // so four boxes at 45 degree steps give eight fins. In the name, j is the
                // generator and i the box.
                var rot = Yaw(i * 45);
                b.Add(rtg, $"RTGFin{j}{i}", k.Box(0.42f, 0.3f, 0.02f), k.Black, V(x, 1.06f, -0.28f), rot);
            }

        // Stands on the body's top at 0.87 and ends at 1.67, where the gimbal takes over and
        // carries the dish above it.
        var mast = b.Part("AntennaMast", k.Cylinder(0.035f, 0.8f), k.Grey, V(0.05f, 1.27f, -0.45f));
        b.Add(mast, "AntennaGimbal", k.Box(0.12f, 0.1f, 0.1f), k.DarkGrey, V(0.05f, 1.68f, -0.45f));
        b.Dish(null, "HighGainAntenna", V(0.05f, 1.82f, -0.42f), V(0, 1, 0.6f), 0.38f, 0.12f);
        return b.Finish(V(0, 0.9f, 0), 4.6f);
    }

    /// <summary>Sojourner at the foot of the ramps: six small wheels, a flat solar top, a whip antenna.</summary>
    static void Sojourner(ModelBuilder b, Vector3 at)
    {
        var k = b.Kit;
        // The point "at" must lie on the ground below the rover's middle, because all heights here
        // are counted from it.
        var rover = b.Part("Sojourner", k.Box(0.36f, 0.12f, 0.48f), k.Gold, at + V(0, 0.19f, 0));
        b.Add(rover, "SojournerSolar", k.SolarPanel(0.48f, 0.62f, 3, 4, 0.015f), k.Solar, at + V(0, 0.27f, 0));
        var wheel = k.Cylinder(0.065f, 0.06f, 10);
        int n = 0;
        foreach (var x in new[] { -0.24f, 0.24f })
        {
            // Wheels sit as high as their radius, 0.065, so they touch the ground, and Roll(90)
            // lays the upright cylinder along the X axle.
            foreach (var z in new[] { 0.2f, 0f, -0.2f })
                b.Add(rover, "SojournerWheel" + n++, wheel, k.DarkGrey, at + V(x, 0.065f, z), Roll(90));
            // The inner loop has already raised n by three, so the names end in 3 for the first
            // side and 6 for the second. Rocker and bogie share the point at height 0.16 and form
            // one bent bar just inside the wheels.
            b.Strut(rover, "SojournerRocker" + n, at + V(x * 0.85f, 0.065f, 0.2f), at + V(x * 0.85f, 0.16f, -0.02f), 0.01f, k.Grey);
            b.Strut(rover, "SojournerBogie" + n, at + V(x * 0.85f, 0.16f, -0.02f), at + V(x * 0.85f, 0.065f, -0.2f), 0.01f, k.Grey);
        }
        b.Add(rover, "SojournerAntenna", k.Cylinder(0.006f, 0.3f), k.Grey, at + V(0.12f, 0.42f, -0.15f));
        b.Lenses(rover, "SojournerEye", at + V(0, 0.2f, 0.24f), Quaternion.Identity, 0.015f, -0.06f, 0.06f);
    }

    public static GameObject Pathfinder(ModelKit k)
    {
        var b = new ModelBuilder(k, "Pathfinder");
        // The opened tetrahedron: a base petal in the middle (apex towards −Z) and three solar petals folded out flat.
        const float side = 1.3f, y = 0.16f;
        // Distance from a triangle's centre to its edge, about 0.375 here; the distance to a
        // corner is twice that, 0.751. Petal and ramp positions rest on these two.
        float apothem = side / (2 * MathF.Sqrt(3f));
        var basePetal = b.Part("BasePetal", k.Prism(3, side / MathF.Sqrt(3f), 0.06f), k.Grey, V(0, y, 0));
        // The box starts at 0.19, exactly the top of the base petal, and its gold cover starts
        // where the box ends, at 0.45.
        b.Add(basePetal, "LanderBox", k.Box(0.5f, 0.26f, 0.4f), k.White, V(0, y + 0.16f, -0.05f));
        b.Add(basePetal, "LanderBoxTop", k.Box(0.42f, 0.04f, 0.32f), k.Gold, V(0, y + 0.31f, -0.05f));
        var petalMesh = k.SolarTriangle(side * 0.97f, 4, 0.05f);
        // Two equal triangles sharing an edge have centres two apothems apart, which gives the
        // petals' radius. The first needs no turn because the mesh already points to +Z; the
        // others turn by their own angle. At 97 % of the side a thin gap stays between the petals.
        var petals = b.Part("SolarPetals", petalMesh, k.Solar, Around(0, 2 * apothem, y - 0.01f));
        b.Add(petals, "SolarPetalLeft", petalMesh, k.Solar, Around(240, 2 * apothem, y - 0.01f), Yaw(240));
        b.Add(petals, "SolarPetalRight", petalMesh, k.Solar, Around(120, 2 * apothem, y - 0.01f), Yaw(120));
        // Deflated airbags show as soft lumps under the petal corners.
        var bag = b.Part("Airbags", k.Sphere(0.13f, 10), k.White, Around(60, side / MathF.Sqrt(3f), 0.13f));
        b.Add(bag, "AirbagB", k.Sphere(0.13f, 10), k.White, Around(180, side / MathF.Sqrt(3f), 0.13f));
        b.Add(bag, "AirbagC", k.Sphere(0.13f, 10), k.White, Around(300, side / MathF.Sqrt(3f), 0.13f));

        var mast = b.Part("IMPMast", k.Cylinder(0.025f, 1.0f), k.Grey, V(0, 0.86f, 0.08f));
        b.Add(mast, "IMPMastBase", k.Cylinder(0.06f, 0.08f), k.DarkGrey, V(0, 0.5f, 0.08f));
        var imp = b.Part("IMPCamera", k.Box(0.2f, 0.12f, 0.12f), k.White, V(0, 1.42f, 0.1f));
        b.Lenses(imp, "IMPLens", V(0, 1.42f, 0.16f), Quaternion.Identity, 0.026f, -0.055f, 0.055f);
        b.Add(imp, "IMPHead", k.Box(0.08f, 0.06f, 0.08f), k.DarkGrey, V(0, 1.33f, 0.1f));

        var post = b.Part("AntennaPost", k.Cylinder(0.025f, 0.3f), k.Grey, V(0.3f, 0.52f, -0.22f));
        b.Add(post, "LowGainAntenna", k.Cylinder(0.01f, 0.35f), k.Grey, V(-0.22f, 0.62f, -0.22f));
        b.Dish(null, "HighGainAntenna", V(0.3f, 0.72f, -0.22f), V(0, 1, -0.3f), 0.14f, 0.05f);

        // Two ramps run from the front petal's tip down to the ground; Sojourner waits at their foot.
        var rampMesh = k.Box(0.12f, 0.02f, 0.78f);
        // The front petal's centre is two apothems out and its tip two more, so the tip is at z of
        // about 1.50.
        var tip = 4 * apothem;
        // A rise of 0.16 over 0.75 gives about 12 degrees. Centred at height 0.09, each ramp then
        // runs from about 0.17 down to 0.01 and ends near z = 1.78, short of the rover at 2.12.
        var slope = Pitch(MathF.Atan2(y, 0.75f) * 180f / MathF.PI);
        var ramps = b.Part("Ramps", rampMesh, k.Silver, V(-0.14f, y / 2 + 0.01f, tip - 0.1f), slope);
        b.Add(ramps, "RampRight", rampMesh, k.Silver, V(0.14f, y / 2 + 0.01f, tip - 0.1f), slope);
        Sojourner(b, V(0, 0, tip + 0.62f));
        return b.Finish(V(0, 0.5f, 0.5f), 4.2f);
    }

    /// <summary>Phoenix and InSight: a round deck on three legs between two round solar fans along ±X.</summary>
    static void FanLander(ModelBuilder b, float deckRadius, float deckY, float fanRadius, Material deckMaterial)
    {
        var k = b.Kit;
        var body = b.Part("Deck", k.Prism(10, deckRadius, 0.1f), deckMaterial, V(0, deckY, 0));
        b.Add(body, "Underbody", k.Prism(10, deckRadius * 0.82f, 0.24f), k.Gold, V(0, deckY - 0.17f, 0));
        b.Add(body, "Thrusters", k.Prism(10, deckRadius * 0.6f, 0.1f), k.DarkGrey, V(0, deckY - 0.33f, 0));
        Legs(b, [0, 120, 240], deckRadius * 0.7f, deckY - 0.2f, deckRadius * 1.25f, 0.04f, k.Silver);
        var fan = k.SolarFan(fanRadius, 10, 0.04f);
        // The extra 0.06 is the gap between deck and fan. For a deck of 0.75 and a fan of 1.05 the
        // fan's centre is at 1.86 and its inner edge at 0.81; the hinges run from 0.71 to 0.85 and
        // bridge the gap.
        float x = deckRadius + fanRadius + 0.06f, fy = deckY + 0.06f;
        var fans = b.Part("SolarPanels", fan, k.Solar, V(-x, fy, 0));
        b.Add(fans, "SolarPanelRight", fan, k.Solar, V(x, fy, 0));
        b.Strut(fans, "SolarHingeLeft", V(-deckRadius * 0.95f, fy, 0), V(-deckRadius - 0.1f, fy, 0), 0.03f, k.DarkGrey);
        b.Strut(fans, "SolarHingeRight", V(deckRadius * 0.95f, fy, 0), V(deckRadius + 0.1f, fy, 0), 0.03f, k.DarkGrey);
    }

    public static GameObject Phoenix(ModelKit k)
    {
        var b = new ModelBuilder(k, "Phoenix");
        // The deck is 0.1 thick, so its upper face is 0.05 above deckY. Instruments are placed
        // from top and follow a change of deckY, but the arm's lower end and its scoop have fixed
        // heights near the ground.
        const float deckY = 0.95f, top = deckY + 0.05f;
        FanLander(b, 0.75f, deckY, 1.05f, k.Silver);

        var arm = b.Arm("RoboticArm", k.White, 0.04f, V(0.3f, top + 0.05f, 0.55f), V(0.3f, top + 0.55f, 1.15f), V(0.3f, 0.35f, 1.85f));
        b.Add(arm, "ArmScoop", k.Box(0.1f, 0.12f, 0.16f), k.Silver, V(0.3f, 0.25f, 1.9f));
        b.Add(arm, "ArmCamera", k.Box(0.06f, 0.06f, 0.08f), k.Lens, V(0.36f, 0.42f, 1.82f));

        // The mast ends at about top + 0.95, where the stereo camera's underside begins; the small
        // head hides the joint.
        var mast = b.Part("CameraMast", k.Cylinder(0.035f, 0.95f), k.White, V(-0.3f, top + 0.47f, 0.4f));
        var ssi = b.Part("StereoCamera", k.Box(0.26f, 0.14f, 0.14f), k.White, V(-0.3f, top + 1.02f, 0.42f));
        b.Lenses(ssi, "StereoCameraLens", V(-0.3f, top + 1.02f, 0.49f), Quaternion.Identity, 0.03f, -0.07f, 0.07f);
        b.Add(mast, "CameraMastHead", k.Box(0.08f, 0.05f, 0.08f), k.DarkGrey, V(-0.3f, top + 0.93f, 0.42f));

        var tega = b.Part("TEGA", k.Box(0.5f, 0.22f, 0.32f), k.Gold, V(0.25f, top + 0.11f, -0.1f));
        // Doors are 0.09 wide at steps of 0.12, from x = 0.07 to 0.43, so they leave gaps of 0.03
        // and stay within the box's 0 to 0.5.
        for (int i = 0; i < 4; i++)
            b.Add(tega, "TEGADoor" + i, k.Box(0.09f, 0.02f, 0.2f), k.DarkGrey, V(0.07f + i * 0.12f, top + 0.23f, -0.1f));

        var met = b.Part("WeatherStation", k.Cylinder(0.025f, 1.1f), k.Silver, V(-0.2f, top + 0.55f, -0.45f));
        b.Add(met, "WeatherTelltale", k.Cylinder(0.02f, 0.1f), k.Red, V(-0.2f, top + 1.05f, -0.38f));
        b.Add(met, "WeatherSensors", k.Box(0.14f, 0.04f, 0.06f), k.White, V(-0.2f, top + 0.8f, -0.45f));
        b.Add(met, "WeatherLidar", k.Box(0.2f, 0.16f, 0.2f), k.White, V(-0.45f, top + 0.08f, -0.3f));
        b.Add(met, "WeatherLidarLens", k.Cylinder(0.05f, 0.02f), k.Lens, V(-0.45f, top + 0.17f, -0.3f));
        return b.Finish(V(0, 1.0f, 0), 6.5f);
    }

    public static GameObject InSight(ModelKit k)
    {
        var b = new ModelBuilder(k, "InSight");
        const float deckY = 0.85f, top = deckY + 0.05f;
        FanLander(b, 0.78f, deckY, 1.07f, k.Copper);

        // The seismometer sits on the ground in front under its dome-shaped wind and heat shield.
        var seisAt = V(-0.35f, 0, 1.45f);
        var seis = b.Part("SEIS", k.Frustum(0.36f, 0.16f, 0.3f), k.Silver, seisAt + V(0, 0.2f, 0));
        b.Add(seis, "SEISDomeTop", k.Sphere(0.17f, 10), k.Silver, seisAt + V(0, 0.33f, 0));
        b.Add(seis, "SEISSkirt", k.Frustum(0.42f, 0.36f, 0.05f), k.Gold, seisAt + V(0, 0.025f, 0));
        b.Strut(seis, "SEISTether", seisAt + V(0.1f, 0.04f, -0.35f), V(-0.2f, deckY - 0.1f, 0.7f), 0.012f, k.DarkGrey);

        var hpAt = V(0.55f, 0, 1.35f);
        var hp = b.Part("HeatProbe", k.Box(0.28f, 0.36f, 0.22f), k.Grey, hpAt + V(0, 0.24f, 0));
        b.Add(hp, "HeatProbeTop", k.Box(0.3f, 0.04f, 0.24f), k.White, hpAt + V(0, 0.44f, 0));
        for (int i = 0; i < 4; i++)
        {
            // The index picks the corner: even goes to -X and odd to +X, the first two to -Z and
            // the last two to +Z, so i = 1 gives (0.18, -0.14).
            var foot = hpAt + V(i % 2 == 0 ? -0.18f : 0.18f, 0.01f, i < 2 ? -0.14f : 0.14f);
            // Multiplication comes before addition, so only the offset from hpAt is scaled: the
            // leg's top is pulled in to 70 % of the foot's offset with its height kept at 0.1.
            // That hides it inside the box and splays the leg outwards.
            b.Strut(hp, "HeatProbeLeg" + i, hpAt + V(foot.X - hpAt.X, 0.1f, foot.Z - hpAt.Z) * V(0.7f, 1, 0.7f), foot, 0.012f, k.DarkGrey);
        }
        b.Strut(hp, "HeatProbeTether", hpAt + V(-0.05f, 0.04f, -0.15f), V(0.25f, deckY - 0.1f, 0.7f), 0.012f, k.DarkGrey);

        var arm = b.Arm("RoboticArm", k.White, 0.035f, V(-0.35f, top + 0.05f, 0.55f), V(-0.35f, 1.12f, 1.0f), V(-0.35f, 0.7f, 1.35f));
        // The cone is turned to point down, hanging from the arm's end just over the dome, whose
        // top is at 0.50.
        b.Add(arm, "ArmGrapple", k.Cone(0.07f, 0.12f, 8), k.DarkGrey, V(-0.35f, 0.6f, 1.38f), Along(Vec.Down));
        b.Add(arm, "ArmCamera", k.Box(0.07f, 0.06f, 0.09f), k.Lens, V(-0.29f, 0.76f, 1.32f));

        var deckKit = b.Part("DeckInstruments", k.Box(0.42f, 0.16f, 0.3f), k.White, V(0.22f, top + 0.08f, -0.2f));
        b.Add(deckKit, "UhfAntenna", k.Cylinder(0.07f, 0.12f), k.Silver, V(-0.25f, top + 0.06f, -0.4f));
        b.Add(deckKit, "DeckCamera", k.Box(0.08f, 0.06f, 0.06f), k.Lens, V(0.15f, top + 0.02f, 0.6f));
        return b.Finish(V(0, 0.7f, 0.3f), 6.5f);
    }
}
