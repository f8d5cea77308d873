/*
 * Checks which object receives a press, click, enter or exit when buttons, canvases, masks and
 * world objects overlap. The constructor stacks two centred buttons that log their clicks to one
 * list; the tests rearrange them or add objects, inject pointer input frame by frame and compare
 * that list or a PointerProbe journal. Back covers x 490 to 790 and y 210 to 510, Front only 590
 * to 690 and 310 to 410, so a point can lie over both, over Back alone or over neither.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class PointerDispatchTests : UITest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the list starts empty and holds the clicks of
    /// that case alone.
    /// </summary>
    readonly List<string> clicks = new();
    readonly Button back, front;

    public PointerDispatchTests()
    {
        // Back is created first, so Front, the later sibling, is drawn over it and wins at the
        // shared centre. The "as built" case depends on this order.
        back = UI.Button("Back", Root, "Back", () => clicks.Add("Back")).At(0.5f, 0.5f, 0, 0, 300, 300);
        front = UI.Button("Front", Root, "Front", () => clicks.Add("Front")).At(0.5f, 0.5f, 0, 0, 100, 100);
    }

    [Theory]
    [InlineData("as built", "Front")]
    [InlineData("front inactive", "Back")]
    [InlineData("front graphic disabled", "Back")]
    [InlineData("front raycastTarget off", "Back")]
    [InlineData("group blocksRaycasts off", "Back")]
    [InlineData("group alpha 0 still blocks", "Front")]
    [InlineData("front non-interactable blocks", "")]
    [InlineData("group non-interactable blocks", "")]
    [InlineData("back drawn last", "Back")]
    [InlineData("front canvas sorted below", "Back")]
    [InlineData("front canvas sorted above", "Front")]
    [InlineData("front clipped by mask", "Back")]
    [InlineData("world object under UI", "Front")]
    public void Press_goes_to_the_topmost_element_that_takes_it(string setup, string expected)
    {
        // "as built" has no branch and leaves the stack alone. An empty expected string means
        // Front swallowed the press: it did not click, and Back below it did not get the press
        // either.
        switch (setup)
        {
            case "front inactive": front.gameObject.SetActive(false); break;
            case "front graphic disabled": front.GetComponent<Image>()!.enabled = false; break;
            case "front raycastTarget off": front.GetComponent<Image>()!.raycastTarget = false; break;
            case "group blocksRaycasts off": front.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "group alpha 0 still blocks": front.gameObject.AddComponent<CanvasGroup>().alpha = 0; break;
            case "front non-interactable blocks": front.interactable = false; break;
            case "group non-interactable blocks": front.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "back drawn last": back.transform.SetAsLastSibling(); break;
            case "front canvas sorted below":
            case "front canvas sorted above":
            {
                // The back button moves to a second root canvas; the front stays on the first.
                var other = UI.Canvas("Other", setup.EndsWith("below") ? 5 : -5, new Vector2(1280, 720));
                // "below" gives Back's canvas order 5 against 0 for Root, so Back wins; "above"
                // gives it -5, so Front wins.
                back.transform.SetParent(other.transform, false);
                break;
            }
            case "front clipped by mask":
            {
                var holder = UI.Empty("Holder", Root).At(0.5f, 0.5f, 200, 0, 50, 50);
                holder.gameObject.AddComponent<RectMask2D>();
                // Passing true keeps Front's world position, so it still lies under the press at
                // 640,360. The holder's 50 px mask is 200 px to the right, which clips Front at
                // that point and leaves Back to take the press.
                front.transform.SetParent(holder, true);
                break;
            }
            case "world object under UI":
                ES.AddWorldRaycaster(new FixedRaycaster(new GameObject("Rover")));
                break;
        }
        Tap(new Vector2(640, 360));
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void World_objects_get_pointer_handlers_when_no_ui_is_hit()
    {
        var rover = new GameObject("Rover");
        var probe = rover.AddComponent<PointerProbe>();
        ES.AddWorldRaycaster(new FixedRaycaster(rover));
        Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "Rover.enter", "Rover.down", "Rover.up", "Rover.click" }, probe.Journal);
        Assert.False(ES.IsPointerOverUI(0));
        // The raycaster reports the rover at this point too, but the buttons cover it, so the
        // rover gets an exit and no second down, up or click.
        Tap(new Vector2(640, 360));
        Assert.True(ES.IsPointerOverUI(0));
        Assert.Equal("Rover.exit", probe.Journal[^1]);
    }

    [Fact]
    public void Click_needs_release_on_the_same_control_and_no_drag()
    {
        var list = UI.ScrollView("List", Root).transform.parent!.parent!.GetComponent<ScrollRect>()!;
        list.At(0, 0, 0, 0, 400, 400);
        var content = list.content!;
        var item = UI.Button("Item", content, "Item", () => clicks.Add("Item"));
        for (int i = 0; i < 5; i++) UI.Button("Filler" + i, content, "x");
        H.RunFrames(1);
        var p = Center(item);

        H.Drag(p, p + new Vector2(0, 6), 3);            // under the threshold: still a click
        Assert.Equal(new[] { "Item" }, clicks);

        var before = content.anchoredPosition.Y;
        H.Drag(p, p + new Vector2(0, 60), 6);           // a drag scrolls instead
        Assert.Single(clicks);
        Assert.True(content.anchoredPosition.Y > before + 30, $"content moved to {content.anchoredPosition.Y}");

        // 120 px right of the centre is x 760: inside Back, which ends at 790, and past Front's
        // edge at 690. The next Press only moves the held pointer, as no release comes between.
        Press(Center(back) + new Vector2(120, 0));       // press on Back, release on Front
        Press(Center(front));
        Release(Center(front));
        Assert.Single(clicks);

        Press(Center(front));                            // a control without a drag handler clicks even after moving on it
        // A move of 30 px stays within Front's half width of 50, so the release still lands on the
        // control that was pressed.
        E.Input.InjectPointer(0, Center(front) + new Vector2(30, 0), true); H.RunFrames(1);
        Release(Center(front) + new Vector2(30, 0));
        Assert.Equal("Front", clicks[^1]);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovered_chain()
    {
        var journal = new List<string>();
        PointerProbe Probe(Component c) { var p = c.gameObject.AddComponent<PointerProbe>(); p.Journal = journal; return p; }
        var a = UI.Image("A", Root, Color.gray).At(0, 0, 0, 0, 200, 200);
        var child = UI.Image("Child", a, Color.white).At(0, 0, 0, 0, 50, 50);
        var b = UI.Image("B", Root, Color.gray).At(0, 0, 300, 0, 200, 200);
        Probe(a); Probe(child); Probe(b);
        void Hover(float x, float y) { E.Input.InjectPointer(0, new Vector2(x, y), false); H.RunFrames(1); }

        Hover(150, 150);
        // Child lies inside A, so moving onto it adds Child.enter without an exit from A. Going on
        // to B leaves the chain from the inside out, Child then A, before B is entered.
        Hover(20, 20);
        Hover(400, 100);
        Hover(1000, 600);
        Assert.Equal(new[] { "A.enter", "Child.enter", "Child.exit", "A.exit", "B.enter", "B.exit" }, journal);
    }

    sealed class FixedRaycaster(GameObject target) : IWorldRaycaster
    {
        public bool Raycast(Vector2 p, out GameObject? hit, out float distance) { hit = target; distance = 5; return true; }
    }
}
