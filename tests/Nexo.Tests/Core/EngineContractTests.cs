/*
 * Pins down the order of component hooks and the rules for adding, destroying, copying and
 * changing scenes. Between frames the world is in building time, where a plain add waits for
 * `FlushSpawns` or the next `host.Step`; inside a running hook an add spawns at once, unless a
 * `BuildBatch` holds it back until the batch closes. Small behaviors report what they saw: `Probe`
 * writes its hooks to a shared list, `Looker` takes a snapshot when it spawns, and `Runner` and
 * `Spawner` let a test act from inside a hook.
 */
using Nexo.Hosting;
using Nexo.Rendering;

namespace Nexo.Tests.Core;

public class EngineContractTests
{
    private sealed class Probe : VantaBehavior
    {
        /// <summary>
        /// Shared by all probes, so the order between components shows in one list. A test that
        /// reads it has to clear it first, because entries outlive the host that caused them.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        /// <summary>
        /// Runs inside the tick hook, right after the tick is recorded. This is how a test destroys
        /// or adds something in the middle of the update walk.
        /// </summary>
        public Action<Probe>? Tick;

        protected override void OnSpawn() => Calls.Add(Label + ":spawn");
        protected override void OnEnabled() => Calls.Add(Label + ":enable");
        protected override void OnBegin() => Calls.Add(Label + ":begin");

        protected override void OnTick()
        {
            Calls.Add(Label + ":tick");
            Tick?.Invoke(this);
        }

        protected override void OnLateTick() => Calls.Add(Label + ":late");
        protected override void OnDisabled() => Calls.Add(Label + ":disable");
        protected override void OnDespawn() => Calls.Add(Label + ":despawn");
    }

    private static Probe AddProbe(Node node, string label)
    {
        Probe p;
        // The batch keeps the creation hooks back until the label is set, and runs them when it
        // closes. Without it, an add made inside a tick would be recorded as ":spawn" with no
        // label.
        using (node.World.BuildBatch())
        {
            p = node.Add<Probe>();
            p.Label = label;
        }
        return p;
    }

    /// <summary>
    /// A "|" closes a frame and a bare word such as "activate" marks an act of the test. Spawn runs
    /// even on an inactive node, while enable and begin wait for activation. Begin comes once,
    /// ahead of the first tick: enabling again after a first frame does not repeat it, but
    /// disabling before that frame postpones it. A node destroyed in its own tick gets no late
    /// tick, and its disable and despawn close that frame.
    /// </summary>
    public static TheoryData<string, string[]> HookScenarios => new()
    {
        { "add, two frames, destroy", new[] { "p:spawn", "p:enable", "p:begin", "p:tick", "p:late", "|", "p:tick", "p:late", "|", "p:tick", "destroy", "p:disable", "p:despawn", "|", "|" } },
        { "added to an inactive node, then activated", new[] { "p:spawn", "|", "|", "activate", "p:enable", "p:begin", "p:tick", "p:late", "|" } },
        { "disabled, then enabled", new[] { "p:spawn", "p:enable", "p:begin", "p:tick", "p:late", "|", "disable", "p:disable", "|", "enable", "p:enable", "p:tick", "p:late", "|" } },
        { "disabled before its first frame", new[] { "p:spawn", "p:enable", "disable", "p:disable", "|", "|", "enable", "p:enable", "p:begin", "p:tick", "p:late", "|" } },
    };

    [Theory]
    [MemberData(nameof(HookScenarios))]
    public void Hooks_run_in_the_contract_order(string scenario, string[] expected)
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var node = new Node("n");
        // The bar is added after the step, so whatever the frame caused stands to its left,
        // including the hooks of destruction at its end.
        void Frame()
        {
            host.Step();
            Probe.Calls.Add("|");
        }

