using System.Numerics;

namespace Platform;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world: perspective or orthographic, drawn in ascending <see cref="depth"/>, cleared to a
/// colour or the skybox, showing the layers of its <see cref="cullingMask"/>, into the window or a render texture.
/// Camera space is the camera's own local frame (x right, y up, z forward, no scale); clip space has x, y and
/// z in −1..1 after the divide by w, with z −1 at the near plane.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = -1;
    /// <summary>Normalised viewport rectangle of the target (0..1, origin bottom-left).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    float? aspectOverride;

    /// <summary>When set, the camera draws only materials carrying <see cref="ReplacementTag"/>, all with this shader.</summary>
    public Shader? ReplacementShader { get; private set; }
    public string ReplacementTag { get; private set; } = "";

    public void SetReplacementShader(Shader shader, string replacementTag) { ReplacementShader = shader; ReplacementTag = replacementTag ?? ""; }
    public void ResetReplacementShader() { ReplacementShader = null; ReplacementTag = ""; }

    /// <summary>Whether the material is drawn by this camera under its replacement shader (always, without one).</summary>
    public bool DrawsWithReplacement(Material? m) => ReplacementShader is null || (m is not null && m.GetTag(ReplacementTag).Length > 0);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderWorld.Current.Cameras) if (c.gameObject.tag == "MainCamera") return c;
            return null;
        }
    }

    public static Camera[] allCameras => RenderWorld.Current.Cameras.ToArray();
    public static int allCamerasCount => RenderWorld.Current.Cameras.Count;

    internal override void EngineEnable() => RenderWorld.Current.Add(this);
    internal override void EngineDisable() => RenderWorld.Current.Remove(this);
    internal override void EngineDestroy() => RenderWorld.Current.Remove(this);

    int TargetWidth => targetTexture is { } t ? t.width : Engine.Current.ScreenWidth;
    int TargetHeight => targetTexture is { } t ? t.height : Engine.Current.ScreenHeight;

    /// <summary>The viewport in target pixels (origin bottom-left).</summary>
    public Rect pixelRect
    {
        get
        {
            var r = ClampedRect;
            return new Rect(r.x * TargetWidth, r.y * TargetHeight, r.width * TargetWidth, r.height * TargetHeight);
        }
    }

    Rect ClampedRect
    {
        get
        {
            float x0 = Math.Clamp(rect.x, 0, 1), y0 = Math.Clamp(rect.y, 0, 1);
            float x1 = Math.Clamp(rect.xMax, 0, 1), y1 = Math.Clamp(rect.yMax, 0, 1);
            return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get { if (aspectOverride is float a) return a; var p = pixelRect; return p.height > 0 ? p.width / p.height : 1f; }
        set => aspectOverride = value;
    }
    public void ResetAspect() => aspectOverride = null;

    /// <summary>Renders once this frame even when disabled (into its target texture).</summary>
    public void Render() => RenderWorld.Current.RequestRender(this);

    /// <summary>World to camera space (rotation and position only).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to clip space (row vectors: clip = v × P; w is the camera-space depth for perspective).</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? Projection.Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : Projection.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Viewport coordinates (0..1 across the camera's rectangle) and, in z, the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Screen pixels (origin bottom-left) and, in z, the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 p) { var r = pixelRect; return new Vector3(r.x + p.X * r.width, r.y + p.Y * r.height, p.Z); }

    public Vector3 ScreenToViewportPoint(Vector3 p)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (p.X - r.x) / r.width : 0, r.height > 0 ? (p.Y - r.y) / r.height : 0, p.Z);
    }

    /// <summary>The world point at viewport (x, y) lying <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 p) => Vector3.Transform(ViewportToCamera(p.X, p.Y, p.Z), cameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 p) => ViewportToWorldPoint(ScreenToViewportPoint(p));

    Vector3 ViewportToCamera(float x, float y, float z)
    {
        float nx = x * 2f - 1f, ny = y * 2f - 1f;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(nx * t * aspect * z, ny * t * z, z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 p)
    {
        var near = ViewportToWorldPoint(new Vector3(p.X, p.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    public Ray ScreenPointToRay(Vector3 p) => ViewportPointToRay(ScreenToViewportPoint(p));
    public Ray ScreenPointToRay(Vector2 p) => ScreenPointToRay(new Vector3(p, 0));

    /// <summary>True when the layer is in the culling mask.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << (layer & 31))) != 0;
}

/// <summary>Projection matrices in the engine's row-vector convention (clip z −1 at near, +1 at far).</summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);
}
