/*
 * Checks the drawing side of a world without a window: which renderers are listed and in what
 * order, how draw colours, bounds and sizes are derived, and which values are clamped or refused.
 * Tests that use nodes open a HeadlessHost before building them, because the nodes are then found
 * through that host's World. A new node's renderer is listed only after FlushSpawns or a Step, so
 * tests that read the list flush first. The texture test works on plain objects and needs no host.
 */
using Nexo.Hosting;
using Nexo.Rendering;
using Nexo.Tweens;

namespace Nexo.Tests.Rendering;

public class DrawModelTests
{
    /// <summary>
    /// The node has no parent, so the local z is also its depth in the world. The caller must have
    /// a HeadlessHost open and must flush spawns itself.
    /// </summary>
    private static ShapeRenderer Shape(string name, float z, int order = 0)
    {
        var node = new Node(name);
        node.Transform.LocalPosition = new Vec3(0, 0, z);
        ShapeRenderer r = node.Add<ShapeRenderer>();
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Draw_order_is_back_to_front_by_z_then_sorting_order_then_creation_and_skips_what_is_not_drawn()
    {
        using var host = new HeadlessHost();
        ShapeRenderer near = Shape("near", -5f);
        ShapeRenderer far = Shape("far", 10f);
        ShapeRenderer midLow = Shape("midLow", 0f, order: -1);
        ShapeRenderer midA = Shape("midA", 0f);
        ShapeRenderer midB = Shape("midB", 0f);
        // This and the next two sit at z 1, between far and the z 0 group, and each is left out
        // for a different reason: hidden renderer, inactive node, disabled component.
        ShapeRenderer hidden = Shape("hidden", 1f);
        hidden.Visible = false;
        ShapeRenderer inactive = Shape("inactive", 1f);
        inactive.Node.Active = false;
        ShapeRenderer disabled = Shape("disabled", 1f);
        disabled.Enabled = false;
        host.World.FlushSpawns();

        var order = new List<Renderer>();
        host.World.Drawing.CollectDrawOrder(order);
        // The largest z is farthest away and comes first: 10, then 0, then -5. Among the three at
        // z 0, sorting order -1 goes ahead of 0, and midA and midB tie on both keys, so creation
        // order decides.
        Assert.Equal(new[] { "far", "midLow", "midA", "midB", "near" }, order.Select(r => r.Node.Name));
    }

    [Fact]
    public void Renderers_are_listed_from_spawn_until_destroyed_and_copies_are_listed_too()
    {
        using var host = new HeadlessHost();
        ShapeRenderer a = Shape("a", 0f);
        ShapeRenderer b = Shape("b", 0f);
        SpriteRenderer c = new Node("c").Add<SpriteRenderer>();
        // Built between frames: listed once their creation hooks ran.
        Assert.Empty(host.World.Drawing.Renderers);
        host.World.FlushSpawns();
        Assert.Equal(3, host.World.Drawing.Renderers.Count);

        Node copy = a.Node.Copy();
        // A copy of a node that has already spawned is listed at once, without another flush.
        Assert.Equal(4, host.World.Drawing.Renderers.Count);
        a.Node.Destroy();
        // Destroy is carried out during the next step, so the node still counts here: a, b, c and
        // the copy.
        Assert.Equal(4, host.World.Drawing.Renderers.Count);
        host.Step();
        // Both sides are sorted by Id because the order of the list is not part of what is
        // checked.
        Assert.Equal(new Renderer[] { b, c, copy.Get<ShapeRenderer>()! }.OrderBy(r => r.Id), host.World.Drawing.Renderers.OrderBy(r => r.Id));
    }

    [Fact]
    public void Draw_colour_is_the_material_colour_times_the_tint_and_materials_are_shared_by_copies()
    {
        using var host = new HeadlessHost(fixedDelta: 0.5f);
        var material = new Material("glow", new Rgba(1f, 0.5f, 0.5f, 1f), BlendMode.Additive) { EmissionColor = Rgba.Red, EmissionStrength = 2f };
        ShapeRenderer r = Shape("s", 0f);
        r.Material = material;
        r.Color = new Rgba(0.5f, 1f, 1f, 0.5f);
        // Each channel is multiplied on its own: 1 x 0.5, 0.5 x 1, 0.5 x 1 and, for alpha, 1 x
        // 0.5.
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), r.DrawColor);
        // The strength scales the colour channels only: red 1 x 2 gives 2, while alpha stays 1.
        Assert.Equal(new Rgba(2f, 0f, 0f, 1f), material.Emission);

        ShapeRenderer copy = r.Node.Copy().Get<ShapeRenderer>()!;
        Assert.Same(material, copy.Material);
        // A node copy shares the material, so editing it would change both renderers. Clone gives
        // a separate one that keeps the blend mode.
        Material own = material.Clone("own");
        own.Color = Rgba.Black;
        Assert.Equal(new Rgba(1f, 0.5f, 0.5f, 1f), material.Color);
        Assert.Equal(BlendMode.Additive, own.Blend);