        // The cases must match the names in `HookScenarios` word for word. A name without a case
        // runs nothing and fails against an empty list.
        switch (scenario)
        {
            case "add, two frames, destroy":
            {
                Probe p = AddProbe(node, "p");
                Frame();
                Frame();
                p.Tick = self =>
                {
                    self.Tick = null;
                    Probe.Calls.Add("destroy");
                    self.Node.Destroy();
                };
                Frame();
                Frame();
                break;
            }
            case "added to an inactive node, then activated":
                // Switched off before the add, so the component spawns without being enabled.
                node.Active = false;
                AddProbe(node, "p");
                Frame();
                Frame();
                Probe.Calls.Add("activate");
                node.Active = true;
                Frame();
                break;
            case "disabled, then enabled":
            {
                Probe p = AddProbe(node, "p");
                Frame();
                Probe.Calls.Add("disable");
                p.Enabled = false;
                Frame();
                Probe.Calls.Add("enable");
                p.Enabled = true;
                Frame();
                break;
            }
            case "disabled before its first frame":
            {
                Probe p = AddProbe(node, "p");
                Probe.Calls.Add("disable");
                // No frame has run yet, so begin is still owed when the component is enabled
                // again.
                p.Enabled = false;
                Frame();
                Frame();
                Probe.Calls.Add("enable");
                p.Enabled = true;
                Frame();
                break;
            }
        }
        Assert.Equal(expected, Probe.Calls);
    }

    [Fact]
    public void A_component_added_during_an_update_begins_next_frame_before_its_first_update()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        Probe a = AddProbe(new Node("a"), "a");
        host.Step();
        a.Tick = self =>
        {
            // Cleared first, so that the second step does not add another "b".
            self.Tick = null;
            AddProbe(new Node("b"), "b");
        };
        Probe.Calls.Clear();
        host.Step();
        // The batch in `AddProbe` closes inside the tick of "a", so "b" spawns and is enabled
        // there. It takes no further part in this frame, not even the late tick.
        Assert.Equal(new[] { "a:tick", "b:spawn", "b:enable", "a:late" }, Probe.Calls);
        Probe.Calls.Clear();
        host.Step();
        // The begin of "b" comes before the tick of "a": begins that are due run ahead of the
        // whole update walk.
        Assert.Equal(new[] { "b:begin", "a:tick", "b:tick", "a:late", "b:late" }, Probe.Calls);
    }

    [Fact]
    public void A_node_destroyed_during_the_update_walk_gets_no_more_hooks_and_the_walk_goes_on()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        Probe a = AddProbe(new Node("a"), "a");
        Probe b = AddProbe(new Node("b"), "b");
        Probe c = AddProbe(new Node("c"), "c");
        host.Step();
        a.Tick = _ =>
        {
            a.Tick = null;
            // "b" is next in the walk when it is destroyed. It must be skipped without "c" losing
            // its turn, and its disable and despawn come only after the late ticks.
            b.Node.Destroy();
        };
        Probe.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a:tick", "c:tick", "a:late", "c:late", "b:disable", "b:despawn" }, Probe.Calls);
        Assert.False(b.IsAlive);
        Assert.False(b.Node.IsAlive);
        Assert.True(c.IsAlive);
    }

    [Fact]
    public void A_destroyed_node_exists_until_the_end_of_the_frame_and_then_reports_itself_gone()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        var child = new Node("child", parent);
        Probe p = AddProbe(child, "p");
        // Destroying the parent marks the child and its component as well, yet all can still be
        // found until the step below ends the frame.
        parent.Destroy();
        Assert.True(NexoObject.Exists(child));
        Assert.True(child.IsDestroyPending);
        Assert.True(p.IsDestroyPending);
        Assert.Same(child, host.World.FindNode("child"));
        host.Step();
        Assert.False(child.Exists());
        Assert.False(p.Exists());
        Assert.Null(host.World.FindNode("child"));
        // Unlike a node that is only pending, one that is gone refuses new components.
        Assert.Throws<InvalidOperationException>(() => child.Add<Probe>());
    }

    [Fact]
    public void A_scene_change_destroys_the_scene_and_keeps_the_kept_nodes()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        var kept = new Node("kept");
        // Only the parent is marked; the child is kept because it lies below it.
        kept.KeepOnSceneChange();
        var keptChild = new Node("keptChild", kept);
        AddProbe(new Node("scene"), "s");
        AddProbe(keptChild, "k");
        host.Step();
        Probe.Calls.Clear();

        Node? built = null;
        // The builder does not run here but during the next step, so `built` stays null until
        // then.
        host.World.LoadScene("Next", scene =>
        {
            built = new Node("built");
            // The label is set after the add and without a batch, so "n:spawn" in the expected
            // list shows that adds in a scene builder wait too.
            built.Add<Probe>().Label = "n";
        });
        Assert.True(host.World.IsSceneChangePending);
        host.Step();

        Assert.Equal("Next", host.World.ActiveScene.Name);
        Assert.Null(host.World.FindNode("scene"));
        Assert.Same(keptChild, host.World.FindNode("keptChild"));
        Assert.True(kept.IsKeptOnSceneChange);
        Assert.Same(host.World.ActiveScene, built!.Scene);
        // The old scene's hooks, then the new scene's creation hooks with their fields set.
        Assert.Equal(new[] { "s:tick", "k:tick", "s:late", "k:late", "s:disable", "s:despawn", "n:spawn", "n:enable" }, Probe.Calls);
    }

    /// <summary>
    /// Notes at spawn what was already in place: the label of a `Probe` on the same node and its
    /// own `Limit`. "later/3" means the hook ran after the builder had finished, "none/0" that it
    /// ran inside `Add`, and an empty string that it has not run.
    /// </summary>
    private sealed class Looker : VantaBehavior
    {
        public string Seen = "";
        public int Limit;

        protected override void OnSpawn() => Seen = (Node.Get<Probe>()?.Label ?? "none") + "/" + Limit;
    }

    private static Looker BuildLooker(Node node)
    {
        // The order matters: the looker is added before its limit and the probe exist, so a hook
        // that runs at once can see neither.
        Looker looker = node.Add<Looker>();
        looker.Limit = 3;
        node.Add<Probe>().Label = "later";
        return looker;
    }

    /// <summary>
    /// Carries out one action from inside a tick, which is run time. The field is emptied before
    /// the call, so the action runs once and may set a new one.
    /// </summary>
    private sealed class Runner : VantaBehavior
    {
        public Action? Once;

        protected override void OnTick()
        {
            Action? once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    [Theory]
    [InlineData("batch", "later/3")]
    [InlineData("building time, flushed", "later/3")]
    [InlineData("building time, next frame", "later/3")]
    [InlineData("run time, batch", "later/3")]
    [InlineData("run time, no batch", "none/0")]
    public void Creation_hooks_see_the_fields_the_builder_set_except_for_plain_adds_at_run_time(string where, string seen)
    {
        using var host = new HeadlessHost();
        Looker? looker = null;
        switch (where)
        {
            case "batch":
                using (host.World.BuildBatch()) looker = BuildLooker(new Node("n"));
                break;
            case "building time, flushed":
                looker = BuildLooker(new Node("n"));
                Assert.Equal("", looker.Seen);
                // The looker and the probe both wait, which makes two.
                Assert.Equal(2, host.World.WaitingSpawnCount);
                host.World.FlushSpawns();
                break;
            case "building time, next frame":
                looker = BuildLooker(new Node("n"));
                Assert.True(host.World.IsBuildingTime);
                host.Step();
                break;
            case "run time, batch":
            case "run time, no batch":
                Runner runner = new Node("runner").Add<Runner>();
                // Lets the runner spawn and begin with no action set; the action then runs in the
                // tick of the second step.
                host.Step();
                runner.Once = () =>
                {
                    Assert.False(host.World.IsBuildingTime);
                    if (where == "run time, batch")
                    {
                        using (host.World.BuildBatch()) looker = BuildLooker(new Node("n"));
                    }
                    else
                    {
                        looker = BuildLooker(new Node("n"));
                    }
                };
                host.Step();
                break;
        }
        Assert.Equal(seen, looker!.Seen);
        Assert.Equal(0, host.World.WaitingSpawnCount);
    }

    /// <summary>
    /// Adds a component from its own spawn hook and sets the label only afterwards, so the hooks of
    /// the new probe run while its label is still empty.
    /// </summary>
    private sealed class Spawner : VantaBehavior
    {
        public Probe? Made;

        protected override void OnSpawn()
        {
            Made = new Node("made", Node).Add<Probe>();
            Made.Label = "made";
        }
    }

    [Fact]
    public void A_component_added_by_a_creation_hook_spawns_inside_that_hook_and_waiting_ones_keep_their_order()
    {
        using var host = new HeadlessHost();
        Probe.Calls.Clear();
        new Node("a").Add<Probe>().Label = "a";
        // Placed between "a" and "b", so the hooks of the probe it makes have to land between
        // theirs.
        Spawner spawner = new Node("s").Add<Spawner>();
        new Node("b").Add<Probe>().Label = "b";
        Assert.Empty(Probe.Calls);

        host.World.FlushSpawns();
        // The hook's own add runs at once (run time), before its fields were set: ":spawn".
        Assert.Equal(new[] { "a:spawn", "a:enable", ":spawn", ":enable", "b:spawn", "b:enable" }, Probe.Calls);
        Assert.Equal("made", spawner.Made!.Label);
        Assert.True(host.World.IsBuildingTime);
    }

    /// <summary>
    /// A record with no parameterless constructor, holding a list, so the copy must reproduce both
    /// the object and the list inside it.
    /// </summary>
    [Serializable]
    public sealed record Settings(string Name, List<int> Values);

    /// <summary>
    /// Holds a node reference one level down, inside a list element, to check that remapping
    /// reaches nested objects.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public int Index;
        public Node? Target;
    }

    /// <summary>
    /// Has fields of the kinds that copying treats differently: values, collections, serializable
    /// objects, references inside and outside the tree, a shared asset, a delegate and a field
    /// marked as not copied.
    /// </summary>
    private sealed class Template : VantaBehavior
    {
        public int Number;
        public string Text = "";
        public List<int> Numbers = new();
        public int[] Array = System.Array.Empty<int>();
        public Settings Settings = new("none", new List<int>());
        public List<Slot> Slots = new();
        public Node? Inside;
        public Node? Outside;
        public Template? Sibling;
        public Material? Shared;
        public Action? Callback;
        [NonCopied] public int RunTimeState;
    }

    [Fact]
    public void Copying_a_template_copies_components_and_fields_and_remaps_references_inside_the_tree()
    {
        using var host = new HeadlessHost();
        var outside = new Node("outside");
        var root = new Node("root") { Tag = "Plate", Layer = 5 };
        var child = new Node("child", root);
        // The inactive child and the disabled sibling check that both switches are carried over to
        // the copy.
        child.Active = false;
        child.Transform.LocalPosition = new Vec3(1, 2, 3);
        Template t = root.Add<Template>();
        Template sibling = child.Add<Template>();
        sibling.Enabled = false;
        var material = new Material("shared");
        t.Number = 42;
        t.Text = "hello";
        t.Numbers.AddRange(new[] { 1, 2, 3 });
        t.Array = new[] { 4, 5 };
        t.Settings = new Settings("tuned", new List<int> { 9 });
        t.Slots.Add(new Slot { Index = 1, Target = child });
        t.Slots.Add(new Slot { Index = 2, Target = outside });
        t.Inside = child;
        t.Outside = outside;
        t.Sibling = sibling;
        t.Shared = material;
        t.Callback = () => { };
        t.RunTimeState = 7;

        Node copyRoot = root.Copy();
        Template c = copyRoot.Get<Template>()!;
        Node copyChild = copyRoot.GetChild(0);

        Assert.Equal(("root", "Plate", 5), (copyRoot.Name, copyRoot.Tag, copyRoot.Layer));
        Assert.False(copyChild.Active);
        Assert.Equal(new Vec3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.Equal((42, "hello"), (c.Number, c.Text));
        Assert.Equal(new[] { 1, 2, 3 }, c.Numbers);
        // Equal contents are not enough: a shared list would let a change in the copy reach the
        // template.
        Assert.NotSame(t.Numbers, c.Numbers);
        Assert.Equal(new[] { 4, 5 }, c.Array);
        Assert.NotSame(t.Array, c.Array);
        Assert.NotSame(t.Settings, c.Settings);
        Assert.Equal("tuned", c.Settings.Name);
        Assert.Equal(new[] { 9 }, c.Settings.Values);
        Assert.NotSame(t.Settings.Values, c.Settings.Values);
        // Slot 1 pointed at the template's child and must now point at the copy's child. Slot 2
        // pointed outside the tree and keeps its target.
        Assert.Same(copyChild, c.Slots[0].Target);
        Assert.Same(outside, c.Slots[1].Target);
        Assert.Same(copyChild, c.Inside);
        Assert.Same(outside, c.Outside);
        Assert.Same(copyChild.Get<Template>(), c.Sibling);
        Assert.False(c.Sibling!.Enabled);
        // The material stays the same object, the delegate is dropped and the marked field falls
        // back to 0 instead of 7.
        Assert.Same(material, c.Shared);
        Assert.Null(c.Callback);
        Assert.Equal(0, c.RunTimeState);
    }
}
