/*
 * Checks NexoEvent and its generic forms: calling order, changes made during an invoke, removal,
 * failing listeners, and what happens when a listener's component is destroyed or copied. Listener
 * records what it hears in its own list, so a test can tell which instance was reached. Holder
 * carries events as component fields, so that copying its node also copies the events and shows
 * where the copied listeners point. Tests that destroy components step the host before expecting
 * their listeners to be gone.
 */
using Nexo.Events;
using Nexo.Hosting;
using Nexo.Tests.UI;
using Nexo.UI;

namespace Nexo.Tests.Events;

public class NexoEventTests
{
    private sealed class Listener : VantaBehavior
    {
        public readonly List<string> Heard = new();

        public void Hear() => Heard.Add("hear");

        public void HearNumber(int n) => Heard.Add("n" + n);

        // Captures a local as well as 'this', so the compiler makes a closure object.
        public void HearThroughClosure(NexoEvent e, string tag) => e.AddListener(() => Heard.Add(tag));
    }

    private sealed class Holder : VantaBehavior
    {
        public NexoEvent Fired = new();
        public NexoEvent<int> Counted = new();
        /// <summary>
        /// Refers to a component in the same tree, so a copy of the tree must point at the copied
        /// Listener and not at this one.
        /// </summary>
        public Listener? Target;
    }

    [Fact]
    public void Listeners_run_in_order_with_every_argument_count()
    {
        var calls = new List<string>();
        var e0 = new NexoEvent();
        e0.AddListener(() => calls.Add("a"));
        e0.AddListener(() => calls.Add("b"));
        var e1 = new NexoEvent<int>();
        e1.AddListener(x => calls.Add("1:" + x));
        var e2 = new NexoEvent<int, string>();
        e2.AddListener((x, y) => calls.Add("2:" + x + y));
        var e3 = new NexoEvent<int, string, bool>();
        e3.AddListener((x, y, z) => calls.Add("3:" + x + y + z));
        var e4 = new NexoEvent<int, string, bool, float>();
        e4.AddListener((x, y, z, w) => calls.Add("4:" + x + y + z + w));

        e0.Invoke();
        e1.Invoke(7);
        e2.Invoke(1, "x");
        e3.Invoke(1, "x", true);
        e4.Invoke(1, "x", false, 2.5f);

        Assert.Equal(new[] { "a", "b", "1:7", "2:1x", "3:1xTrue", "4:1xFalse2.5" }, calls);
        Assert.Equal(2, e0.ListenerCount);
    }

    [Fact]
    public void Changes_made_while_invoking_apply_to_the_next_invoke()
    {
        var calls = new List<string>();
        var e = new NexoEvent();
        Action? second = null;
        // The lambda captures the variable second, not its value, so it sees the delegate assigned
        // below even though the variable is null here.
        Action first = () =>
        {
            calls.Add("first");
            e.RemoveListener(second);
            e.AddListener(() => calls.Add("added"));
        };
        second = () => calls.Add("second");
        e.AddListener(first);
        e.AddListener(second);

        e.Invoke();
        // The first invoke works on the list as it stood at the start: second still runs although
        // it was just removed, and the new listener waits.
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        e.Invoke();
        // This invoke runs first and the one listener added last time. It also adds another, which
        // would be heard from the third invoke on.
        Assert.Equal(new[] { "first", "added" }, calls);
    }

