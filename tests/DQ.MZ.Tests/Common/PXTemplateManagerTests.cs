/*
 * Checks that PXTemplateManager finds a template node by name, makes a live copy of it, and puts a
 * template's local placement onto another transform. The tests open a host first and then call
 * Build, which fills a manager with three entries over two template nodes. Marker carries data and
 * a spawn count, so a copy can be told from its template and sharing between the two shows up.
 */
using DQ.MZ.Common;
using DQ_Tool.Template;
using Nexo;
using Nexo.Hosting;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Common;

public class PXTemplateManagerTests : GameTest
{
    /// <summary>
    /// Values is a list so that a copy holding the template's own list, not a separate one, would
    /// be noticed. Spawns shows on which node OnSpawn has run.
    /// </summary>
    public sealed class Marker : VantaBehavior
    {
        public string Label = "";
        public List<int> Values = new();
        public int Spawns;

        protected override void OnSpawn() => Spawns++;
    }

    /// <summary>
    /// Two entries carry the name Plate, so a lookup has to choose between first and second. The
    /// placement given to first has distinct numbers per axis, which exposes swapped axes.
    /// </summary>
    private static (PXTemplateManager Manager, Node First, Node Second) Build()
    {
        var first = Node.CreateTemplate("PlateA");
        first.Add<Marker>().Label = "first";
        first.Get<Marker>()!.Values.Add(7);
        first.Transform.LocalPosition = new Vec3(1, 2, 3);
        first.Transform.LocalScale = new Vec3(0.5f, 0.5f, 1);
        first.Transform.LocalEuler = new Vec3(0, 0, 90);
        var second = Node.CreateTemplate("PlateB");
        second.Add<Marker>().Label = "second";

        var node = new Node("Templates");
        var manager = node.Add<PXTemplateManager>();
        manager.m_TemplateInfos = new List<TemplateInfo>
        {
            new(PXTemplateManagerKeyWord.Plate, first),
            new(PXTemplateManagerKeyWord.Plate, second),
            new(PXTemplateManagerKeyWord.LightBall, second),
        };
        return (manager, first, second);
    }

    [Fact]
    public void Unknown_name_gives_nothing_and_creates_nothing()
    {
        using var host = GameTest.NewHost();
        var (manager, _, _) = Build();
        // Counted after Build, so only nodes added by the lookups below could change the number.
        int roots = host.World.ActiveScene.Roots.Count;

        Assert.Null(manager.GetOriginObject("NoSuchTemplate"));
        Assert.Null(manager.GetInstantiatedObject("NoSuchTemplate"));
        Assert.Null(manager.GetOriginObject("plate"));
        Assert.Equal(roots, host.World.ActiveScene.Roots.Count);

        // A missing list must behave like an empty one: the lookup gives null and does not throw.
        manager.m_TemplateInfos = null;
        Assert.Null(manager.GetOriginObject(PXTemplateManagerKeyWord.Plate));
    }

    [Fact]
    public void First_entry_of_a_name_wins_and_copies_are_live_while_the_template_is_not()
    {
        using var host = GameTest.NewHost();
        var (manager, first, _) = Build();

        Assert.Same(first, manager.GetOriginObject(PXTemplateManagerKeyWord.Plate));
        Node copy = manager.GetInstantiatedObject(PXTemplateManagerKeyWord.Plate)!;
        // The template's list must still be just 7 afterwards, which holds only if the copy has a
        // list of its own.
        copy.Get<Marker>()!.Values.Add(8);

        Assert.Null(copy.Parent);
        Assert.Contains(copy, host.World.ActiveScene.Roots);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal("first", copy.Get<Marker>()!.Label);
        Assert.Equal(1, copy.Get<Marker>()!.Spawns);
        Assert.Equal(0, first.Get<Marker>()!.Spawns);
        Assert.Equal(new[] { 7 }, first.Get<Marker>()!.Values);
        Assert.False(first.ActiveInHierarchy);
    }

    [Fact]
    public void Copy_placed_in_a_parent_takes_the_template_local_placement()
    {
        using var host = GameTest.NewHost();
        var (manager, first, _) = Build();
        var parent = new Node("Board");
        parent.Transform.LocalPosition = new Vec3(10, 0, 0);
        parent.Transform.LocalScale = new Vec3(2, 2, 1);

        Node template = manager.GetOriginObject(PXTemplateManagerKeyWord.Plate)!;
        Node copy = template.Copy();
        copy.SetParent(parent);
        // Called after SetParent, so the local values written here are final under the new parent.
        manager.MakeToTemplateLocalTransform(copy.Transform, template.Transform);

        Assert.Equal(first.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(first.Transform.LocalScale, copy.Transform.LocalScale);
        Assert.Equal(90f, copy.Transform.LocalEuler.Z, 3);
        // The parent's scale and position apply on top of the local placement: 10 + 2*1 = 12, 0 +
        // 2*2 = 4, 0 + 1*3 = 3.
        Assert.Equal(new Vec3(12, 4, 3), copy.Transform.Position);
    }
}
