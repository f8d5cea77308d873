using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object or an ancestor it is part of that
/// body (child colliders compound into it); without one it is static. Shapes follow the object's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    bool enabledFlag = true;
    bool triggerFlag;
    bool sized;

    // Physics-world bookkeeping; cleared on clone.
    internal int physicsId;
    internal PhysicsBody? owner;
    internal List<RigidBodyShape> shapes = new();
    internal bool shapeDirty = true;
    internal int seenVersion = -1;
    internal Vector3 builtScale, builtPos;
    internal Quaternion builtRot = Quaternion.Identity;

    /// <summary>Fills a new box, sphere or capsule collider to the object's mesh; the rendering layer sets it. Bounds are in local space.</summary>
    public static Func<GameObject, Bounds?>? LocalBoundsProvider = go => go.GetComponent<MeshFilter>()?.sharedMesh?.bounds;

    /// <summary>Smallest dimension handed to the solver, so a collider of size zero still exists (and is hit by nothing much).</summary>
    internal const float MinExtent = 1e-4f;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (isDestroyed || gameObjectRef == null || !awoken || !gameObject.activeInHierarchy) return;
            if (value) PhysicsWorld.Get(Engine.Current).Register(this);
            else PhysicsWorld.Get(Engine.Current).Unregister(this);
        }
    }

    /// <summary>A trigger reports overlaps with other colliders and pushes nothing.</summary>
    public bool isTrigger { get => triggerFlag; set { if (triggerFlag != value) { triggerFlag = value; shapeDirty = true; } } }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => owner?.rb ?? FindRigidbody(transform);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) =>
        PhysicsWorld.Get(Engine.Current).RaycastCollider(this, ray, out hit, maxDistance);

    internal static Rigidbody? FindRigidbody(Transform t)
    {
        for (var x = t; x != null; x = x.parentRef)
        {
            var rb = x.gameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Adds the solver shapes in the owning body's frame: <paramref name="pos"/> and <paramref name="rot"/> place this object in it.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale, bool dynamicOwner);

    /// <summary>Marks the shape for rebuilding at the next physics sync.</summary>
    protected void Changed() { shapeDirty = true; sized = true; }

    /// <summary>A new collider takes the object's mesh size once; copies and colliders sized by code keep theirs.</summary>
    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        if (sized) return;
        sized = true;
        var b = LocalBoundsProvider?.Invoke(go);
        if (b.HasValue) FitTo(b.Value);
    }

    /// <summary>Sizes a new collider to the object's local bounds.</summary>
    protected virtual void FitTo(Bounds local) { }

    internal override void EngineEnable() { if (enabledFlag) PhysicsWorld.Get(Engine.Current).Register(this); }
    internal override void EngineDisable() => PhysicsWorld.CurrentOrNull?.Unregister(this);
    internal override void EngineDestroy() => PhysicsWorld.CurrentOrNull?.Unregister(this);

    internal override void ResetCloneState()
    {
        physicsId = 0; owner = null; shapes = new(); shapeDirty = true; seenVersion = -1;
    }

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rot)
    {
        bool noRot = MathF.Abs(MathF.Abs(rot.W) - 1f) < 1e-7f;
        if (noRot && offset.LengthSquared() < 1e-14f) return shape;
        return new TransformedShape(shape, PhysicsWorld.J(offset), noRot ? JMatrix.Identity : JMatrix.CreateFromQuaternion(PhysicsWorld.J(rot)));
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>World bounds of a local box under the object's matrix (the box of its eight transformed corners).</summary>
    internal Bounds WorldBox(Vector3 localCenter, Vector3 localExtents)
    {
        var m = transform.localToWorldMatrix;
        var c = Vector3.Transform(localCenter, m);
        var e = localExtents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }
}

public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; Changed(); } }

    protected override void FitTo(Bounds local) { centerValue = local.center; sizeValue = local.size; }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale, bool dynamicOwner)
    {
        var dims = Vector3.Max(Vector3.Abs(sizeValue * scale), new Vector3(MinExtent));
        into.Add(Place(new BoxShape(PhysicsWorld.J(dims)), pos + Vector3.Transform(centerValue * scale, rot), rot));
    }

    public override Bounds bounds => WorldBox(centerValue, Vector3.Abs(sizeValue) * 0.5f);

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var local = t.InverseTransformPoint(position);
        var half = Vector3.Abs(sizeValue) * 0.5f;
        var clamped = Vector3.Clamp(local, centerValue - half, centerValue + half);
        return clamped == local ? position : t.TransformPoint(clamped);
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Changed(); } }

    protected override void FitTo(Bounds local) { centerValue = local.center; radiusValue = MathF.Max(local.extents.X, MathF.Max(local.extents.Y, local.extents.Z)); }

    /// <summary>Radius in world units: the largest axis of the scale applies.</summary>
    float WorldRadius => MathF.Max(MathF.Abs(radiusValue) * MaxAbs(transform.lossyScale), MinExtent);
    Vector3 WorldCenter => transform.TransformPoint(centerValue);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale, bool dynamicOwner)
    {
        float r = MathF.Max(MathF.Abs(radiusValue) * MaxAbs(scale), MinExtent);
        into.Add(Place(new SphereShape(r), pos + Vector3.Transform(centerValue * scale, rot), Quaternion.Identity));
    }

    public override Bounds bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter; float r = WorldRadius;
        var d = position - c;
        float len = d.Length();
        return len <= r ? position : c + d / len * r;
    }
}

