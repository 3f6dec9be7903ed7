/*
 * Checks how missing [Wired] fields are reported as logged errors that name the component type,
 * the node path and the field. The theory builds the same small tree and lets it spawn in three
 * ways: by closing a batch, by flushing spawns and by stepping a frame. The other tests call
 * CheckWiring directly, on a live tree and on a template, and copy a template to see the check run
 * on the copy. Log capture has to start before the spawn or check whose errors are counted.
 */
using Nexo.Hosting;

namespace Nexo.Tests.Core;

public class WiringTests
{
    private class Panel : VantaBehavior
    {
        [Wired] public Node? Target;
        [Wired] public string Title = "";
        public string SeenTarget = "";

        // Exists() tells the compiler the reference is set: no "!" needed.
        protected override void OnSpawn() => SeenTarget = Target.Exists() ? Target.Name : "none";
    }

    // A private wired field of a base class is still checked on the derived type.
    private sealed class BigPanel : Panel
    {
        [Wired] private VantaBehavior? _partner;

        public void Pair(VantaBehavior partner) => _partner = partner;
    }

    private static Node Scene()
    {
        var root = new Node("Root");
        var screen = new Node("Screen", root);
        new Node("Label", screen);
        return root;
    }

    /// <summary>
    /// Each row holds a scenario name, which the test body compares as text, and the exact errors
    /// in order. Renaming a row without changing those comparisons would silently select the
    /// default path.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "all set", Array.Empty<string>() },
        { "nothing set", new[] { "wiring: Panel on Root/Screen is missing Target", "wiring: Panel on Root/Screen is missing Title" } },
        { "target destroyed", new[] { "wiring: Panel on Root/Screen is missing Target" } },
        { "base field of a derived panel", new[] { "wiring: BigPanel on Root/Screen is missing _partner" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_wired_field_is_an_error_naming_type_path_and_field_when_the_build_spawns(string scenario, string[] expected)
    {
        foreach (string how in new[] { "batch", "flush", "next frame" })
        {
            using var host = new HeadlessHost();
            using LogCapture log = Log.Capture();
            Node root = Scene();
            Node screen = root.FindChild("Screen")!;
            Node label = root.FindChild("Screen/Label")!;
            if (scenario == "target destroyed")
            {
                label.Destroy();
                // Destruction completes at the end of a frame, so this step makes label dead
                // before it is assigned. Target is then a non-null reference to a destroyed node,
                // and that counts as missing.
                host.Step();
            }
            IDisposable? batch = how == "batch" ? host.World.BuildBatch() : null;
            Panel panel = scenario == "base field of a derived panel" ? screen.Add<BigPanel>() : screen.Add<Panel>();
            if (scenario != "nothing set")
            {
                panel.Target = label;
                panel.Title = "Menu";
            }
            // Nothing may be reported yet: the fields are assigned after Add, so a check made
            // inside Add would flag a panel that is about to be wired.
            Assert.Empty(log.Errors);
            // Only one of these three lines acts in each round, and that one triggers the spawn.
            batch?.Dispose();
            if (how == "flush") host.World.FlushSpawns();
            if (how == "next frame") host.Step();

            Assert.Equal(expected, log.Errors);
            // The hooks still run: the check reports, it does not hold the screen back.
            Assert.Equal(panel.Target.Exists() ? "Label" : "none", panel.SeenTarget);
        }
    }

    [Fact]
    public void An_explicit_check_walks_the_whole_tree_inactive_nodes_and_templates_included()
    {
        using var host = new HeadlessHost();
        Node root = Scene();
        Node hidden = new("Hidden", root) { Active = false };
        hidden.Add<Panel>().Title = "x";
        BigPanel big = root.FindChild("Screen")!.Add<BigPanel>();
        big.Target = root;
        big.Title = "y";
        // Pairing the panel with itself just gives _partner a live reference, so the panel on
        // Hidden is the one left with a gap.
        big.Pair(big);
        Node template = Node.CreateTemplate("Card");
        template.Add<Panel>();

        using LogCapture log = Log.Capture();
        Assert.Equal(new[] { "wiring: Panel on Root/Hidden is missing Target" }, host.World.CheckWiring(root));
        Assert.Equal(2, host.World.CheckWiring(template).Count);
        // One error from the tree plus two from the template: CheckWiring logs what it returns.
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void A_copy_of_a_template_is_checked_when_the_copy_spawns()
    {
        using var host = new HeadlessHost();
        Node template = Node.CreateTemplate("Card");
        template.Add<Panel>().Title = "card";
        host.Step();
        using LogCapture log = Log.Capture();
        template.Copy();
        Assert.Equal(new[] { "wiring: Panel on Card is missing Target" }, log.Errors);
    }
}