    [Fact]
    public void Remove_takes_every_registration_and_unknown_or_null_listeners_are_ignored()
    {
        int n = 0;
        var e = new NexoEvent();
        Action inc = () => n++;
        e.AddListener(inc);
        e.AddListener(inc);
        // This is a new delegate that was never registered, so removing it does nothing. Had it
        // been registered, n would jump by 100.
        e.RemoveListener(() => n += 100);
        e.RemoveListener(null);
        e.Invoke();
        Assert.Equal(2, n);
        // One call takes out both registrations of inc; if one were left, n would reach 3 below.
        e.RemoveListener(inc);
        e.Invoke();
        Assert.Equal(2, n);
        e.AddListener(inc);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(2, n);
        Assert.Throws<ArgumentNullException>(() => e.AddListener(null!));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_run()
    {
        var calls = new List<string>();
        var e = new NexoEvent<int>();
        e.AddListener(_ => calls.Add("before"));
        e.AddListener(_ => throw new InvalidOperationException("listener broke"));
        e.AddListener(x => calls.Add("after" + x));
        using LogCapture logs = Log.Capture();
        // The exception must not reach this caller: the invoke returns normally and the third
        // listener still gets its argument.
        e.Invoke(3);
        Assert.Equal(new[] { "before", "after3" }, calls);
        Assert.Contains(logs.Errors, m => m.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Listeners_of_destroyed_components_are_skipped_and_dropped()
    {
        using var host = new HeadlessHost();
        var e = new NexoEvent();
        Listener gone = new Node("gone").Add<Listener>();
        Listener stays = new Node("stays").Add<Listener>();
        e.AddListener(gone.Hear);
        // The delegate's target here is the closure object and not the Listener itself, so the
        // event has to find the component through the closure to know when to drop it.
        gone.HearThroughClosure(e, "lambda");
        e.AddListener(stays.Hear);
        Assert.Equal(3, e.ListenerCount);

        gone.Node.Destroy();
        e.Invoke();
        // Destruction waits for the end of the frame: until then the component still listens.
        Assert.Equal(new[] { "hear", "lambda" }, gone.Heard);

        host.Step();
        e.Invoke();
        Assert.Equal(new[] { "hear", "lambda" }, gone.Heard);
        Assert.Equal(new[] { "hear", "hear" }, stays.Heard);
        // Both listeners of the destroyed component are gone, the direct one and the one held
        // through the closure, which leaves stays.
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_global_event_never_reaches_components_of_an_unloaded_scene()
    {
        using var host = new HeadlessHost();
        var languageChanged = new NexoEvent();
        Listener screen = new Node("screen").Add<Listener>();
        languageChanged.AddListener(screen.Hear);
        // The event is a plain local that belongs to no node, so unloading the scene does not
        // clear it. The listener has to go because its component was destroyed.
        host.World.LoadScene("Next");
        host.Step();
        languageChanged.Invoke();
        Assert.Empty(screen.Heard);
        Assert.Equal(0, languageChanged.ListenerCount);
    }

    [Fact]
    public void Copying_a_tree_rebinds_listeners_inside_it_and_keeps_the_others()
    {
        using var host = new HeadlessHost();
        Listener outside = new Node("service").Add<Listener>();
        Node root;
        Holder holder;
        using (host.World.BuildBatch())
        {
            root = new Node("template");
            holder = root.Add<Holder>();
            holder.Target = new Node("child", root).Add<Listener>();
            holder.Fired.AddListener(holder.Target.Hear);
            // This listener lies outside the copied tree, so the copy's event keeps calling this
            // same instance, while the two on Target move to the copied child.
            holder.Fired.AddListener(outside.Hear);
            holder.Counted.AddListener(holder.Target.HearNumber);
        }

        Node copy = root.Copy();
        Holder copied = copy.Get<Holder>()!;
        Listener copiedTarget = copy.GetChild(0).Get<Listener>()!;
        Assert.NotSame(holder.Fired, copied.Fired);
        Assert.Same(copiedTarget, copied.Target);

        copied.Fired.Invoke();
        copied.Counted.Invoke(5);
        Assert.Equal(new[] { "hear", "n5" }, copiedTarget.Heard);
        // Checked before the original event is invoked, so any entry here would have come from the
        // copy.
        Assert.Empty(holder.Target!.Heard);
        Assert.Equal(new[] { "hear" }, outside.Heard);

        // The original still calls the original.
        holder.Fired.Invoke();
        Assert.Equal(new[] { "hear" }, holder.Target.Heard);
    }

    [Fact]
    public void A_copied_button_clicks_its_own_copy_of_the_panel()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Node panel;
        using (host.World.BuildBatch())
        {
            panel = Node.CreateUI("panel", canvas.Node);
            Listener counter = panel.Add<Listener>();
            Node buttonNode = Node.CreateUI("button", panel);
            buttonNode.Add<Image>();
            buttonNode.Add<Button>().OnClick.AddListener(counter.Hear);
        }
        Node copy = panel.Copy(canvas.Node);
        // The copy has the same parent and would lie on top of the original; moving it away lets
        // the click reach the copy's button alone.
        copy.Rect!.AnchoredPosition = new Vec2(0f, 500f);

        host.Click(540, 460);
        Assert.Equal(new[] { "hear" }, copy.Get<Listener>()!.Heard);
        Assert.Empty(panel.Get<Listener>()!.Heard);
    }
}
