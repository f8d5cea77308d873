using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles over vertex arrays (positions, normals, texture coordinates, optional colours). Front faces wind
/// clockwise as seen from the side their normal points to. The backend re-uploads when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] norms = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] cols = Array.Empty<Color>();
    int[] tris = Array.Empty<int>();

    public Mesh() { name = "Mesh"; }
    public Mesh(string name) { this.name = name; }

    public Vector3[] vertices { get => (Vector3[])verts.Clone(); set { verts = (Vector3[])value.Clone(); Changed(); } }
    public Vector3[] normals { get => (Vector3[])norms.Clone(); set { norms = (Vector3[])value.Clone(); Changed(); } }
    public Vector2[] uv { get => (Vector2[])uvs.Clone(); set { uvs = (Vector2[])value.Clone(); Changed(); } }
    public Color[] colors { get => (Color[])cols.Clone(); set { cols = (Color[])value.Clone(); Changed(); } }
    public int[] triangles
    {
        get => (int[])tris.Clone();
        set
        {
            foreach (var i in value)
                if ((uint)i >= (uint)verts.Length) throw new ArgumentException($"Triangle index {i} is out of range of {verts.Length} vertices.");
            tris = (int[])value.Clone(); Changed(); RecalculateBounds();
        }
    }

    /// <summary>The arrays themselves, for backends and generators (no copy).</summary>
    public ReadOnlySpan<Vector3> Vertices => verts;
    public ReadOnlySpan<Vector3> Normals => norms;
    public ReadOnlySpan<Vector2> UVs => uvs;
    public ReadOnlySpan<Color> Colors => cols;
    public ReadOnlySpan<int> Triangles => tris;

    public int vertexCount => verts.Length;
    public int triangleCount => tris.Length / 3;
    public Bounds bounds { get; set; }
    /// <summary>Bumped on every change so backends know to upload again.</summary>
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    void Changed() => Version++;

    public void Clear() { verts = Array.Empty<Vector3>(); norms = Array.Empty<Vector3>(); uvs = Array.Empty<Vector2>(); cols = Array.Empty<Color>(); tris = Array.Empty<int>(); bounds = default; Changed(); }

    /// <summary>Sets every array at once (taking ownership of them) and recomputes the bounds.</summary>
    public void Set(Vector3[] positions, Vector3[]? normalArray, Vector2[]? uvArray, int[] indices, Color[]? colorArray = null)
    {
        verts = positions;
        norms = normalArray ?? Array.Empty<Vector3>();
        uvs = uvArray ?? Array.Empty<Vector2>();
        cols = colorArray ?? Array.Empty<Color>();
        tris = indices;
        if (norms.Length == 0 && tris.Length > 0) RecalculateNormals();
        RecalculateBounds();
        Changed();
    }

    public void RecalculateBounds() => bounds = Bounds.FromPoints(verts);

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        norms = n;
        Changed();
    }

    public void MarkDynamic() { }
    public void UploadMeshData(bool markNoLongerReadable) { }
}

/// <summary>Generated meshes, each centred on the origin with outward normals and 0..1 texture coordinates.</summary>
public static class MeshGen
{
    /// <summary>A box of the given size: 24 vertices (four per face, so edges stay sharp), 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24); var n = new List<Vector3>(24); var uv = new List<Vector2>(24); var t = new List<int>(36);
        // Each face: normal, and the two in-plane axes u (right) and w (up) as seen from outside.
        Face(Vec.Forward, Vec.Left, Vec.Up);
        Face(Vec.Back, Vec.Right, Vec.Up);
        Face(Vec.Right, Vec.Forward, Vec.Up);
        Face(Vec.Left, Vec.Back, Vec.Up);
        Face(Vec.Up, Vec.Right, Vec.Forward);
        Face(Vec.Down, Vec.Right, Vec.Back);
        var m = new Mesh("Box");
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        FixWinding(m);
        return m;

