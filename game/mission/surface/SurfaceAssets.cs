/*
 * Paints the surface's icons pixel by pixel in code, so these badges need no image files. Register
 * walks one table of names, colours and glyphs and gives the resource registry a drawing delegate
 * for each name still free; that delegate runs Draw, which asks Mark about the pixels inside the
 * rim. Sprite looks a name up through the same resources, so Register has to run before SurfaceHud
 * asks for these badges. A new icon takes a table row, and a new shape also needs a Glyph value
 * and a case in Mark.
 */
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// The surface's sprites (minimap and inventory icons), drawn here as small flat badges and registered by name
/// in the resource folder, so the icon names the surface code uses resolve like any other resource.
/// </summary>
public static class SurfaceAssets
{
    enum Glyph { Arrow, Disc, Ring, Cross, Drop, Diamond, House, Square, Wheel, Tablet, Cylinder, Star, Bolt }

    static readonly (string name, Color fill, Glyph glyph, Color mark)[] Table =
    {
        ("circle", Color.white, Glyph.Disc, Color.white),
        ("mars-mission-current-mission", new Color(1f, 0.82f, 0.15f), Glyph.Star, Color.white),
        ("mars-mission-ipad", new Color(0.2f, 0.6f, 0.95f), Glyph.Tablet, Color.white),
        ("mars-tarnwell-scanner-base-icon", new Color(0.95f, 0.5f, 0.15f), Glyph.House, Color.white),
        ("mars-tarnwell-scanner-medic-icon", Color.white, Glyph.Cross, new Color(0.9f, 0.15f, 0.15f)),
        ("mars-tarnwell-scanner-rover-icon", new Color(0.2f, 0.75f, 0.4f), Glyph.Wheel, Color.white),
        ("mars-tarnwell-scanner-fuel-icon", new Color(0.95f, 0.6f, 0.1f), Glyph.Bolt, Color.white),
        ("mars-tarnwell-scanner-crystal-icon", new Color(0.45f, 0.85f, 1f), Glyph.Diamond, Color.white),
        ("oxygen_crystal", new Color(0.35f, 0.6f, 0.95f), Glyph.Ring, Color.white),
        ("hydrogen_crystal", new Color(1f, 0.6f, 0.1f), Glyph.Drop, Color.white),
        ("mission-mars-inventory-crystal", new Color(0.45f, 0.85f, 1f), Glyph.Diamond, Color.white),
        ("mission-mars-inventory-fuel", new Color(1f, 0.55f, 0.1f), Glyph.Drop, Color.white),
        ("mission-mars-inventory-tyre", new Color(0.3f, 0.3f, 0.34f), Glyph.Wheel, Color.white),
        ("mission-mars-inventory-tablet-astronaut", new Color(0.2f, 0.6f, 0.95f), Glyph.Tablet, Color.white),
        ("mission-mars-inventory-tablet-jorvelle", new Color(0.1f, 0.62f, 0.66f), Glyph.Tablet, Color.white),
        ("mission-mars-inventory-o2cylinder", new Color(0.2f, 0.72f, 0.36f), Glyph.Cylinder, Color.white),
        ("surface-minimap-arrow", Color.white, Glyph.Arrow, Color.white),
        ("surface-exit-rover", new Color(0.95f, 0.45f, 0.15f), Glyph.Square, Color.white),
    };

    public static IEnumerable<string> Names => Table.Select(t => t.name);

    public static void Register(Engine engine)
    {
        // A name that already exists is left alone, so an asset registered earlier under the same
        // name wins over the drawn badge.
        foreach (var (name, fill, glyph, mark) in Table)
            if (!engine.Resources.Exists(name)) engine.Resources.RegisterAsset(name, () => Draw(name, fill, glyph, mark));
    }

    /// <summary>A sprite by name from the resource folder; a warning and none when it is missing.</summary>
    public static Sprite? Sprite(string name)
    {
        var s = Resources.Load<Sprite>(name);
        if (s == null) Log.Warning($"[LoadSprite] : not found for : {name}");
        return s;
    }

    const int N = 64;

