using System.Collections;
using System.Numerics;
using Platform;

/// <summary>Two-finger twist: turns the object about its up axis while both fingers move the same horizontal way.</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Finger distance, in 264-dpi pixels, at or beyond which a two-finger move is a pinch, not a twist.</summary>
    public const float MAX_TWIST_DISTANCE = 300f;
    const float REFERENCE_DPI = 264f;

    public float rotFactor = 1f;
    public float rotInput;

    protected override void Update()
    {
        if (Input.touchCount != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        if (Vector2.Distance(a.position, b.position) * (REFERENCE_DPI / ScreenDpi) >= MAX_TWIST_DISTANCE) return;
        if (a.deltaPosition.X * b.deltaPosition.X <= 0f) return;
        rotInput = (a.deltaPosition.X + b.deltaPosition.X) / 2f;
        var e = transform.localEulerAngles;
        e.Y += rotInput * rotFactor * -0.1f;
        transform.localEulerAngles = e;
    }

    /// <summary>The screen's dpi; a display that reports none counts as a 96-dpi desktop screen.</summary>
    internal static float ScreenDpi => Screen.dpi > 0f ? Screen.dpi : 96f;
}

/// <summary>Two-finger pinch: grows or shrinks the object with the change of the fingers' distance, never below 0.1.</summary>
public sealed class ScaleObject : Behaviour
{
    public const float MIN_SCALE = 0.1f;

    public float scaleFactor = 1f;
    public float scaleInput, prevDistance, currDistance;

    protected override void Update()
    {
        if (Input.touchCount != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float distance = Vector2.Distance(a.position, b.position);
        if (b.phase == TouchPhase.Began) { prevDistance = distance; return; }
        if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
        scaleInput = distance - prevDistance;
        prevDistance = currDistance = distance;
        var s = transform.localScale + Vector3.One * (scaleInput * scaleFactor * 0.01f);
        transform.localScale = s.X < MIN_SCALE ? new Vector3(MIN_SCALE) : s;
    }
}

/// <summary>Keeps the object looking at a target, world up as up, while enabled.</summary>
public sealed class LookAtTarget : Behaviour
{
    public Transform? target;
    public Vector3 camDirection;
    RoutineHandle? routine;

    protected override void OnEnable() { if (target != null) Begin(); }

    protected override void OnDisable() => Halt();

    public void StartLookAtTarget(Transform target)
    {
        this.target = target;
        Begin();
    }

    void Begin()
    {
        Halt();
        if (isActiveAndEnabled) routine = StartRoutine(Look());
    }

    void Halt()
    {
        if (routine != null) StopRoutine(routine);
        routine = null;
    }

    IEnumerator Look()
    {
        while (true)
        {
            if (target != null)
            {
                camDirection = target.position - transform.position;
                if (camDirection.LengthSquared() > 1e-12f) transform.rotation = Vec.LookRotation(camDirection, Vec.Up);
            }
            yield return null;
        }
    }
}

/// <summary>Turns spinning objects by a fixed number of degrees a second about their local axes.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 EulersPerSecond;

    protected override void Update() => transform.Rotate(EulersPerSecond * Time.deltaTime);
}

namespace Quillo.Mars
{
    /// <summary>A billboard that shows the camera its back (labels drawn on the back face read correctly), without roll.</summary>
    public sealed class LookAtCamera : Behaviour
    {
        public Camera? m_refCameraToLookAt;

        public void StartLookAt(Camera camera) => m_refCameraToLookAt = camera;

        protected override void LateUpdate()
        {
            if (m_refCameraToLookAt == null) return;
            var toCamera = m_refCameraToLookAt.transform.position - transform.position;
            transform.rotation = FromToRotation(-transform.forward, toCamera) * transform.rotation;
            var e = transform.localEulerAngles;
            e.Z = 0f;
            transform.localEulerAngles = e;
        }

        /// <summary>The shortest rotation taking one direction onto another.</summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var f = from.Normalized();
            var t = to.Normalized();
            if (f == Vector3.Zero || t == Vector3.Zero) return Quaternion.Identity;
            float dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f)
            {
                var axis = Vector3.Cross(Vec.Right, f);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vec.Up, f);
                return Quaternion.CreateFromAxisAngle(axis.Normalized(), MathF.PI);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Cross(f, t).Normalized(), MathF.Acos(dot));
        }
    }

    /// <summary>Turns the object about an axis at a speed (degrees a second per unit of the axis).</summary>
    public sealed class RotateObj : Behaviour
    {
        public float speed;
        public Vector3 rotateAround = Vector3.Zero;

        protected override void Update() => transform.Rotate(rotateAround * speed * Time.deltaTime);
    }

    /// <summary>Keeps a UI element over a 3D object, on a canvas scaled to 2048 units of height.</summary>
    public sealed class UIToFollow3DObject : Behaviour
    {
        public const float CANVAS_REFERENCE_HEIGHT = 2048f;

        public GameObject? m_refToFollow;
        public Camera? m_ref3DCamera, m_refUICamera;

        public void Init(GameObject a_refToFollow, Camera a_ref3DCamera, Camera? a_refUICamera)
        {
            m_refToFollow = a_refToFollow;
            m_ref3DCamera = a_ref3DCamera;
            m_refUICamera = a_refUICamera;
        }

        protected override void LateUpdate()
        {
            if (m_refToFollow == null || m_ref3DCamera == null || transform is not RectTransform rt || Screen.height <= 0) return;
            var p = m_ref3DCamera.WorldToScreenPoint(m_refToFollow.transform.position);
            rt.anchoredPosition = new Vector2(p.X, p.Y) * (CANVAS_REFERENCE_HEIGHT / Screen.height);
        }
    }
}
