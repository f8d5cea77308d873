/*
 * Stores a box as centre and half size and derives full size and corners from them on each read,
 * so no second copy can drift. Corner writes and growth by points go through SetMinMax, which
 * turns two corners back into the stored pair. IntersectRay works with the half-line type below,
 * whose constructor and direction setter both normalise, so the distance it returns can be handed
 * to GetPoint to find the entry point.
 */
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner holds the opposite one still, so both centre and extents change.
    /// </summary>
    public Vector3 min { get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Needs mn &lt;= mx on each axis; otherwise an extent turns negative and Contains rejects
    /// every point.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx) { extents = (mx - mn) * 0.5f; center = mn + extents; }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; FromPoints
    /// avoids that.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is added to the full size: 2 moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        // Inclusive comparisons, so boxes that only share a face, edge or corner intersect.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Slab test; the distance along the ray to the box, 0 when the origin is inside.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0;
        // Starting at 0 rather than minus infinity drops whatever lies behind the origin.
        float tMin = 0, tMax = float.PositiveInfinity;
        var mn = min; var mx = max;
        for (int i = 0; i < 3; i++)
        {
            float o = Axis(ray.origin, i), d = Axis(ray.direction, i), lo = Axis(mn, i), hi = Axis(mx, i);
            // A ray parallel to this slab would divide by about zero; it misses if it starts
            // outside, otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-12f) { if (o < lo || o > hi) return false; continue; }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Keeps the overlap of the slab intervals. For a box from -1 to 1 and a ray from
            // (-3,0,0) along +X, X gives 2..4, Y and Z are skipped, and the distance is 2.
            tMin = MathF.Max(tMin, t1); tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
        static float Axis(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    }

    public bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>The box that holds this one after transforming its eight corners by <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        // Arvo's method: centre moves, extents grow by the absolute rotation-scale part.
        var c = Vector3.Transform(center, m);
        // Each output axis reads one matrix column. A quarter turn about Z makes extents (2,1,1)
        // into (1,2,1); without Abs the -1 entry would give a negative extent.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        // Seeded from the first point, not zero, so the origin is not pulled in.
        Vector3 mn = points[0], mx = points[0];
        foreach (var p in points) { mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p); }
        var b = new Bounds(); b.SetMinMax(mn, mx); return b;
    }

    public bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"Center: {center}, Extents: {extents}");
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 dir;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = direction.Normalized(); }
    public Vector3 direction { get => dir; set => dir = value.Normalized(); }
    public Vector3 GetPoint(float distance) => origin + dir * distance;
    public override string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {dir}");
}