public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; Changed(); } }
    public float radius { get => radiusValue; set { radiusValue = value; Changed(); } }
    /// <summary>Full height including both caps.</summary>
    public float height { get => heightValue; set { heightValue = value; Changed(); } }
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); Changed(); } }

    protected override void FitTo(Bounds local)
    {
        centerValue = local.center;
        var e = local.extents;
        directionValue = e.Y >= e.X && e.Y >= e.Z ? 1 : e.X >= e.Z ? 0 : 2;
        heightValue = Axis(local.size, directionValue);
        radiusValue = directionValue switch { 0 => MathF.Max(e.Y, e.Z), 1 => MathF.Max(e.X, e.Z), _ => MathF.Max(e.X, e.Y) };
    }

    static float Axis(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    Vector3 AxisVector => directionValue == 0 ? Vec.Right : directionValue == 1 ? Vec.Up : Vec.Forward;

    (float radius, float half) Dimensions(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float radial = directionValue switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        float r = MathF.Max(MathF.Abs(radiusValue) * radial, MinExtent);
        float h = MathF.Max(MathF.Abs(heightValue) * Axis(s, directionValue), 2f * r);
        return (r, h * 0.5f - r);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale, bool dynamicOwner)
    {
        var (r, half) = Dimensions(scale);
        // The solver's capsule runs along Y.
        var axisRot = directionValue switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vec.Forward, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vec.Right, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(r, 2f * half), pos + Vector3.Transform(centerValue * scale, rot), rot * axisRot));
    }

    (Vector3 a, Vector3 b, float r) WorldSegment()
    {
        var t = transform;
        var (r, half) = Dimensions(t.lossyScale);
        var c = t.TransformPoint(centerValue);
        var axis = Vector3.Transform(AxisVector, t.rotation);
        return (c - axis * half, c + axis * half, r);
    }

    public override Bounds bounds
    {
        get
        {
            var (a, b, r) = WorldSegment();
            var bb = new Bounds(a, Vector3.Zero);
            bb.Encapsulate(b);
            bb.extents += new Vector3(r);
            return bb;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var (a, b, r) = WorldSegment();
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(position - a, ab) / ab.LengthSquared(), 0f, 1f);
        var onAxis = a + ab * t;
        var d = position - onAxis;
        float len = d.Length();
        return len <= r ? position : onAxis + d / len * r;
    }
}

/// <summary>
/// A triangle mesh in the object's local space. Concave meshes collide only as static (or kinematic) geometry;
/// on a dynamic body, and whenever <see cref="convex"/> is set, the mesh acts as the convex hull of its vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] verts = Array.Empty<Vector3>();
    int[] tris = Array.Empty<int>();
    bool convexFlag;

    public bool convex { get => convexFlag; set { convexFlag = value; Changed(); } }
    public IReadOnlyList<Vector3> vertices => verts;
    public IReadOnlyList<int> triangles => tris;

    /// <summary>Sets the mesh: vertices and three indices per triangle.</summary>
    public void SetTriangles(IEnumerable<Vector3> vertices, IEnumerable<int> triangles)
    {
        var v = vertices.ToArray(); var t = triangles.ToArray();
        if (t.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (int i in t) if ((uint)i >= (uint)v.Length) throw new ArgumentException($"Triangle index {i} is outside the {v.Length} vertices.", nameof(triangles));
        verts = v; tris = t;
        Changed();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale, bool dynamicOwner)
    {
        if (tris.Length == 0) return;
        var placed = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) placed[i] = PhysicsWorld.J(pos + Vector3.Transform(verts[i] * scale, rot));
        if (convexFlag || dynamicOwner)
        {
            var used = tris.Distinct().Select(i => placed[i]).ToArray();
            try { into.Add(new PointCloudShape(used)); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { Log.Warning($"Mesh collider on '{name}' has no volume: {ex.Message}"); }
            return;
        }
        try
        {
            var mesh = new TriangleMesh(placed, tris, true);
            into.AddRange(TriangleShape.CreateAllShapes(mesh));
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { Log.Warning($"Mesh collider on '{name}' was not built: {ex.Message}"); }
    }

    public override Bounds bounds
    {
        get
        {
            if (verts.Length == 0) return new Bounds(transform.position, Vector3.Zero);
            var m = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(verts[0], m), Vector3.Zero);
            foreach (var v in verts) b.Encapsulate(Vector3.Transform(v, m));
            return b;
        }
    }

    /// <summary>The nearest point of the mesh's bounds.</summary>
    public override Vector3 ClosestPoint(Vector3 position)
    {
        var b = bounds;
        return Vector3.Clamp(position, b.min, b.max);
    }
}
