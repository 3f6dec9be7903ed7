/*
 * Checks how pointer input on a headless host becomes enter, down, drag, up, click and scroll
 * events on UI and world nodes. Most tests place panels at known pixel positions, attach a
 * PointerLog through LogOn, drive the host's pointer and compare the log with an exact sequence.
 * Small private handlers stand in where a node must take only some events, swallow one or throw.
 * Drag threshold and click timing carry over from one press to the next within a host, so several
 * tests set the threshold or step extra frames between presses.
 */
using Nexo.Input;
using Nexo.Tests.UI;
using Nexo.UI;

namespace Nexo.Tests.Input;

public class PointerEventTests
{
    /// <summary>
    /// Several logs may share one events list, which is how a test sees the order between nodes;
    /// the label tells their entries apart. Events and Label are set after Add, so this must run
    /// before any pointer input.
    /// </summary>
    private static PointerLog LogOn(Node node, List<string> events, string label)
    {
        PointerLog log = node.Add<PointerLog>();
        log.Events = events;
        log.Label = label;
        return log;
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_press_becomes_a_drag_only_beyond_the_threshold(int pixels, bool drags)
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        LogOn(Ui.Panel(canvas.Node, "target", 540, 960, 400, 400).Node, events, "t");
        host.World.Events.DragThreshold = 10;

        host.PointerDown(540, 960);
        host.MovePointer(540 + pixels, 960);
        // Lets a frame see the move while the button is still held, before the release is sent.
        host.Step();
        host.PointerUp(540 + pixels, 960);

        // The threshold itself is still a click: 10 pixels at threshold 10 does not drag, 11 does.
        // A drag replaces the click, and its end comes after the up.
        string[] expected = drags
            ? new[] { "t:enter", "t:down", "t:begin", "t:drag", "t:up", "t:end" }
            : new[] { "t:enter", "t:down", "t:up", "t:click1" };
        Assert.Equal(expected, events);
    }

    [Fact]
    public void The_drag_threshold_set_at_run_time_applies_to_the_next_press()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        LogOn(Ui.Panel(canvas.Node, "target", 540, 960, 400, 400).Node, events, "t");

        host.World.Events.DragThreshold = 30;
        // The move is 20 pixels: below 30 it stays a click, and with the threshold at 5 the same
        // move becomes a drag.
        host.Drag(new Vec2(540, 960), new Vec2(560, 960), steps: 1);
        Assert.DoesNotContain("t:begin", events);
        Assert.Contains("t:click1", events);

        events.Clear();
        host.World.Events.DragThreshold = 5;
        host.Drag(new Vec2(540, 960), new Vec2(560, 960), steps: 1);
        Assert.Contains("t:begin", events);
        Assert.DoesNotContain("t:click1", events);