        // The duration equals the host's frame time of 0.5 s, so a single step completes the
        // tween.
        r.TweenColor(Rgba.White, 0.5f);
        host.Step();
        Assert.Equal(Rgba.White, r.Color);
    }

    [Fact]
    public void Shape_bounds_and_clamped_corner_radius()
    {
        using var host = new HeadlessHost();
        ShapeRenderer r = Shape("s", 0f);
        r.Kind = ShapeKind.RoundedRect;
        r.Size = new Vec2(2f, 1f);
        r.CornerRadius = 3f;
        // The radius is limited to half the shorter side: for 2 x 1 that is 0.5, whatever larger
        // value was set.
        Assert.Equal(0.5f, r.EffectiveCornerRadius);
        r.GetLocalBounds(out Vec2 min, out Vec2 max);
        Assert.Equal(new Vec2(-1f, -0.5f), min);
        Assert.Equal(new Vec2(1f, 0.5f), max);

        // SetPoints also switches the kind to Polygon. The bounds then come from the points and no
        // longer from Size: x from -1 to 3, y from 0 to 2.
        r.SetPoints(new[] { new Vec2(0, 0), new Vec2(3, 1), new Vec2(-1, 2) });
        Assert.Equal(ShapeKind.Polygon, r.Kind);
        r.GetLocalBounds(out min, out max);
        Assert.Equal(new Vec2(-1, 0), min);
        Assert.Equal(new Vec2(3, 2), max);
        r.Size = new Vec2(-1f, 2f);
        // A negative side is raised to 0, and the other side is kept.
        Assert.Equal(new Vec2(0f, 2f), r.Size);
    }

    [Fact]
    public void Textures_count_their_changes_and_sprites_check_their_rectangle()
    {
        var texture = new Texture(4, 2, "t");
        // Four bytes per pixel: 4 x 2 x 4 = 32.
        Assert.Equal(32, texture.Pixels.Length);
        int version = texture.Version;
        texture.SetPixel(3, 1, new Rgba(1f, 0.5f, 0f, 1f));
        Assert.Equal(version + 1, texture.Version);
        // Channels are stored as bytes, so 0.5 x 255 = 127.5 reads back as 128.
        Assert.Equal(Rgba.FromBytes(255, 128, 0, 255), texture.GetPixel(3, 1));
        texture.Fill(Rgba.Clear);
        Assert.Equal(version + 2, texture.Version);
        // Valid x runs from 0 to 3 in a texture 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(4, 0, Rgba.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 5));
        // 2 x 2 pixels need 16 bytes, so 15 do not match the size.
        Assert.Throws<ArgumentException>(() => Texture.FromPixels(2, 2, new byte[15]));

        var sprite = new Sprite(texture, new PixelRect(2, 0, 2, 2), pixelsPerUnit: 4f);
        // Two pixels at four pixels per unit make 0.5 units.
        Assert.Equal(new Vec2(0.5f, 0.5f), sprite.Size);
        // Uv is a fraction of the texture: the rectangle starts at pixel 2 of 4, which is 0.5, and
        // ends at 4 of 4, which is 1.
        Assert.Equal(new Vec2(0.5f, 0f), sprite.Uv.TopLeft);
        Assert.Equal(new Vec2(1f, 1f), sprite.Uv.BottomRight);
        // Starting at 3 with width 2 would end at 5, past the texture's width of 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new PixelRect(3, 0, 2, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new PixelRect(0, 0, 1, 1), 0f));
    }

    [Fact]
    public void Sprite_renderer_draws_at_the_sprite_size_unless_given_one()
    {
        using var host = new HeadlessHost();
        SpriteRenderer r = new Node("s").Add<SpriteRenderer>();
        Assert.Equal(Vec2.Zero, r.DrawSize);
        r.Sprite = Sprite.FromTexture(new Texture(200, 100), 100f);
        // Without a size of its own the renderer takes the sprite's: 200 and 100 pixels at 100 per
        // unit.
        Assert.Equal(new Vec2(2f, 1f), r.DrawSize);
        r.Size = new Vec2(3f, 3f);
        Assert.Equal(new Vec2(3f, 3f), r.DrawSize);
    }

    [Fact]
    public void Line_points_in_local_space_follow_the_node()
    {
        using var host = new HeadlessHost();
        LineRenderer line = new Node("l").Add<LineRenderer>();
        line.Transform.LocalPosition = new Vec3(1, 2, 0);
        line.SetPoints(new[] { Vec3.Zero, new Vec3(1, 0, 0) });
        // Point 1 is offset by the node's position: (1, 2, 0) + (1, 0, 0). With UseWorldSpace on,
        // the stored point is returned unchanged.
        Assert.Equal(new Vec3(2, 2, 0), line.GetWorldPoint(1));
        line.UseWorldSpace = true;
        Assert.Equal(new Vec3(1, 0, 0), line.GetWorldPoint(1));
        line.Width = -2f;
        Assert.Equal(0f, line.Width);
    }

    [Fact]
    public void Bloom_is_one_per_world_and_refuses_values_that_are_not_numbers()
    {
        using var host = new HeadlessHost();
        BloomSettings bloom = host.World.Drawing.Bloom;
        bloom.Intensity = 3f;
        Assert.Equal(3f, bloom.Intensity);
        using (LogCapture log = Log.Capture())
        {
            // NaN has no nearest valid value to clamp to, so the setter logs it and keeps the old
            // 3. A plain negative is clamped to 0 instead, and at 0 the bloom counts as not
            // visible.
            bloom.Intensity = float.NaN;
            Assert.True(log.Contains("Intensity"));
        }
        Assert.Equal(3f, bloom.Intensity);
        bloom.Intensity = -1f;
        Assert.Equal(0f, bloom.Intensity);
        Assert.False(bloom.IsVisible);
        bloom.BlurPasses = 99;
        Assert.Equal(BloomSettings.MaxBlurPasses, bloom.BlurPasses);
        bloom.SoftKnee = 4f;
        Assert.Equal(1f, bloom.SoftKnee);
    }
}
