/*
 * Drives a ScrollView through a headless host with simulated clicks, drags, wheel turns and
 * frames, and checks where its content ends up. Each test builds a new host and canvas, then calls
 * Build for the same scene, so no state passes between tests. Content is 1200 high in a 400
 * viewport, which leaves 800 to scroll: AnchoredPosition.Y runs from 0 at the top to 800 at the
 * bottom, while the normalised position runs the other way, from 1 to 0.
 */
using Nexo.Input;
using Nexo.UI;

namespace Nexo.Tests.UI;

public class ScrollViewTests
{
    // A 400 x 400 viewport centred at (540, 960) (screen y 760..1160) over a 400 x 1200 content
    // hanging from its top; a button every 200 units down the content.
    private sealed class Fixture
    {
        /// <summary>
        /// Build fills this and the other null! members before it hands the fixture out.
        /// </summary>
        public ScrollView Scroll = null!;
        public RectTransform Content = null!;
        /// <summary>
        /// Names of the clicked items in click order, so a test can check both which buttons fired
        /// and that others stayed silent.
        /// </summary>
        public readonly List<string> Clicked = new();
        public Image Behind = null!;
    }

    private static Fixture Build(Canvas canvas)
    {
        var f = new Fixture();
        using (canvas.World.BuildBatch())
        {
            // Created first, so it lies under the scroll view. It covers screen y 60..1860 and
            // catches a pointer that the mask keeps away from the items.
            f.Behind = Ui.Panel(canvas.Node, "behind", 540f, 960f, 1000f, 1800f);
            Image frame = Ui.Panel(canvas.Node, "scroll", 540f, 960f, 400f, 400f);
            f.Scroll = frame.Node.Add<ScrollView>();
            Node viewport = Node.CreateUI("viewport", frame.Node);
            viewport.Rect!.Stretch();
            viewport.Add<RectMask>();
            f.Content = Node.CreateUI("content", viewport).Rect!;
            // Both anchors sit on the viewport's top edge and span its width, so a SizeDelta of
            // (0, 1200) means as wide as the viewport and 1200 high. With the pivot at the top, a
            // change of height moves only the bottom edge.
            f.Content.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
            f.Content.Pivot = new Vec2(0.5f, 1f);
            f.Content.SizeDelta = new Vec2(0f, 1200f);
            for (int i = 0; i < 6; i++)
            {
                Node item = Node.CreateUI("item" + i, f.Content.Node);
                item.Rect!.SetAnchors(new Vec2(0.5f, 1f), new Vec2(0.5f, 1f));
                item.Rect.SizeDelta = new Vec2(300f, 100f);
                item.Rect.AnchoredPosition = new Vec2(0f, -100f - 200f * i);
                item.Add<Image>();
                // Declared inside the loop, so each listener captures its own name; a lambda using
                // i would see the final 6 in every button.
                string name = item.Name;
                item.Add<Button>().OnClick.AddListener(() => f.Clicked.Add(name));
            }
            f.Scroll.Viewport = viewport.Rect;
            f.Scroll.Content = f.Content;
            f.Scroll.Horizontal = false;
        }
        return f;
    }

    [Fact]
    public void Content_outside_the_viewport_is_neither_hit_nor_clickable()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Fixture f = Build(canvas);
        // item0 at screen y 860, item1 at 1060, item2 at 1260: below the viewport.
        host.Click(540f, 860f);
        host.Click(540f, 1060f);
        host.Click(540f, 1260f);
        Assert.Equal(new[] { "item0", "item1" }, f.Clicked);
        // The last click, at y 1260, falls on item2's box but outside the mask, which ends at
        // 1160, so the hit goes through to the panel behind.
        Assert.Same(f.Behind.Node, host.World.Events.CurrentHit.Node);

