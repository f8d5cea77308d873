using System.Numerics;
using Platform;

namespace Platform.Tests;

/// <summary>Logs trigger and collision callbacks as "object.Kind(other)" lines.</summary>
public sealed class ContactLog : Behaviour
{
    public static readonly List<string> Lines = new();
    public static readonly List<Collision> Collisions = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{name}.TriggerEnter({other.name})");
    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{name}.TriggerStay({other.name})");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{name}.TriggerExit({other.name})");
    protected internal override void OnCollisionEnter(Collision c) { Lines.Add($"{name}.CollisionEnter({c.collider.name})"); Collisions.Add(c); }
    protected internal override void OnCollisionStay(Collision c) => Lines.Add($"{name}.CollisionStay({c.collider.name})");
    protected internal override void OnCollisionExit(Collision c) => Lines.Add($"{name}.CollisionExit({c.collider.name})");
}

/// <summary>Moves its object by game code every frame, as a kinematic platform or door would be moved.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 speed;
    protected internal override void Update() => transform.position += speed * Time.deltaTime;
}

[Collection("engine")]
public class PhysicsTests : EngineTest
{
    public PhysicsTests()
    {
        ContactLog.Lines.Clear();
        ContactLog.Collisions.Clear();
        H.FrameLength = 0.02f; // one fixed step per frame
    }

    static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    static (GameObject go, Rigidbody rb) Ball(string name, Vector3 pos, float radius = 0.5f, bool gravity = true, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return (go, rb);
    }

