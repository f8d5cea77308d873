using System.Numerics;

namespace Platform;

/// <summary>Where a virtual camera wants the real camera: position, rotation and field of view.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

public enum CameraBlendStyle { Cut, Linear, EaseInOut, EaseIn, EaseOut }

/// <summary>How the brain moves from one live virtual camera to the next.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>The eased share of the way (0..1) after <paramref name="elapsed"/> seconds.</summary>
    public float Evaluate(float elapsed)
    {
        if (Style == CameraBlendStyle.Cut || Time <= 0f) return 1f;
        float t = Mathf.Clamp01(elapsed / Time);
        return Style switch
        {
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            _ => t,
        };
    }
}

/// <summary>
/// The rig's one source of look input. Free-look cameras ask it for their axes ("Mouse X", "Mouse Y") every frame
/// they are live; by default it reads the engine's input axes. An app may install its own provider, which then
/// serves every free-look camera for the rest of the run.
/// </summary>
public static class CameraInput
{
    public static readonly Func<string, float> EngineAxes = name => Input.GetAxis(name);

    static Func<string, float> provider = EngineAxes;

    static CameraInput() => Engine.RegisterStaticReset(() => provider = EngineAxes);

    /// <summary>The installed provider; setting null restores the engine's axes.</summary>
    public static Func<string, float> GetInputAxis
    {
        get => provider;
        set => provider = value ?? EngineAxes;
    }
}

/// <summary>
/// A virtual camera: a wish for where the real camera should be. The live one is the enabled camera with the
/// highest priority (among equals, the one enabled or raised last); the brain on the real camera follows it.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    static readonly List<VirtualCameraBase> all = new();
    static long activationCounter;

    static VirtualCameraBase() => Engine.RegisterStaticReset(() => { all.Clear(); activationCounter = 0; });

    int priority = 10;
    internal long activationStamp;
    int lastUpdatedFrame = -1;

    public Transform? Follow;
    public Transform? LookAt;
    public float FieldOfView = 60f;

    /// <summary>Higher wins. Raising a priority counts as a fresh activation for ties.</summary>
    public int Priority
    {
        get => priority;
        set { if (value != priority) { priority = value; activationStamp = ++activationCounter; } }
    }

    /// <summary>The pose worked out by the last update.</summary>
    public CameraPose State { get; protected set; }

    /// <summary>False after enabling or a warp: the next update starts from where the camera object stands, without damping.</summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>The enabled virtual cameras, in no order.</summary>
    public static IReadOnlyList<VirtualCameraBase> Enabled => all;

    protected internal override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        activationStamp = ++activationCounter;
        PreviousStateIsValid = false;
        State = new CameraPose(transform.position, transform.rotation, FieldOfView);
    }

    protected internal override void OnDisable() => all.Remove(this);

    protected internal override void OnDestroy() => all.Remove(this);

    /// <summary>Works out this frame's pose once per frame, whichever brain asks first.</summary>
    public void UpdateCameraState(float deltaTime)
    {
        int frame = Time.frameCount;
        if (frame == lastUpdatedFrame) return;
        lastUpdatedFrame = frame;
        State = ComputeState(deltaTime);
        PreviousStateIsValid = true;
    }

    protected abstract CameraPose ComputeState(float deltaTime);

    /// <summary>The live camera: enabled, highest priority, latest activation among equals.</summary>
    public static VirtualCameraBase? HighestPriority()
    {
        VirtualCameraBase? best = null;
        foreach (var c in all)
        {
            if (c == null || !c.isActiveAndEnabled) continue;
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.activationStamp > best.activationStamp)) best = c;
        }
        return best;
    }

    protected static Quaternion LookFrom(Vector3 from, Vector3 target, Quaternion fallback)
    {
        var d = target - from;
        return d.LengthSquared() < 1e-10f ? fallback : Vec.LookRotation(d, Vec.Up);
    }
}

/// <summary>
/// A plain virtual camera: stands where its object stands, or at the follow target plus <see cref="FollowOffset"/>;
/// looks along its object, or at the look-at target.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    public Vector3 FollowOffset = new(0, 1, -5);

    protected override CameraPose ComputeState(float deltaTime)
    {
        var pos = Follow != null ? Follow.position + FollowOffset : transform.position;
        var rot = LookAt != null ? LookFrom(pos, LookAt.position, transform.rotation) : transform.rotation;
        return new CameraPose(pos, rot, FieldOfView);
    }
}