    static Sprite Draw(string name, Color fill, Glyph glyph, Color mark)
    {
        // Four bytes per pixel, in the order red, green, blue, alpha: 64 * 64 * 4 = 16384.
        var px = new byte[N * N * 4];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // The pixel's centre, mapped to -1..1 on both axes with v pointing up: x = 0 gives
                // -0.984 and x = 63 gives 0.984. The shape limits below are in these units, so
                // they do not depend on N.
                float u = (x + 0.5f) / N * 2f - 1f, v = (y + 0.5f) / N * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                Color c = Color.clear;
                // The arrow gets no disc behind it. Its half width is (0.85 - v) * 0.55, so it
                // narrows from about 0.91 at the base to nothing at the tip.
                if (glyph == Glyph.Arrow)
                {
                    // A plain triangle pointing up, tinted by whoever draws it.
                    if (v > -0.8f && v < 0.85f && MathF.Abs(u) < (0.85f - v) * 0.55f) c = fill;
                }
                else if (r <= 0.96f) c = r > 0.84f && glyph != Glyph.Disc ? new Color(0.1f, 0.1f, 0.12f, 1f) : fill;
                // The mark stays inside radius 0.84, so it cannot paint over the dark rim between
                // 0.84 and 0.96. Disc and Arrow have no case in Mark and keep their fill.
                if (r <= 0.84f && Mark(glyph, u, v)) c = mark;
                // Rows are stored top first while y counts upwards, so y = 0 lands in row 63, at
                // byte 63 * 64 * 4 = 16128.
                int k = ((N - 1 - y) * N + x) * 4;
                var (rb, gb, bb, ab) = c.ToBytes();
                px[k] = rb; px[k + 1] = gb; px[k + 2] = bb; px[k + 3] = ab;
            }
        // The type is written with its namespace because the plain name Sprite means the method
        // above here.
        return Platform.Sprite.Create(Texture2D.FromPixels(name, N, N, px));
    }

    /// <summary>
    /// Tests one point against the glyph's outline. Shapes with two parts join them with "or": the
    /// house is a body up to v = 0.05 and a roof above it whose half width 0.5 - v starts at 0.45,
    /// wider than the walls' 0.35. The tablet is a rectangle minus its screen, with 0.15 left below
    /// the screen and 0.07 above.
    /// </summary>
    static bool Mark(Glyph g, float u, float v)
    {
        float au = MathF.Abs(u), av = MathF.Abs(v);
        return g switch
        {
            Glyph.Ring => MathF.Sqrt(u * u + v * v) is > 0.3f and < 0.5f,
            Glyph.Cross => (au < 0.14f && av < 0.5f) || (av < 0.14f && au < 0.5f),
            Glyph.Drop => (MathF.Sqrt(u * u + (v + 0.15f) * (v + 0.15f)) < 0.32f) || (v > -0.15f && v < 0.55f && au < (0.55f - v) * 0.45f),
            Glyph.Diamond => au + av < 0.5f,
            Glyph.House => (av < 0.3f && au < 0.35f && v < 0.05f) || (v >= 0.05f && v < 0.5f && au < 0.5f - v),
            Glyph.Square => au < 0.35f && av < 0.35f,
            Glyph.Wheel => MathF.Sqrt(u * u + v * v) is > 0.28f and < 0.5f || (au < 0.08f && av < 0.5f) || (av < 0.08f && au < 0.5f),
            Glyph.Tablet => au < 0.32f && av < 0.45f && !(au < 0.24f && v > -0.3f && v < 0.38f),
            Glyph.Cylinder => (au < 0.22f && av < 0.42f) || (au < 0.08f && v >= 0.42f && v < 0.56f),
            Glyph.Star => Star(u, v),
            Glyph.Bolt => (v > 0 && v < 0.55f && u > -0.2f + v * 0.2f - 0.15f && u < 0.1f + v * 0.2f) || (v <= 0 && v > -0.55f && u > -0.1f + v * 0.2f && u < 0.2f + v * 0.2f + 0.15f),
            _ => false,
        };
    }

    /// <summary>
    /// The edge radius swings with five times the angle, measured from straight up. It is 0.32 +
    /// 0.2 = 0.52 at the five points, the first at the top, and 0.32 - 0.2 = 0.12 in the notches 36
    /// degrees to either side.
    /// </summary>
    static bool Star(float u, float v)
    {
        float a = MathF.Atan2(v, u), r = MathF.Sqrt(u * u + v * v);
        float k = MathF.Cos(5f * (a - MathF.PI / 2f));
        return r < 0.32f + 0.2f * k;
    }
}
