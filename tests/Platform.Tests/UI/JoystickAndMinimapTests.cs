using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class JoystickTests : UITest
{
    Joystick Stick(out RectTransform knob)
    {
        var area = UI.Image("Stick", Root, Color.white).At(0, 0, 150, 150, 200, 200);
        var stick = area.gameObject.AddComponent<Joystick>();
        knob = UI.Image("Knob", area, Color.black).At(0.5f, 0.5f, 0, 0, 60, 60).rectTransform;
        stick.Handle = knob;
        return stick;
    }

    [Fact]
    public void A_drag_gives_the_deflection_clamped_at_the_rim_and_release_recentres()
    {
        var stick = Stick(out var knob);
        var c = Center(stick);
        Press(c);
        Assert.Equal(Vector2.Zero, stick.Direction);

        E.Input.InjectPointer(0, c + new Vector2(50, 0), true); H.RunFrames(1);
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        Assert.Equal(50f, knob.anchoredPosition.X, 2);

        // Far beyond the rim (and outside the area): still held, at full deflection straight up.
        E.Input.InjectPointer(0, c + new Vector2(0, 400), true); H.RunFrames(1);
        Assert.Equal(1f, stick.Vertical, 3);
        Assert.True(stick.IsHeld);

        Release(c + new Vector2(0, 400));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Cancel_and_hiding_drop_the_input_until_pressed_again()
    {
        var stick = Stick(out _);
        var c = Center(stick);
        Press(c + new Vector2(0, -80));
        Assert.Equal(-0.8f, stick.Vertical, 3);
        stick.Cancel();
        Assert.Equal(0f, stick.Vertical);
        E.Input.InjectPointer(0, c + new Vector2(0, -90), true); H.RunFrames(1);
        Assert.Equal(0f, stick.Vertical);
        Release(c);

        Press(c + new Vector2(3, 0));
        Assert.Equal(Vector2.Zero, stick.Direction);   // inside the dead zone
        E.Input.InjectPointer(0, c + new Vector2(100, 0), true); H.RunFrames(1);
        stick.gameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}

[Collection("engine")]
public class MinimapTests : UITest
{
    (Minimap map, Transform target) Map()
    {
        // 220 wide map, 10 px inset: 100 px from the centre to the clamping square, for 100 world units.
        var frame = UI.Image("Map", Root, Color.black).At(1, 1, -150, -150, 220, 220);
        var map = frame.gameObject.AddComponent<Minimap>();
        map.WorldRadius = 100;
        var target = new GameObject("Player").transform;
        map.Target = target;
        return (map, target);
    }

    static Sprite Dot() => Sprite.Create(Texture2D.FromPixels("dot", 1, 1, new byte[] { 255, 255, 255, 255 }));

    [Fact]
    public void Icons_follow_the_target_and_clamp_or_hide_at_the_border_by_their_entry()
    {
        var (map, target) = Map();
        GameObject At(string n, float x, float z) { var g = new GameObject(n); g.transform.position = new Vector3(x, 5, z); return g; }
        var near = map.Register(At("Near", 50, 0).transform, new MinimapIconEntry { Icon = Dot() });
        var farClamped = map.Register(At("Far", 0, 300).transform, new MinimapIconEntry { Icon = Dot(), NoClampDistance = true });
        var farLimited = map.Register(At("Farther", -300, 0).transform, new MinimapIconEntry { Icon = Dot(), ClampDistance = 150 });
        var unclamped = map.Register(At("Free", 0, -120).transform, new MinimapIconEntry { Icon = Dot(), ClampInBorder = false });
        H.RunFrames(1);

        Assert.Equal(new Vector2(50, 0), map.IconPosition(near));
        Assert.Equal(new Vector2(0, 100), map.IconPosition(farClamped));
        Assert.Null(map.IconPosition(farLimited));
        Assert.Null(map.IconPosition(unclamped));

        // The map moves with its target.
        target.position = new Vector3(-250, 0, 0);
        H.RunFrames(1);
        Assert.Equal(new Vector2(-50, 0), map.IconPosition(farLimited));
        Assert.Null(map.IconPosition(near));   // 300 away, beyond its clamping distance of 100
        Assert.Equal(new Vector2(250f / 3f, 100), map.IconPosition(farClamped)!.Value, new Vec2Near());
    }

    [Fact]
    public void A_current_icon_beyond_its_clamping_distance_sits_on_the_edge_with_an_arrow_the_others_do_not()
    {
        var (map, target) = Map();
        var far = new GameObject("FarGoal");
        far.transform.position = new Vector3(600, 0, 600);
        var other = new GameObject("Other");
        other.transform.position = new Vector3(-600, 0, 0);
        var goal = map.Register(far.transform, new MinimapIconEntry { Icon = Dot(), ClampDistance = 150 });
        var plain = map.Register(other.transform, new MinimapIconEntry { Icon = Dot(), ClampDistance = 150 });
        H.RunFrames(1);
        Assert.Null(map.IconPosition(goal));
        Assert.Null(map.ArrowPosition(goal));

        map.SetIcon(goal, null, true);
        H.RunFrames(1);
        // Up and to the right, on the corner of the clamping square; the arrow lies inside the icon's edge toward the goal.
        Assert.Equal(new Vector2(100, 100), map.IconPosition(goal)!.Value, new Vec2Near());
        Assert.True(goal.IsClamped);
        var arrow = map.ArrowPosition(goal)!.Value;
        Assert.True(arrow.X is > 50 and < 100 && arrow.Y is > 50 and < 100, $"arrow at {arrow}");
        Assert.Null(map.IconPosition(plain));

        // Walking up to it: the icon comes inside the map and its arrow goes.
        target.position = new Vector3(560, 0, 560);
        H.RunFrames(1);
        Assert.False(goal.IsClamped);
        Assert.Null(map.ArrowPosition(goal));

        // Back to the normal look: beyond its clamping distance it leaves the map again.
        target.position = Vector3.Zero;
        map.SetIcon(goal, null, false);
        H.RunFrames(1);
        Assert.Null(map.IconPosition(goal));
        Assert.Null(map.ArrowPosition(goal));
    }

    [Fact]
    public void Current_look_visibility_and_unregistering()
    {
        var (map, _) = Map();
        var go = new GameObject("Goal");
        var h = map.Register(go.transform, new MinimapIconEntry { Icon = Dot(), Size = new Vector2(20, 20) });
        map.SetIcon(h, null, true);
        H.RunFrames(1);
        var icon = map.transform.children.Select(c => c.gameObject).Single(g => g.name == "MinimapIcon_Goal");
        Assert.Equal(map.CurrentTint, icon.GetComponent<Image>()!.color);
        Assert.Equal(27f, icon.Rect().sizeDelta.X, 2);

        map.SetVisible(h, false);
        Assert.Null(map.IconPosition(h));
        map.SetVisible(h, true);
        Assert.NotNull(map.IconPosition(h));

        map.Unregister(h);
        map.Unregister(h);
        H.RunFrames(1);
        Assert.False(h.IsRegistered);
        Assert.Empty(map.Entries);

        // A tracked object that is destroyed drops its icon by itself.
        var other = new GameObject("Gone");
        var h2 = map.Register(other.transform, new MinimapIconEntry { Icon = Dot() });
        EngineObject.Destroy(other);
        H.RunFrames(2);
        Assert.False(h2.IsRegistered);
    }

    sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