/// <summary>One ring of a free-look rig: its height above the target and its radius around it.</summary>
public struct FreeLookOrbit
{
    public float Height;
    public float Radius;
    public FreeLookOrbit(float height, float radius) { Height = height; Radius = radius; }
}

/// <summary>One input axis of a free-look rig: its value, how fast input moves it and which named axis feeds it.</summary>
public sealed class FreeLookAxis
{
    public float Value;
    /// <summary>Value change per second for an input of 1.</summary>
    public float MaxSpeed;
    public string InputAxisName;
    public bool Invert;
    public float Min, Max;
    /// <summary>True: the value wraps round (the orbit angle); false: it is clamped.</summary>
    public bool Wrap;

    public FreeLookAxis(string inputAxisName, float maxSpeed, float min, float max, bool wrap, float value)
    { InputAxisName = inputAxisName; MaxSpeed = maxSpeed; Min = min; Max = max; Wrap = wrap; Value = value; }

    public void Apply(float input, float deltaTime)
    {
        if (Invert) input = -input;
        float v = Value + input * MaxSpeed * deltaTime;
        if (Wrap) { float range = Max - Min; v = range > 0 ? Min + Mathf.Repeat(v - Min, range) : v; }
        else v = Mathf.Clamp(v, Min, Max);
        Value = v;
    }
}

/// <summary>
/// A free-look orbit rig about its follow target: three rings (top, middle, bottom) of height and radius; the X axis
/// turns the camera round the target in degrees (0 = behind it, on −Z), the Y axis (0 bottom .. 0.5 middle .. 1 top)
/// slides it between the rings. Positions are damped; the camera looks at the look-at target (or the follow target).
/// Axes are read through <see cref="CameraInput.GetInputAxis"/> while the camera is live.
/// </summary>
public sealed class FreeLookCamera : VirtualCameraBase
{
    public readonly FreeLookOrbit[] Orbits = { new(4.5f, 1.75f), new(2.5f, 3f), new(0.4f, 1.3f) };
    public readonly FreeLookAxis XAxis = new("Mouse X", 300f, -180f, 180f, true, 0f);
    public readonly FreeLookAxis YAxis = new("Mouse Y", 2f, 0f, 1f, false, 0.5f);
    /// <summary>Seconds to close most of the gap to the wanted position; 0 is rigid.</summary>
    public float Damping = 0.2f;
    /// <summary>Whether this camera reads input (off for a scripted rig).</summary>
    public bool ReadInput = true;
    /// <summary>Layers the camera may not pass through: with something of these between the look-at point and the
    /// rig's point, the camera comes in front of it (0: none).</summary>
    public int ObstacleMask;
    /// <summary>How far in front of an obstacle the camera stops.</summary>
    public float ObstacleMargin = 0.5f;

    Vector3 current, velocity;

    /// <summary>The ring point at this Y value: a smooth curve through the three rings (bottom at 0, middle at 0.5, top at 1).</summary>
    public FreeLookOrbit OrbitAt(float y)
    {
        y = Mathf.Clamp01(y);
        FreeLookOrbit top = Orbits[0], mid = Orbits[1], bottom = Orbits[2];
        if (y >= 0.5f)
        {
            float t = Smooth((y - 0.5f) * 2f);
            return new FreeLookOrbit(Lerp(mid.Height, top.Height, t), Lerp(mid.Radius, top.Radius, t));
        }
        float s = Smooth(y * 2f);
        return new FreeLookOrbit(Lerp(bottom.Height, mid.Height, s), Lerp(bottom.Radius, mid.Radius, s));
    }

    static float Smooth(float t) => t;
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    Vector3 Centre => Follow != null ? Follow.position : transform.parent != null ? transform.parent.position : Vector3.Zero;

    /// <summary>The undamped point of the rig for the given axis values.</summary>
    public Vector3 OrbitPosition(float xDegrees, float y)
    {
        var o = OrbitAt(y);
        float a = xDegrees * Mathf.Deg2Rad;
        return Centre + new Vector3(-MathF.Sin(a) * o.Radius, o.Height, -MathF.Cos(a) * o.Radius);
    }

