using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class CanvasAndDrawTests : UITest
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(1280, 1024, 0f, 1f)]
    [InlineData(1280, 1024, 1f, 1.4222f)]
    [InlineData(1280, 1024, 0.5f, 1.1926f)]
    [InlineData(800, 600, 0.5f, 0.7217f)]
    public void Canvas_scales_to_the_screen_and_anchors_follow(int w, int h, float match, float scale)
    {
        var c = Root.GetComponent<Canvas>()!;
        c.matchWidthOrHeight = match;
        var corner = UI.Image("Corner", Root, Color.red).At(1, 1, -10, -10, 100, 50);
        E.SetScreenSize(w, h);
        Assert.Equal(scale, c.scaleFactor, 3);
        scale = c.scaleFactor;
        var size = Root.transform.As().rect.size;
        Assert.Equal(w / scale, size.X, 1);
        Assert.Equal(h / scale, size.Y, 1);
        var r = corner.rectTransform.WorldRect;          // world space is screen pixels
        Assert.Equal(w - 10 * scale, r.xMax, 1);
        Assert.Equal(h - 10 * scale, r.yMax, 1);
        Assert.Equal(100 * scale, r.width, 1);
    }

    [Fact]
    public void Draw_list_is_in_screen_pixels_in_sorting_and_hierarchy_order()
    {
        E.SetScreenSize(2560, 1440);                        // scale 2
        var top = UI.Canvas("Top", 10, new Vector2(1280, 720));
        UI.Image("OnTop", top, Color.green).At(0, 0, 0, 0, 10, 10);

        var panel = UI.Panel("Panel", Root, new Color(1, 0, 0, 1), 8).At(0, 0, 10, 20, 100, 50);
        panel.borderWidth = 2; panel.borderColor = Color.black;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = UI.Label("Text", panel, "Hi", 20, Color.white, Alignment.TopLeft).Stretch();
        var spinner = UI.Image("Spinner", Root, Color.white).At(0.5f, 0.5f, 0, 0, 40, 40);
        spinner.transform.localEulerAngles = new Vector3(0, 0, 90);
        var clip = UI.Empty("Clip", Root).At(0, 1, 0, 0, 200, 100).Pivot(0, 1);
        clip.gameObject.AddComponent<RectMask2D>();
        UI.Image("Inside", clip, Color.blue).At(0, 1, 0, 0, 50, 50);
        UI.Image("Outside", clip, Color.blue).At(0, 1, 300, 0, 50, 50);   // culled: outside the clip
        var hidden = UI.Image("Hidden", Root, Color.blue);
        hidden.gameObject.AddComponent<CanvasGroup>().alpha = 0;

        var cmds = UiDrawList.Collect(E);
        Assert.Equal(new[] { "Panel", "Text", "Spinner", "Clip", "Inside", "Clip", "OnTop" }, cmds.Select(c => c.source?.name ?? "Clip"));
        Assert.Equal(new[] { UiDrawKind.Rect, UiDrawKind.Text, UiDrawKind.Rect, UiDrawKind.PushScissor, UiDrawKind.Rect, UiDrawKind.PopScissor, UiDrawKind.Rect },
            cmds.Select(c => c.kind));

        var p = cmds[0];
        Assert.Equal(new Rect(20, 40, 200, 100), p.rect);
        Assert.Equal(16, p.cornerRadius);
        Assert.Equal(4, p.borderWidth);
        Assert.Equal(0.5f, p.color.a);
        Assert.Equal(0.5f, p.borderColor.a);

        var t = cmds[1];
        Assert.Equal("Hi", t.text);
        Assert.Equal(40, t.fontSize);
        Assert.Equal(20, t.rect.x, 2);
        Assert.Equal(140, t.rect.yMax, 2);                  // the line box's top is the panel's top
        Assert.Equal(0.5f, t.color.a);

        Assert.Equal(90, cmds[2].rotation, 1);
        Assert.Equal(new Rect(1240, 680, 80, 80), Round(cmds[2].rect));
        Assert.Equal(new Rect(0, 1240, 400, 200), cmds[3].rect);
        Assert.False(cmds[5].clip);
    }

    [Fact]
    public void Images_resolve_fills_slices_and_radial_sectors()
    {
        var tex = new Texture2D("t", null, 64, 32);
        var filled = UI.Image("Bar", Root, tex).At(0, 0, 0, 0, 200, 20);
        filled.type = ImageType.Filled; filled.fillMethod = FillMethod.Horizontal; filled.fillAmount = 0.25f; filled.fillOrigin = FillOrigin.Right;
        var sliced = UI.Image("Box", Root, new Sprite(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8))).At(0, 0, 0, 100, 300, 100);
        var ring = UI.Image("Ring", Root, Color.white).At(0, 0, 400, 0, 100, 100);
        ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.25f; ring.fillOrigin = FillOrigin.RadialTop;

        var cmds = UiDrawList.Collect(E);
        var bar = cmds.Single(c => c.source == filled);
        Assert.Equal(new Rect(150, 0, 50, 20), bar.rect);
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 1), bar.uv);
        var box = cmds.Single(c => c.source == sliced);
        Assert.Equal(ImageType.Sliced, sliced.type);
        Assert.Equal(new Vector4(8, 8, 8, 8), box.sliceScreen);
        var sector = cmds.Single(c => c.source == ring);
        Assert.Equal(FillMethod.Radial360, sector.fillMethod);
        Span<Vector2> pts = stackalloc Vector2[7];
        int n = sector.GetRadialFillPolygon(pts);
        // Clockwise from the top: centre, top middle, top-right corner, right middle.
        Assert.Equal(new[] { new Vector2(450, 50), new Vector2(450, 100), new Vector2(500, 100), new Vector2(500, 50) }, pts[..n].ToArray().Select(Round));
    }

    static Rect Round(Rect r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}