    static List<string> Lines(string prefix) => ContactLog.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Falling_sphere_rests_on_a_static_box_and_a_moved_transform_teleports_it()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var (ball, rb) = Ball("ball", new Vector3(0, 3, 0));
        H.RunSeconds(0.3f);
        Assert.InRange(ball.transform.position.Y, 2.4f, 2.7f); // falling under (0, -9.81, 0)
        H.RunSeconds(2.5f);
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.52f);
        Assert.InRange(MathF.Abs(ball.transform.position.X) + MathF.Abs(ball.transform.position.Z), 0f, 0.01f);

        ball.transform.position = new Vector3(3, 5, 0);
        H.RunFrames(1);
        Assert.InRange(rb.position.Y, 4.9f, 5.01f);
        Assert.InRange(rb.position.X, 2.99f, 3.01f);
        H.RunSeconds(3f);
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.52f);
        Assert.InRange(ball.transform.position.X, 2.99f, 3.01f);
    }

    [Fact]
    public void Colliders_on_children_compound_into_the_parent_body_and_follow_lossy_scale()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var body = new GameObject("body");
        body.transform.position = new Vector3(0, 2, 0);
        body.transform.localScale = new Vector3(2, 2, 2);
        body.AddComponent<ContactLog>();
        body.AddComponent<Rigidbody>().freezeRotation = true;
        var foot = new GameObject("foot");
        foot.transform.SetParent(body.transform, false);
        foot.transform.localPosition = new Vector3(0, -0.5f, 0); // one world unit below the body
        foot.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.25f, 0.5f); // 1 x 0.5 x 1 in the world
        H.RunSeconds(3f);
        // The foot's bottom (0.25 below its centre) rests on y = 0, so the body sits 1.25 up.
        Assert.InRange(body.transform.position.Y, 1.22f, 1.27f);
        Assert.Single(Lines("body.CollisionEnter(ground)"));
    }

    public enum Leave { Passes, Destroyed, Deactivated, ColliderDisabled }

    [Theory]
    [InlineData(Leave.Passes)]
    [InlineData(Leave.Destroyed)]
    [InlineData(Leave.Deactivated)]
    [InlineData(Leave.ColliderDisabled)]
    public void Trigger_reports_enter_once_then_stay_then_exit_once(Leave leave)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<ContactLog>();
        var (ball, rb) = Ball("ball", new Vector3(-3, 0, 0), gravity: false);
        ball.AddComponent<ContactLog>();
        rb.velocity = new Vector3(5, 0, 0);
        H.RunUntil(() => Lines("zone.TriggerEnter").Count > 0, 2f);
        H.RunFrames(3);
        Assert.Equal(new[] { "zone.TriggerEnter(ball)" }, Lines("zone.TriggerEnter"));
        Assert.Equal(new[] { "ball.TriggerEnter(zone)" }, Lines("ball.TriggerEnter"));
        Assert.True(Lines("zone.TriggerStay(ball)").Count >= 3);
        Assert.Empty(Lines("zone.TriggerExit"));
        Assert.InRange(rb.velocity.X, 4.99f, 5.01f); // a trigger does not push

        // Removals end contacts even while the game is paused at time scale 0.
        if (leave != Leave.Passes) E.Clock.TimeScale = 0f;
        switch (leave)
        {
            case Leave.Destroyed: EngineObject.Destroy(ball); break;
            case Leave.Deactivated: ball.SetActive(false); break;
            case Leave.ColliderDisabled: ball.GetComponent<SphereCollider>()!.enabled = false; break;
        }
        H.RunFrames(2);
        if (leave != Leave.Passes) Assert.Equal(new[] { "zone.TriggerExit(ball)" }, Lines("zone.TriggerExit"));
        E.Clock.TimeScale = 1f;
        H.RunSeconds(1.5f);
        Assert.Equal(new[] { "zone.TriggerExit(ball)" }, Lines("zone.TriggerExit"));
        Assert.Single(Lines("zone.TriggerEnter"));
        // The ball hears its own exit only while its object is still active.
        Assert.Equal(leave is Leave.Passes or Leave.ColliderDisabled ? 1 : 0, Lines("ball.TriggerExit(zone)").Count);
        Assert.Empty(Lines("ball.Collision"));
        Assert.Empty(E.Log.Errors);
    }

    [Fact]
    public void Triggers_see_static_and_kinematic_colliders_too()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        zone.AddComponent<ContactLog>();
        Box("rock", new Vector3(0.5f, 0, 0), Vector3.One);
        var lift = Box("lift", new Vector3(0, 5, 0), Vector3.One);
        lift.AddComponent<Rigidbody>().isKinematic = true;
        lift.AddComponent<Mover>().speed = new Vector3(0, -10, 0);
        H.RunSeconds(0.6f);
        Assert.Equal(new[] { "zone.TriggerEnter(rock)", "zone.TriggerEnter(lift)" }, Lines("zone.TriggerEnter"));
        H.RunSeconds(0.6f);
        Assert.Equal(new[] { "zone.TriggerExit(lift)" }, Lines("zone.TriggerExit"));
    }

    [Fact]
    public void Collision_enter_carries_the_impact_velocity_and_exit_follows_separation()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        ground.AddComponent<ContactLog>();
        var (ball, rb) = Ball("ball", new Vector3(0, 2.5f, 0)); // falls 2 m: about 6.3 m/s at impact
        ball.AddComponent<ContactLog>();
        H.RunSeconds(1.5f);
        Assert.Equal(new[] { "ball.CollisionEnter(ground)" }, Lines("ball.CollisionEnter"));
        Assert.Equal(new[] { "ground.CollisionEnter(ball)" }, Lines("ground.CollisionEnter"));
        Assert.NotEmpty(Lines("ball.CollisionStay(ground)"));

        var toBall = ContactLog.Collisions.Single(c => c.collider.name == "ground");
        Assert.InRange(toBall.relativeVelocity.Y, 5.5f, 7f); // the ground comes up at the ball
        Assert.True(toBall.contactCount > 0);
        Assert.InRange(toBall.GetContact(0).normal.Y, 0.99f, 1.01f); // from the ground towards the ball
        Assert.InRange(toBall.GetContact(0).point.Y, -0.05f, 0.05f);
        var toGround = ContactLog.Collisions.Single(c => c.collider.name == "ball");
        Assert.InRange(toGround.relativeVelocity.Y, -7f, -5.5f);
        Assert.Same(rb, toGround.rigidbody);

        rb.velocity = new Vector3(0, 8, 0);
        H.RunSeconds(0.3f);
        Assert.Equal(new[] { "ball.CollisionExit(ground)" }, Lines("ball.CollisionExit"));
        Assert.Equal(new[] { "ground.CollisionExit(ball)" }, Lines("ground.CollisionExit"));
        Assert.Empty(Lines("ball.Trigger"));
    }

    [Fact]
    public void Layers_ignored_by_the_matrix_neither_collide_nor_block_masked_rays()
    {
        LayerMask.SetLayerName(8, "Ghost");
        LayerMask.SetLayerName(9, "Floor");
        int ghost = LayerMask.NameToLayer("Ghost"), floor = LayerMask.NameToLayer("Floor");
        Assert.Equal((8, 9), (ghost, floor));
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Ghost", "Floor", "Nope"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));

        Physics.IgnoreLayerCollision(ghost, floor);
        Assert.True(Physics.GetIgnoreLayerCollision(floor, ghost));
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: floor);
        Box("plain", new Vector3(5, -0.5f, 0), new Vector3(2, 1, 2));
        var (g, _) = Ball("ghost", new Vector3(0, 2, 0), layer: ghost);
        var (solid, _) = Ball("solid", new Vector3(5, 2, 0), layer: ghost);
        g.AddComponent<ContactLog>();
        H.RunSeconds(1.5f);
        Assert.True(g.transform.position.Y < -2f, "the ghost fell through the floor");
        Assert.InRange(solid.transform.position.Y, 0.47f, 0.52f); // other layer pairs still collide
        Assert.Empty(Lines("ghost.CollisionEnter(floor)"));

        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vec.Down, out _, 10f, LayerMask.GetMask("Default")));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), Vec.Down, out var hit, 10f, LayerMask.GetMask("Floor")));
        Assert.Equal("floor", hit.collider.name);
    }

    public static TheoryData<Vector3, Vector3, float, string?, Vector3, Vector3, float> Rays => new()
    {
        // origin, direction, max distance, collider hit, point, normal, distance
        { new(0, 5, 0), Vec.Down, float.PositiveInfinity, "box", new(0, 1, 0), Vec.Up, 4f },
        { new(-5, 0.5f, 0), Vec.Right, 100f, "box", new(-1, 0.5f, 0), Vec.Left, 4f },
        { new(0, 0, -3), new(0, 0, 2), 100f, "box", new(0, 0, -1), Vec.Back, 2f }, // direction need not be unit
        { new(5, 5, 0), Vec.Down, 100f, "sphere", new(5, 1, 0), Vec.Up, 4f },          // radius 0.5 scaled by 2
        { new(10, 0, 0), Vec.Left, 100f, "sphere", new(6, 0, 0), Vec.Right, 4f },
        { new(-5, 0, 0), Vec.Right, 100f, "box", new(-1, 0, 0), Vec.Left, 4f },         // the nearer of the two
        { new(0, 0, 0), Vec.Right, 100f, "sphere", new(4, 0, 0), Vec.Left, 4f },        // starting inside the box
        { new(0, 5, 0), Vec.Down, 3.9f, null, default, default, 0f },                   // beyond max distance
        { new(0, 5, 0), Vec.Up, 100f, null, default, default, 0f },
        // turned 30° about y: the hit face's normal shows the turn's direction
        { new(-5, 0, 10), Vec.Right, 100f, "turned", new(-1.1547f, 0, 10), Turn30(Vec.Left), 3.8453f },
        // a turned child box on a body reports the body's transform
        { new(-5, 0, 20), Vec.Right, 100f, "body", new(1 - 1.1547f, 0, 20), Turn30(Vec.Left), 4.8453f },
        // capsule along x: 4 long with its caps, radius 0.5
        { new(-5, 0, 30), Vec.Right, 100f, "capsule", new(-2, 0, 30), Vec.Left, 3f },
        { new(1.5f, 5, 30), Vec.Down, 100f, "capsule", new(1.5f, 0.5f, 30), Vec.Up, 4.5f },
    };

    static Vector3 Turn30(Vector3 v) => Vector3.Transform(v, Vec.Euler(0, 30, 0));

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_hits_the_nearest_collider_with_point_normal_and_distance(Vector3 origin, Vector3 dir, float max, string? expected, Vector3 point, Vector3 normal, float distance)
    {
        Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        var sphere = new GameObject("sphere");
        sphere.transform.position = new Vector3(5, 0, 0);
        sphere.transform.localScale = new Vector3(2, 2, 2);
        sphere.AddComponent<SphereCollider>();
        var turned = Box("turned", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        turned.transform.rotation = Vec.Euler(0, 30, 0);
        var body = new GameObject("body");
        body.transform.position = new Vector3(0, 0, 20);
        body.AddComponent<Rigidbody>().isKinematic = true;
        var part = Box("part", Vector3.Zero, new Vector3(2, 2, 2));
        part.transform.SetParent(body.transform, false);
        part.transform.localPosition = new Vector3(1, 0, 0);
        part.transform.localRotation = Vec.Euler(0, 30, 0);
        var capsule = new GameObject("capsule");
        capsule.transform.position = new Vector3(0, 0, 30);
        var cap = capsule.AddComponent<CapsuleCollider>();
        (cap.direction, cap.height, cap.radius) = (0, 4f, 0.5f);

        bool hit = Physics.Raycast(origin, dir, out var h, max);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.transform!.name);
        Assert.True(Vector3.Distance(point, h.point) < 0.01f, $"point {h.point}");
        Assert.True(Vector3.Distance(normal, h.normal) < 0.01f, $"normal {h.normal}");
        Assert.Equal(distance, h.distance, 2);
    }

    [Fact]
    public void RaycastAll_sphere_cast_and_overlap_see_every_collider_in_reach()
    {
        Box("near", new Vector3(0, 0, 3), Vector3.One);
        Box("far", new Vector3(0, 0, 6), Vector3.One);
        Box("zone", new Vector3(0, 0, 9), Vector3.One, trigger: true);
        Box("aside", new Vector3(3, 0, 3), Vector3.One);

        var all = Physics.RaycastAll(Vector3.Zero, Vec.Forward, 100f);
        Assert.Equal(new[] { "near", "far", "zone" }, all.Select(h => h.collider.name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.distance, 2)));
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vec.Forward, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore).Length);

        // A sphere of radius 1 swept along x = 1.8 clips the edge of "near" only as a sphere, not as a ray.
        Assert.False(Physics.Raycast(new Vector3(1.8f, 0, 0), Vec.Forward, 100f));
        Assert.True(Physics.SphereCast(new Vector3(1.8f, 0, 0), 1f, Vec.Forward, out var sh, 100f));
        Assert.Contains(sh.collider.name, new[] { "near", "aside" });

        Assert.Equal(new[] { "near", "aside" }, Physics.OverlapSphere(new Vector3(1.5f, 0, 3), 1.1f).Select(c => c.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.5f));
    }

    [Fact]
    public void Mesh_collider_holds_a_body_and_is_hit_from_its_front_only()
    {
        var plane = new GameObject("plane");
        plane.transform.localScale = new Vector3(2, 1, 2);
        plane.AddComponent<MeshCollider>().SetTriangles(
            new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var (ball, _) = Ball("ball", new Vector3(8, 2, 1.3f)); // beyond the unscaled quad, inside the scaled one
        H.RunSeconds(2f);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
        Assert.True(Physics.Raycast(new Vector3(-3, 5, 2), Vec.Down, out var hit));
        Assert.Equal("plane", hit.collider.name);
        Assert.InRange(hit.normal.Y, 0.99f, 1.01f);
        Assert.False(Physics.Raycast(new Vector3(-3, -5, 2), Vec.Up, 100f));
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_over_one_step(ForceMode mode, float expected)
    {
        var (_, rb) = Ball("ball", Vector3.Zero, gravity: false);
        rb.mass = 2f;
        H.RunFrames(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.X); // forces act in the step
        H.RunFrames(1);
        Assert.Equal(expected, rb.velocity.X, 3);
        H.RunFrames(1);
        Assert.Equal(expected, rb.velocity.X, 3); // and only in that step
    }

    [Fact]
    public void Frozen_axes_drag_and_gravity_switch_shape_the_motion()
    {
        var (_, rb) = Ball("ball", Vector3.Zero);
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.drag = 1f;
        rb.velocity = new Vector3(2, 0, 0);
        rb.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        H.RunFrames(10);
        Assert.Equal(0f, rb.position.Y, 4);                               // gravity cannot move a frozen axis
        Assert.Equal(2f * MathF.Pow(1f - 0.02f, 10), rb.velocity.X, 3);   // drag: 1 × step length per step
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        rb.constraints = RigidbodyConstraints.None;
        rb.useGravity = false;
        H.RunFrames(10);
        Assert.Equal(0f, rb.position.Y, 4);
        rb.isKinematic = true;
        rb.MovePosition(new Vector3(0, 4, 0));
        H.RunFrames(1);
        Assert.Equal(new Vector3(0, 4, 0), rb.transform.position);
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pusher = Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1));
        var prb = pusher.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        pusher.AddComponent<Mover>().speed = new Vector3(2, 0, 0);
        var crate = Box("crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        crate.AddComponent<Rigidbody>();
        H.RunSeconds(3f);
        // The pusher went where game code put it; the crate stays in front of it.
        Assert.InRange(pusher.transform.position.X, 2.9f, 3.1f);
        Assert.InRange(pusher.transform.position.Y, 0.499f, 0.501f);
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.9f, $"crate at {crate.transform.position.X}");
    }

    [Fact]
    public void New_colliders_fit_the_mesh_once_and_copies_get_their_own_bodies()
    {
        var before = Collider.LocalBoundsProvider;
        Collider.LocalBoundsProvider = _ => new Bounds(new Vector3(0, 1, 0), new Vector3(1, 2, 4));
        try
        {
            var go = new GameObject("fitted");
            var sphere = go.AddComponent<SphereCollider>();
            Assert.Equal((new Vector3(0, 1, 0), 2f), (sphere.center, sphere.radius)); // the largest half size
            sphere.radius *= 1.25f;
            var box = go.AddComponent<BoxCollider>();
            Assert.Equal(new Vector3(1, 2, 4), box.size);
            EngineObject.DestroyImmediate(go);
        }
        finally { Collider.LocalBoundsProvider = before; }

        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (ball, rb) = Ball("ball", new Vector3(0, 1, 0));
        ball.GetComponent<SphereCollider>()!.radius = 0.25f;
        rb.velocity = new Vector3(1, 0, 0);
        H.RunFrames(1);
        var copy = EngineObject.Instantiate(ball);
        copy.transform.position = new Vector3(5, 3, 0);
        Assert.Equal(0.25f, copy.GetComponent<SphereCollider>()!.radius);
        H.RunSeconds(2f);
        Assert.InRange(ball.transform.position.Y, 0.22f, 0.27f);
        Assert.InRange(copy.transform.position.Y, 0.22f, 0.27f);
        Assert.True(ball.transform.position.X > 0.5f && copy.transform.position.X < 5.5f, "each body moves on its own");
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_resuming_continues()
    {
        var (ball, rb) = Ball("ball", new Vector3(0, 10, 0));
        H.RunSeconds(0.2f);
        var y = ball.transform.position.Y;
        var v = rb.velocity;
        E.Clock.TimeScale = 0f;
        H.RunSeconds(1f);
        Assert.Equal(y, ball.transform.position.Y);
        Assert.Equal(v, rb.velocity);
        E.Clock.TimeScale = 1f;
        H.RunSeconds(0.2f);
        Assert.True(ball.transform.position.Y < y - 0.3f);
    }
}
