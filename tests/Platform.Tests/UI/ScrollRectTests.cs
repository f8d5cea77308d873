/*
 * Checks how a ScrollRect moves its content under dragging, inertia, the limits at its ends,
 * normalized positions and page snapping. Each test builds a 400 px view through List, drives it
 * with injected pointer input and simulated time, then reads the content's anchored position. Ten
 * items of 100 px make 1000 px of content, so the vertical tests have 600 px to scroll, with 0 at
 * the top.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class ScrollRectTests : UITest
{
    ScrollRect List(bool vertical, int items, float itemSize, out RectTransform content)
    {
        content = UI.ScrollView("List", Root, vertical, !vertical);
        var sr = content.parent!.parent!.GetComponent<ScrollRect>()!;
        sr.At(0, 0, 0, 0, 400, 400);
        for (int i = 0; i < items; i++) UI.Image("Item" + i, content, Color.gray).Size(itemSize, itemSize);
        H.RunFrames(1);
        return sr;
    }

    [Fact]
    public void Drag_moves_content_then_inertia_decays_by_the_deceleration_rate()
    {
        var sr = List(true, 10, 100, out var content);
        Assert.Equal(1000, content.rect.height, 1);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);

        H.Drag(new Vector2(200, 100), new Vector2(200, 300), 10);   // 600 px/s upwards
        float atRelease = content.anchoredPosition.Y;
        Assert.InRange(atRelease, 195, 225);                          // the release frame coasts a little
        float v0 = sr.velocity.Y;
        Assert.InRange(v0, 450, 650);

        H.RunSeconds(1);
        // The velocity should fall to 0.135 of its value each second, here within 10 percent.
        Assert.InRange(sr.velocity.Y / v0, 0.135f * 0.9f, 0.135f * 1.1f);
        Assert.True(content.anchoredPosition.Y > atRelease + 150);

        H.RunSeconds(4);
        // Decay alone would still leave about 0.03 px/s of 600 after five seconds, so an exact
        // zero needs a cut-off. Coasting from 600 px/s adds about 300 px to the 200 dragged, which
        // rests near 500, short of the limit at 600.
        Assert.Equal(0f, sr.velocity.Y);
        float rest = content.anchoredPosition.Y;
        Assert.InRange(rest, 450, 560);
        H.RunFrames(3);
        Assert.Equal(rest, content.anchoredPosition.Y);
    }

    [Theory]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Elastic)]
    public void Pulling_past_the_top_clamps_or_springs_back(MovementType type)
    {
        var sr = List(true, 10, 100, out var content);
        sr.movementType = type;
        E.Input.InjectPointer(0, new Vector2(200, 300), true); H.RunFrames(1);
        // The pointer is moved by hand, 20 px a frame for 200 px in all, so that the position can
        // be read while it is still held.
        for (int i = 1; i <= 10; i++) { E.Input.InjectPointer(0, new Vector2(200, 300 - 20 * i), true); H.RunFrames(1); }
        float pulled = content.anchoredPosition.Y;
        if (type == MovementType.Clamped) Assert.Equal(0f, pulled, 3);
        else Assert.InRange(pulled, -199, -20);                        // rubber band: less than the finger moved
        E.Input.InjectPointer(0, new Vector2(200, 100), false);
        H.RunSeconds(2);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void Normalized_position_places_the_content()
    {
        var sr = List(true, 10, 100, out var content);
        sr.verticalNormalizedPosition = 0;
        Assert.Equal(600, content.anchoredPosition.Y, 1);
        // 1 is the top and 0 the bottom, so 0.5 gives (1 - 0.5) * 600 = 300.
        sr.normalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(300, content.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(150, 30, 0)]   // a slow short drag settles back on the first page
    [InlineData(250, 30, 1)]   // past half a page: the next one
    [InlineData(100, 3, 1)]    // a quick flick: the next one even though short
    public void Snapping_settles_on_a_page(float distance, int steps, int page)
    {
        var sr = List(false, 3, 400, out var content);
        sr.snapToChildren = true;
        var snapped = new List<int>();
        sr.onSnapped.AddListener(snapped.Add);
        // The pages are 400 px wide, so half a page is 200. The drags move 5, about 8 and about 33
        // px a frame; only the last is fast enough to turn the page from under half way.
        H.Drag(new Vector2(300, 200), new Vector2(300 - distance, 200), steps);
        H.RunSeconds(2);
        Assert.Equal(page, sr.snappedIndex);
        Assert.Equal(-400f * page, content.anchoredPosition.X, 1);
        // The listener must have been called exactly once, also when the list settles back on page
        // 0.
        Assert.Equal(new[] { page }, snapped);
    }
}
