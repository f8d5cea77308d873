using System.Globalization;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Models;

/// <summary>
/// The meshes and materials every spacecraft model of one engine shares: one mesh per shape and size (sizes
/// rounded to the centimetre) and one material per palette colour, so sixteen models cost a few dozen meshes.
/// Meshes are built centred on the origin; cylinders, cones, prisms and dishes stand along +Y.
/// </summary>
public sealed class ModelKit
{
    readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    // ---------- palette ----------

    /// <summary>Gold thermal foil: warm, shiny and a little self-lit so it reads gold in shade too.</summary>
    public Material Gold { get; } = Shiny("Gold", new Color(0.8f, 0.52f, 0.14f), new Color(0.85f, 0.65f, 0.3f), 0.75f, new Color(0.06f, 0.03f, 0.0f));
    /// <summary>Silver foil and bare metal.</summary>
    public Material Silver { get; } = Shiny("Silver", new Color(0.74f, 0.76f, 0.8f), new Color(0.7f, 0.7f, 0.75f), 0.7f);
    /// <summary>White paint of bodies, dishes and booms.</summary>
    public Material White { get; } = Shiny("White", new Color(0.93f, 0.93f, 0.9f), new Color(0.3f, 0.3f, 0.3f), 0.4f);
    /// <summary>Dark grey of wheels, joints and instrument housings.</summary>
    public Material DarkGrey { get; } = Shiny("DarkGrey", new Color(0.26f, 0.27f, 0.3f), new Color(0.25f, 0.25f, 0.28f), 0.35f);
    /// <summary>Mid grey of frames and struts.</summary>
    public Material Grey { get; } = Shiny("Grey", new Color(0.55f, 0.56f, 0.6f), new Color(0.3f, 0.3f, 0.32f), 0.4f);
    /// <summary>Near black of camera housings.</summary>
    public Material Black { get; } = Shiny("Black", new Color(0.09f, 0.09f, 0.11f), new Color(0.45f, 0.45f, 0.5f), 0.7f);
    /// <summary>Camera glass: deep blue with a faint glow, so the "eyes" stay visible.</summary>
    public Material Lens { get; } = Shiny("Lens", new Color(0.12f, 0.2f, 0.42f), new Color(0.9f, 0.9f, 1f), 0.95f, new Color(0.05f, 0.12f, 0.28f));
    /// <summary>Copper and orange anodised parts.</summary>
    public Material Copper { get; } = Shiny("Copper", new Color(0.86f, 0.46f, 0.22f), new Color(0.8f, 0.55f, 0.35f), 0.6f, new Color(0.05f, 0.02f, 0f));
    /// <summary>Red accents (warning caps, thruster rings).</summary>
    public Material Red { get; } = Shiny("Red", new Color(0.85f, 0.2f, 0.16f), new Color(0.4f, 0.3f, 0.3f), 0.5f);
    /// <summary>Solar cells: the colour comes from the panel meshes' vertex colours, with a slight blue glow.</summary>
    public Material Solar { get; } = Shiny("Solar", Color.white, new Color(0.22f, 0.28f, 0.45f), 0.6f, new Color(0.02f, 0.05f, 0.14f));

    static Material Shiny(string name, Color color, Color spec, float gloss, Color? emission = null)
    {
        var m = Material.Lit(color);
        m.name = name;
        m.SetColor("_SpecColor", spec);
        m.SetFloat("_Glossiness", gloss);
        if (emission is { } e) m.SetColor("_EmissionColor", e);
        return m;
    }

    /// <summary>Every palette material, for tests and the gallery.</summary>
    public IEnumerable<Material> Palette => [Gold, Silver, White, DarkGrey, Grey, Black, Lens, Copper, Red, Solar];

    /// <summary>How many distinct meshes the models made so far share.</summary>
    public int MeshCount => meshes.Count;

    static readonly Color CellA = new(0.12f, 0.22f, 0.55f), CellB = new(0.16f, 0.28f, 0.64f), Frame = new(0.7f, 0.72f, 0.76f);

    // ---------- cached meshes ----------

    Mesh Cached(string key, Func<Mesh> make)
    {
        if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
        return m;
    }

