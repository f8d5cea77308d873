using System.IO.Compression;
using System.Numerics;

// Deterministic textures for the tour globe. Usage: dotnet run -c Release -- [OUTPUT_DIR]
// (default: assets/Resources/Textures under the repository). Same code, same bytes.
string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "assets", "Resources", "Textures");
Directory.CreateDirectory(outDir);
Write(Path.Combine(outDir, "MarsSurface.png"), 2048, 1024, Mars.Surface);
Write(Path.Combine(outDir, "MarsGlow.png"), 256, 256, Sprites.Glow);
Write(Path.Combine(outDir, "LandformMarker.png"), 128, 128, Sprites.Marker);
// Snapshots of the tour's landforms: views of the same surface from above, centred on each one.
var snapDir = Path.Combine(outDir, "Snapshots");
Directory.CreateDirectory(snapDir);
foreach (var (key, lat, lon, span) in new[]
{
    ("OlympusMons", 18.65f, -133.8f, 22f), ("VallesMarineris", -9f, -68f, 60f), ("GaleCrater", -5.4f, 137.8f, 9f),
    ("HellasPlanitia", -42.4f, 70.5f, 60f), ("TharsisMontes", 1.5f, -112.6f, 40f), ("JezeroCrater", 18.4f, 77.5f, 8f),
    ("NorthPolarCap", 90f, 0f, 40f), ("SouthPolarCap", -87f, -40f, 36f),
})
    Write(Path.Combine(snapDir, key + "_Snapshot_01.png"), 480, 320, (x, y, w, h) => Mars.Snapshot(x, y, w, h, lat, lon, span));
Console.WriteLine($"wrote MarsSurface.png, MarsGlow.png, LandformMarker.png and the snapshots to {outDir}");