        using LogCapture logs = Log.Capture();
        // A negative value is clamped to 0 and logged as one warning, without throwing.
        host.World.Events.DragThreshold = -3;
        Assert.Equal(0, host.World.Events.DragThreshold);
        Assert.Single(logs.Warnings);
    }

    [Theory]
    [InlineData(2, 0f, 2)]   // quick second press on the same spot
    [InlineData(16, 0f, 2)]  // 0.27 s apart: still within 0.3 s
    [InlineData(20, 0f, 1)]  // 0.33 s apart: too slow
    [InlineData(2, 10f, 2)]  // within the drag threshold of the first press
    [InlineData(2, 11f, 1)]  // beyond it
    public void A_second_press_soon_and_near_counts_as_a_double_click(int framesBetweenPresses, float offset, int expectedCount)
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        LogOn(Ui.Panel(canvas.Node, "target", 540, 960, 400, 400).Node, events, "t");
        host.World.Events.DragThreshold = 10;

        host.Click(540, 960);
        // The click itself accounts for two frames, so they are taken off to get the distance
        // between presses. At 60 frames a second, 16 frames are 0.27 s and 20 frames are 0.33 s.
        host.Step(framesBetweenPresses - 2);
        host.Click(540 + offset, 960);

        Assert.Equal(new[] { "t:click1", "t:click" + expectedCount }, events.Where(e => e.StartsWith("t:click", StringComparison.Ordinal)));
    }

    [Fact]
    public void Presses_keep_counting_up_and_each_button_counts_on_its_own()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        PointerLog log = LogOn(Ui.Panel(canvas.Node, "target", 540, 960, 400, 400).Node, new List<string>(), "t");
        var seen = new List<string>();
        log.Events = seen;

        for (int i = 0; i < 3; i++) host.Click(540, 960);
        host.Click(540, 960, PointerButton.Right);
        host.Click(540, 960, PointerButton.Right);

        // The right button starts again at 1 although the left one had reached 3 on the same spot
        // a moment before.
        Assert.Equal(new[] { "t:click1", "t:click2", "t:click3", "t:click1", "t:click2" },
            seen.Where(e => e.StartsWith("t:click", StringComparison.Ordinal)));
        Assert.Equal(PointerButton.Right, log.Clicks[^1].Button);
    }

    [Fact]
    public void The_UI_catches_the_pointer_before_the_world_unless_it_lets_it_through()
    {
        using var host = Ui.Host();
        Ui.Camera();
        var events = new List<string>();
        LogOn(Ui.WorldBox("plate", Vec3.Zero, new Vec3(2f, 2f, 1f)).Node, events, "world");
        Canvas canvas = Ui.Canvas();
        Image cover = Ui.Panel(canvas.Node, "cover", 540, 960, 300, 300);
        LogOn(cover.Node, events, "ui");

        host.Click(540, 960);
        // The plate lies under the same pixel but gets nothing, not even an enter.
        Assert.Equal(new[] { "ui:enter", "ui:down", "ui:up", "ui:click1" }, events);
        Assert.True(host.World.Events.IsPointerOverUI);

        // A graphic that is not a hit target hides nothing.
        events.Clear();
        cover.HitTarget = false;
        host.Click(540, 960);
        // The old target is left before the new one is entered. The count is 1 although the cover
        // was clicked at the same spot just before, so a press on another node starts a new count.
        Assert.Equal(new[] { "ui:exit", "world:enter", "world:down", "world:up", "world:click1" }, events);
        Assert.False(host.World.Events.IsPointerOverUI);
        // The plate is 1 deep and centred on the origin, so its near face is at z = -0.5. The
        // distance of 9.5 is measured from z = -10 along a straight ray.
        Assert.Equal(-0.5f, host.World.Events.CurrentHit.WorldPoint.Z, 3);
        Assert.Equal(9.5f, host.World.Events.CurrentHit.Distance, 3);

        // Neither does one under a canvas group that does not block.
        cover.HitTarget = true;
        cover.Node.Add<CanvasGroup>().BlocksHits = false;
        // Thirty frames are half a second, longer than the double-click window, so the next click
        // counts as 1 again. The pointer stays over the plate, which is why no enter follows.
        host.Step(30);
        events.Clear();
        host.Click(540, 960);
        Assert.Equal(new[] { "world:down", "world:up", "world:click1" }, events);
    }

    [Fact]
    public void The_top_most_graphic_wins_by_sort_order_then_hierarchy()
    {
        using var host = Ui.Host();
        var events = new List<string>();
        Canvas low = Ui.Canvas("low", sortOrder: 0);
        Canvas high = Ui.Canvas("high", sortOrder: 5);
        Canvas later = Ui.Canvas("later", sortOrder: 0);
        // The panels share one spot and are made in an order that differs from the canvases', so
        // the winner cannot depend on when a panel was added.
        LogOn(Ui.Panel(high.Node, "high", 540, 960, 200, 200).Node, events, "high");
        LogOn(Ui.Panel(low.Node, "low", 540, 960, 200, 200).Node, events, "low");
        LogOn(Ui.Panel(later.Node, "later", 540, 960, 200, 200).Node, events, "later");
        Node parentPanel = Ui.Panel(low.Node, "parent", 100, 100, 200, 200).Node;
        LogOn(parentPanel, events, "parent");
        Node child = Node.CreateUI("child", parentPanel);
        child.Add<Image>();
        LogOn(child, events, "child");

        host.PointerDown(540, 960);
        Assert.Equal("high:down", events[^1]);
        high.Enabled = false;
        host.PointerUp(540, 960);
        host.PointerDown(540, 960);
        // With the top canvas disabled, both others have sort order 0 and the one created later
        // wins.
        Assert.Equal("later:down", events[^1]);
        host.PointerUp(540, 960);

        // A child is drawn over its parent, so it takes the pointer.
        host.PointerDown(100, 100);
        Assert.Equal("child:down", events[^1]);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_above_and_to_every_handler_on_that_node()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        Node button = Ui.Box(canvas.Node, "button", 540, 960, 300, 100);
        LogOn(button, events, "a");
        LogOn(button, events, "b");
        // The icon has no handler of its own, so a press on it has to climb to the button.
        Node icon = Node.CreateUI("icon", button);
        icon.Add<Image>();
        LogOn(canvas.Node, events, "canvas");

        host.Click(540, 960);
        // Down, up and click stop at the button, the nearest node with a handler, and reach both
        // logs there. Enter is different: it goes on up to the canvas.
        Assert.Equal(new[] { "a:enter", "b:enter", "canvas:enter", "a:down", "b:down", "a:up", "b:up", "a:click1", "b:click1" }, events);
    }

    [Fact]
    public void Using_an_event_stops_it_for_the_rest_of_the_node()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        Node node = Ui.Panel(canvas.Node, "button", 540, 960, 300, 100).Node;
        // Added before the log, so its click handler runs first and can use up the event. The down
        // is a separate event and still arrives.
        node.Add<Swallower>();
        LogOn(node, events, "b");
        host.Click(540, 960);
        Assert.DoesNotContain("b:click1", events);
        Assert.Contains("b:down", events);
    }

    private sealed class Swallower : VantaBehavior, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => e.Use();
    }

    [Fact]
    public void Up_and_end_drag_go_to_the_pressed_node_and_a_click_needs_the_same_handler()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        LogOn(Ui.Panel(canvas.Node, "a", 300, 960, 200, 200).Node, events, "a");
        LogOn(Ui.Panel(canvas.Node, "b", 800, 960, 200, 200).Node, events, "b");

        // Press on a, drag over to b: a keeps the drag and gets the release.
        host.Drag(new Vec2(300, 960), new Vec2(800, 960), steps: 5);
        // The pointer moves 100 pixels a step, to 400, 500, 600, 700 and 800. Panel a covers 200
        // to 400 and b covers 700 to 900, edges included, so a is left at 500 and b entered at
        // 700. All five drags go to a.
        Assert.Equal(new[] { "a:enter", "a:down", "a:begin", "a:drag", "a:exit", "a:drag", "a:drag", "b:enter", "a:drag", "a:drag", "a:up", "a:end" }, events);

        // With a huge threshold the same move is no drag, and released over b it is no click either.
        events.Clear();
        host.World.Events.DragThreshold = 10000;
        host.Drag(new Vec2(300, 960), new Vec2(800, 960), steps: 5);
        // The 500 pixel move stays under the threshold, and the click is dropped because press and
        // release lie over different handlers.
        Assert.DoesNotContain(events, e => e.Contains("click", StringComparison.Ordinal) || e.Contains("begin", StringComparison.Ordinal));
        Assert.Contains("a:up", events);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_ends_the_press_of_the_child_without_a_click()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        Node list = Ui.Panel(canvas.Node, "list", 540, 960, 600, 600).Node;
        list.Add<DragOnly>().Events = events;
        Button button = Node.CreateUI("button", list).Add<Button>();
        button.Node.Add<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Node.Add<PressOnly>().Events = events;

        host.Drag(new Vec2(540, 960), new Vec2(540, 1060), steps: 4);
        Assert.Equal(0, clicks);
        // The first 25 pixel step starts the drag. The button gets its up before the list gets its
        // begin, and no second up comes at the real release.
        Assert.Equal(new[] { "button:down", "button:up", "list:begin", "list:drag", "list:drag", "list:drag", "list:drag", "list:end" }, events);
        Assert.Equal(ControlState.Normal, button.State);
    }

    /// <summary>
    /// Has no drag interfaces, so a drag that starts on the button looks for its handler further up
    /// and finds the list.
    /// </summary>
    private sealed class PressOnly : VantaBehavior, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events = new();

        public void OnPointerDown(PointerEventData e) => Events.Add("button:down");

        public void OnPointerUp(PointerEventData e) => Events.Add("button:up");

        public void OnPointerClick(PointerEventData e) => Events.Add("button:click");
    }

    /// <summary>
    /// Has no press interfaces, so the list hears nothing until a drag begins.
    /// </summary>
    private sealed class DragOnly : VantaBehavior, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events = new();

        public void OnBeginDrag(PointerEventData e) => Events.Add("list:begin");

        public void OnDrag(PointerEventData e) => Events.Add("list:drag");

        public void OnEndDrag(PointerEventData e) => Events.Add("list:end");
    }

    [Fact]
    public void Begin_drag_reports_the_whole_move_since_the_press()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        PointerLog log = LogOn(Ui.Panel(canvas.Node, "t", 540, 960, 400, 400).Node, new List<string>(), "t");
        host.World.Events.DragThreshold = 10;

        host.PointerDown(540, 960);
        host.MovePointer(546, 962);
        host.Step();
        host.MovePointer(552, 964);
        host.Step();

        // The first move, (6, 2), is about 6.3 long and stays under the threshold. The second
        // brings the total to (12, 4), about 12.6, and begin reports that total and not the last
        // step's (6, 2).
        Assert.Equal(new[] { new Vec2(12, 4) }, log.BeginDeltas);
    }

    [Fact]
    public void Disabled_and_destroyed_handlers_get_nothing_and_the_next_press_still_works()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        Node node = Ui.Panel(canvas.Node, "t", 540, 960, 400, 400).Node;
        PointerLog log = LogOn(node, events, "t");

        log.Enabled = false;
        host.Click(540, 960);
        Assert.Empty(events);
        log.Enabled = true;

        // Destroyed while pressed: the release goes nowhere and nothing breaks.
        host.PointerDown(540, 960);
        node.Destroy();
        host.Step();
        host.PointerUp(540, 960);
        // No enter is logged because the pointer was already over the node from the earlier click,
        // and enabling the log does not replay it.
        Assert.Equal(new[] { "t:down" }, events);

        events.Clear();
        LogOn(Ui.Panel(canvas.Node, "u", 540, 960, 400, 400).Node, events, "u");
        host.Click(540, 960);
        Assert.Equal(new[] { "u:enter", "u:down", "u:up", "u:click1" }, events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        Node node = Ui.Panel(canvas.Node, "t", 540, 960, 400, 400).Node;
        // Added before the log, so the exception comes first and the log's click proves that the
        // remaining handlers still ran.
        node.Add<Thrower>();
        LogOn(node, events, "t");
        using LogCapture logs = Log.Capture();
        host.Click(540, 960);
        Assert.Contains("t:click1", events);
        Assert.Contains(logs.Errors, m => m.Contains("Thrower", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : VantaBehavior, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Scroll_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        Node parent = Ui.Panel(canvas.Node, "p", 540, 960, 400, 400).Node;
        LogOn(parent, events, "p");
        // The image covers the parent at the pointer but handles no scroll, so the event climbs to
        // p.
        Node.CreateUI("c", parent).Add<Image>();
        host.Scroll(540, 960, -2f);
        Assert.Equal("p:scroll-2", events[^1]);
    }

    [Fact]
    public void With_multi_touch_off_a_second_button_is_ignored_while_one_is_held()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        var events = new List<string>();
        LogOn(Ui.Panel(canvas.Node, "t", 540, 960, 400, 400).Node, events, "t");
        EventSystem system = host.World.Events;

        system.MultiTouchEnabled = false;
        host.PointerDown(540, 960);
        host.PointerDown(540, 960, PointerButton.Right);
        // The ignored button is not counted as a touch, and its release below produces no up or
        // click either.
        Assert.Equal(1, system.TouchCount);
        host.PointerUp(540, 960, PointerButton.Right);
        host.PointerUp(540, 960);
        Assert.Equal(new[] { "t:enter", "t:down", "t:up", "t:click1" }, events);

        events.Clear();
        // Lets the double-click window pass, so the left button's next click counts as 1.
        host.Step(30);
        system.MultiTouchEnabled = true;
        host.PointerDown(540, 960);
        host.PointerDown(540, 960, PointerButton.Right);
        host.PointerUp(540, 960, PointerButton.Right);
        host.PointerUp(540, 960);
        // Each button has its own press: the right one is released and clicked first while the
        // left is still held.
        Assert.Equal(new[] { "t:down", "t:down", "t:up", "t:click1", "t:up", "t:click1" }, events);
        Assert.Equal(0, system.TouchCount);
    }

    [Fact]
    public void A_press_selects_the_nearest_selectable_and_a_press_elsewhere_clears_it()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Node field = Ui.Panel(canvas.Node, "field", 540, 500, 400, 100).Node;
        InputField input = field.Add<InputField>();
        // Nothing on this panel can be selected, so pressing it clears the selection, and the
        // input field loses its focus with it.
        Ui.Panel(canvas.Node, "backdrop", 540, 1500, 400, 100);

        host.Click(540, 500);
        Assert.Same(field, host.World.Events.Selected);
        Assert.True(input.IsFocused);
        host.Click(540, 1500);
        Assert.Null(host.World.Events.Selected);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void World_objects_get_drags_with_the_right_button_too()
    {
        using var host = Ui.Host();
        Ui.Camera();
        var events = new List<string>();
        LogOn(Ui.WorldBox("plate", Vec3.Zero, new Vec3(2f, 2f, 1f)).Node, events, "p");
        // Two steps of 50 pixels: the first passes the threshold and gives both begin and a drag,
        // the second gives the other drag.
        host.Drag(new Vec2(540, 960), new Vec2(640, 960), steps: 2, button: PointerButton.Right);
        Assert.Equal(new[] { "p:enter", "p:down", "p:begin", "p:drag", "p:drag", "p:up", "p:end" }, events);
    }
}
