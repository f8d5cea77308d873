using System.Numerics;
using Platform;

namespace Mars.Tests.Globe;

/// <summary>The simulated camera over the virtual globe: what counts as found, lost, and where a tracked target stands.</summary>
[Collection("app")]
public sealed class TrackingSimulationTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-tracking-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;
    readonly Harness h;
    readonly TrackingWorld world;
    readonly ImageTargetController newTarget, oldTarget, other;
    readonly List<string> events = new();

    public TrackingSimulationTests()
    {
        engine = new Engine(new EngineOptions { DataDir = dir, AssetsRoot = AppContext.BaseDirectory });
        h = new Harness(engine);
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var tracker = new GameObject("Tracker").AddComponent<ImageTracker>();
        tracker.arCamera = cam;
        ImageTargetController Target(string folder, string name)
        {
            var t = new GameObject(folder + "-" + name).AddComponent<ImageTargetController>();
            t.ImageFile = new ImageFileSource { Path = folder + "/" + name + ".jpg", Name = name };
            tracker.AddTarget(t);
            t.OnTargetFound += () => events.Add("found " + folder + "/" + name);
            t.OnTargetLost += () => events.Add("lost " + folder + "/" + name);
            return t;
        }
        newTarget = Target("new_globe", "mars_07");
        oldTarget = Target("old_globe", "mars_07");
        other = Target("new_globe", "mars_08");
        world = TrackingWorld.Of(engine);
        h.RunFrames(2);
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("mars_07")]
    [InlineData("mars_12")]
    [InlineData("mars_21")]
    public void No_drawn_marker_reaches_past_the_globes_rim(string shown)
    {
        world.ShowMarker(shown);
        h.RunFrames(1);
        var cam = h.Require("Camera").GetComponent<Camera>()!;
        var (centre, _) = world.GlobePose(cam);
        var eye = cam.transform.position;
        int drawn = 0;
        foreach (var face in engine.AllObjects(false).Where(g => g.name.StartsWith("GlobeMarker_", StringComparison.Ordinal)))
        {
            var mr = face.GetComponent<MeshRenderer>()!;
            if (!mr.enabled) continue;
            drawn++;
            foreach (var v in mr.Mesh!.Vertices)
            {
                // Seen against the globe when the line of sight to it passes within the globe (it lies a hair above it).
                var dir = Vector3.Normalize(face.transform.TransformPoint(v) - eye);
                var toCentre = centre - eye;
                float miss = (toCentre - Vector3.Dot(toCentre, dir) * dir).Length() - world.Radius;
                Assert.True(miss <= 0.006f, $"{face.name} shows {miss:0.###} units past the rim");
            }
        }
        Assert.True(drawn >= 2, $"only {drawn} markers are drawn");
    }

    [Fact]
    public void At_the_start_the_globe_is_too_far_and_nothing_is_found()
    {
        Assert.Equal(21, world.Markers.Count);
        Assert.Empty(events);
        Assert.NotNull(h.Find("VirtualGlobe"));
    }

    [Fact]
    public void A_shown_marker_is_found_for_its_own_edition_only_and_its_target_stands_on_it()
    {
        world.ShowMarker("mars_07");
        h.RunFrames(1);
        Assert.Contains("found new_globe/mars_07", events);
        Assert.DoesNotContain("found old_globe/mars_07", events);
        Assert.True(newTarget.IsTracked);
        Assert.False(oldTarget.IsTracked);

        var cam = Camera.main ?? engine.AllObjects(false).Select(g => g.GetComponent<Camera>()).First(c => c != null)!;
        var vp = cam.WorldToViewportPoint(newTarget.transform.position);
        Assert.Equal(0.5f, vp.X, 3);
        Assert.Equal(0.5f, vp.Y, 3);
        Assert.Equal(TrackingWorld.ShowDepth, vp.Z, 2);
        // The marker's face (+Y) turns towards the camera.
        Assert.True(Vector3.Dot(newTarget.transform.up, -Vector3.Normalize(newTarget.transform.position)) > 0.5f);
    }

    [Theory]
    [InlineData("new_globe/mars_07.png")] // the wrong extension: no such file ships
    [InlineData("new_globe/MARS_07.jpg")]
    [InlineData("new_globe/mars_07")]
    public void A_target_whose_image_file_is_missing_is_never_found(string path)
    {
        var tracker = newTarget.Tracker!;
        tracker.RemoveTarget(newTarget);
        tracker.RemoveTarget(oldTarget);
        var missing = new GameObject("missing").AddComponent<ImageTargetController>();
        missing.ImageFile = new ImageFileSource { Path = path, Name = "mars_07" };
        tracker.AddTarget(missing);
        world.ShowMarker("mars_07");
        h.RunFrames(3);
        Assert.False(missing.IsTracked);
        Assert.Single(engine.Log.Warnings, w => w.Contains($"'{path}' is not in the streaming assets", StringComparison.Ordinal));
    }

    [Fact]
    public void Hiding_turning_away_and_moving_off_all_lose_the_marker()
    {
        world.ShowMarker("mars_07");
        h.RunFrames(1);
        world.HideMarker("mars_07");
        h.RunFrames(1);
        Assert.False(newTarget.IsTracked);
        Assert.Equal(new[] { "found new_globe/mars_07", "lost new_globe/mars_07" }, events.Where(e => e.EndsWith("mars_07")));

        world.ShowMarker("mars_07");
        world.Turn(180, 0);
        h.RunFrames(1);
        Assert.False(newTarget.IsTracked);

        world.ShowMarker("mars_07");
        world.Offset = new Vector2(8, 0);
        h.RunFrames(1);
        Assert.False(newTarget.IsTracked);

        world.ShowMarker("mars_07");
        world.Distance = 35;
        h.RunFrames(1);
        Assert.False(newTarget.IsTracked);
    }

    [Fact]
    public void The_mouse_turns_the_globe_and_the_wheel_brings_it_closer()
    {
        var before = world.Orientation;
        h.Drag(new Vector2(300, 300), new Vector2(500, 300));
        Assert.NotEqual(before, world.Orientation);
        float d = world.Distance;
        engine.Input.InjectWheel(3);
        h.RunFrames(2);
        Assert.True(world.Distance < d);
    }

    [Fact]
    public void A_marker_shown_for_another_edition_switches_the_globe_to_it_and_an_unknown_one_fails()
    {
        EngineObject.Destroy(newTarget.gameObject);
        EngineObject.Destroy(other.gameObject);
        h.RunFrames(1);
        world.ShowMarker("mars_07");
        h.RunFrames(1);
        Assert.Equal("old_globe", world.GlobeFolder);
        Assert.True(oldTarget.IsTracked);
        Assert.Throws<AutomationException>(() => world.ShowMarker("mars_99"));
    }
}
