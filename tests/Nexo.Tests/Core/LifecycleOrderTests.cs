/*
 * Pins the order in which component hooks run, through a Recorder that appends its label and the
 * hook's name to one static list. The first test steps a host through a node's first frame and
 * then through its destruction. The second closes a build batch and copies a tree, and expects
 * spawn and enable, parent before child, without any frame being stepped.
 */
using Nexo.Hosting;

namespace Nexo.Tests.Core;

public class LifecycleOrderTests
{
    private sealed class Recorder : VantaBehavior
    {
        /// <summary>
        /// Static, so the Recorders that Copy creates write here too. It outlives a test, which is
        /// why both tests clear it before building nodes.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";

        protected override void OnSpawn() => Calls.Add(Label + ":spawn");
        protected override void OnEnabled() => Calls.Add(Label + ":enable");
        protected override void OnBegin() => Calls.Add(Label + ":begin");
        protected override void OnTick() => Calls.Add(Label + ":tick");
        protected override void OnLateTick() => Calls.Add(Label + ":late");
        protected override void OnDisabled() => Calls.Add(Label + ":disable");
        protected override void OnDespawn() => Calls.Add(Label + ":despawn");
    }

    [Fact]
    public void Hooks_run_in_contract_order_and_destruction_waits_for_frame_end()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        var node = new Node("a");
        node.Add<Recorder>().Label = "a";
        // Built between frames: the creation hook waits for the frame, so it sees the label.
        Assert.Empty(Recorder.Calls);

        host.Step();
        Assert.Equal(new[] { "a:spawn", "a:enable", "a:begin", "a:tick", "a:late" }, Recorder.Calls);
        Recorder.Calls.Clear();

        node.Destroy();
        Assert.True(node.IsAlive);
        host.Step();
        // The list holds no tick or late entry: a node marked for destruction before the frame is
        // not ticked in it.
        Assert.Equal(new[] { "a:disable", "a:despawn" }, Recorder.Calls);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void Build_batch_defers_creation_until_fields_are_set_and_copies_remap_references()
    {
        using var host = new HeadlessHost();
        Recorder.Calls.Clear();
        Node root;
        using (host.World.BuildBatch())
        {
            root = new Node("root");
            root.Add<Recorder>().Label = "r";
            var child = new Node("child", root);
            child.Add<Recorder>().Label = "c";
            Assert.Empty(Recorder.Calls);
        }
        Assert.Equal(new[] { "r:spawn", "r:enable", "c:spawn", "c:enable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        Node copy = root.Copy();
        // The copies log "r" and "c" rather than an empty label, so the fields were copied before
        // OnSpawn ran.
        Assert.Equal(new[] { "r:spawn", "r:enable", "c:spawn", "c:enable" }, Recorder.Calls);
        Assert.NotSame(root, copy);
        Assert.Equal("child", copy.GetChild(0).Name);
        Assert.Same(copy.GetChild(0), copy.GetChild(0).Get<Recorder>()!.Node);
    }
}