static string FindRoot()
{
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Mars.slnx"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}

static void Write(string path, int w, int h, Func<int, int, int, int, Vector4> pixel)
{
    var rows = new byte[h * (w * 4 + 1)];
    Parallel.For(0, h, y =>
    {
        int o = y * (w * 4 + 1);
        rows[o++] = 0; // no filter
        for (int x = 0; x < w; x++)
        {
            var c = Vector4.Clamp(pixel(x, y, w, h), Vector4.Zero, Vector4.One);
            rows[o++] = (byte)MathF.Round(c.X * 255); rows[o++] = (byte)MathF.Round(c.Y * 255);
            rows[o++] = (byte)MathF.Round(c.Z * 255); rows[o++] = (byte)MathF.Round(c.W * 255);
        }
    });
    Png.Save(path, w, h, rows);
}

static class Png
{
    static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static void Save(string path, int w, int h, byte[] filteredRows)
    {
        using var f = File.Create(path);
        f.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(f, "IHDR", ihdr);
        using (var ms = new MemoryStream())
        {
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(filteredRows);
            Chunk(f, "IDAT", ms.ToArray());
        }
        Chunk(f, "IEND", []);
    }

    static void BE(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint c = 0xFFFFFFFFu;
        foreach (var b in head.AsSpan(4)) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        var crc = new byte[4];
        BE(crc, 0, c ^ 0xFFFFFFFFu);
        s.Write(crc);
    }
}

/// <summary>Value noise on the sphere (3D, so the map has no seam), hashed from integer lattice points.</summary>
static class Noise
{
    static float Hash(int x, int y, int z, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 2147483647 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    static float S(float t) => t * t * (3 - 2 * t);

    public static float Value(Vector3 p, int seed)
    {
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y), z = (int)MathF.Floor(p.Z);
        float fx = S(p.X - x), fy = S(p.Y - y), fz = S(p.Z - z);
        float L(float a, float b, float t) => a + (b - a) * t;
        float c00 = L(Hash(x, y, z, seed), Hash(x + 1, y, z, seed), fx), c10 = L(Hash(x, y + 1, z, seed), Hash(x + 1, y + 1, z, seed), fx);
        float c01 = L(Hash(x, y, z + 1, seed), Hash(x + 1, y, z + 1, seed), fx), c11 = L(Hash(x, y + 1, z + 1, seed), Hash(x + 1, y + 1, z + 1, seed), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

    public static float Fbm(Vector3 p, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++) { sum += amp * Value(p, seed + i * 31); norm += amp; p *= 2.03f; amp *= 0.5f; }
        return sum / norm;
    }
}

static class Mars
{
    /// <summary>A crater: centre (longitude east, latitude, degrees), radius in degrees.</summary>
    readonly record struct Crater(float Lon, float Lat, float Radius);

    static readonly Crater[] Craters = MakeCraters();

    static Crater[] MakeCraters()
    {
        var rnd = new Random(1976);
        var list = new List<Crater>
        {
            new(137.8f, -5.4f, 1.6f),  // Gale
            new(77.5f, 18.4f, 0.9f),   // Jezero
            new(-27f, -38f, 3.0f),     // Argyre rim, softened by the region tint
            new(-52f, -33f, 2.2f), new(24f, -20f, 2.5f), new(160f, -40f, 2.4f), new(-165f, -30f, 2.0f),
        };
        for (int i = 0; i < 420; i++)
        {
            // More craters in the old southern highlands than in the smooth northern plains.
            float lat = (float)(Math.Asin(rnd.NextDouble() * 2 - 1) * 180 / Math.PI);
            if (lat > 20 && rnd.NextDouble() < 0.7) lat = -lat;
            float lon = (float)(rnd.NextDouble() * 360 - 180);
            float r = (float)(0.25 + Math.Pow(rnd.NextDouble(), 3) * 2.2);
            list.Add(new(lon, lat, r));
        }
        return list.ToArray();
    }

    static Vector3 Dir(float lonDeg, float latDeg)
    {
        float lo = lonDeg * MathF.PI / 180, la = latDeg * MathF.PI / 180;
        return new Vector3(MathF.Cos(la) * MathF.Sin(lo), MathF.Sin(la), -MathF.Cos(la) * MathF.Cos(lo));
    }

    /// <summary>Angle between two points of the sphere in degrees.</summary>
    static float Deg(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180 / MathF.PI;

    /// <summary>Smooth bump: 1 at the centre, 0 from radius on.</summary>
    static float Blob(Vector3 p, float lon, float lat, float radius)
    {
        float d = Deg(p, Dir(lon, lat)) / radius;
        return d >= 1 ? 0 : (1 - d * d) * (1 - d * d);
    }

    /// <summary>Distance in degrees from the point to a path of waypoints (the canyon).</summary>
    static float PathDistance(Vector3 p, (float lon, float lat)[] path)
    {
        float best = 999;
        for (int i = 0; i < path.Length - 1; i++)
            for (int k = 0; k <= 20; k++)
            {
                float t = k / 20f;
                var q = Vector3.Normalize(Vector3.Lerp(Dir(path[i].lon, path[i].lat), Dir(path[i + 1].lon, path[i + 1].lat), t));
                best = MathF.Min(best, Deg(p, q));
            }
        return best;
    }

    static readonly (float, float)[] Canyon = { (-95, -6), (-85, -9), (-72, -11), (-60, -12), (-48, -10), (-40, -7) };

    static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    public static Vector4 Surface(int x, int y, int w, int h) =>
        At(Dir((x + 0.5f) / w * 360 - 180, 90 - (y + 0.5f) / h * 180));

    /// <summary>A view straight down on the surface around a point, <paramref name="span"/> degrees across.</summary>
    public static Vector4 Snapshot(int x, int y, int w, int h, float lat0, float lon0, float span)
    {
        var c = Dir(lon0, lat0);
        var east = Vector3.Cross(Vector3.UnitY, c);
        east = east.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(east);
        var north = Vector3.Normalize(Vector3.Cross(c, east));
        float scale = span * MathF.PI / 180 / w;
        float u = (x + 0.5f - w / 2f) * scale, v = (h / 2f - y - 0.5f) * scale;
        // sunlight from the west and a faint vignette, as in an orbiter's photo
        var col = At(Vector3.Normalize(c + u * east + v * north));
        float r = MathF.Sqrt(MathF.Pow((x - w / 2f) / w, 2) + MathF.Pow((y - h / 2f) / h, 2));
        return new Vector4(new Vector3(col.X, col.Y, col.Z) * (1.05f - r * 0.35f), 1);
    }

    static Vector4 At(Vector3 p)
    {
        float lat = MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) * 180 / MathF.PI;
        float n = Noise.Fbm(p * 3f, 6, 7), fine = Noise.Fbm(p * 22f, 4, 19);

        var ochre = new Vector3(0.80f, 0.45f, 0.25f);
        var rust = new Vector3(0.70f, 0.32f, 0.17f);
        var dark = new Vector3(0.38f, 0.22f, 0.16f);
        var col = Mix(rust, ochre, n * 1.4f - 0.2f);

        // The smoother, slightly darker northern lowlands.
        float north = Math.Clamp((lat - 15 + (n - 0.5f) * 30) / 25, 0, 1);
        col = Mix(col, new Vector3(0.66f, 0.36f, 0.22f), north * 0.5f);

        // Dark regions with ragged edges.
        float darkness = 0;
        darkness += Blob(p, 70, 8, 22);        // Syrtis Major
        darkness += Blob(p, -30, 45, 24);      // Acidalia
        darkness += Blob(p, 0, -4, 18) * 0.8f; // Meridiani
        darkness += Blob(p, -35, -24, 20) * 0.8f; // Erythraeum
        darkness += Blob(p, 145, -22, 26) * 0.8f; // Cimmerium
        darkness += Blob(p, 115, -12, 16) * 0.6f; // Tyrrhenum
        darkness += Blob(p, 100, 50, 18) * 0.5f;  // Utopia
        darkness = Math.Clamp((darkness + (Noise.Fbm(p * 5f, 5, 41) - 0.5f) * 1.1f - 0.18f) * 1.6f, 0, 1);
        col = Mix(col, dark, MathF.Pow(darkness, 1.2f) * 0.85f);

        // Tharsis: a bright, dusty bulge with its volcanoes.
        float tharsis = Blob(p, -110, 2, 32);
        col = Mix(col, new Vector3(0.86f, 0.55f, 0.34f), tharsis * 0.6f);
        foreach (var (vlon, vlat, vr) in new[] { (-134f, 18.6f, 7.5f), (-121f, -9f, 3.5f), (-113f, 1f, 3.2f), (-104f, 11f, 3.2f), (-101f, 40f, 6f) })
        {
            float v = Blob(p, vlon, vlat, vr);
            col = Mix(col, new Vector3(0.93f, 0.66f, 0.44f), v * 0.7f);
            float caldera = Blob(p, vlon, vlat, vr * 0.18f);
            col = Mix(col, new Vector3(0.50f, 0.28f, 0.18f), caldera * 0.8f);
            // a soft shadow on the eastern flank gives the cone some relief
            float flank = Blob(p, vlon + vr * 0.45f, vlat - vr * 0.2f, vr * 0.8f) - v;
            if (flank > 0) col *= 1 - flank * 0.25f;
        }

        // Valles Marineris: a dark, sharp-walled gash east of Tharsis.
        float cd = PathDistance(p, Canyon) + (Noise.Fbm(p * 30f, 3, 5) - 0.5f) * 1.6f;
        if (cd < 3.2f)
        {
            float t = 1 - cd / 3.2f;
            col = Mix(col, new Vector3(0.33f, 0.17f, 0.12f), MathF.Pow(t, 0.7f) * 0.95f);
            if (cd > 2.2f) col = Mix(col, new Vector3(0.95f, 0.7f, 0.5f), (cd - 2.2f) * 0.35f);
        }

        // Hellas: a huge, bright, hazy basin with a darker rim.
        float hd = Deg(p, Dir(70, -42)) / 22f + (Noise.Fbm(p * 9f, 3, 77) - 0.5f) * 0.15f;
        if (hd < 1) col = Mix(col, new Vector3(0.9f, 0.68f, 0.5f), MathF.Pow(1 - hd * hd, 0.6f) * 0.6f);
        else if (hd < 1.2f) col *= 1 - (1.2f - hd) * 0.35f;
        // Argyre, smaller and fainter.
        float ad = Deg(p, Dir(-43, -50)) / 10f;
        if (ad < 1) col = Mix(col, new Vector3(0.88f, 0.64f, 0.46f), (1 - ad * ad) * 0.6f);

        // Craters: a lit floor, a bright rim, a darker shadowed side.
        foreach (var c in Craters)
        {
            float d = Deg(p, Dir(c.Lon, c.Lat));
            if (d > c.Radius * 1.4f) continue;
            float r = d / c.Radius;
            // lit from the west: the western inner wall is in shadow, the eastern one bright
            float east = Vector3.Dot(p - Dir(c.Lon, c.Lat), Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Dir(c.Lon, c.Lat)))) / (c.Radius * MathF.PI / 180);
            if (r < 0.9f) col *= 0.93f + 0.07f * Math.Clamp(-east * 1.5f + 0.5f, 0, 1);
            else if (r < 1.08f) col = Mix(col, new Vector3(0.92f, 0.68f, 0.48f), 0.18f);
            else col *= 0.98f;
        }

        col *= 0.9f + 0.2f * fine;

        // Polar caps with frosty, ragged edges; the southern one sits off the pole.
        float capN = (lat - 78 + (Noise.Fbm(p * 10f, 4, 91) - 0.5f) * 9) / 4;
        var southPole = Dir(-40, -87);
        float capS = (6 - Deg(p, southPole) + (Noise.Fbm(p * 10f, 4, 93) - 0.5f) * 5) / 3;
        float ice = Math.Clamp(MathF.Max(capN, capS), 0, 1);
        col = Mix(col, new Vector3(0.97f, 0.96f, 0.95f), ice);
        float frost = Math.Clamp(MathF.Max(capN, capS) + 1.2f, 0, 1) * (1 - ice);
        col = Mix(col, new Vector3(0.9f, 0.8f, 0.75f), frost * 0.35f);

        return new Vector4(col, 1);
    }
}

