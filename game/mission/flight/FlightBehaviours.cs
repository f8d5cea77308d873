using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Game;

/// <summary>
/// Jitters a camera: for a given time (an asteroid hit) or while <see cref="doShake"/> is set (the landing
/// descent). Mended: every shake is taken around one rest position, and the camera always goes back to it, so
/// overlapping hits no longer walk the camera away and a stopped shake restores it.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeAmount = 0.7f;
    public bool doShake;

    Vector3 originalPos;
    RoutineHandle? camShakeCoroutine;
    bool shaking;
    readonly Random random = RandomSource.New(11);

    public Vector3 RestPosition => originalPos;

    protected override void Awake() { if (camTransform == null) camTransform = transform; }

    protected override void OnEnable() { if (camTransform != null) originalPos = camTransform.localPosition; }

    protected override void OnDisable()
    {
        if (camShakeCoroutine != null || shaking) Restore();
        camShakeCoroutine = null;
    }

    protected override void Update()
    {
        if (camTransform == null) return;
        if (doShake) { camTransform.localPosition = originalPos + InsideUnitSphere() * shakeAmount; shaking = true; }
        else if (shaking && camShakeCoroutine == null) { Restore(); shaking = false; }
        else shaking = false;
    }

    public void ShakeCamera(bool doShake, float duration)
    {
        if (camTransform == null) return;
        bool wasMoved = camShakeCoroutine != null || shaking;
        if (camShakeCoroutine != null) { StopRoutine(camShakeCoroutine); camShakeCoroutine = null; }
        if (!wasMoved) originalPos = camTransform.localPosition;
        if (doShake && duration > 0 && isActiveAndEnabled) camShakeCoroutine = StartRoutine(ShakeCam(duration));
        else if (!this.doShake) Restore();
    }

    IEnumerator ShakeCam(float duration)
    {
        float t = 0;
        while (t < 1)
        {
            t += Time.deltaTime / duration;
            if (camTransform != null) camTransform.localPosition = originalPos + InsideUnitSphere() * shakeAmount;
            yield return Wait.EndOfFrame;
        }
        camShakeCoroutine = null;
        if (!doShake) Restore();
    }

    void Restore() { if (camTransform != null) camTransform.localPosition = originalPos; }

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>Replaces the engine's gravity on one body by a scaled copy that can be switched on and off.</summary>
public sealed class CustomGravity : Behaviour
{
    public float gravityScale = 1;
    public bool applyGravity;
    Rigidbody? m_rb;

    protected override void OnEnable()
    {
        m_rb = GetComponent<Rigidbody>();
        if (m_rb != null) m_rb.useGravity = false;
    }

    protected override void FixedUpdate()
    {
        if (applyGravity && m_rb != null) m_rb.AddForce(Physics.gravity * gravityScale, ForceMode.Acceleration);
    }
}

/// <summary>
/// Moves a camera after a target each physics step with a critically damped move, an offset, optional bounds
/// and an optional look-at. Mended: the damping velocity is carried from step to step as the smooth damp needs
/// it (it was scaled by the frame time every step, which threw the smoothing away and tied it to the frame rate).
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public float speed = 1;
    public Vector3 camOffset;
    public Vector3 minCamPos, maxCamPos;
    public bool lookAtTarget;
    public bool inBounds;
    Vector3 m_refPos;
    Vector3 finalPos;

    public Vector3 Velocity => m_refPos;

    protected override void FixedUpdate()
    {
        if (target == null) return;
        var wanted = target.position + camOffset;
        var pos = Mathf.SmoothDamp(transform.position, wanted, ref m_refPos, speed, Time.fixedDeltaTime);
        if (inBounds) pos = Clamp(pos, minCamPos, maxCamPos);
        finalPos = pos;
        transform.position = finalPos;
        if (lookAtTarget) transform.LookAt(target.position);
    }

    /// <summary>Per axis: below the minimum gives the minimum, otherwise above the maximum gives the maximum.</summary>
    public static Vector3 Clamp(Vector3 p, Vector3 min, Vector3 max) => new(Axis(p.X, min.X, max.X), Axis(p.Y, min.Y, max.Y), Axis(p.Z, min.Z, max.Z));

    static float Axis(float v, float min, float max) => v < min ? min : v > max ? max : v;
}

/// <summary>
/// Keeps a UI marker at the screen x position of a 3D object (the landing pad). With a reference object (the
/// lander) the marker shows the pad's lane where that object is: its x is the pad's at the reference's height and
/// depth, and its width the lane's (<see cref="laneHalfWidth"/> either side), so the lines stand either side of
/// the lander when it is over the pad, however high it still is and whether or not the pad is in view yet.
/// </summary>
public sealed class FollowLandingZone : Behaviour
{
    public Transform? m_refToFollow;
    public Camera? m_ref3DCamera;
    public Camera? m_refUICamera;
    public Transform? m_refDepth;
    public float laneHalfWidth;

    protected override void LateUpdate()
    {
        if (m_refToFollow == null || m_ref3DCamera == null || transform is not RectTransform rt) return;
        var at = m_refToFollow.position;
        if (m_refDepth != null) at = new Vector3(at.X, m_refDepth.position.Y, m_refDepth.position.Z);
        var screen = m_ref3DCamera.WorldToScreenPoint(at);
        // Screen pixels to the canvas's units, so the marker sits over the pad at any window size.
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        float x = screen.X / scale;
        if (rt.parent is RectTransform parent) x -= parent.rect.width * rt.anchorMin.X;
        rt.anchoredPosition = new Vector2(x, 0);
        rt.offsetMax = new Vector2(rt.offsetMax.X, 0);
        if (m_refDepth != null && laneHalfWidth > 0 && screen.Z > 0)
        {
            float edge = m_ref3DCamera.WorldToScreenPoint(at + new Vector3(laneHalfWidth, 0, 0)).X;
            rt.sizeDelta = new Vector2(2 * MathF.Abs(edge - screen.X) / scale, rt.sizeDelta.Y);
        }
    }
}
