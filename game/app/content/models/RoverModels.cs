/*
 * Builds the rover models from simple shapes: Curiosity, Perseverance, the design shared by Spirit
 * and Opportunity, and Zhurong. A public method makes a ModelBuilder, adds its parts and returns
 * the result of Finish. The two car-sized rovers call CarChassis for body, wheels, mast and deck
 * fittings and Rtg for the power unit, then supply their own cameras, arm and extras; the other
 * two methods place everything themselves. Positions are in whole-model coordinates with +Z as the
 * front, for children too, so numbers in one method can depend on positions fixed in another.
 */
using System.Numerics;
using Platform;
using static Quillo.Mars.Models.ModelBuilder;

namespace Quillo.Mars.Models;

/// <summary>The rovers: Curiosity and Perseverance (car-sized, RTG at the back), Spirit/Opportunity and Zhurong.</summary>
static class RoverModels
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Curiosity and Perseverance share a chassis: a white box on six aluminium wheels, 3 m long.</summary>
    static void CarChassis(ModelBuilder b, float wheelRadius)
    {
        // Heights here are fixed, and wheelRadius goes only to SixWheels, so a larger wheel does
        // not lift the body. The belly pan's underside stays at 0.67 − 0.05 = 0.62.
        var k = b.Kit;
        var body = b.Part("Body", k.Box(1.3f, 0.55f, 2.0f), k.White, V(0, 0.98f, 0));
        b.Add(body, "Deck", k.Box(1.45f, 0.06f, 2.1f), k.Grey, V(0, 1.28f, -0.02f));
        b.Add(body, "BellyPan", k.Box(1.2f, 0.1f, 1.9f), k.DarkGrey, V(0, 0.67f, 0));
        // Hazard cameras on the front face.
        Quaternion front = Quaternion.Identity;
        b.Add(body, "FrontHazcamBar", k.Box(0.5f, 0.08f, 0.06f), k.Black, V(0, 0.82f, 1.02f));
        // The lenses sit at z 1.05, the bar's front face (1.02 + 0.03); any further back and the
        // bar would start to swallow them.
        b.Lenses(body, "FrontHazcam", V(0, 0.82f, 1.05f), front, 0.025f, -0.2f, -0.12f, 0.12f, 0.2f);
        b.Add(body, "RearHazcamBar", k.Box(0.4f, 0.07f, 0.05f), k.Black, V(0, 0.82f, -1.02f));
        b.SixWheels(1.12f, (1.0f, 0.05f, -0.95f), wheelRadius, 0.4f, V(0, 0.95f, 0.2f), V(0, 0.62f, -0.45f), k.Grey, k.Silver, 0.045f);

        // Mast: a white pole at the front right, carrying the head that the named cameras sit on.
        var mast = b.Part("RemoteSensingMast", k.Cylinder(0.06f, 0.75f), k.White, V(0.42f, 1.66f, 0.78f));
        b.Add(mast, "MastHead", k.Box(0.48f, 0.2f, 0.3f), k.White, V(0.42f, 2.1f, 0.8f));
        b.Add(mast, "MastNeck", k.Cylinder(0.1f, 0.12f), k.DarkGrey, V(0.42f, 2.0f, 0.8f));
        b.Lenses(mast, "Navcam", V(0.42f, 2.06f, 0.95f), front, 0.022f, -0.2f, 0.2f);

        // High-gain antenna (a flat hexagon), the UHF antenna and the RTG at the back.
        var hga = b.Part("DeckHighGainAntenna", k.Prism(6, 0.16f, 0.04f), k.Grey, V(-0.42f, 1.55f, -0.35f), Pitch(35));
        b.Add(hga, "DeckHighGainAntennaPost", k.Cylinder(0.035f, 0.25f), k.DarkGrey, V(-0.42f, 1.42f, -0.35f));
        b.Part("UhfAntenna", k.Cylinder(0.06f, 0.16f), k.White, V(-0.2f, 1.39f, -0.75f));
        // Sample inlets and instrument boxes on the deck.
        var lab = b.Part("DeckLab", k.Box(0.5f, 0.12f, 0.42f), k.Gold, V(0.1f, 1.37f, 0.05f));
        b.Add(lab, "DeckLabInlets", k.Box(0.3f, 0.05f, 0.14f), k.DarkGrey, V(0.1f, 1.45f, 0.12f));
        b.Add(lab, "DeckWeatherBox", k.Box(0.2f, 0.1f, 0.22f), k.Silver, V(-0.45f, 1.36f, 0.5f));
    }

    static void Rtg(ModelBuilder b, string name)
    {
        var k = b.Kit;
        // The negative pitch leans the cylinder's top backwards, away from the body. Fins and cap
        // reuse this rotation to stay in line with it.
        var tilt = Pitch(-32);
        var centre = V(0, 1.25f, -1.18f);
        var rtg = b.Part(name, k.Cylinder(0.2f, 0.62f), k.DarkGrey, centre, tilt);
        // The cylinder's long axis after tilting, used below to find its upper end.
        var axis = Vector3.Transform(Vec.Up, tilt);
        for (int i = 0; i < 6; i++)
        {
            // The yaw acts first, about the cylinder's own axis, and the tilt follows. With the
            // factors swapped, the fins would be spread around the vertical and no longer fit the
            // leaning cylinder.
            var rot = tilt * Yaw(i * 60);
            var outward = Vector3.Transform(Vec.Forward, rot);
            // A fin is 0.16 deep and centred 0.26 out, so it reaches from 0.18 to 0.34 and its
            // root is sunk 0.02 into the 0.2 radius.
            b.Add(rtg, name + "Fin" + i, k.Box(0.02f, 0.55f, 0.16f), k.Black, centre + outward * 0.26f, rot);
        }
        // The cylinder ends 0.31 from its centre, so a cap 0.05 thick at 0.32 overlaps the end and
        // covers it.
        b.Add(rtg, name + "Cap", k.Cylinder(0.22f, 0.05f), k.Grey, centre + axis * 0.32f, tilt);
        // The strut starts at z −0.95, inside the body's back face at −1.0, so the joint is
        // hidden.
        b.Strut(rtg, name + "Mount", V(0, 1.08f, -0.95f), centre, 0.05f, k.Grey);
    }

    public static GameObject Curiosity(ModelKit k)
    {
        var b = new ModelBuilder(k, "Curiosity");
        CarChassis(b, 0.25f);
        var front = Quaternion.Identity;
        // The underside is 2.28 − 0.08 = 2.2, the top of the mast head. Housing, barrel and lens
        // end at z 0.97, 1.02 and 1.035, so each shows in front of the one before.
        var chem = b.Part("ChemCam", k.Box(0.26f, 0.16f, 0.34f), k.White, V(0.42f, 2.28f, 0.8f));
        b.Add(chem, "ChemCamBarrel", k.Cylinder(0.085f, 0.08f), k.Black, V(0.42f, 2.28f, 0.98f), Along(Vec.Forward));
        b.Add(chem, "ChemCamLens", k.Cylinder(0.065f, 0.02f), k.Lens, V(0.42f, 2.28f, 1.025f), Along(Vec.Forward));
        var mc = b.Part("MastCam", k.Box(0.3f, 0.09f, 0.08f), k.DarkGrey, V(0.42f, 2.14f, 0.98f));
        b.Lenses(mc, "MastCamLens", V(0.42f, 2.14f, 1.02f), front, 0.035f, -0.08f, 0.08f);
        var arm = b.Arm("RoboticArm", k.White, 0.045f, V(-0.35f, 0.95f, 1.02f), V(-0.45f, 1.22f, 1.55f), V(-0.4f, 0.85f, 1.82f), V(-0.4f, 0.62f, 1.82f));
        // Repeats the x and z of the arm's last point, slightly lower. The tools are offsets from
        // here, but the arm is not, so change that point along with this one.
        var turret = V(-0.4f, 0.5f, 1.82f);
        b.Add(arm, "ArmTurret", k.Cylinder(0.12f, 0.16f), k.Grey, turret);
        b.Add(arm, "ArmDrill", k.Cylinder(0.03f, 0.22f), k.Silver, turret + V(0, -0.14f, 0.06f));
        b.Add(arm, "ArmScoop", k.Box(0.12f, 0.08f, 0.1f), k.Silver, turret + V(0.12f, -0.06f, 0));
        b.Add(arm, "ArmLens", k.Cylinder(0.035f, 0.08f), k.Lens, turret + V(-0.12f, -0.06f, 0.05f), Along(Vec.Down));
        Rtg(b, "RTG");
        return b.Finish(V(0, 1.1f, 0.2f), 5f);
    }

    public static GameObject Perseverance(ModelKit k)
    {
        var b = new ModelBuilder(k, "Perseverance");
        CarChassis(b, 0.265f);
        var front = Quaternion.Identity;
        // Taller than ChemCam at 0.2, hence centred at 2.3 to rest on the same head top at 2.2.
        var super = b.Part("SuperCam", k.Box(0.28f, 0.2f, 0.34f), k.White, V(0.42f, 2.3f, 0.8f));
        b.Add(super, "SuperCamEye", k.Cylinder(0.11f, 0.06f), k.Black, V(0.42f, 2.3f, 0.99f), Along(Vec.Forward));
        b.Add(super, "SuperCamLens", k.Cylinder(0.085f, 0.02f), k.Lens, V(0.42f, 2.3f, 1.03f), Along(Vec.Forward));
        var mz = b.Part("MastcamZ", k.Box(0.44f, 0.1f, 0.09f), k.DarkGrey, V(0.42f, 2.13f, 0.98f));
        b.Lenses(mz, "MastcamZLens", V(0.42f, 2.13f, 1.03f), front, 0.04f, -0.16f, 0.16f);
        var arm = b.Arm("RoboticArm", k.White, 0.05f, V(-0.35f, 0.95f, 1.02f), V(-0.45f, 1.24f, 1.58f), V(-0.4f, 0.86f, 1.86f), V(-0.4f, 0.64f, 1.86f));
        var turret = V(-0.4f, 0.5f, 1.86f);
        b.Add(arm, "ArmTurret", k.Cylinder(0.14f, 0.18f), k.Grey, turret);
        // The lowest tool: its tip is at 0.5 − 0.16 − 0.15 = 0.19, still clear of the ground at 0.
        b.Add(arm, "ArmCoringDrill", k.Cylinder(0.045f, 0.3f), k.Silver, turret + V(0, -0.16f, 0.05f));
        b.Add(arm, "ArmPixl", k.Box(0.12f, 0.1f, 0.12f), k.Gold, turret + V(0.15f, -0.05f, 0));
        b.Add(arm, "ArmSherloc", k.Cylinder(0.05f, 0.12f), k.Lens, turret + V(-0.15f, -0.05f, 0.04f), Along(Vec.Down));
        Rtg(b, "MMRTG");

        // Ingenuity stands on the ground in front of the rover and to its left.
        var at = V(-1.55f, 0, 1.45f);
        var heli = b.Part("Ingenuity", k.Box(0.16f, 0.14f, 0.14f), k.Gold, at + V(0, 0.24f, 0));
        for (int i = 0; i < 4; i++)
        {
            // Legs point to the diagonals at 45, 135, 225 and 315 degrees. For the first, the foot
            // is 0.27 × sin 45° ≈ 0.19 from the centre in both x and z, splayed out from 0.06 at
            // the top.
            float a = (45 + i * 90) * MathF.PI / 180f;
            var foot = at + V(MathF.Sin(a) * 0.27f, 0.01f, MathF.Cos(a) * 0.27f);
            b.Strut(heli, "IngenuityLeg" + i, at + V(MathF.Sin(a) * 0.06f, 0.2f, MathF.Cos(a) * 0.06f), foot, 0.008f, k.Grey);
        }
        b.Add(heli, "IngenuityMast", k.Cylinder(0.018f, 0.26f), k.Grey, at + V(0, 0.42f, 0));
        // The two rotors are set at different heights and yaws, 75 degrees apart, so that they
        // read as a separate pair.
        b.Add(heli, "IngenuityRotorLow", k.Box(1.2f, 0.01f, 0.07f), k.DarkGrey, at + V(0, 0.36f, 0), Yaw(20));
        b.Add(heli, "IngenuityRotorHigh", k.Box(1.2f, 0.01f, 0.07f), k.DarkGrey, at + V(0, 0.44f, 0), Yaw(-55));
        b.Add(heli, "IngenuityHub", k.Sphere(0.035f, 8), k.Grey, at + V(0, 0.4f, 0));
        b.Add(heli, "IngenuitySolar", k.SolarPanel(0.22f, 0.14f, 4, 2, 0.01f), k.Solar, at + V(0, 0.56f, 0));
        return b.Finish(V(0, 1.1f, 0.3f), 5.5f);
    }

    /// <summary>Spirit and Opportunity: one design, a flat solar deck with wings, a camera mast at the front.</summary>
    public static GameObject MarsExplorationRover(ModelKit k, string name)
    {
        // The name goes only to the builder, so both rovers get identical geometry.
        var b = new ModelBuilder(k, name);
        var body = b.Part("Body", k.Box(0.72f, 0.3f, 1.0f), k.Gold, V(0, 0.56f, 0));
        b.Add(body, "BodyTop", k.Box(0.76f, 0.04f, 1.04f), k.White, V(0, 0.72f, 0));
        b.Add(body, "FrontHazcam", k.Box(0.22f, 0.05f, 0.04f), k.Black, V(0, 0.5f, 0.52f));
        b.Lenses(body, "FrontHazcamLens", V(0, 0.5f, 0.54f), Quaternion.Identity, 0.016f, -0.07f, 0.07f);
        b.SixWheels(0.6f, (0.52f, 0.0f, -0.5f), 0.13f, 0.16f, V(0, 0.52f, 0.1f), V(0, 0.33f, -0.25f), k.Grey, k.Silver, 0.022f);

        // The solar deck: a main panel over the body with side wings and a tail, all one part.
        var deck = b.Part("SolarPanels", k.SolarPanel(0.9f, 1.2f, 3, 4, 0.03f), k.Solar, V(0, 0.76f, -0.08f));
        // The inner edge is at 0.74 − 0.275 = 0.465, just outside the main panel's half width of
        // 0.45. Mirrored rolls raise the outer edges on both sides.
        b.Add(deck, "SolarWingLeft", k.SolarPanel(0.55f, 0.95f, 2, 3, 0.03f), k.Solar, V(-0.74f, 0.78f, -0.12f), Roll(-6));
        b.Add(deck, "SolarWingRight", k.SolarPanel(0.55f, 0.95f, 2, 3, 0.03f), k.Solar, V(0.74f, 0.78f, -0.12f), Roll(6));
        // The tail continues the deck backwards: the main panel ends at z −0.68 and this one
        // begins at about −0.69, its rear edge pitched slightly up.
        b.Add(deck, "SolarTail", k.SolarPanel(0.9f, 0.3f, 3, 1, 0.03f), k.Solar, V(0, 0.77f, -0.84f), Pitch(4));

        var mast = b.Part("PancamMast", k.Cylinder(0.03f, 0.58f), k.White, V(0.1f, 1.07f, 0.4f));
        b.Add(mast, "PancamMastBase", k.Box(0.1f, 0.06f, 0.1f), k.Grey, V(0.1f, 0.79f, 0.4f));
        // A part of its own rather than a child of the mast, placed just above the mast's end at
        // 1.07 + 0.29 = 1.36. The lenses go on its front face at 0.42 + 0.045 = 0.465.
        var pancam = b.Part("Pancam", k.Box(0.34f, 0.09f, 0.09f), k.White, V(0.1f, 1.41f, 0.42f));
        b.Lenses(pancam, "PancamLens", V(0.1f, 1.41f, 0.465f), Quaternion.Identity, 0.022f, -0.13f, -0.05f, 0.05f, 0.13f);
        b.Add(pancam, "PancamHead", k.Box(0.1f, 0.06f, 0.08f), k.Grey, V(0.1f, 1.49f, 0.42f));

        var arm = b.Arm("RoboticArm", k.Grey, 0.02f, V(-0.22f, 0.46f, 0.5f), V(-0.22f, 0.5f, 0.72f), V(0.05f, 0.42f, 0.8f));
        // Placed by literal numbers under the arm's last point, so a change to that point must be
        // repeated here and for the grinder.
        b.Add(arm, "ArmTurret", k.Cylinder(0.06f, 0.08f), k.DarkGrey, V(0.05f, 0.36f, 0.8f));
        b.Add(arm, "ArmGrinder", k.Cylinder(0.025f, 0.06f), k.Silver, V(0.1f, 0.3f, 0.82f));

        var hga = b.Part("HighGainDisc", k.Cylinder(0.13f, 0.03f), k.White, V(0.26f, 0.95f, -0.3f), Pitch(30));
        b.Add(hga, "HighGainPost", k.Cylinder(0.025f, 0.16f), k.Grey, V(0.26f, 0.86f, -0.3f));
        // The rod runs from 0.775, at the solar deck's surface, to 1.125, where the tip sphere
        // covers its end.
        var lga = b.Part("LowGainAntenna", k.Cylinder(0.012f, 0.35f), k.Grey, V(-0.28f, 0.95f, -0.45f));
        b.Add(lga, "LowGainTip", k.Sphere(0.02f, 6), k.White, V(-0.28f, 1.13f, -0.45f));
        return b.Finish(V(0, 0.7f, 0), 3.2f);
    }

    /// <summary>Zhurong: a white and blue box with four butterfly solar wings and a mast at the front.</summary>
    public static GameObject Zhurong(ModelKit k)
    {
        var b = new ModelBuilder(k, "Zhurong");
        var body = b.Part("Body", k.Box(0.95f, 0.38f, 1.5f), k.White, V(0, 0.62f, 0));
        b.Add(body, "BodyTop", k.Box(1.0f, 0.05f, 1.55f), k.Silver, V(0, 0.83f, 0));
        b.Add(body, "BodyBand", k.Box(0.97f, 0.1f, 1.52f), k.Copper, V(0, 0.5f, 0));
        b.SixWheels(0.72f, (0.78f, 0.0f, -0.78f), 0.15f, 0.2f, V(0, 0.6f, 0.15f), V(0, 0.38f, -0.4f), k.Grey, k.Silver, 0.03f);

        // The inner edge is near x −0.505, beside the top plate's edge at −0.5. The front pair's
        // rolls are mirrored so that the outer edges rise; a new panel width needs a new x to keep
        // that join.
        var panels = b.Part("SolarPanels", k.SolarPanel(0.85f, 0.7f, 3, 3, 0.03f), k.Solar, V(-0.93f, 0.86f, 0.3f), Roll(-8));
        b.Add(panels, "SolarFrontRight", k.SolarPanel(0.85f, 0.7f, 3, 3, 0.03f), k.Solar, V(0.93f, 0.86f, 0.3f), Roll(8));
        b.Add(panels, "SolarRearLeft", k.SolarPanel(0.8f, 0.72f, 3, 3, 0.03f), k.Solar, V(-0.62f, 1.08f, -0.45f), Roll(35));
        b.Add(panels, "SolarRearRight", k.SolarPanel(0.8f, 0.72f, 3, 3, 0.03f), k.Solar, V(0.62f, 1.08f, -0.45f), Roll(-35));
        b.Add(panels, "SolarHinges", k.Box(1.0f, 0.05f, 0.05f), k.DarkGrey, V(0, 0.88f, -0.45f));

        var mast = b.Part("Mast", k.Cylinder(0.04f, 0.8f), k.White, V(0, 1.25f, 0.6f));
        var natecam = b.Part("NaTeCam", k.Box(0.34f, 0.12f, 0.14f), k.White, V(0, 1.78f, 0.62f));
        b.Lenses(natecam, "NaTeCamLens", V(0, 1.78f, 0.69f), Quaternion.Identity, 0.03f, -0.1f, 0.1f);
        var marscode = b.Part("MarSCoDe", k.Box(0.18f, 0.14f, 0.2f), k.Gold, V(0, 1.6f, 0.66f));
        b.Add(marscode, "MarSCoDeLens", k.Cylinder(0.05f, 0.04f), k.Lens, V(0, 1.6f, 0.77f), Along(Vec.Forward));
        // Fills most of the space between the mast's end at 1.65 and the NaTeCam's underside at
        // 1.72, so the camera does not seem to float.
        b.Add(mast, "MastTop", k.Box(0.12f, 0.05f, 0.1f), k.DarkGrey, V(0, 1.7f, 0.62f));

        // Hangs below the body, whose underside is at 0.62 − 0.19 = 0.43; the antenna plate lies
        // lower still, at 0.3.
        var radar = b.Part("GroundRadar", k.Box(0.55f, 0.1f, 0.32f), k.DarkGrey, V(0, 0.36f, -0.45f));
        b.Add(radar, "GroundRadarAntenna", k.Box(0.45f, 0.03f, 0.24f), k.Copper, V(0, 0.3f, -0.45f));
        var ant = b.Part("Antenna", k.Cylinder(0.1f, 0.05f), k.White, V(0.3f, 0.95f, -0.15f), Pitch(20));
        // The post spans y 0.84 to 0.94, from inside the top plate up to the tilted disc.
        b.Add(ant, "AntennaPost", k.Cylinder(0.02f, 0.1f), k.Grey, V(0.3f, 0.89f, -0.15f));
        return b.Finish(V(0, 0.9f, 0), 4f);
    }
}