static class Sprites
{
    /// <summary>A soft halo: transparent in the middle (the planet covers it), warm at the limb, fading out.</summary>
    public static Vector4 Glow(int x, int y, int w, int h)
    {
        float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        const float limb = 0.62f;
        float a = r < limb ? MathF.Pow(r / limb, 6) : MathF.Exp(-MathF.Pow((r - limb) / 0.16f, 2) * 1.5f);
        if (r >= 1) a = 0;
        var c = Vector3.Lerp(new Vector3(1f, 0.62f, 0.38f), new Vector3(1f, 0.38f, 0.2f), Math.Clamp((r - limb) * 3, 0, 1));
        return new Vector4(c, a * 0.9f);
    }

    /// <summary>The landform marker: a white ring with a warm centre dot and a soft outer glow.</summary>
    public static Vector4 Marker(int x, int y, int w, int h)
    {
        float dx = (x + 0.5f) / w * 2 - 1, dy = (y + 0.5f) / h * 2 - 1;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float Edge(float v) => Math.Clamp(v * 40, 0, 1);
        float ring = Edge(0.78f - r) * Edge(r - 0.58f);
        float dot = Edge(0.36f - r);
        float halo = Math.Clamp(1 - r, 0, 1) * 0.35f * (1 - ring) * (1 - dot);
        var white = new Vector3(1, 1, 1);
        var sun = new Vector3(1f, 0.82f, 0.25f);
        var c = dot > 0 ? Vector3.Lerp(white, sun, dot) : white;
        float a = MathF.Max(MathF.Max(ring, dot), halo);
        return new Vector4(c, a);
    }
}
