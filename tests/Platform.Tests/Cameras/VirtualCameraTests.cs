using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class VirtualCameraTests : EngineTest
{
    static VirtualCamera Fixed(string name, Vector3 at, int priority)
    {
        var vc = new GameObject(name).AddComponent<VirtualCamera>();
        vc.transform.position = at;
        vc.Priority = priority;
        return vc;
    }

    static CameraBrain Brain(CameraBlendDefinition blend)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var brain = cam.gameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return brain;
    }

    [Fact]
    public void Brain_follows_the_highest_priority_enabled_camera_and_falls_back_when_it_goes()
    {
        var brain = Brain(CameraBlendDefinition.Cut);
        var low = Fixed("Low", new Vector3(1, 0, 0), 9);
        var high = Fixed("High", new Vector3(2, 0, 0), 10);
        H.RunFrames(1);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), brain.transform.position);

        low.Priority = 11;
        H.RunFrames(1);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.transform.position);

        low.gameObject.SetActive(false);
        H.RunFrames(1);
        Assert.Same(high, brain.ActiveVirtualCamera);

        // Equal priorities: the one enabled last wins.
        var late = Fixed("Late", new Vector3(3, 0, 0), 10);
        H.RunFrames(1);
        Assert.Same(late, brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.5f, 5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 1.5625f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 5f)]
    [InlineData(CameraBlendStyle.EaseIn, 0.5f, 2.5f)]
    public void A_switch_blends_from_the_old_pose_over_the_blend_time(CameraBlendStyle style, float share, float expectedX)
    {
        var brain = Brain(new CameraBlendDefinition(style, 1f));
        H.FrameLength = 0.05f;
        var a = Fixed("A", Vector3.Zero, 10);
        H.RunFrames(1);
        Assert.Equal(Vector3.Zero, brain.transform.position);
        var b = Fixed("B", new Vector3(10, 0, 0), 20);
        H.RunFrames(1); // the switch frame: still at the old pose
        Assert.True(brain.IsBlending);
        H.RunFrames((int)MathF.Round(share / 0.05f));
        Assert.Equal(expectedX, brain.transform.position.X, 2);
        H.RunSeconds(1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.transform.position);
        _ = a; _ = b;
    }

    [Theory]
    // x degrees, y, expected offset from the target (top ring 4/2, middle 2/3, bottom 0/1)
    [InlineData(0f, 0.5f, 0f, 2f, -3f)]
    [InlineData(180f, 0.5f, 0f, 2f, 3f)]
    [InlineData(90f, 1f, -2f, 4f, 0f)]
    [InlineData(-90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0.75f, 0f, 3f, -2.5f)]
    [InlineData(0f, 0.25f, 0f, 1f, -2f)]
    public void Free_look_orbit_sits_on_the_rings_blended_by_the_y_axis(float x, float y, float ex, float ey, float ez)
    {
        var target = new GameObject("Target").transform;
        target.position = new Vector3(10, 1, 0);
        var fl = new GameObject("FreeLook").AddComponent<FreeLookCamera>();
        fl.Follow = target;
        fl.Orbits[0] = new FreeLookOrbit(4, 2);
        fl.Orbits[1] = new FreeLookOrbit(2, 3);
        fl.Orbits[2] = new FreeLookOrbit(0, 1);
        var p = fl.OrbitPosition(x, y) - target.position;
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        Assert.Equal(ez, p.Z, 3);
    }

    [Fact]
    public void Free_look_reads_the_installed_axis_provider_only_while_live_and_damps_toward_its_orbit()
    {
        var brain = Brain(CameraBlendDefinition.Cut);
        var target = new GameObject("Target").transform;
        var fl = new GameObject("FreeLook").AddComponent<FreeLookCamera>();
        fl.Follow = target;
        fl.Damping = 0.1f;
        fl.XAxis.MaxSpeed = 90f;
        fl.transform.position = fl.OrbitPosition(0, 0.5f);
        var asked = new List<string>();
        CameraInput.GetInputAxis = name => { asked.Add(name); return name == "Mouse X" ? 1f : 0f; };

        H.FrameLength = 0.1f;
        H.RunSeconds(1f);
        Assert.Equal(90f, fl.XAxis.Value, 1);
        Assert.Contains("Mouse X", asked);
        Assert.Contains("Mouse Y", asked);
        // Input stops; damping brings the camera onto its ring and it looks at the target.
        CameraInput.GetInputAxis = _ => 0f;
        H.RunSeconds(2f);
        var want = fl.OrbitPosition(fl.XAxis.Value, 0.5f);
        Assert.True(Vector3.Distance(want, brain.transform.position) < 0.01f);
        Assert.True(Vector3.Dot(brain.transform.forward, Vector3.Normalize(target.position - brain.transform.position)) > 0.999f);

        // A higher camera takes over: the free-look no longer turns.
        Fixed("Other", Vector3.One, 50);
        CameraInput.GetInputAxis = _ => 1f;
        float before = fl.XAxis.Value;
        H.RunSeconds(0.5f);
        Assert.Equal(before, fl.XAxis.Value);
    }

    [Fact]
    public void Free_look_enabled_at_a_point_starts_there_facing_the_target_from_that_side()
    {
        var target = new GameObject("Target").transform;
        var fl = new GameObject("FreeLook").AddComponent<FreeLookCamera>();
        fl.gameObject.SetActive(false);
        fl.Follow = target;
        fl.Damping = 0.5f;
        fl.transform.position = new Vector3(3, 2.5f, 0); // to the right of the target
        fl.gameObject.SetActive(true);
        fl.UpdateCameraState(0.02f);
        Assert.Equal(new Vector3(3, 2.5f, 0).X, fl.State.Position.X, 1);
        Assert.Equal(-90f, fl.XAxis.Value, 1);
    }
}