    static string K(params float[] values) => string.Join(",", values.Select(v => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture)));
    static int Segments(float radius) => radius < 0.03f ? 6 : radius < 0.12f ? 8 : radius < 0.4f ? 12 : 16;

    public Mesh Box(Vector3 size) => Cached("box" + K(size.X, size.Y, size.Z), () => MeshGen.Box(size));
    public Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));
    public Mesh Cylinder(float radius, float height, int segments = 0) =>
        Cached("cyl" + K(radius, height, segments), () => MeshGen.Cylinder(radius, height, segments > 0 ? segments : Segments(radius)));
    public Mesh Sphere(float radius, int segments = 0) => Cached("sph" + K(radius, segments), () =>
    {
        int s = segments > 0 ? segments : Math.Max(8, Segments(radius));
        return MeshGen.Sphere(radius, s, Math.Max(4, s / 2));
    });
    public Mesh Cone(float radius, float height, int segments = 0) =>
        Cached("cone" + K(radius, height, segments), () => MeshGen.Cone(radius, height, segments > 0 ? segments : Segments(radius)));
    public Mesh Torus(float major, float minor) => Cached("tor" + K(major, minor), () => MeshGen.Torus(major, minor, 16, 6));
    /// <summary>A capped tube narrowing from <paramref name="bottom"/> to <paramref name="top"/> radius (nozzles, dish backs).</summary>
    public Mesh Frustum(float bottom, float top, float height, int segments = 0) =>
        Cached("fru" + K(bottom, top, height, segments), () => MakeFrustum(bottom, top, height, segments > 0 ? segments : Segments(MathF.Max(bottom, top))));
    /// <summary>A flat-sided prism of <paramref name="sides"/> sides, a face towards +Z (hexagonal and octagonal buses).</summary>
    public Mesh Prism(int sides, float radius, float height) => Cached("pri" + sides + K(radius, height), () => MakePrism(sides, radius, height));
    /// <summary>A dish opening towards +Y: <paramref name="radius"/> across the rim, <paramref name="depth"/> deep.</summary>
    public Mesh Dish(float radius, float depth) => Cached("dish" + K(radius, depth), () => MakeDish(radius, depth));
    /// <summary>A flat solar panel in the XZ plane with a grid of cells on both faces (use <see cref="Solar"/>).</summary>
    public Mesh SolarPanel(float width, float depth, int cellsX, int cellsZ, float thickness = 0.04f) =>
        Cached("pan" + K(width, depth, thickness) + "/" + cellsX + "x" + cellsZ, () => MakePanel(width, depth, cellsX, cellsZ, thickness));
    /// <summary>A round (many-sided) solar fan in the XZ plane, cells in alternating sectors on top (use <see cref="Solar"/>).</summary>
    public Mesh SolarFan(float radius, int sides, float thickness = 0.05f) => Cached("fan" + sides + K(radius, thickness), () => MakeFan(radius, sides, thickness));
    /// <summary>A triangular solar petal in the XZ plane, apex towards +Z, centroid at the origin (use <see cref="Solar"/>).</summary>
    public Mesh SolarTriangle(float side, int divisions, float thickness = 0.05f) => Cached("tri" + divisions + K(side, thickness), () => MakeTriangle(side, divisions, thickness));

    // ---------- generators ----------

    /// <summary>Collects flat-shaded faces, then fixes each triangle's winding to agree with its normal.</summary>
    sealed class Sketch
    {
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> uv = new();
        readonly List<Color> c = new();
        readonly List<int> t = new();

        public int Vert(Vector3 p, Vector3 normal, Color color, Vector2 texcoord = default)
        {
            v.Add(p); n.Add(normal); c.Add(color); uv.Add(texcoord);
            return v.Count - 1;
        }

        public void Tri(int a, int b, int d) => t.AddRange([a, b, d]);

        /// <summary>A convex polygon as a fan, all its vertices sharing one normal and colour.</summary>
        public void Poly(Color color, params Vector3[] ring)
        {
            var normal = Vector3.Cross(ring[1] - ring[0], ring[2] - ring[0]).Normalized();
            Poly(normal, color, ring);
        }

        public void Poly(Vector3 normal, Color color, params Vector3[] ring)
        {
            int b = v.Count;
            foreach (var p in ring) Vert(p, normal, color);
            for (int i = 1; i + 1 < ring.Length; i++) Tri(b, b + i, b + i + 1);
        }

        /// <summary>The side walls between two equal rings of points (bottom and top), flat-shaded, outward from the centre line.</summary>
        public void Walls(Vector3[] bottom, Vector3[] top, Color color)
        {
            for (int i = 0; i < bottom.Length; i++)
            {
                int j = (i + 1) % bottom.Length;
                var mid = (bottom[i] + bottom[j]) * 0.5f;
                var normal = new Vector3(mid.X, 0, mid.Z).Normalized();
                Poly(normal, color, bottom[i], top[i], top[j], bottom[j]);
            }
        }

        public Mesh Build(string name, bool colours)
        {
            var pos = v.ToArray(); var nor = n.ToArray(); var tri = t.ToArray();
            for (int i = 0; i < tri.Length; i += 3)
            {
                var face = Vector3.Cross(pos[tri[i + 1]] - pos[tri[i]], pos[tri[i + 2]] - pos[tri[i]]);
                if (Vector3.Dot(face, nor[tri[i]] + nor[tri[i + 1]] + nor[tri[i + 2]]) < 0) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
            }
            var m = new Mesh(name);
            m.Set(pos, nor, uv.ToArray(), tri, colours ? c.ToArray() : null);
            return m;
        }
    }

    static Vector3[] Ring(int sides, float radius, float y, float offset)
    {
        var r = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i + offset) * 2f * MathF.PI / sides;
            r[i] = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
        }
        return r;
    }

    static Mesh MakePrism(int sides, float radius, float height)
    {
        var s = new Sketch();
        var bottom = Ring(sides, radius, -height / 2, 0.5f);
        var top = Ring(sides, radius, height / 2, 0.5f);
        s.Walls(bottom, top, Color.white);
        s.Poly(Vec.Up, Color.white, top);
        s.Poly(Vec.Down, Color.white, bottom);
        return s.Build("Prism", false);
    }

    static Mesh MakeFrustum(float r0, float r1, float height, int segments)
    {
        // Smooth sides: shared normals along each column.
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        float slope = (r0 - r1) / height;
        for (int j = 0; j <= segments; j++)
        {
            float a = 2f * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * r0 + new Vector3(0, -height / 2, 0)); n.Add(normal);
            v.Add(dir * r1 + new Vector3(0, height / 2, 0)); n.Add(normal);
        }
        for (int j = 0; j < segments; j++) { int a = 2 * j; t.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]); }
        void Cap(float y, float r, Vector3 normal)
        {
            if (r <= 0) return;
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal);
            for (int j = 0; j < segments; j++) { float a = 2f * MathF.PI * j / segments; v.Add(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r)); n.Add(normal); }
            for (int j = 0; j < segments; j++) t.AddRange([centre, centre + 1 + j, centre + 1 + (j + 1) % segments]);
        }
        Cap(-height / 2, r0, Vec.Down);
        Cap(height / 2, r1, Vec.Up);
        return Fixed("Frustum", v, n, t);
    }

    static Mesh MakeDish(float radius, float depth)
    {
        // Paraboloid bowl y = k ρ², a back of the same shape a little lower, joined by a rim band.
        const int seg = 16, rings = 4;
        float k = depth / (radius * radius), thick = MathF.Max(0.01f, radius * 0.05f);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        int cols = seg + 1;
        for (int side = 0; side < 2; side++)
        {
            int b = v.Count;
            for (int i = 0; i <= rings; i++)
            {
                float rho = radius * i / rings;
                for (int j = 0; j <= seg; j++)
                {
                    float a = 2f * MathF.PI * j / seg;
                    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    var slope = Vector3.Normalize(new Vector3(-2 * k * rho * dir.X, 1, -2 * k * rho * dir.Z));
                    v.Add(dir * rho + new Vector3(0, k * rho * rho - (side == 1 ? thick : 0), 0));
                    n.Add(side == 0 ? slope : -slope);
                }
            }
            for (int i = 0; i < rings; i++)
                for (int j = 0; j < seg; j++)
                {
                    int a = b + i * cols + j, c = a + cols;
                    if (i > 0) t.AddRange([a, a + 1, c + 1]);
                    t.AddRange([a, c + 1, c]);
                }
        }
        int rim = v.Count;
        for (int j = 0; j <= seg; j++)
        {
            float a = 2f * MathF.PI * j / seg;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(dir * radius + new Vector3(0, depth, 0)); n.Add(dir);
            v.Add(dir * radius + new Vector3(0, depth - thick, 0)); n.Add(dir);
        }
        for (int j = 0; j < seg; j++) { int a = rim + 2 * j; t.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]); }
        // Centre the dish on its bounds so placing it is simple.
        float mid = (depth - thick) / 2;
        for (int i = 0; i < v.Count; i++) v[i] -= new Vector3(0, mid, 0);
        return Fixed("Dish", v, n, t);
    }

    static Mesh Fixed(string name, List<Vector3> v, List<Vector3> n, List<int> t)
    {
        var tri = t.ToArray();
        for (int i = 0; i < tri.Length; i += 3)
        {
            var face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
            if (Vector3.Dot(face, n[tri[i]] + n[tri[i + 1]] + n[tri[i + 2]]) < 0) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
        }
        var m = new Mesh(name);
        m.Set(v.ToArray(), n.ToArray(), new Vector2[v.Count], tri);
        return m;
    }

    static Mesh MakePanel(float w, float d, int cx, int cz, float thick)
    {
        var s = new Sketch();
        float hx = w / 2, hz = d / 2, hy = thick / 2;
        // Frame: a box in the frame colour.
        Vector3 P(float x, float y, float z) => new(x, y, z);
        s.Poly(Vec.Up, Frame, P(-hx, hy, -hz), P(-hx, hy, hz), P(hx, hy, hz), P(hx, hy, -hz));
        s.Poly(Vec.Down, Frame, P(-hx, -hy, -hz), P(hx, -hy, -hz), P(hx, -hy, hz), P(-hx, -hy, hz));
        s.Poly(Vec.Forward, Frame, P(-hx, -hy, hz), P(hx, -hy, hz), P(hx, hy, hz), P(-hx, hy, hz));
        s.Poly(Vec.Back, Frame, P(-hx, -hy, -hz), P(-hx, hy, -hz), P(hx, hy, -hz), P(hx, -hy, -hz));
        s.Poly(Vec.Right, Frame, P(hx, -hy, -hz), P(hx, hy, -hz), P(hx, hy, hz), P(hx, -hy, hz));
        s.Poly(Vec.Left, Frame, P(-hx, -hy, -hz), P(-hx, -hy, hz), P(-hx, hy, hz), P(-hx, hy, -hz));
        float cw = w / cx, cd = d / cz, gap = MathF.Min(cw, cd) * 0.07f, lift = 0.003f;
        for (int face = 0; face < 2; face++)
        {
            float y = face == 0 ? hy + lift : -hy - lift;
            var normal = face == 0 ? Vec.Up : Vec.Down;
            for (int i = 0; i < cx; i++)
                for (int j = 0; j < cz; j++)
                {
                    float x0 = -hx + i * cw + gap, x1 = -hx + (i + 1) * cw - gap, z0 = -hz + j * cd + gap, z1 = -hz + (j + 1) * cd - gap;
                    s.Poly(normal, (i + j) % 2 == 0 ? CellA : CellB, P(x0, y, z0), P(x0, y, z1), P(x1, y, z1), P(x1, y, z0));
                }
        }
        return s.Build("SolarPanel", true);
    }

    static Mesh MakeFan(float radius, int sides, float thick)
    {
        var s = new Sketch();
        var top = Ring(sides, radius, thick / 2, 0.5f);
        var bottom = Ring(sides, radius, -thick / 2, 0.5f);
        s.Walls(bottom, top, Frame);
        s.Poly(Vec.Up, Frame, top);
        s.Poly(Vec.Down, Frame, bottom);
        float y = thick / 2 + 0.003f, hub = radius * 0.14f;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Vector3 At(Vector3 p, float f) => new(p.X * f, y, p.Z * f);
            // Two cells per sector, inset from the sector's edges.
            for (int ring = 0; ring < 2; ring++)
            {
                float f0 = ring == 0 ? 0.2f : 0.58f, f1 = ring == 0 ? 0.54f : 0.93f;
                var a0 = Vector3.Lerp(top[i], top[j], 0.06f); var a1 = Vector3.Lerp(top[i], top[j], 0.94f);
                s.Poly(Vec.Up, (i + ring) % 2 == 0 ? CellA : CellB, At(a0, f0), At(a0, f1), At(a1, f1), At(a1, f0));
            }
        }
        var hubRing = Ring(sides, hub, y, 0.5f);
        s.Poly(Vec.Up, new Color(0.45f, 0.46f, 0.5f), hubRing);
        return s.Build("SolarFan", true);
    }

    static Mesh MakeTriangle(float side, int div, float thick)
    {
        var s = new Sketch();
        float rc = side / MathF.Sqrt(3f); // circumradius
        Vector3 Corner(int i, float y) { float a = i * 2f * MathF.PI / 3f; return new Vector3(MathF.Sin(a) * rc, y, MathF.Cos(a) * rc); }
        var top = new[] { Corner(0, thick / 2), Corner(1, thick / 2), Corner(2, thick / 2) };
        var bottom = new[] { Corner(0, -thick / 2), Corner(1, -thick / 2), Corner(2, -thick / 2) };
        s.Walls(bottom, top, Frame);
        s.Poly(Vec.Up, Frame, top);
        s.Poly(Vec.Down, Frame, bottom);
        // Subdivide the top into div² small triangles, each shrunk towards its centre to leave a gap.
        float y = thick / 2 + 0.003f;
        Vector3 A = top[0] with { Y = y }, B = top[1] with { Y = y }, C = top[2] with { Y = y };
        Vector3 Pt(int i, int j) => A + (B - A) * (i / (float)div) + (C - A) * (j / (float)div);
        int n = 0;
        for (int i = 0; i < div; i++)
            for (int j = 0; j < div - i; j++)
            {
                Cell(Pt(i, j), Pt(i + 1, j), Pt(i, j + 1));
                if (i + j < div - 1) Cell(Pt(i + 1, j), Pt(i + 1, j + 1), Pt(i, j + 1));
            }
        return s.Build("SolarTriangle", true);

        void Cell(Vector3 a, Vector3 b, Vector3 c)
        {
            var m = (a + b + c) / 3f;
            const float f = 0.86f;
            s.Poly(Vec.Up, n++ % 2 == 0 ? CellA : CellB, m + (a - m) * f, m + (b - m) * f, m + (c - m) * f);
        }
    }
}