    /// <summary>Turns the X axis (and the Y axis, to the nearest height) so the rig's point lies toward <paramref name="worldPosition"/>.</summary>
    public void PointAxesAt(Vector3 worldPosition)
    {
        var d = worldPosition - Centre;
        if (new Vector2(d.X, d.Z).LengthSquared() > 1e-8f) XAxis.Value = MathF.Atan2(-d.X, -d.Z) * Mathf.Rad2Deg;
        // Pick the Y whose ring height is closest to the point's height.
        float bestY = YAxis.Value, bestErr = float.MaxValue;
        for (int i = 0; i <= 20; i++)
        {
            float y = i / 20f, err = MathF.Abs(OrbitAt(y).Height - d.Y);
            if (err < bestErr) { bestErr = err; bestY = y; }
        }
        YAxis.Value = bestY;
    }

    protected override CameraPose ComputeState(float deltaTime)
    {
        if (!PreviousStateIsValid)
        {
            // Start from where the camera object was put, turning the orbit to face from there.
            current = transform.position;
            velocity = Vector3.Zero;
            if ((current - Centre).LengthSquared() > 1e-8f) PointAxesAt(current);
        }
        if (ReadInput && IsLive)
        {
            var input = CameraInput.GetInputAxis;
            XAxis.Apply(input(XAxis.InputAxisName), deltaTime);
            YAxis.Apply(input(YAxis.InputAxisName), deltaTime);
        }
        var wanted = OrbitPosition(XAxis.Value, YAxis.Value);
        current = Damping > 0f ? Mathf.SmoothDamp(current, wanted, ref velocity, Damping, deltaTime) : wanted;
        var target = LookAt != null ? LookAt.position : Centre;
        var pos = Unobstructed(target, current);
        transform.position = pos;
        var rot = LookFrom(pos, target, transform.rotation);
        transform.rotation = rot;
        return new CameraPose(pos, rot, FieldOfView);
    }

    /// <summary>The rig's point, or the point just in front of the first obstacle on the way to it from the target.</summary>
    Vector3 Unobstructed(Vector3 from, Vector3 to)
    {
        if (ObstacleMask == 0) return to;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-3f) return to;
        var dir = d / len;
        if (!Physics.Raycast(from, dir, out var hit, len, ObstacleMask, QueryTriggerInteraction.Ignore)) return to;
        return from + dir * MathF.Max(0.3f, hit.distance - ObstacleMargin);
    }

    /// <summary>Live when a brain follows it (the highest-priority camera).</summary>
    public bool IsLive => HighestPriority() == this;
}

/// <summary>
/// Drives the real camera on its object: follows the live virtual camera, blending from the pose on screen when the
/// live camera changes (so a blend interrupted by another switch carries on from where the view is). Runs in the
/// late update, after targets have moved.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public CameraBlendDefinition DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    public bool IgnoreTimeScale;

    VirtualCameraBase? active;
    CameraPose blendFrom;
    float blendElapsed;
    CameraBlendDefinition blend = CameraBlendDefinition.Cut;
    bool hasPose;

    public VirtualCameraBase? ActiveVirtualCamera => active != null ? active : null;
    public bool IsBlending => active != null && blendElapsed < blend.Time && blend.Style != CameraBlendStyle.Cut;
    /// <summary>Share of the current blend done (1 when none).</summary>
    public float BlendWeight => IsBlending ? blend.Evaluate(blendElapsed) : 1f;

    protected internal override void LateUpdate() => Step(IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>One step of the brain; the late update calls it.</summary>
    public void Step(float deltaTime)
    {
        var live = VirtualCameraBase.HighestPriority();
        if (live == null) { active = null; return; }
        if (!ReferenceEquals(live, active))
        {
            // The blend starts from the pose on screen now, so an interrupted blend continues smoothly.
            blendFrom = hasPose ? CurrentPose() : live.State;
            active = live;
            blendElapsed = 0f;
            blend = hasPose ? DefaultBlend : CameraBlendDefinition.Cut;
        }
        else blendElapsed += deltaTime;

        live.UpdateCameraState(deltaTime);
        var pose = live.State;
        if (IsBlending) pose = CameraPose.Lerp(blendFrom, pose, blend.Evaluate(blendElapsed));
        Apply(pose);
    }

    CameraPose CurrentPose()
    {
        var cam = GetComponent<Camera>();
        return new CameraPose(transform.position, transform.rotation, cam != null ? cam.fieldOfView : 60f);
    }

    void Apply(CameraPose pose)
    {
        transform.position = pose.Position;
        transform.rotation = pose.Rotation;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.fieldOfView = pose.FieldOfView;
        hasPose = true;
    }
}
