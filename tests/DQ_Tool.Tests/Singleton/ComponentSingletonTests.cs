/*
 * Exercises the scene-local and the global component singletons inside a headless host, whose
 * steps and scene loads drive creation and destruction. Two small services stand for the two
 * kinds, and a client component looks the local one up from its start hook. The tests cover
 * duplicates, creation on demand, scene changes, lookups during scene building, host disposal and
 * the cached reference. Instances are reached through static calls, so each test opens its own
 * host first, and the order of lookups matters because GetInstance creates what it does not find.
 */
using DQ_Tool.Common.Singleton;
using Nexo;
using Nexo.Hosting;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Singleton;

public class ComponentSingletonTests : ToolkitTest
{
    public sealed class LocalService : LocalSingletonVantaBehavior<LocalService>
    {
        /// <summary>
        /// Tells copies apart: a placed copy gets a nonzero value, while one created on demand
        /// keeps 0.
        /// </summary>
        public int Setting;
        /// <summary>
        /// Counts runs of the creation hook on this copy, so a hook that ran twice would show as 2.
        /// </summary>
        public int Created;

        protected override void OnCreate()
        {
            base.OnCreate();
            Created++;
        }
    }

    public sealed class GlobalService : GlobalSingletonVantaBehavior<GlobalService>
    {
        public int Setting;
    }

    /// <summary>Reaches the local service from its start hook, the way screens do.</summary>
    public sealed class Client : VantaBehavior
    {
        public LocalService? Seen;

        protected override void OnBegin() => Seen = LocalService.GetInstance();
    }

    [Fact]
    public void Second_copy_in_a_scene_destroys_its_own_node_and_the_first_stays_registered()
    {
        using var host = ToolkitTest.NewHost();
        Node first, second;
        using (host.World.BuildBatch())
        {
            first = new Node("first");
            first.Add<LocalService>().Setting = 1;
            second = new Node("second");
            second.Add<LocalService>().Setting = 2;
        }
        host.Step();

        // Destroying the duplicate takes its whole node, not just the component. The surviving
        // node was built as "first" and now carries the type's name, so registration also renames
        // a placed node.
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Equal(1, LocalService.GetInstance().Setting);
        Assert.Equal(1, LocalService.GetInstance().Created);
        Assert.Equal("LocalService", first.Name);
    }

    [Fact]
    public void GetInstance_without_a_placed_copy_creates_one_named_after_the_type_under_its_holder()
    {
        using var host = ToolkitTest.NewHost();
        LocalService local = LocalService.GetInstance();
        GlobalService global = GlobalService.GetInstance();

        Assert.Equal("LocalService", local.Node.Name);
        Assert.Equal("LocalHolder", local.Node.Parent?.Name);
        Assert.Equal("GlobalService", global.Node.Name);
        Assert.Equal("GlobalHolder", global.Node.Parent?.Name);
        Assert.True(global.Node.IsKeptOnSceneChange);
        Assert.False(local.Node.IsKeptOnSceneChange);
        // The second lookup must return the copy the first one created, not make another.
        Assert.Same(local, LocalService.GetInstance());
    }

    [Fact]
    public void Scene_change_keeps_the_global_instance_and_replaces_the_local_one()
    {
        using var host = ToolkitTest.NewHost();
        LocalService local = LocalService.GetInstance();
        GlobalService global = GlobalService.GetInstance();

        host.World.LoadScene("Next");
        host.Step();

        Assert.False(local.IsAlive);
        // Checked before the next GetInstance, which brings a holder back, as the last assertion
        // of this test shows.
        Assert.False(LocalHolder.CheckExistHolder());
        Assert.True(global.IsAlive);
        Assert.Same(global, GlobalService.GetInstance());
        LocalService fresh = LocalService.GetInstance();
        Assert.NotSame(local, fresh);
        Assert.True(LocalHolder.CheckExistHolder());
    }

    [Fact]
    public void Configured_copy_wins_even_when_reached_before_its_creation_hook()
    {
        using var host = ToolkitTest.NewHost();
        LocalService? reachedEarly = null;
        // The client is added before the service, and the service is looked up while the scene is
        // still under construction. Both lookups have to end at the placed copy with Setting 42; a
        // copy made on demand would show 0.
        host.World.LoadScene("Game", _ =>
        {
            var screen = new Node("Screen");
            screen.Add<Client>();
            var services = new Node("Services");
            services.Add<LocalService>().Setting = 42;
            // Scene code that looks the service up while the scene is still being built.
            reachedEarly = LocalService.GetInstance();
        });
        host.Step();
        host.Step();

        Assert.Equal(42, reachedEarly!.Setting);
        Client client = host.World.FindAll<Client>()[0];
        Assert.Same(reachedEarly, client.Seen);
        // One creation and one component in the world show that the early lookup neither ran the
        // hook a second time nor left a spare copy.
        Assert.Equal(1, LocalService.GetInstance().Created);
        Assert.Single(host.World.FindAll<LocalService>());
    }

    [Fact]
    public void Disposed_world_leaves_no_instance_behind()
    {
        LocalService old;
        using (ToolkitTest.NewHost())
        {
            old = LocalService.GetInstance();
        }
        // Asked before the second host opens and before GetInstance, so that nothing has had a
        // chance to create a new instance.
        Assert.False(LocalService.CheckExistInstance());
        using var host = ToolkitTest.NewHost();
        Assert.NotSame(old, LocalService.GetInstance());
    }

    /// <summary>
    /// Used without being constructed, which works only because the cache is a struct. Marking the
    /// field readonly would make Get run on a copy and lose the reference it stores.
    /// </summary>
    private static InstanceCache<LocalService> _cached;

    [Fact]
    public void Instance_cache_keeps_its_reference_and_refills_after_a_scene_change()
    {
        using var host = ToolkitTest.NewHost();
        LocalService first = _cached.Get();
        Assert.Same(LocalService.GetInstance(), first);
        Assert.Same(first, _cached.Get());

        host.World.LoadScene("Next");
        host.Step();

        Assert.False(first.IsAlive);
        // The cache still holds the destroyed first instance here, so Get has to notice that it is
        // dead and fetch the current one.
        LocalService second = _cached.Get();
        Assert.True(second.IsAlive);
        Assert.NotSame(first, second);
        Assert.Same(LocalService.GetInstance(), second);
    }

    [Fact]
    public void A_second_holder_destroys_its_own_node_and_only_the_global_one_survives_a_scene_change()
    {
        using var host = ToolkitTest.NewHost();
        Node global = GlobalHolder.GetHolder();
        Node local = LocalHolder.GetHolder();
        var extra = new Node("Extra");
        // GetHolder has already registered a global holder, which makes this one the surplus copy
        // that must take its own node down on the next step.
        extra.Add<GlobalHolder>();
        host.Step();

        Assert.False(extra.IsAlive);
        Assert.Same(global, GlobalHolder.GetHolder());
        Assert.Equal(("GlobalHolder", "LocalHolder"), (global.Name, local.Name));

        host.World.LoadScene("Next");
        host.Step();

        Assert.True(global.IsAlive);
        Assert.False(local.IsAlive);
        Assert.NotSame(local, LocalHolder.GetHolder());
    }
}
