/*
 * Keeps a Jitter2 world in step with the engine's transforms, rigid bodies and colliders, and
 * answers ray, sweep and overlap queries against it. Registering a collider only lists it; its
 * shapes are built later by Sync, which also moves a collider to another solver body when its
 * owner changes. A fixed step runs Sync, forces, solver, WriteBack, pair detection and delivery in
 * that order, each stage using what the earlier ones left. The byShape map leads from a solver
 * shape back to its collider and serves filters, pair detection and queries. The touching table
 * holds the pairs of the last step, and comparing it with the new pairs yields enter, stay and
 * exit.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>One solver body: a <see cref="Rigidbody"/> with its colliders, or the static body of one collider.</summary>
internal sealed class PhysicsBody(RigidBody jb, Rigidbody? rb)
{
    public readonly RigidBody jb = jb;
    /// <summary>
    /// Null marks the static body of a single collider, which Detach removes from the world
    /// together with that collider.
    /// </summary>
    public readonly Rigidbody? rb = rb;
    public readonly List<Collider> members = new();
    /// <summary>
    /// Transform version at the last exchange of poses with the solver. A different version in Sync
    /// means something else has changed the transform since.
    /// </summary>
    public int writtenVersion = -1;
    /// <summary>
    /// Set when shapes come or go; the last pass of Sync then recomputes the mass once, however
    /// many shapes changed.
    /// </summary>
    public bool massDirty = true;
    /// <summary>
    /// Taken after forces are applied and before the solver runs, because the solver has already
    /// altered the velocities by the time contacts are read.
    /// </summary>
    public Vector3 preStepVelocity;
}

/// <summary>
/// The physics world of an engine (Jitter2, single-threaded). Each fixed step it takes over transforms changed by
/// game code, applies forces, steps the solver, writes dynamic poses back to transforms and then delivers trigger
/// and collision callbacks in a fixed order: exits caused by removals first, then pairs by the order their
/// colliders joined the world.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly World world;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();
    /// <summary>
    /// In order of joining: ids rise and new colliders go to the end, so the list is also sorted by
    /// physicsId.
    /// </summary>
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Keyed by ShapeId; a collider built from several shapes has one entry for each. Entries must
    /// go before a collider's shape list is replaced, or they would lead to stale shapes.
    /// </summary>
    readonly Dictionary<ulong, Collider> byShape = new();
    /// <summary>
    /// One row of 32 bits per layer, kept symmetric: bit b of row a is set exactly when bit a of
    /// row b is.
    /// </summary>
    readonly uint[] ignoredLayers = new uint[32];
    readonly HashSet<(Collider, Collider)> ignoredPairs = new();
    /// <summary>
    /// Scratch list shared by the trigger pass, RaycastAll and OverlapSphere. Each clears it before
    /// filling it, so its contents must not be relied on across a call to another of them.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new();
    Dictionary<PairKey, Pair> touching = new();
    /// <summary>
    /// Exits of pairs ended by a removal, and events queued while a delivery is already running.
    /// </summary>
    List<(Pair pair, Phase phase)> pendingExits = new();
    /// <summary>
    /// Starts at 1 because a physicsId of 0 means the collider is not registered.
    /// </summary>
    int nextId = 1;
    bool delivering;

    public int Order => -50;
    public bool QueriesHitTriggers { get; set; } = true;

    public PhysicsWorld()
    {
        world = new World { ThreadModel = World.ThreadModelType.Regular, SubstepCount = 2 };
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        Gravity = new Vector3(0f, -9.81f, 0f);
    }

    /// <summary>
    /// Creates the world on first use and, in the same step, adds the camera raycaster to the
    /// engine's UI system, so that is done once per world.
    /// </summary>
    public static PhysicsWorld Get(Engine e)
    {
        var w = e.GetSystem<PhysicsWorld>();
        if (w == null) { w = new PhysicsWorld(); e.AddSystem(w); UISystem.Ensure(e).AddWorldRaycaster(new CameraRaycaster()); }
        return w;
    }

    /// <summary>
    /// Unlike Get, this does not create a world, so it suits callers that only need one if it
    /// already exists.
    /// </summary>
    internal static PhysicsWorld? CurrentOrNull => Engine.CurrentOrNull?.GetSystem<PhysicsWorld>();

    public Vector3 Gravity { get => V(world.Gravity); set => world.Gravity = J(value); }

    public int ColliderCount => colliders.Count;

    void IDisposable.Dispose() => world.Dispose();

    // ---------- conversions ----------

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Turns frozen axes into free ones: the constraints name what may not move, the solver's flags
    /// what may. FreezePositionY alone gives all axes but LinearY, and no constraints give all six.
    /// </summary>
    internal static MotionAxes Axes(RigidbodyConstraints c)
    {
        var a = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) a |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) a |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) a |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) a |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) a |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) a |= MotionAxes.AngularZ;
        return a;
    }

    /// <summary>
    /// Multiplies a world-space torque by the body's inverse world inertia, giving an angular
    /// acceleration that ApplyForces then scales by the step time.
    /// </summary>
    internal static Vector3 ThroughInertia(RigidBody jb, Vector3 torque)
    {
        var t = J(torque);
        return V(JVector.Transform(t, jb.Data.InverseInertiaWorld));
    }

    // ---------- membership ----------

    internal void Register(Collider c)
    {
        // A second registration is ignored. No solver shape exists after this call; the next Sync
        // finds the collider without an owner and attaches it.
        if (c.physicsId != 0) return;
        // A collider that leaves and comes back gets a new, higher id, so it sorts behind those
        // that stayed.
        c.physicsId = nextId++;
        c.shapeDirty = true;
        colliders.Add(c);
    }

    /// <summary>
    /// Pairs still in touch become pending exits. Each pair keeps its own key, colliders and rigid
    /// bodies, so its exit can still be delivered after the owner and id are cleared here.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (c.physicsId == 0) return;
        EndPairsOf(c);
        Detach(c);
        colliders.Remove(c);
        c.physicsId = 0;
    }

    /// <summary>
    /// Creates the solver body at the transform's present pose and notes the version, so the next
    /// Sync does not copy that pose again. Colliders on or below the object join it in that Sync,
    /// once OwnerOf can see the body.
    /// </summary>
    internal void Register(Rigidbody rb)
    {
        if (rb.body != null) return;
        var t = rb.transform;
        var jb = world.CreateRigidBody();
        // Drag is applied by ApplyForces; solver damping on top would slow bodies twice.
        jb.Damping = (0f, 0f);
        jb.Friction = 0.6f;
        jb.Position = J(t.position);
        jb.Orientation = J(t.rotation);
        jb.Tag = rb;
        rb.ApplyTo(jb);
        rb.body = new PhysicsBody(jb, rb) { writtenVersion = t.Version };
        bodies.Add(rb);
    }

    /// <summary>
    /// The colliders stay registered but lose their owner. The next Sync gives them to another
    /// rigid body further up the hierarchy or to static bodies of their own.
    /// </summary>
    internal void Unregister(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        // Works on a copy because Detach removes each collider from this list.
        foreach (var c in b.members.ToArray()) Detach(c);
        world.Remove(b.jb);
        rb.body = null;
        rb.ForgetMotion();
        bodies.Remove(rb);
    }

    /// <summary>Takes the collider's shapes out of its body; a collider's own static body goes with them.</summary>
    void Detach(Collider c)
    {
        var o = c.owner;
        if (o == null) return;
        // Must run while the collider still lists its old shapes, since the list is replaced
        // below.
        foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
        // Preserve leaves the mass as it is; for a rigid body, massDirty makes Sync recompute it
        // later.
        if (c.shapes.Count > 0) o.jb.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        if (o.rb == null) world.Remove(o.jb);
        else
        {
            o.members.Remove(c);
            o.massDirty = true;
        }
        c.shapes = new();
        c.owner = null;
        c.seenVersion = -1;
    }

    /// <summary>The registered rigid body nearest up the hierarchy.</summary>
    static Rigidbody? OwnerOf(Collider c)
    {
        // Starts at the collider's own object and climbs to the root. A rigid body without a
        // solver body is passed over, and null means the collider becomes static.
        for (var x = c.transform; x != null; x = x.parentRef)
            foreach (var comp in x.gameObject.components)
                if (comp is Rigidbody rb && rb.body != null) return rb;
        return null;
    }

    // ---------- sync ----------

    /// <summary>Brings bodies and shapes up to date before a query, without driving kinematic bodies.</summary>
    internal void SyncForQuery() => Sync(0f);

    /// <summary>
    /// The passes depend on their order: body poses come first, then colliders, whose offsets are
    /// measured from the body transforms, then masses, which the collider pass may have marked
    /// dirty. With dt 0, as for a query, kinematic bodies are skipped and keep their pending moves.
    /// </summary>
    void Sync(float dt)
    {
        bool stepping = dt > 0f;
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                if (stepping) DriveKinematic(rb, b, dt);
                continue;
            }
            if (rb.movePosition.HasValue || rb.moveRotation.HasValue)
            {
                // A move requested on a dynamic body is a jump: it is written to the transform,
                // and the version check below carries it to the solver.
                if (rb.movePosition.HasValue) t.position = rb.movePosition.Value;
                if (rb.moveRotation.HasValue) t.rotation = rb.moveRotation.Value;
                rb.movePosition = null; rb.moveRotation = null;
            }
            if (t.Version != b.writtenVersion)
            {
                var p = J(t.position); var q = J(t.rotation);
                // Equal values are not assigned, so a new version with an unchanged pose leaves
                // the solver body alone.
                if (!p.Equals(b.jb.Position)) b.jb.Position = p;
                if (!q.Equals(b.jb.Orientation)) b.jb.Orientation = q;
                b.writtenVersion = t.Version;
            }
        }

        foreach (var c in colliders)
        {
            // The answer changes when the collider is reparented or when a rigid body above it is
            // registered or removed; the collider then moves to the new body.
            var want = OwnerOf(c);
            if (c.owner == null || c.owner.rb != want)
            {
                Detach(c);
                Attach(c, want);
            }
            else if (c.shapeDirty || c.transform.Version != c.seenVersion) Refresh(c);
        }

        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (!b.massDirty) continue;
            b.massDirty = false;
            try { b.jb.SetMassInertia(rb.mass); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                // If the solver rejects the mass or the inertia worked out from the shapes, the
                // body gets unit inertia with the same mass, so the step can go on. The false says
                // the matrix is an inertia and not its inverse.
                var unit = JSymmetricMatrix.Identity;
                b.jb.SetMassInertia(in unit, rb.mass, false);
            }
        }
    }

    /// <summary>
    /// Adds the collider to the rigid body's solver body or, without one, creates a static body
    /// just for it. Refresh then sets the pose and builds the shapes.
    /// </summary>
    void Attach(Collider c, Rigidbody? rb)
    {
        if (rb != null)
        {
            c.owner = rb.body!;
            rb.body!.members.Add(c);
        }
        else
        {
            var jb = world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Friction = 0.6f;
            jb.Tag = c;
            c.owner = new PhysicsBody(jb, null);
            c.owner.members.Add(c);
        }
        // Forces a build even if the placement matches the last one. Moving from a static body to
        // a rigid body on the same object leaves the offset at zero both times, so the comparison
        // in Refresh alone would leave the collider without shapes.
        c.shapeDirty = true;
        Refresh(c);
    }

    /// <summary>Moves a static collider's body to its transform and rebuilds shapes whose placement or size changed.</summary>
    void Refresh(Collider c)
    {
        var o = c.owner!;
        var t = c.transform;
        var scale = t.lossyScale;
        Vector3 pos; Quaternion rot;
        if (o.rb == null)
        {
            // For a static collider the body carries the pose and the shapes sit at its origin, so
            // moving it needs no rebuild; a change of scale does.
            var p = J(t.position); var q = J(t.rotation);
            if (!p.Equals(o.jb.Position)) o.jb.Position = p;
            if (!q.Equals(o.jb.Orientation)) o.jb.Orientation = q;
            pos = Vector3.Zero; rot = Quaternion.Identity;
        }
        else if (ReferenceEquals(o.rb.gameObject, c.gameObject)) { pos = Vector3.Zero; rot = Quaternion.Identity; }
        else
        {
            var bt = o.rb.transform;
            // Expresses the collider's pose in the body's frame. With the body at (5,0,0) turned
            // 90 degrees about Y and the collider at (5,0,-1), the offset (0,0,-1) turns back into
            // (1,0,0). Scale is not divided out, so offsets stay in world units.
            var inv = Quaternion.Inverse(bt.rotation);
            pos = Vector3.Transform(t.position - bt.position, inv);
            rot = Quaternion.Normalize(inv * t.rotation);
        }
        // Noted before the early return, so a version that needed no rebuild is not examined
        // again.
        c.seenVersion = t.Version;
        // The tolerances keep rounding in the relative pose of a moving child from forcing
        // rebuilds: 1e-6 units for position and scale, about 0.16 degrees for rotation. The dot
        // product is taken absolute because q and -q are the same rotation.
        bool moved = !Near(pos, c.builtPos) || !Near(scale, c.builtScale) || MathF.Abs(Quaternion.Dot(rot, c.builtRot)) < 1f - 1e-6f;
        if (!c.shapeDirty && !moved) return;
        c.shapeDirty = false;
        c.builtPos = pos; c.builtRot = rot; c.builtScale = scale;

        // Old shapes leave the map and the body before the new list takes their place; afterwards
        // they could no longer be found through the collider.
        foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
        if (c.shapes.Count > 0) o.jb.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        var built = new List<RigidBodyShape>();
        bool dynamicOwner = o.rb != null && !o.rb.isKinematic;
        c.BuildShapes(built, pos, rot, scale, dynamicOwner);
        c.shapes = built;
        if (built.Count > 0) o.jb.AddShapes(built, MassInertiaUpdateMode.Preserve);
        foreach (var s in built) byShape[s.ShapeId] = c;
        // Static bodies are not in the mass pass, so only a rigid body is marked.
        o.massDirty = o.rb != null;

        static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;
    }

    /// <summary>
    /// Gives the body the velocity that brings it to its target in one step, so the solver sees
    /// real motion and not a jump. Going from 0 to 0.1 in 0.02 s gives 5 units per second. Needs dt
    /// above zero, which Sync checks.
    /// </summary>
    void DriveKinematic(Rigidbody rb, PhysicsBody b, float dt)
    {
        var t = rb.transform;
        var targetPos = rb.movePosition ?? t.position;
        var targetRot = rb.moveRotation ?? t.rotation;
        var jb = b.jb;
        jb.Velocity = J((targetPos - V(jb.Position)) / dt);
        // The rotation that leads from the current orientation to the target, in world space.
        var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(Q(jb.Orientation)));
        // Picks the short way round: a turn of 350 degrees has a negative W, and negating it gives
        // 10 degrees the other way.
        if (dq.W < 0) dq = -dq;
        float sinHalf = new Vector3(dq.X, dq.Y, dq.Z).Length();
        // Axis times angle over time. For 90 degrees in 0.02 s, sinHalf and W are both 0.707, the
        // angle is 1.571 and the speed 78.5 radians per second. Below 1e-7 the axis cannot be
        // found reliably, so the spin is zero.
        var w = sinHalf < 1e-7f ? Vector3.Zero : new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt);
        jb.AngularVelocity = J(w);
        // Wakes the body only when it has somewhere to go, so a kinematic body at rest may sleep.
        if (jb.Velocity.LengthSquared() > 0 || w != Vector3.Zero) jb.SetActivationState(true);
        // Kinematic bodies skip ApplyForces, so what was gathered is dropped here and does not
        // pile up for later.
        rb.ClearPending();
    }

    void ApplyForces(Rigidbody rb, PhysicsBody b, float dt)
    {
        var jb = b.jb;
        // Velocity changes count in full, while forces and accelerations are scaled by the step:
        // force 10 on mass 2 for 0.02 s adds 0.1. World gravity is not included; the solver adds
        // it.
        var dv = rb.pendingVelocityChange + (rb.pendingForce / rb.mass + rb.pendingAcceleration) * dt;
        var dw = rb.pendingAngularVelocityChange + rb.pendingAngularAcceleration * dt + ThroughInertia(jb, rb.pendingTorque) * dt;
        rb.ClearPending();
        var v = V(jb.Velocity) + dv;
        var w = V(jb.AngularVelocity) + dw;
        // With drag 0.5 and a step of 0.02 s the factor is 0.99. The floor at zero makes very high
        // drag stop the body instead of reversing it.
        v *= MathF.Max(0f, 1f - rb.drag * dt);
        w *= MathF.Max(0f, 1f - rb.angularDrag * dt);
        float wl = w.Length();
        // Shortens the spin to the limit and keeps its axis. The test for wl above zero guards the
        // division.
        if (wl > rb.maxAngularVelocity && wl > 0) w *= rb.maxAngularVelocity / wl;
        if (dv != Vector3.Zero || dw != Vector3.Zero) jb.SetActivationState(true);
        // A sleeping body that got no push is not written to.
        if (jb.IsActive || dv != Vector3.Zero || dw != Vector3.Zero)
        {
            jb.Velocity = J(v);
            jb.AngularVelocity = J(w);
        }
    }

    // ---------- stepping ----------

    void IEngineSystem.FixedStep(float dt)
    {
        Sync(dt);
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (!rb.isKinematic) ApplyForces(rb, b, dt);
            // Recorded for kinematic bodies too, whose velocity Sync has just set, so impacts with
            // them report a proper relative velocity.
            b.preStepVelocity = V(b.jb.Velocity);
        }
        // The false keeps the solver on the calling thread, so the filters can read the shape map
        // and ignore tables without locks.
        world.Step(dt, false);
        // Comes before delivery so that callbacks see the poses of this step.
        WriteBack();
        var now = new Dictionary<PairKey, Pair>();
        FindCollisions(now);
        FindTriggers(now);
        var events = new List<(Pair, Phase)>();
        // A pair known from the last step is a stay, a new one an enter; the next line turns those
        // no longer found into exits. Pairs ended by a removal have already left the touching
        // table, so their exit is not raised twice.
        foreach (var (k, p) in now) events.Add((p, touching.ContainsKey(k) ? Phase.Stay : Phase.Enter));
        foreach (var (k, p) in touching) if (!now.ContainsKey(k)) events.Add((p, Phase.Exit));
        // The sort is not stable, but no key occurs twice in the list, so the order is fully
        // determined.
        events.Sort((x, y) => x.Item1.key.CompareTo(y.Item1.key));
        // Replaced before delivery, so a callback that removes a collider ends its pairs in the
        // current table.
        touching = now;
        Deliver(events);
    }

    /// <summary>Exits caused by removals are delivered within the frame even when no step runs (time scale 0).</summary>
    void IEngineSystem.Update() { if (pendingExits.Count > 0) Deliver(new List<(Pair, Phase)>()); }

    void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // A kinematic body follows its transform, so without a requested move there is
                // nothing to write. With one, the requested pose itself is stored, free of the
                // solver's rounding.
                if (!rb.movePosition.HasValue && !rb.moveRotation.HasValue) continue;
                if (rb.movePosition.HasValue) t.position = rb.movePosition.Value;
                if (rb.moveRotation.HasValue) t.rotation = rb.moveRotation.Value;
                rb.movePosition = null; rb.moveRotation = null;
                continue;
            }
            // Sleeping bodies keep their transform untouched, and with it the version.
            if (!b.jb.IsActive) continue;
            t.SetPositionAndRotation(V(b.jb.Position), Q(b.jb.Orientation));
            // Read after the write, so the next Sync does not take the solver's own result for a
            // change by game code.
            b.writtenVersion = t.Version;
        }
    }

    // ---------- pairs ----------

    enum Phase { Enter, Stay, Exit }

    /// <summary>
    /// A holds the lower id. Trigger is part of the key, so an overlap and a solid contact of the
    /// same two colliders are separate pairs. Sorting goes by A, then B, then solid before trigger:
    /// (1,4) comes before (2,3).
    /// </summary>
    readonly record struct PairKey(int A, int B, bool Trigger) : IComparable<PairKey>
    {
        public int CompareTo(PairKey o) => A != o.A ? A.CompareTo(o.A) : B != o.B ? B.CompareTo(o.B) : Trigger.CompareTo(o.Trigger);
    }

    /// <summary>Two colliders in touch; <see cref="a"/> joined the world first.</summary>
    sealed class Pair(PairKey key, Collider a, Collider b)
    {
        public readonly PairKey key = key;
        public readonly Collider a = a, b = b;
        /// <summary>
        /// Captured when the pair is made, so an exit still reaches the rigid bodies after a
        /// collider has been detached.
        /// </summary>
        public readonly Rigidbody? rbA = a.owner?.rb, rbB = b.owner?.rb;
        /// <summary>Velocity of b relative to a before the step.</summary>
        public Vector3 relativeVelocity;
        /// <summary>Contact points with normals pointing from a to b.</summary>
        public readonly List<(Vector3 point, Vector3 normal, float separation)> contacts = new();
    }

    /// <summary>
    /// Gives the same key for either argument order: ids 7 and 3 become A 3 and B 7.
    /// </summary>
    static PairKey KeyOf(Collider x, Collider y, bool trigger) =>
        x.physicsId < y.physicsId ? new PairKey(x.physicsId, y.physicsId, trigger) : new PairKey(y.physicsId, x.physicsId, trigger);

    /// <summary>
    /// Orders the colliders to match the key, which the directions of normals and relative velocity
    /// depend on.
    /// </summary>
    static Pair NewPair(Collider x, Collider y, bool trigger)
    {
        var key = KeyOf(x, y, trigger);
        return x.physicsId == key.A ? new Pair(key, x, y) : new Pair(key, y, x);
    }

    void FindCollisions(Dictionary<PairKey, Pair> into)
    {
        // Arbiters between two moving bodies are listed by both; each is read once.
        var seen = new HashSet<Arbiter>(ReferenceEqualityComparer.Instance);
        foreach (var rb in bodies)
        {
            foreach (var arb in rb.body!.jb.Contacts)
            {
                if (!seen.Add(arb)) continue;
                ref var cd = ref arb.Handle.Data;
                // An arbiter can exist without a contact point in use; that does not count as
                // touching.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.isTrigger || c2.isTrigger) continue;
                var key = KeyOf(c1, c2, false);
                // Colliders made of several shapes can have several arbiters; these share one pair
                // and add their points to it.
                if (!into.TryGetValue(key, out var pair))
                {
                    pair = NewPair(c1, c2, false);
                    // Uses linear velocities only; spin at the contact point is not included.
                    pair.relativeVelocity = PreVelocity(pair.b) - PreVelocity(pair.a);
                    into[key] = pair;
                }
                // The solver's normal points from body 1 (the first key's shape) to body 2; stored from a to b.
                AddContacts(pair, ref cd, arb.Body1, arb.Body2, flip: !ReferenceEquals(c1, pair.a));
            }
        }
    }

    /// <summary>
    /// An arbiter has four contact slots, and the mask tells which are in use; the others must not
    /// be read.
    /// </summary>
    static void AddContacts(Pair pair, ref ContactData cd, RigidBody body1, RigidBody body2, bool flip)
    {
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) Add(pair, cd.Contact0, body1, body2, flip);
        if ((mask & ContactData.MaskContact1) != 0) Add(pair, cd.Contact1, body1, body2, flip);
        if ((mask & ContactData.MaskContact2) != 0) Add(pair, cd.Contact2, body1, body2, flip);
        if ((mask & ContactData.MaskContact3) != 0) Add(pair, cd.Contact3, body1, body2, flip);

        static void Add(Pair pair, in ContactData.Contact c, RigidBody body1, RigidBody body2, bool flip)
        {
            var p1 = V(body1.Position) + V(c.RelativePosition1);
            var p2 = V(body2.Position) + V(c.RelativePosition2);
            var n = V(c.Normal);
            // Measured with the solver's own normal before any flip, so its sign does not depend
            // on which collider is a.
            float sep = Vector3.Dot(p1 - p2, n);
            pair.contacts.Add(((p1 + p2) * 0.5f, flip ? -n : n, sep));
        }
    }

    /// <summary>
    /// A collider without a rigid body, or whose rigid body is no longer registered, counts as
    /// standing still.
    /// </summary>
    static Vector3 PreVelocity(Collider c) => c.owner?.rb?.body?.preStepVelocity ?? Vector3.Zero;

    /// <summary>Triggers overlap-test every other collider (static, kinematic or dynamic); the solver never sees them.</summary>
    void FindTriggers(Dictionary<PairKey, Pair> into)
    {
        foreach (var t in colliders)
        {
            if (!t.isTrigger || t.owner == null) continue;
            foreach (var s in t.shapes)
            {
                var box = s.WorldBoundingBox;
                candidates.Clear();
                // The bounding box finds candidates cheaply; Overlaps then tests the actual
                // shapes.
                world.DynamicTree.Query(candidates, in box);
                foreach (var proxy in candidates)
                {
                    if (proxy is not RigidBodyShape os || !byShape.TryGetValue(os.ShapeId, out var o) || ReferenceEquals(o, t)) continue;
                    // Colliders on the same body do not trigger each other.
                    if (ReferenceEquals(o.owner, t.owner) || Ignored(t, o)) continue;
                    var key = KeyOf(t, o, true);
                    // Skips pairs already found through another shape, or from the other side when
                    // both are triggers, before the costlier shape test.
                    if (into.ContainsKey(key)) continue;
                    if (Overlaps(s, os)) into[key] = NewPair(t, o, true);
                }
            }
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ra = a.RigidBody; var rb = b.RigidBody;
        var oa = ra.Orientation; var ob = rb.Orientation; var pa = ra.Position; var pb = rb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>A collider leaving the world ends its contacts; the exits go out with the next delivery.</summary>
    void EndPairsOf(Collider c)
    {
        List<PairKey>? ended = null;
        foreach (var (k, p) in touching)
            if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c)) (ended ??= new()).Add(k);
        if (ended == null) return;
        // Makes the exits leave in pair order instead of dictionary order.
        ended.Sort();
        foreach (var k in ended) { pendingExits.Add((touching[k], Phase.Exit)); touching.Remove(k); }
    }

    void Deliver(List<(Pair, Phase)> events)
    {
        // Reached when a callback leads to another delivery. The events wait in the queue, which
        // the outer call empties, so callbacks are not nested.
        if (delivering) { if (events.Count > 0) pendingExits.AddRange(events); return; }
        delivering = true;
        try
        {
            // Exit callbacks may remove more colliders and cause more exits. Eight rounds bound
            // this; what remains stays queued for a later delivery.
            for (int round = 0; round < 8 && pendingExits.Count > 0; round++)
            {
                var exits = pendingExits;
                // A fresh list takes exits raised by the callbacks, because adding to the list
                // being enumerated would throw.
                pendingExits = new();
                foreach (var (p, ph) in exits) Send(p, ph);
            }
            foreach (var (p, ph) in events) Send(p, ph);
            // Sends exits caused by the events just delivered, so they need not wait for the next
            // delivery.
            for (int round = 0; round < 8 && pendingExits.Count > 0; round++)
            {
                var exits = pendingExits;
                pendingExits = new();
                foreach (var (p, ph) in exits) Send(p, ph);
            }
        }
        finally { delivering = false; }
    }

    /// <summary>
    /// Tells a's side first, then b's. An exit carries the contacts and relative velocity of the
    /// last step in which the pair touched.
    /// </summary>
    void Send(Pair p, Phase phase)
    {
        if (p.key.Trigger)
        {
            Notify(p.a, p.rbA, b => Trigger(b, phase, p.b));
            Notify(p.b, p.rbB, b => Trigger(b, phase, p.a));
            return;
        }
        // Stored values run from a to b, but each side wants them as seen from itself. The normal
        // is reversed for a and kept for b; the velocity is kept for a and negated for b. If b
        // moves at +3 towards X and a rests, a sees +3 and b sees -3.
        var toA = new Collision(p.b, p.relativeVelocity, p.contacts.Select(c => new ContactPoint(c.point, -c.normal, p.a, p.b, c.separation)).ToArray());
        var toB = new Collision(p.a, -p.relativeVelocity, p.contacts.Select(c => new ContactPoint(c.point, c.normal, p.b, p.a, c.separation)).ToArray());
        Notify(p.a, p.rbA, b => Collide(b, phase, toA));
        Notify(p.b, p.rbB, b => Collide(b, phase, toB));

        static void Trigger(Behaviour b, Phase ph, Collider other)
        {
            if (ph == Phase.Enter) b.OnTriggerEnter(other);
            else if (ph == Phase.Stay) b.OnTriggerStay(other);
            else b.OnTriggerExit(other);
        }
        static void Collide(Behaviour b, Phase ph, Collision c)
        {
            if (ph == Phase.Enter) b.OnCollisionEnter(c);
            else if (ph == Phase.Stay) b.OnCollisionStay(c);
            else b.OnCollisionExit(c);
        }
    }

    /// <summary>
    /// Calls the behaviours of the collider's object, then of its rigid body's object when that is another one.
    /// Disabled behaviours are called too (they may enable themselves in answer); inactive objects are not.
    /// </summary>
    static void Notify(Collider c, Rigidbody? rb, Action<Behaviour> call)
    {
        NotifyObject(c.gameObject, call);
        // Comparing the objects keeps behaviours from being called twice when collider and rigid
        // body share one.
        if (rb is not null && !ReferenceEquals(rb.gameObjectRef, c.gameObjectRef) && rb.gameObjectRef != null) NotifyObject(rb.gameObject, call);

        static void NotifyObject(GameObject? go, Action<Behaviour> call)
        {
            if (go is null || go.isDestroyed || !go.activeInHierarchy) return;
            // A copy, because a callback may add or remove components.
            foreach (var comp in go.components.ToArray())
            {
                if (comp is not Behaviour b || b.isDestroyed || !b.awoken) continue;
                // One failing callback is logged, and the remaining behaviours still get theirs.
                try { call(b); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on '{b.name}'"); }
            }
        }
    }

    // ---------- filters ----------

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // The cast turns a negative number into a very large one, so a single comparison covers
        // both ends of the range.
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore) { ignoredLayers[a] |= 1u << b; ignoredLayers[b] |= 1u << a; }
        else { ignoredLayers[a] &= ~(1u << b); ignoredLayers[b] &= ~(1u << a); }
    }

    /// <summary>
    /// Layers wrap here instead of throwing: 33 reads as layer 1.
    /// </summary>
    internal bool LayersIgnored(int a, int b) => (ignoredLayers[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>
    /// An entry stays until it is cleared with ignore set to false; leaving the world does not
    /// remove it.
    /// </summary>
    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        var k = a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a);
        if (ignore) ignoredPairs.Add(k); else ignoredPairs.Remove(k);
    }

    internal bool PairIgnored(Collider a, Collider b) =>
        ignoredPairs.Count > 0 && ignoredPairs.Contains(a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a));

    /// <summary>
    /// Shared by the solver filters and the trigger pass, so ignored layers and pairs silence
    /// trigger callbacks as well as contacts. Queries do not consult it.
    /// </summary>
    bool Ignored(Collider a, Collider b) => LayersIgnored(a.gameObject.layer, b.gameObject.layer) || PairIgnored(a, b);

    bool Solid(Collider? a, Collider? b) => a != null && b != null && !a.isTrigger && !b.isTrigger && !Ignored(a, b);

    /// <summary>
    /// Null for a proxy that is no rigid body shape or is not in the map; Solid and Accepts both
    /// turn null down.
    /// </summary>
    Collider? Of(IDynamicTreeProxy p) => p is RigidBodyShape s && byShape.TryGetValue(s.ShapeId, out var c) ? c : null;

    /// <summary>
    /// Setting a filter replaces the solver's default one, so that test is called here first.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        World.DefaultDynamicTreeFilter(proxyA, proxyB) && Solid(Of(proxyA), Of(proxyB));

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Rejected pairs stop here, before the edge filter, which takes the contact by reference
        // and may adjust it.
        if (!Solid(Of(shapeA), Of(shapeB))) return false;
        return ((INarrowPhaseFilter)edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    // ---------- queries ----------

    bool Accepts(Collider? c, int layerMask, bool triggers) =>
        c != null && (layerMask & (1 << (c.gameObject.layer & 31))) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Collide and Ignore settle the matter themselves; only UseGlobal looks at the world's
    /// setting.
    /// </summary>
    bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    static RaycastHit Hit(Collider c, Vector3 point, Vector3 normal, float distance) =>
        new() { collider = c, point = point, normal = normal, distance = distance };

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // With a direction of length one, lambda is the distance along the ray.
        var dir = direction.Normalized();
        // Written as a negation so that NaN is refused along with zero and negative lengths.
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        SyncForQuery();
        bool triggers = HitsTriggers(q);
        DynamicTree.RayCastFilterPre pre = p => Accepts(Of(p), layerMask, triggers);
        DynamicTree.RayCastFilterPost post = r => r.Normal.LengthSquared() > 0f; // a ray starting inside a collider does not hit it
        // An unlimited ray uses the overload without a length, so infinity does not enter the
        // solver's arithmetic.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(J(origin), J(dir), pre, post, out var proxy, out var n, out var lambda)
            : world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, pre, post, out proxy, out n, out lambda);
        if (!found || Of(proxy!) is not { } c) return false;
        hit = Hit(c, origin + dir * lambda, V(n), lambda);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        SyncForQuery();
        bool triggers = HitsTriggers(q);
        var o = J(origin); var d = J(dir);
        candidates.Clear();
        // The tree query has no length limit, so candidates beyond maxDistance are dropped after
        // the shape test.
        world.DynamicTree.Query(candidates, in o, in d);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var proxy in candidates)
        {
            var c = Of(proxy);
            if (!Accepts(c, layerMask, triggers) || proxy is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in d, out var n, out float lambda) || n.LengthSquared() == 0f || lambda > maxDistance) continue;
            // Keeps the nearest hit among a collider's shapes.
            if (!best.TryGetValue(c!, out var prev) || lambda < prev.distance) best[c!] = Hit(c!, origin + dir * lambda, V(n), lambda);
        }
        // Hits at equal distance are ordered by when their colliders joined, which keeps the
        // result repeatable.
        return best.Values.OrderBy(h => h.distance).ThenBy(h => h.collider.physicsId).ToArray();
    }

    /// <summary>
    /// Tests the shapes of one collider directly, without layer or trigger filters. The direction
    /// is used as given, so distances count in multiples of its length.
    /// </summary>
    internal bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = ray.direction;
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        SyncForQuery();
        var o = J(ray.origin); var d = J(dir);
        bool found = false;
        foreach (var s in c.shapes)
        {
            if (!s.RayCast(in o, in d, out var n, out float lambda) || n.LengthSquared() == 0f || lambda > maxDistance) continue;
            if (!found || lambda < hit.distance) { hit = Hit(c, ray.origin + dir * lambda, V(n), lambda); found = true; }
        }
        return found;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f) || !(radius > 0f)) return false;
        SyncForQuery();
        bool triggers = HitsTriggers(q);
        DynamicTree.SweepCastFilterPre pre = p => Accepts(Of(p), layerMask, triggers);
        DynamicTree.SweepCastFilterPost post = r => r.Lambda > 0f; // overlapping at the start is not a hit
        var o = J(origin); var d = J(dir);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, in o, in d, pre, post, out var proxy, out _, out var pointB, out var n, out float lambda)
            : world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, pre, post, out proxy, out _, out pointB, out n, out lambda);
        if (!found) return false;
        if (Of(proxy!) is not { } c) return false;
        // The point lies on the collider, while the distance is how far the sphere's centre
        // travelled: a sphere of radius 0.5 aimed at a wall 3 away reports 2.5. The normal is
        // turned round to face the caster.
        hit = Hit(c, V(pointB), -V(n), lambda);
        return true;
    }

    internal Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        SyncForQuery();
        bool triggers = HitsTriggers(q);
        // The shape test needs a sphere with some size, so a radius of zero is raised to
        // MinExtent; the box below keeps the radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinExtent));
        var p = J(position);
        var r = new JVector(radius);
        var box = new JBoundingBox(p - r, p + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var found = new HashSet<Collider>();
        var id = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            var c = Of(proxy);
            // A collider already found through another shape is not tested again.
            if (!Accepts(c, layerMask, triggers) || found.Contains(c!) || proxy is not RigidBodyShape s) continue;
            var body = s.RigidBody; var bo = body.Orientation; var bp = body.Position;
            if (NarrowPhase.Overlap(in sphere, in s, in id, in bo, in p, in bp)) found.Add(c!);
        }
        // The set has no dependable order, so sorting by id restores the order of joining.
        return found.OrderBy(c => c.physicsId).ToArray();
    }
}
