using System.Numerics;
using Jitter2.Dynamics;

namespace Platform;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> changes the velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: velocity changes by force / mass × step length.</summary>
    Force = 0,
    /// <summary>A continuous acceleration, mass ignored: velocity changes by value × step length.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse: velocity changes by impulse / mass.</summary>
    Impulse = 1,
    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange = 2,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Dynamic bodies write their pose to the transform after each physics step, and a transform
/// moved by game code teleports them; kinematic bodies follow their transform (or <see cref="MovePosition"/>)
/// and push dynamic bodies on the way.
/// </summary>
public class Rigidbody : Component
{
    float massValue = 1f;
    bool gravityFlag = true;
    bool kinematicFlag;
    RigidbodyConstraints constraintsValue;
    Vector3 storedVelocity, storedAngularVelocity;

    internal PhysicsBody? body;
    internal Vector3 pendingForce, pendingAcceleration, pendingVelocityChange;
    internal Vector3 pendingTorque, pendingAngularAcceleration, pendingAngularVelocityChange;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    /// <summary>Linear drag: each step the velocity shrinks by drag × step length (clamped at standing still).</summary>
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    /// <summary>Angular speed limit in radians per second.</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    RigidBody? J => body?.jb;

    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(value, 1e-7f); if (body != null) body.massDirty = true; }
    }

    public bool useGravity
    {
        get => gravityFlag;
        set { gravityFlag = value; if (J != null) J.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => kinematicFlag;
        set
        {
            if (kinematicFlag == value) return;
            kinematicFlag = value;
            if (J != null) { J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic; if (!value) body!.writtenVersion = transform.Version; }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; if (J != null) J.AllowedMotion = PhysicsWorld.Axes(value); }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => J != null ? PhysicsWorld.V(J.Velocity) : storedVelocity;
        set
        {
            if (J == null) { storedVelocity = value; return; }
            J.Velocity = PhysicsWorld.J(value);
            if (value != Vector3.Zero) J.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => J != null ? PhysicsWorld.V(J.AngularVelocity) : storedAngularVelocity;
        set
        {
            if (J == null) { storedAngularVelocity = value; return; }
            J.AngularVelocity = PhysicsWorld.J(value);
            if (value != Vector3.Zero) J.SetActivationState(true);
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => J != null ? PhysicsWorld.V(J.Position) : transform.position;
        set
        {
            transform.position = value;
            if (J == null) return;
            J.Position = PhysicsWorld.J(value);
            body!.writtenVersion = transform.Version;
        }
    }

    public Quaternion rotation
    {
        get => J != null ? PhysicsWorld.Q(J.Orientation) : transform.rotation;
        set
        {
            transform.rotation = value;
            if (J == null) return;
            J.Orientation = PhysicsWorld.J(Quaternion.Normalize(value));
            body!.writtenVersion = transform.Version;
        }
    }

    /// <summary>The body's reference point, about which it turns.</summary>
    public Vector3 worldCenterOfMass => position;

    /// <summary>Moves a kinematic body to the position over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target) => movePosition = target;

    public void MoveRotation(Quaternion target) => moveRotation = Quaternion.Normalize(target);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / massValue; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <summary>A torque about the world axes; Force and Impulse go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularVelocityChange += body != null ? PhysicsWorld.ThroughInertia(body.jb, torque) : torque / massValue; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Velocity of the body at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void Sleep() => J?.SetActivationState(false);
    public void WakeUp() => J?.SetActivationState(true);
    public bool IsSleeping() => J != null && !J.IsActive;

    internal void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Settings made before the body existed go to the new solver body.</summary>
    internal void ApplyTo(RigidBody jb)
    {
        jb.AffectedByGravity = gravityFlag;
        jb.AllowedMotion = PhysicsWorld.Axes(constraintsValue);
        jb.MotionType = kinematicFlag ? MotionType.Kinematic : MotionType.Dynamic;
        if (!kinematicFlag)
        {
            jb.Velocity = PhysicsWorld.J(storedVelocity);
            jb.AngularVelocity = PhysicsWorld.J(storedAngularVelocity);
        }
    }

    /// <summary>A body that leaves the world (object deactivated) comes back at rest.</summary>
    internal void ForgetMotion() { storedVelocity = storedAngularVelocity = Vector3.Zero; movePosition = null; moveRotation = null; ClearPending(); }

    internal override void EngineEnable() => PhysicsWorld.Get(Engine.Current).Register(this);
    internal override void EngineDisable() => PhysicsWorld.CurrentOrNull?.Unregister(this);
    internal override void EngineDestroy() => PhysicsWorld.CurrentOrNull?.Unregister(this);

    internal override void ResetCloneState()
    {
        body = null; movePosition = null; moveRotation = null;
        ClearPending();
    }
}
