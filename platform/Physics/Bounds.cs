/*
 * Bounds stores a box as centre and half size and derives size, min and max from them, so those
 * always agree. Edits to a corner and Encapsulate go through SetMinMax, which recomputes both
 * fields. Ray normalises its direction on every write, so distances along it are in world units.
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
    /// Moves this corner while the opposite one stays put, so both the centre and the size change.
    /// </summary>
    public Vector3 min { get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { get => center + extents; set => SetMinMax(min, value); }

    /// <summary>
    /// Does not sort the corners: if mn exceeds mx on an axis, that extent becomes negative and
    /// Contains fails.
    /// </summary>
    public void SetMinMax(Vector3 mn, Vector3 mx) { extents = (mx - mn) * 0.5f; center = mn + extents; }

    /// <summary>
    /// Grows from the current box, so start with a zero-size box at the first point, not a default
    /// one, which includes the origin.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is added to the full size, half on each side.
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
        // Boxes that merely touch count as intersecting.
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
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
    /// <summary>
    /// A near-zero vector is stored as zero, and GetPoint then returns the origin.
    /// </summary>
    public Vector3 direction { get => dir; set => dir = value.Normalized(); }
    public Vector3 GetPoint(float distance) => origin + dir * distance;
    public override string ToString() => FormattableString.Invariant($"Origin: {origin}, Dir: {dir}");
}
