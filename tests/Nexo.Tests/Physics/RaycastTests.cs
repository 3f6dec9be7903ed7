/*
 * Checks ray queries against box colliders, the world bounds those colliders report, and the
 * mapping between layer names and mask bits. The ray tests open a HeadlessHost, place boxes with
 * Ui.WorldBox, cast through host.World.Physics and compare the names and distances of the hits.
 * Boxes are usually created in an order that differs from the expected one, or at equal distances,
 * so that the sorting itself is tested. The last test repeats the main rules on random boxes, with
 * StrictlyInside as its own independent check of the ray's origin.
 */
using CsCheck;
using Nexo.Hosting;
using Nexo.Physics;
using Nexo.Tests.UI;

namespace Nexo.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starting at z = -20 with a unit direction makes a hit distance equal to the z of the face it
    /// enters plus 20.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vec3(0f, 0f, -20f), Vec3.UnitZ);

    // A stack of boxes along the ray: near (layer 1), middle (layer 2), far (layer 1), plus one off the ray.
    private static void BuildStack()
    {
        // The farthest box is created first, so results in creation order would fail. Front faces
        // lie at z = -5.5 (near), -1 (middle) and 4.5 (far), which gives distances 14.5, 19 and
        // 24.5. The box "aside" spans x from 4.5 to 5.5 and the ray at x = 0 misses it.
        Ui.WorldBox("far", new Vec3(0f, 0f, 5f), Vec3.One, layer: 1);
        Ui.WorldBox("near", new Vec3(0f, 0f, -5f), Vec3.One, layer: 1);
        Ui.WorldBox("middle", new Vec3(0f, 0f, 0f), new Vec3(2f, 2f, 2f), layer: 2);
        Ui.WorldBox("aside", new Vec3(5f, 0f, 0f), Vec3.One, layer: 1);
        World.Current!.FlushSpawns();
    }

    /// <summary>
    /// The distance limit is inclusive: 19 still reaches "middle" and 14.5 still reaches "near",
    /// while 14.49 stops just short of it. Mask 1 &lt;&lt; 3 selects a layer that none of the boxes
    /// is on, so the joined names are empty.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, float.PositiveInfinity, "near,middle,far")]
    [InlineData(1 << 1, float.PositiveInfinity, "near,far")]
    [InlineData(1 << 2, float.PositiveInfinity, "middle")]
    [InlineData(1 << 3, float.PositiveInfinity, "")]
    [InlineData(Layers.All, 19f, "near,middle")]
    [InlineData(Layers.All, 14.5f, "near")]
    [InlineData(Layers.All, 14.49f, "")]
    public void Hits_come_nearest_first_filtered_by_mask_and_distance(int mask, float maxDistance, string expected)
    {
        using var host = new HeadlessHost();
        BuildStack();
        RaycastHit[] hits = host.World.Physics.RaycastAll(AlongZ, maxDistance, mask);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Node.Name)));
        Assert.All(hits, h => Assert.Equal(AlongZ.GetPoint(h.Distance), h.Point));
    }

    [Fact]
    public void The_buffer_and_list_forms_agree_and_the_buffer_keeps_the_nearest()
    {
        using var host = new HeadlessHost();
        BuildStack();
        PhysicsWorld physics = host.World.Physics;
        // Three boxes are on the ray but only two fit. The call returns the number stored, not the
        // number found, and the one dropped must be "far".
        var buffer = new RaycastHit[2];
        Assert.Equal(2, physics.RaycastAll(AlongZ, buffer));
        Assert.Equal(new[] { "near", "middle" }, buffer.Select(h => h.Node.Name));

        // The list starts with a leftover entry. The call has to replace the contents rather than
        // append, or four entries would remain.
        var list = new List<RaycastHit> { default };
        Assert.Equal(3, physics.RaycastAll(AlongZ, list));
        Assert.Equal(new[] { "near", "middle", "far" }, list.Select(h => h.Node.Name));

        // The mask applies before the nearest hit is chosen: "near" is closer but on layer 1, so
        // "middle" is returned at -1 + 20 = 19.
        Assert.True(physics.Raycast(AlongZ, out RaycastHit nearest, layerMask: 1 << 2));
        Assert.Equal("middle", nearest.Node.Name);
        Assert.Equal(19f, nearest.Distance, 4);
    }

    [Fact]
    public void Equal_distances_come_in_creation_order_whatever_the_storage_order()
    {
        using var host = new HeadlessHost();
        BoxCollider a = Ui.WorldBox("a", Vec3.Zero, Vec3.One);
        Ui.WorldBox("b", Vec3.Zero, Vec3.One);
        Ui.WorldBox("c", Vec3.Zero, Vec3.One);
        Ui.WorldBox("d", Vec3.Zero, Vec3.One);
        // Removing 'a' moves the last collider into its slot; the order must not follow.
        a.Node.Destroy();
        host.Step();
        // With "d" moved into the slot of "a", storage would read d, b, c. All three are equally
        // far, so only a tie-break on creation order gives b, c, d.
        Assert.Equal(new[] { "b", "c", "d" }, host.World.Physics.RaycastAll(AlongZ).Select(h => h.Node.Name));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_are_never_hit()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        BoxCollider underInactive = Ui.WorldBox("under-inactive", new Vec3(0f, 0f, 1f), Vec3.One);
        underInactive.Node.SetParent(parent);
        BoxCollider disabled = Ui.WorldBox("disabled", new Vec3(0f, 0f, 2f), Vec3.One);
        BoxCollider doomed = Ui.WorldBox("doomed", new Vec3(0f, 0f, 3f), Vec3.One);
        Ui.WorldBox("kept", new Vec3(0f, 0f, 4f), Vec3.One);
        // The template carries a collider too, yet its name is in none of the expected lists:
        // templates must stay out of ray queries.
        Node.CreateTemplate("template").Add<BoxCollider>();
        host.World.FlushSpawns();

        parent.Active = false;
        disabled.Enabled = false;
        doomed.Node.Destroy();
        // Checked before and after the Step, because the three changes must take effect at once
        // and not wait for the next frame.
        Assert.Equal(new[] { "kept" }, host.World.Physics.RaycastAll(AlongZ).Select(h => h.Node.Name));
        host.Step();
        Assert.Equal(new[] { "kept" }, host.World.Physics.RaycastAll(AlongZ).Select(h => h.Node.Name));

        // Reactivating brings back the first two in distance order, while "doomed" stays gone
        // because destruction is final.
        parent.Active = true;
        disabled.Enabled = true;
        Assert.Equal(new[] { "under-inactive", "disabled", "kept" }, host.World.Physics.RaycastAll(AlongZ).Select(h => h.Node.Name));
    }

    [Theory]
    [InlineData(0f, false)]      // starts inside: it only leaves the box
    [InlineData(-0.5f, true)]    // starts on the face and goes in: distance 0
    [InlineData(-0.6f, true)]
    [InlineData(0.5f, false)]    // on the far face, going out
    public void A_ray_starting_inside_a_box_does_not_hit_it(float originZ, bool hits)
    {
        using var host = new HeadlessHost();
        Ui.WorldBox("box", Vec3.Zero, Vec3.One);
        host.World.FlushSpawns();
        RaycastHit[] found = host.World.Physics.RaycastAll(new Ray(new Vec3(0f, 0f, originZ), Vec3.UnitZ));
        Assert.Equal(hits, found.Length == 1);
        // The box spans z from -0.5 to 0.5, so an origin at -0.6 travels 0.1 to the face and an
        // origin at -0.5 travels 0.
        if (hits) Assert.Equal(MathF.Max(0f, -0.5f - originZ), found[0].Distance, 5);
    }

    [Fact]
    public void A_broken_ray_or_distance_hits_nothing_and_says_why()
    {
        using var host = new HeadlessHost();
        Ui.WorldBox("box", Vec3.Zero, Vec3.One);
        using LogCapture logs = Log.Capture();
        // A zero direction, a negative limit and a NaN limit each give an empty result. The three
        // calls together leave exactly one warning, so not each of them logs.
        Assert.Empty(host.World.Physics.RaycastAll(new Ray(new Vec3(0f, 0f, -5f), Vec3.Zero)));
        Assert.Empty(host.World.Physics.RaycastAll(AlongZ, -1f));
        Assert.Empty(host.World.Physics.RaycastAll(AlongZ, float.NaN));
        Assert.Single(logs.Warnings);
    }

    [Fact]
    public void World_bounds_follow_rotation_scale_and_parents()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        parent.Transform.Position = new Vec3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vec3(2f, 2f, 2f);
        BoxCollider box = Ui.WorldBox("box", Vec3.Zero, new Vec3(1f, 1f, 0.5f));
        // With keepWorld false the local pose is kept and the parent's applies on top. The centre
        // becomes 10 + 2 * 0.5 = 11 in x, and the size (1, 1, 0.5) doubles to (2, 2, 1).
        box.Node.SetParent(parent, keepWorld: false);
        box.Center = new Vec3(0.5f, 0f, 0f);

        Bounds b = box.Bounds;
        Assert.Equal(new Vec3(11f, 0f, 0f), b.Center);
        Assert.Equal(new Vec3(2f, 2f, 1f), b.Size);

        // The rotation also swings the offset centre: its world length of 1 splits into 0.7071 in
        // x and in y. A square of side 2 turned by 45 degrees needs an axis-aligned width of
        // 2.8284, and z stays 1 because the turn is about z.
        box.Transform.LocalEuler = new Vec3(0f, 0f, 45f);
        b = box.Bounds;
        float half = 2f * MathF.Sqrt(0.5f);
        Assert.Equal(10f + MathF.Sqrt(0.5f), b.Center.X, 4);
        Assert.Equal(half * 2f, b.Size.X, 4);
        Assert.Equal(half * 2f, b.Size.Y, 4);
        Assert.Equal(1f, b.Size.Z, 4);

        // Moving the parent moves the cached bounds too.
        parent.Transform.Position = new Vec3(0f, 3f, 0f);
        Assert.Equal(3f + MathF.Sqrt(0.5f), box.Bounds.Center.Y, 4);
    }

    [Fact]
    public void Bounds_contain_and_intersect_up_to_and_including_their_faces()
    {
        var box = new Bounds(Vec3.Zero, new Vec3(2f, 2f, 2f));
        Assert.True(box.Contains(new Vec3(1f, 1f, 1f)));
        Assert.False(box.Contains(new Vec3(1.01f, 0f, 0f)));
        // The second box starts at x = 1, exactly where the first ends, and sharing a face counts
        // as intersecting. At 2.01 a gap of 0.01 separates them.
        Assert.True(box.Intersects(new Bounds(new Vec3(2f, 0f, 0f), new Vec3(2f, 2f, 2f))));
        Assert.False(box.Intersects(new Bounds(new Vec3(2.01f, 0f, 0f), new Vec3(2f, 2f, 2f))));
        Assert.Equal(new Vec3(-1f), box.Min);
        Assert.Equal(new Vec3(1f), box.Max);
        // Changes the box in place, and grows only the side that the point lies beyond: the
        // maximum x goes from 1 to 3.
        box.Encapsulate(new Vec3(3f, 0f, 0f));
        Assert.Equal(new Vec3(-1f, -1f, -1f), box.Min);
        Assert.Equal(new Vec3(3f, 1f, 1f), box.Max);
        // The corners are passed the wrong way round on purpose; FromMinMax has to order them per
        // axis to give an equal box.
        Assert.Equal(Bounds.FromMinMax(new Vec3(3f, 1f, 1f), new Vec3(-1f)), box);
    }

    [Fact]
    public void Layer_names_turn_into_masks_and_unknown_names_are_left_out()
    {
        Layers.SetName(8, "BoardCell");
        Layers.SetName(9, "Pallet");
        using LogCapture logs = Log.Capture();
        // The unknown name adds no bit, so the mask is 256 + 512 = 768, and the warning must name
        // it.
        Assert.Equal((1 << 8) | (1 << 9), Layers.MaskOf("BoardCell", "Pallet", "NoSuchLayer"));
        Assert.Contains(logs.Warnings, w => w.Contains("NoSuchLayer", StringComparison.Ordinal));
        Assert.Equal(8, Layers.IndexOf("BoardCell"));
        Assert.Equal("Pallet", Layers.NameOf(9));
        Assert.True(Layers.Contains(Layers.MaskOfIndex(9), 9));
        Assert.False(Layers.Contains(1 << 8, 9));

        // A name belongs to one index at a time: giving "Pallet" to layer 10 takes it away from
        // layer 9.
        Layers.SetName(10, "Pallet");
        Assert.Null(Layers.NameOf(9));
        Assert.Equal(10, Layers.IndexOf("Pallet"));
        // Names are set through static calls, so the test clears them again. Layer 9 needs no
        // clearing, as it lost its name above.
        Layers.ClearName(8);
        Layers.ClearName(10);
        Assert.Equal(-1, Layers.IndexOf("BoardCell"));
        // A 32-bit mask has bits 0 to 31, so 32 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "x"));
    }

    [Fact]
    public void Raycast_is_the_first_of_RaycastAll_which_is_sorted_and_only_holds_boxes_on_the_ray()
    {
        using var host = new HeadlessHost();
        Gen<Vec3> position = Gen.Select(Gen.Float[-5f, 5f], Gen.Float[-5f, 5f], Gen.Float[-5f, 5f], (x, y, z) => new Vec3(x, y, z));
        // Sizes start at 0.1, which keeps flat boxes out of the samples.
        Gen<Vec3> size = Gen.Select(Gen.Float[0.1f, 4f], Gen.Float[0.1f, 4f], Gen.Float[0.1f, 4f], (x, y, z) => new Vec3(x, y, z));
        // Samples run on one thread because they all share one host and its scene.
        Gen.Select(Gen.Select(position, size).Array[1, 12], position, position).Sample(t =>
        {
            ((Vec3 Pos, Vec3 Size)[] boxes, Vec3 origin, Vec3 toward) = t;
            // Copied first, since destroying roots can change the collection being walked. The
            // Step then finishes the removal, so boxes of the previous sample cannot turn up in
            // this one.
            foreach (Node root in host.World.ActiveScene.Roots.ToArray()) root.Destroy();
            host.Step();
            foreach ((Vec3 p, Vec3 s) in boxes) Ui.WorldBox("b", p, s);
            // Equal points would give a zero direction, which hits nothing by rule and is tested
            // separately.
            if (toward == origin) return;
            var ray = new Ray(origin, toward - origin);
            RaycastHit[] all = host.World.Physics.RaycastAll(ray);
            bool any = host.World.Physics.Raycast(ray, out RaycastHit first);
            Assert.Equal(all.Length > 0, any);
            if (any)
            {
                Assert.Same(all[0].Collider, first.Collider);
                Assert.Equal(all[0].Distance, first.Distance);
            }
            for (int i = 1; i < all.Length; i++) Assert.True(all[i - 1].Distance <= all[i].Distance);
            foreach (RaycastHit h in all)
            {
                // Grows the box by 0.0005 on each side, since a point computed from a distance can
                // land just off the face by rounding.
                var grown = new Bounds(h.Collider.Bounds.Center, h.Collider.Bounds.Size + new Vec3(1e-3f));
                Assert.True(grown.Contains(h.Point));
                Assert.False(StrictlyInside(h.Collider.Bounds, origin));
            }
        }, iter: 200, threads: 1);
    }

    /// <summary>
    /// Strict comparisons leave the faces out, because a ray that starts on a face and goes inward
    /// does count as a hit.
    /// </summary>
    private static bool StrictlyInside(Bounds b, Vec3 p)
    {
        Vec3 lo = b.Min, hi = b.Max;
        return p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y && p.Z > lo.Z && p.Z < hi.Z;
    }
}
