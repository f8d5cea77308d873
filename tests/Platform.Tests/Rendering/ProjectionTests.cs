using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class ProjectionTests : EngineTest
{
    static readonly float T30 = MathF.Tan(30f * MathF.PI / 180f);
    const float Aspect = 1280f / 720f;

    Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = position;
        cam.transform.eulerAngles = euler;
        cam.orthographic = ortho;
        return cam;
    }

    public static TheoryData<string, float[], float[], float[], float[]> Points => new()
    {
        // camera position, camera euler, world point, expected screen point (x, y, depth)
        { "centre", [0, 0, 0], [0, 0, 0], [0, 0, 10], [640, 360, 10] },
        { "top edge", [0, 0, 0], [0, 0, 0], [0, 10 * T30, 10], [640, 720, 10] },
        { "bottom-left corner", [0, 0, 0], [0, 0, 0], [-10 * T30 * Aspect, -10 * T30, 10], [0, 0, 10] },
        { "right edge, far", [0, 0, 0], [0, 0, 0], [100 * T30 * Aspect, 0, 100], [1280, 360, 100] },
        { "moved camera", [5, 2, -3], [0, 0, 0], [5, 2, 7], [640, 360, 10] },
        { "yaw 90 looks along +X", [0, 0, 0], [0, 90, 0], [10, 0, 0], [640, 360, 10] },
        { "yaw 90: -Z is on the right", [0, 0, 0], [0, 90, 0], [10, 0, -10 * T30 * Aspect], [1280, 360, 10] },
        { "pitch 90 looks down: +Z is up", [0, 10, 0], [90, 0, 0], [0, 0, 10 * T30], [640, 720, 10] },
        { "behind the camera has negative depth", [0, 0, 0], [0, 0, 0], [0, 0, -5], [640, 360, -5] },
    };

    [Theory, MemberData(nameof(Points))]
    public void Perspective_world_points_land_on_their_screen_points(string _, float[] pos, float[] euler, float[] world, float[] screen)
    {
        var cam = MakeCamera(V(pos), V(euler));
        var s = cam.WorldToScreenPoint(V(world));
        AssertNear(V(screen), s, 0.01f);
        // And back: the screen point at that depth is the world point.
        if (screen[2] > 0) AssertNear(V(world), cam.ScreenToWorldPoint(s), 0.001f);
    }

    [Fact]
    public void Orthographic_maps_the_size_box_to_the_screen_and_keeps_depth()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, ortho: true);
        cam.orthographicSize = 5;
        AssertNear(new Vector3(1280, 720, 10), cam.WorldToScreenPoint(new Vector3(5 * Aspect, 5, 0)), 0.01f);
        AssertNear(new Vector3(0, 360, 30), cam.WorldToScreenPoint(new Vector3(-5 * Aspect, 0, 20)), 0.01f);
        var ray = cam.ScreenPointToRay(new Vector2(1280, 720));
        AssertNear(Vec.Forward, ray.direction, 1e-5f);
        AssertNear(new Vector3(5 * Aspect, 5, -10 + cam.nearClipPlane), ray.origin, 1e-3f);
    }

    [Fact]
    public void Viewport_points_and_rays_pass_through_the_projected_point()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, -35, 0));
        var world = new Vector3(-4, 1, 12);
        var vp = cam.WorldToViewportPoint(world);
        Assert.InRange(vp.X, 0f, 1f); Assert.InRange(vp.Y, 0f, 1f);
        AssertNear(world, cam.ViewportToWorldPoint(vp), 1e-3f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(world));
        var toPoint = Vector3.Normalize(world - cam.transform.position);
        AssertNear(toPoint, ray.direction, 1e-4f);
    }

    [Fact]
    public void A_camera_rect_and_a_render_texture_change_the_pixel_space()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        AssertNear(new Vector3(960, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 0.01f);
        Assert.Equal(640f / 720f, cam.aspect, 4);
        cam.rect = new Rect(0, 0, 1, 1);
        cam.targetTexture = new RenderTexture(256, 128);
        AssertNear(new Vector3(128, 64, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 0.01f);
    }

    [Fact]
    public void Clip_depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        var p = Projection.Perspective(60, 1.5f, 0.5f, 200f);
        float Ndc(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(200f), 4);
        var o = Projection.Orthographic(5, 1.5f, 0.5f, 200f);
        Assert.Equal(-1f, Vector4.Transform(new Vector4(0, 0, 0.5f, 1), o).Z, 4);
        Assert.Equal(1f, Vector4.Transform(new Vector4(0, 0, 200f, 1), o).Z, 4);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_cull_by_layer()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero); a.depth = 2; a.name = "A";
        var b = MakeCamera(Vector3.Zero, Vector3.Zero); b.depth = -1; b.name = "B";
        var c = MakeCamera(Vector3.Zero, Vector3.Zero); c.depth = 2; c.name = "C";
        var d = MakeCamera(Vector3.Zero, Vector3.Zero); d.depth = 0; d.enabled = false;
        Assert.Equal(["B", "A", "C"], RenderWorld.Of(E).CamerasInDrawOrder().Select(x => x.name));
        d.name = "D";
        d.Render();
        Assert.Equal(["B", "D", "A", "C"], RenderWorld.Of(E).CamerasInDrawOrder().Select(x => x.name));

        a.gameObject.tag = "MainCamera";
        Assert.Same(a, Camera.main);
        a.cullingMask = (1 << 0) | (1 << 5);
        Assert.True(a.Sees(0)); Assert.True(a.Sees(5)); Assert.False(a.Sees(3));
        a.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    static void AssertNear(Vector3 expected, Vector3 actual, float tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol * MathF.Max(1, expected.Length()), $"expected {expected}, got {actual}");
    }
}