[Collection("engine")]
public class HarnessTapTests : UITest
{
    [Fact]
    public void Tap_presses_visible_buttons_and_explains_why_others_cannot_be_tapped()
    {
        int clicks = 0;
        UI.Button("Go", Root, "Go", () => clicks++).At(0.5f, 0.5f, 0, 0, 200, 80);
        H.Tap("Go");
        H.Tap("Label");                                     // the button's own label taps the button
        Assert.Equal(2, clicks);

        var cover = UI.Panel("Cover", Root, new Color(0, 0, 0, 0.5f));
        Assert.Contains("'Cover' is on top", Assert.Throws<AutomationException>(() => H.Tap("Go")).Message);
        cover.raycastTarget = false;
        H.Tap("Go");
        Assert.Equal(3, clicks);

        H.Find("Go")!.GetComponent<Button>()!.interactable = false;
        Assert.Contains("not interactable", Assert.Throws<AutomationException>(() => H.Tap("Go")).Message);
        H.Find("Go")!.GetComponent<Button>()!.interactable = true;
        Root.AddComponent<CanvasGroup>().interactable = false;
        Assert.Contains("not interactable", Assert.Throws<AutomationException>(() => H.Tap("Go")).Message);
        Root.GetComponent<CanvasGroup>()!.interactable = true;

        H.Find("Go")!.SetActive(false);
        Assert.Contains("No active object named 'Go'", Assert.Throws<AutomationException>(() => H.Tap("Go")).Message);

        var off = UI.Button("Off", Root, "Off").At(0, 0, -500, 0, 100, 50);
        Assert.Contains("not on screen", Assert.Throws<AutomationException>(() => H.Tap("Off")).Message);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Two_hundred_elements_collect_and_dispatch_without_allocating()
    {
        var grid = UI.Empty("Grid", Root).Stretch();
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(120, 60);
        for (int i = 0; i < 100; i++) UI.Button("B" + i, grid, "Item " + i);    // 100 images + 100 labels
        E.Input.InjectPointer(0, new Vector2(300, 300), false);
        H.RunFrames(3);
        var es = ES;
        for (int i = 0; i < 50; i++) { es.EarlyUpdate(); UiDrawList.Collect(E); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { es.EarlyUpdate(); es.LateUpdate(); UiDrawList.Collect(E); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The best of a few batches, so a busy machine does not fail the timing.
        var sw = new System.Diagnostics.Stopwatch();
        double ms = double.MaxValue;
        for (int batch = 0; batch < 5; batch++)
        {
            sw.Restart();
            for (int i = 0; i < 40; i++) { es.EarlyUpdate(); es.LateUpdate(); UiDrawList.Collect(E); }
            ms = Math.Min(ms, sw.Elapsed.TotalMilliseconds / 40);
        }
        Assert.True(UiDrawList.Collect(E).Count >= 200);
        Assert.Equal(0, allocated);
        // About 0.5 ms here; the bound leaves room for a loaded test machine and still catches a blow-up.
        Assert.True(ms < 5.0, $"{ms:F3} ms a frame");
    }
}