        void Face(Vector3 normal, Vector3 right, Vector3 up)
        {
            int b = v.Count;
            var c = normal * h; var r = right * h; var u = up * h;
            v.Add(c - r - u); v.Add(c - r + u); v.Add(c + r + u); v.Add(c + r - u);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A UV sphere: rows of latitude from the north pole, a duplicated seam column so u runs 0..1.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        longitude = Math.Max(3, longitude); latitude = Math.Max(2, latitude);
        int cols = longitude + 1, rows = latitude + 1;
        var v = new Vector3[cols * rows]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int i = 0; i < rows; i++)
        {
            float theta = MathF.PI * i / latitude; // 0 at the north pole
            float y = MathF.Cos(theta), r = MathF.Sin(theta);
            for (int j = 0; j < cols; j++)
            {
                float phi = 2f * MathF.PI * j / longitude;
                var dir = new Vector3(-r * MathF.Sin(phi), y, -r * MathF.Cos(phi));
                if (i == 0 || i == latitude) dir = new Vector3(0, y, 0);
                int k = i * cols + j;
                v[k] = dir * radius; n[k] = dir; uv[k] = new Vector2(j / (float)longitude, 1f - i / (float)latitude);
            }
        }
        var t = new List<int>(longitude * (latitude - 1) * 6);
        for (int i = 0; i < latitude; i++)
            for (int j = 0; j < longitude; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                if (i != 0) t.AddRange([a, b, d]);
                if (i != latitude - 1) t.AddRange([a, d, c]);
            }
        var m = new Mesh("Sphere");
        m.Set(v, n, uv, t.ToArray());
        FixWinding(m);
        return m;
    }

    /// <summary>A cylinder along Y with caps: <paramref name="height"/> tall, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Frustum("Cylinder", radius, radius, height, segments, true, true);

    /// <summary>A cone along Y, its base at −height/2 and its apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Frustum("Cone", radius, 0f, height, segments, true, false);

    static Mesh Frustum(string name, float r0, float r1, float height, int segments, bool bottomCap, bool topCap)
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float y0 = -height / 2f, y1 = height / 2f;
        float slope = (r0 - r1) / height; // normal tilts up by the side's slope
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var dir = new Vector3(-MathF.Sin(phi), 0, -MathF.Cos(phi));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            v.Add(dir * r0 + new Vector3(0, y0, 0)); n.Add(normal); uv.Add(new(j / (float)segments, 0));
            v.Add(dir * r1 + new Vector3(0, y1, 0)); n.Add(normal); uv.Add(new(j / (float)segments, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = 2 * j, b = a + 1, c = a + 2, d = a + 3;
            // Outside view: a (bottom, left), b (top, left), d (top, right), c (bottom, right).
            if (r1 > 0) t.AddRange([a, b, d]);
            t.AddRange(r1 > 0 ? [a, d, c] : [a, b, c]);
        }
        if (bottomCap && r0 > 0) Cap(y0, r0, Vec.Down);
        if (topCap && r1 > 0) Cap(y1, r1, Vec.Up);
        var m = new Mesh(name);
        m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
        FixWinding(m);
        return m;

        void Cap(float y, float r, Vector3 normal)
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float s = MathF.Sin(phi), c = MathF.Cos(phi);
                v.Add(new Vector3(-s * r, y, -c * r)); n.Add(normal); uv.Add(new(0.5f - s * 0.5f, 0.5f - c * 0.5f));
            }
            for (int j = 0; j < segments; j++)
            {
                int a = centre + 1 + j, b = a + 1;
                if (normal.Y > 0) t.AddRange([centre, b, a]); else t.AddRange([centre, a, b]);
            }
        }
    }

    /// <summary>A capsule along Y: <paramref name="height"/> from tip to tip, hemispheres of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        float half = MathF.Max(0, height / 2f - radius);
        // Rings from the top pole to the bottom pole; the two equator rings are split by the cylinder part.
        var ringY = new List<(float y, float r, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings; // 0 at pole
            ringY.Add((half + MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings;
            ringY.Add((-half - MathF.Sin(a) * radius, MathF.Cos(a) * radius, -MathF.Sin(a)));
        }
        int cols = segments + 1, rows = ringY.Count;
        var v = new Vector3[cols * rows]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        float total = 2f * half + 2f * radius;
        for (int i = 0; i < rows; i++)
        {
            var (y, r, ny) = ringY[i];
            float nr = MathF.Sqrt(MathF.Max(0, 1f - ny * ny));
            for (int j = 0; j < cols; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                float s = -MathF.Sin(phi), c = -MathF.Cos(phi);
                int k = i * cols + j;
                v[k] = new Vector3(s * r, y, c * r);
                n[k] = Vector3.Normalize(new Vector3(s * nr, ny, c * nr));
                uv[k] = new Vector2(j / (float)segments, total > 0 ? (y + total / 2f) / total : 0.5f);
            }
        }
        var t = new List<int>();
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                if (i != 0) t.AddRange([a, b, d]);
                if (i != rows - 2) t.AddRange([a, d, c]);
            }
        var m = new Mesh("Capsule");
        m.Set(v, n, uv, t.ToArray());
        FixWinding(m);
        return m;
    }

    /// <summary>A flat grid in the XZ plane facing up, <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10) =>
        HeightField(new float[Math.Max(1, subdivisions) + 1, Math.Max(1, subdivisions) + 1], width, depth, 1f, "Plane");

    /// <summary>A single quad in the XY plane whose front faces −Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width / 2f, y = height / 2f;
        var m = new Mesh("Quad");
        m.Set([new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)],
              [Vec.Back, Vec.Back, Vec.Back, Vec.Back],
              [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
              [0, 1, 2, 0, 2, 3]);
        FixWinding(m);
        return m;
    }

    /// <summary>
    /// A <see cref="Quad"/> bent onto a sphere of <paramref name="radius"/> (the sphere's centre lies along +Z): its middle
    /// at the origin, facing −Z, every point on the sphere, so it never lifts off a globe at the edge of view.
    /// </summary>
    public static Mesh SpherePatch(float radius, float width = 1f, float height = 1f, int segments = 8)
    {
        segments = Math.Max(1, segments);
        int side = segments + 1;
        var v = new Vector3[side * side]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        var centre = new Vector3(0, 0, radius);
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
            {
                float u = (float)i / segments, w = (float)j / segments;
                var dir = Vector3.Normalize(new Vector3((u - 0.5f) * width, (w - 0.5f) * height, -radius));
                int k = i * side + j;
                v[k] = centre + dir * radius; n[k] = dir; uv[k] = new Vector2(u, w);
            }
        var t = new List<int>();
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * side + j, b = a + 1, c = a + side + 1, d = a + side;
                t.AddRange([a, b, c, a, c, d]);
            }
        var m = new Mesh("SpherePatch");
        m.Set(v, n, uv, t.ToArray());
        FixWinding(m);
        return m;
    }

    /// <summary>A ring around Y: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 12)
    {
        majorSegments = Math.Max(3, majorSegments); minorSegments = Math.Max(3, minorSegments);
        int cols = minorSegments + 1, rows = majorSegments + 1;
        var v = new Vector3[cols * rows]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int i = 0; i < rows; i++)
        {
            float a = 2f * MathF.PI * i / majorSegments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j < cols; j++)
            {
                float b = 2f * MathF.PI * j / minorSegments;
                var normal = radial * MathF.Cos(b) + Vec.Up * MathF.Sin(b);
                int k = i * cols + j;
                v[k] = radial * majorRadius + normal * minorRadius; n[k] = normal;
                uv[k] = new Vector2(i / (float)majorSegments, j / (float)minorSegments);
            }
        }
        var t = new List<int>(majorSegments * minorSegments * 6);
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                t.AddRange([a, b, d, a, d, c]);
            }
        var m = new Mesh("Torus");
        m.Set(v, n, uv, t.ToArray());
        FixWinding(m);
        return m;
    }

    /// <summary>
    /// A terrain grid in the XZ plane: heights[x, z] (metres before <paramref name="heightScale"/>) over
    /// <paramref name="width"/> × <paramref name="depth"/>, normals from the slopes.
    /// </summary>
    public static Mesh HeightField(float[,] heights, float width, float depth, float heightScale = 1f, string name = "HeightField")
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("A height field needs at least 2 × 2 samples.", nameof(heights));
        float dx = width / (nx - 1), dz = depth / (nz - 1);
        var v = new Vector3[nx * nz]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int k = z * nx + x;
                v[k] = new Vector3(-width / 2f + x * dx, heights[x, z] * heightScale, -depth / 2f + z * dz);
                uv[k] = new Vector2(x / (float)(nx - 1), z / (float)(nz - 1));
                float hl = heights[Math.Max(0, x - 1), z], hr = heights[Math.Min(nx - 1, x + 1), z];
                float hd = heights[x, Math.Max(0, z - 1)], hu = heights[x, Math.Min(nz - 1, z + 1)];
                float sx = (hr - hl) * heightScale / ((Math.Min(nx - 1, x + 1) - Math.Max(0, x - 1)) * dx);
                float sz = (hu - hd) * heightScale / ((Math.Min(nz - 1, z + 1) - Math.Max(0, z - 1)) * dz);
                n[k] = Vector3.Normalize(new Vector3(-sx, 1, -sz));
            }
        var t = new int[(nx - 1) * (nz - 1) * 6];
        int ti = 0;
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                // Seen from above (+Y) with +Z up the page: a bottom-left, c top-left, d top-right, b bottom-right.
                t[ti++] = a; t[ti++] = c; t[ti++] = d;
                t[ti++] = a; t[ti++] = d; t[ti++] = b;
            }
        var m = new Mesh(name);
        m.Set(v, n, uv, t);
        FixWinding(m);
        return m;
    }

    /// <summary>A height field sampled from a function of (x, z) in 0..1.</summary>
    public static Mesh HeightField(Func<float, float, float> height, float width, float depth, int columns, int rows)
    {
        var h = new float[columns + 1, rows + 1];
        for (int x = 0; x <= columns; x++)
            for (int z = 0; z <= rows; z++) h[x, z] = height(x / (float)columns, z / (float)rows);
        return HeightField(h, width, depth);
    }

    public static Mesh ForPrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveType.Cube => Box(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => Box(),
    };

    /// <summary>Flips any triangle whose winding disagrees with its vertex normals (generators with parametric orientation).</summary>
    static void FixWinding(Mesh m)
    {
        var t = m.triangles; var v = m.Vertices; var n = m.Normals;
        bool changed = false;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0) { (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]); changed = true; }
        }
        if (changed) m.triangles = t;
    }
}