        var items = new List<UiDrawItem>();
        canvas.CollectDrawItems(items);
        // Single also proves that an item wholly outside the viewport stays in the draw list; it
        // is only marked as clipped, with the viewport's window rectangle as its clip.
        UiDrawItem item2 = items.Single(i => i.Graphic.Node.Name == "item2");
        Assert.True(item2.IsClipped);
        Assert.Equal(new UiRect(340f, 760f, 400f, 400f), item2.Clip);
    }

    [Fact]
    public void Dragging_scrolls_within_the_ends_and_buttons_pressed_on_the_way_do_not_click()
    {
        using var host = Ui.Host();
        Fixture f = Build(Ui.Canvas());
        f.Scroll.Inertia = false;
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 0.001f);

        // Up by 200 in four steps: the first 50 only start the drag.
        host.Drag(new Vec2(540f, 1060f), new Vec2(540f, 860f), steps: 4);
        Assert.Equal(new Vec2(0f, 150f), f.Content.AnchoredPosition);
        // The press landed on item1 (y 1010..1110), but turning into a drag took the click away
        // from it.
        Assert.Empty(f.Clicked);
        Assert.Equal(1f - 150f / 800f, f.Scroll.VerticalNormalizedPosition, 0.001f);

        // Dragging down past the top stops at the top.
        host.Drag(new Vec2(540f, 800f), new Vec2(540f, 1500f), steps: 7);
        // Seven steps of 100, the first of which only starts the drag: the other 600 would take
        // the content from 150 to -450, so it is held at 0.
        Assert.Equal(new Vec2(0f, 0f), f.Content.AnchoredPosition);

        // Sideways movement is ignored when only vertical scrolling is on.
        host.Drag(new Vec2(540f, 1060f), new Vec2(700f, 760f), steps: 3);
        Assert.Equal(0f, f.Content.AnchoredPosition.X);
        // Three steps of 100 upwards, less the one that starts the drag, leave 200.
        Assert.Equal(200f, f.Content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void The_wheel_scrolls_and_is_clamped_at_the_bottom()
    {
        using var host = Ui.Host();
        Fixture f = Build(Ui.Canvas());
        var seen = new List<Vec2>();
        f.Scroll.OnValueChanged.AddListener(seen.Add);
        host.Scroll(540f, 960f, -2f);
        // One wheel unit moves the content by 50, and a negative turn scrolls towards the bottom:
        // -2 gives 100.
        Assert.Equal(100f, f.Content.AnchoredPosition.Y, 0.01f);
        // An idle frame before the count, so a notice repeated without movement would show up.
        host.Step();
        Assert.Single(seen);
        Assert.Equal(1f - 100f / 800f, seen[0].Y, 0.001f);

        for (int i = 0; i < 20; i++) host.Scroll(540f, 960f, -1f);
        // Twenty more units would reach 100 + 1000 = 1100, but the range ends at 800. Turning back
        // by 3 then starts from 800 itself and gives 650, so no overshoot was stored.
        Assert.Equal(800f, f.Content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0f, f.Scroll.VerticalNormalizedPosition, 0.001f);
        host.Scroll(540f, 960f, 3f);
        Assert.Equal(650f, f.Content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void The_normalised_position_can_be_set_and_read()
    {
        using var host = Ui.Host();
        Fixture f = Build(Ui.Canvas());
        f.Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, f.Content.AnchoredPosition.Y, 0.01f);
        f.Scroll.VerticalNormalizedPosition = 0.25f;
        // The offset is (1 - normalised) * 800, here 0.75 * 800 = 600.
        Assert.Equal(600f, f.Content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0.25f, f.Scroll.VerticalNormalizedPosition, 0.001f);

        // Content smaller than the viewport does not scroll at all.
        f.Content.SizeDelta = new Vec2(0f, 300f);
        f.Scroll.VerticalNormalizedPosition = 0.5f;
        host.Scroll(540f, 960f, -3f);
        // The content stood at 600 before it shrank, so this also checks that it is brought back
        // to the top, whatever position or wheel turn is asked for.
        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void With_inertia_the_content_glides_on_and_slows_to_a_stop_within_the_ends()
    {
        using var host = Ui.Host();
        Fixture f = Build(Ui.Canvas());
        // Makes the range 5000 - 400 = 4600, the upper bound checked below, so the glide has room.
        f.Content.SizeDelta = new Vec2(0f, 5000f);
        host.PointerDown(540f, 1100f);
        for (int i = 1; i <= 4; i++)
        {
            host.MovePointer(540f, 1100f - 40f * i);
            host.Step();
        }
        host.PointerUp(540f, 940f);
        float atRelease = f.Content.AnchoredPosition.Y;
        // Moving the pointer up the screen raises AnchoredPosition.Y, hence a positive velocity.
        Assert.True(f.Scroll.Velocity.Y > 0f);

        host.RunFor(0.2f);
        float gliding = f.Content.AnchoredPosition.Y;
        Assert.True(gliding > atRelease + 10f, "still moving after the release: " + atRelease + " -> " + gliding);
        host.RunFor(5f);
        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
        float stopped = f.Content.AnchoredPosition.Y;
        // Ten more frames must leave the position exactly equal: a zero velocity alone would not
        // show that nothing else still moves the content.
        host.Step(10);
        Assert.Equal(stopped, f.Content.AnchoredPosition.Y);
        Assert.InRange(stopped, gliding, 4600f);

        // A press stops the glide at once.
        f.Scroll.VerticalNormalizedPosition = 1f;
        host.Drag(new Vec2(540f, 1100f), new Vec2(540f, 940f), steps: 4);
        host.PointerDown(540f, 940f);
        // Checked with no Step after the press, so the press itself has to clear the velocity.
        Assert.Equal(Vec2.Zero, f.Scroll.Velocity);
        host.PointerUp(540f, 940f);
    }
}
