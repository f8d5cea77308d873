using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class CoreServicesTests : EngineTest
{
    static int counter;
    static CoreServicesTests() => Engine.RegisterStaticReset(() => counter = 0);

    [Fact]
    public void New_engine_runs_static_resets()
    {
        counter = 5;
        Restart();
        Assert.Equal(0, counter);
    }

    [Fact]
    public void Key_edges_and_touch_phases_follow_raw_state()
    {
        E.Input.InjectKeyPress(Key.Space);
        H.RunFrames(1);
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        H.RunFrames(1);
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));

        var phases = new List<TouchPhase>();
        void Frame() { H.RunFrames(1); phases.AddRange(E.Input.Touches.Select(t => t.phase)); }
        E.Input.InjectPointer(0, new Vector2(10, 10), true); Frame();
        Frame();
        E.Input.InjectPointer(0, new Vector2(20, 10), true); Frame();
        E.Input.InjectPointer(0, new Vector2(20, 10), false); Frame();
        Frame();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Typed_text_and_axes()
    {
        E.Input.InjectText("abc");
        E.Input.InjectKeyHeld(Key.RightArrow, true);
        H.RunFrames(1);
        Assert.Equal("abc", Input.inputString);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        H.RunFrames(1);
        Assert.Equal("", Input.inputString);
    }

    [Fact]
    public void App_facts_use_overrides_and_refuse_odd_urls()
    {
        Assert.Equal(DataDir, App.PersistentDataPath);
        Assert.False(App.InternetReachable);
        E.App.InternetOverride = true;
        Assert.True(App.InternetReachable);
        App.OpenUrl("https://example.org/tnc");
        App.OpenUrl("file:///etc/passwd");
        Assert.Equal(2, E.App.OpenedUrls.Count);
        Assert.Contains(E.Log.Warnings, w => w.Contains("file:///etc/passwd"));
        Assert.True(App.FreeDiskSpace > 0);
        Restart(o => o.CameraPermissionGranted = false);
        bool? answer = null;
        App.RequestCameraPermission(a => answer = a);
        Assert.False(answer);
    }

    [Fact]
    public void Resources_load_by_path_without_extension_and_streaming_paths_stay_inside()
    {
        var res = Path.Combine(DataDir, "Resources", "Texts");
        Directory.CreateDirectory(res);
        File.WriteAllText(Path.Combine(res, "Hello.json"), "{\"a\":1}");
        Directory.CreateDirectory(Path.Combine(DataDir, "StreamingAssets", "old_globe"));
        File.WriteAllText(Path.Combine(DataDir, "StreamingAssets", "old_globe", "m.txt"), "x");
        Restart();
        Assert.True(Resources.Exists("Texts/Hello"));
        Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("texts/hello")!.text);
        Assert.Null(Resources.Load<TextAsset>("Texts/Missing"));
        Assert.Null(Resources.Load<AudioClip>("Texts/Hello"));
        Assert.NotNull(E.Resources.ReadStreaming("old_globe/m.txt"));
        Assert.Null(E.Resources.StreamingPath("../Resources/Texts/Hello.json"));
    }

    [Fact]
    public void An_asset_made_on_use_is_made_once_when_first_loaded_and_a_made_one_replaces_it()
    {
        int made = 0;
        E.Resources.RegisterAsset("Gen/Dot", () => { made++; return new AudioClip("dot", 0.1f); });
        Assert.True(Resources.Exists("Gen/Dot"));
        Assert.Equal(0, made); // registering costs nothing
        Assert.Null(Resources.Load<TextAsset>("Gen/Dot")); // made, but not of the type asked for
        var clip = Resources.Load<AudioClip>("gen/dot");
        Assert.Same(clip, Resources.Load<AudioClip>("Gen/Dot"));
        Assert.Equal(1, made);

        var other = new AudioClip("other", 0.2f);
        E.Resources.RegisterAsset("Gen/Later", () => { made++; return new AudioClip("later", 0.1f); });
        E.Resources.RegisterAsset("Gen/Later", other);
        Assert.Same(other, Resources.Load<AudioClip>("Gen/Later"));
        Assert.Equal(1, made);
    }

    [Fact]
    public void Virtual_audio_device_ends_clips_on_the_clock_and_pause_holds_them()
    {
        var src = new GameObject("a").AddComponent<AudioSource>();
        src.clip = new AudioClip("beep", 1.0f);
        src.Play();
        H.RunSeconds(0.5f);
        Assert.True(src.isPlaying);
        src.Pause();
        H.RunSeconds(2f);
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
        H.RunSeconds(0.6f);
        Assert.False(src.isPlaying);
        src.loop = true; src.Play();
        H.RunSeconds(3f);
        Assert.True(src.isPlaying);
        src.Stop();
        src.PlayOneShot(new AudioClip("tick", 0.2f));
        Assert.True(src.isPlaying);
        H.RunSeconds(0.3f);
        Assert.False(src.isPlaying);
    }
}

public class TransformMathTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89, 10, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Vec.Euler(x, y, z);
        var back = Vec.Euler(q.ToEuler());
        Assert.True(Vec.Angle(q, back) < 0.05f, $"{q.ToEuler()}");
    }

    [Fact]
    public void Yaw_of_90_turns_forward_to_right()
    {
        var f = Vector3.Transform(Vec.Forward, Vec.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(f, Vec.Right) < 1e-5f);
        var look = Vec.LookRotation(new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(Vector3.Transform(Vec.Forward, look), Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-5f);
    }

    [Theory]
    [InlineData("#FF6000", 255, 96, 0, 255)]
    [InlineData("#ff002380", 255, 0, 35, 128)]
    [InlineData("#FFF", 255, 255, 255, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtmlString(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("FF6000")]
    [InlineData("#GG0000")]
    [InlineData("#12345")]
    public void Bad_html_colours_fail(string text) => Assert.False(Color.TryParseHtmlString(text, out _));
}

[Collection("engine")]
public class HierarchyTests : EngineTest
{
    [Fact]
    public void World_transform_composes_and_parenting_keeps_world_pose()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = Vec.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(0, 0, 1);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), c.transform.position) < 1e-4f);
        var world = c.transform.position;
        c.transform.SetParent(null, true);
        Assert.True(Vector3.Distance(world, c.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), c.transform.localScale) < 1e-4f);
    }

    [Fact]
    public void Rect_layout_from_anchors_and_offsets()
    {
        var root = new GameObject("root", true);
        var rr = (RectTransform)root.transform;
        rr.sizeDelta = new Vector2(800, 600);
        var child = new GameObject("child", true, root.transform);
        var rc = (RectTransform)child.transform;
        rc.anchorMin = new Vector2(0, 0); rc.anchorMax = new Vector2(1, 0);
        rc.pivot = new Vector2(0.5f, 0);
        rc.sizeDelta = new Vector2(-40, 100);
        rc.anchoredPosition = new Vector2(0, 10);
        Assert.Equal(new Rect(-380, 0, 760, 100), rc.rect);
        Assert.Equal(new Vector3(0, -290, 0), rc.localPosition);
        Assert.Equal(new Vector2(20, 10), rc.offsetMin);
        Assert.Equal(new Vector2(-20, 110), rc.offsetMax);
        rr.sizeDelta = new Vector2(1000, 600); // the child follows its parent's size
        Assert.Equal(960, rc.rect.width);
        rc.localPosition = new Vector3(5, -280, 0);
        Assert.Equal(new Vector2(5, 20), rc.anchoredPosition);
    }
}
