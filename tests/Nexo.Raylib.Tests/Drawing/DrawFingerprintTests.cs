/*
 * Checks that the digest of a renderer changes whenever its picture would. Each name in Changes
 * goes to Build, which makes a renderer fit for that change and hands back the change as an action
 * not yet run; the test takes the digest, runs the action and takes the digest again. To cover a
 * new visual property, add its name to the list and an arm to the switch in Build that serves its
 * kind of renderer.
 */
using Nexo.Hosting;
using Nexo.Raylib.Drawing;
using Nexo.Rendering;

namespace Nexo.Raylib.Tests.Drawing;

public class DrawFingerprintTests
{
    // Every way a renderer's picture can change; each must change its digest, or a kept still picture would show the old look.
    public static TheoryData<string> Changes => new()
    {
        "position", "turn", "scale", "tint", "material colour", "material swapped", "emission", "emission strength", "blend",
        "texture repainted", "texture swapped", "kind", "size", "corner", "thickness", "filled", "outline width", "outline colour",
        "arrow head", "arrow shaft", "polygon point", "polygon point added",
        "line point", "line width", "line colours", "line space", "line loop",
        "sprite flipped", "sprite size", "sprite rectangle",
        "particle moved", "particle born",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_to_the_look_changes_the_digest(string change)
    {
        using var host = new HeadlessHost();
        Renderer r = Build(change, host, out Action apply);
        ulong before = DrawFingerprint.Of(r);
        // Read twice with nothing changed: a digest that varied by itself would make the check
        // after the change pass for no reason.
        Assert.Equal(before, DrawFingerprint.Of(r));
        apply();
        Assert.NotEqual(before, DrawFingerprint.Of(r));
    }

    [Fact]
    public void Two_renderers_that_look_alike_still_differ()
    {
        using var host = new HeadlessHost();
        var a = new Node("A").Add<ShapeRenderer>();
        var b = new Node("B").Add<ShapeRenderer>();
        // Drawn in the same place in the same way, they are still two draw items, and the kept picture holds one of them.
        Assert.NotEqual(DrawFingerprint.Of(a), DrawFingerprint.Of(b));
    }

    /// <summary>
    /// The name picks the renderer: line, sprite and particle names return early from the first
    /// switch, and the rest get a shape. In those early groups the last arm takes whatever name is
    /// left, so a new name put in a group without its own arm would quietly repeat that last
    /// change; only the shape switch throws on an unknown name.
    /// </summary>
    private static Renderer Build(string change, HeadlessHost host, out Action apply)
    {
        var node = new Node("Item");
        var texture = new Texture(4, 4, "Pattern");
        var material = new Material("Glow", Rgba.White) { Texture = texture, EmissionColor = new Rgba(0.5f, 0.2f, 0.1f, 1f) };
        switch (change)
        {
            case "line point" or "line width" or "line colours" or "line space" or "line loop":
            {
                var l = node.Add<LineRenderer>();
                l.Material = material;
                // The change to a point writes into the list in place and moves it by just 0.01,
                // so the digest has to read the point values themselves and not only notice a new
                // list.
                l.SetPoints([Vec3.Zero, new Vec3(1f, 0f, 0f), new Vec3(1f, 1f, 0f)]);
                apply = change switch
                {
                    "line point" => () => l.Points[1] = new Vec3(1f, 0.01f, 0f),
                    "line width" => () => l.Width = 0.2f,
                    "line colours" => () => l.EndColor = Rgba.Black,
                    "line space" => () => l.UseWorldSpace = true,
                    _ => () => l.Loop = true,
                };
                return l;
            }
            case "sprite flipped" or "sprite size" or "sprite rectangle":
            {
                var sp = node.Add<SpriteRenderer>();
                sp.Sprite = Sprite.FromTexture(texture);
                // The rectangle case keeps the same texture and takes a 2 by 2 part of it, so the
                // texture alone cannot tell the two sprites apart.
                apply = change switch
                {
                    "sprite flipped" => () => sp.FlipY = true,
                    "sprite size" => () => sp.Size = new Vec2(2f, 1f),
                    _ => () => sp.Sprite = new Sprite(texture, new PixelRect(0, 0, 2, 2)),
                };
                return sp;
            }
            case "particle moved" or "particle born":
            {
                var ps = node.Add<ParticleSystem>();
                ps.Emit(3);
                ps.StartSpeed = 2f;
                // A birth adds a fourth particle without any time passing; movement needs the host
                // to step, which is why Build takes the host.
                apply = change == "particle born" ? () => ps.Emit(1) : () => host.Step();
                return ps;
            }
        }
        var s = node.Add<ShapeRenderer>();
        s.Material = material;
        // The prefix of the name decides the kind: changes to polygon points need a Polygon, so a
        // new change of that sort must keep the prefix. The others start as RoundedRect, which
        // lets the kind change to Circle be a real one.
        s.Kind = change.StartsWith("polygon", StringComparison.Ordinal) ? ShapeKind.Polygon : ShapeKind.RoundedRect;
        s.SetPoints([Vec2.Zero, new Vec2(1f, 0f), new Vec2(0f, 1f)]);
        // Several arms never touch the renderer: they change the node, the material or the texture
        // it refers to, so the digest must follow those references. Repainting sets one pixel
        // inside the same Texture object, so knowing which texture is used is not enough. The
        // position moves by only 0.001, which coarse rounding in the digest would swallow.
        apply = change switch
        {
            "position" => () => node.Transform.LocalPosition = new Vec3(0.001f, 0f, 0f),
            "turn" => () => node.Transform.LocalEuler = new Vec3(0f, 0f, 1f),
            "scale" => () => node.Transform.LocalScale = new Vec3(2f, 1f, 1f),
            "tint" => () => s.Color = new Rgba(1f, 1f, 1f, 0.5f),
            "material colour" => () => material.Color = new Rgba(0.9f, 1f, 1f, 1f),
            "material swapped" => () => s.Material = material.Clone(),
            "emission" => () => material.EmissionColor = new Rgba(0.5f, 0.3f, 0.1f, 1f),
            "emission strength" => () => material.EmissionStrength = 2f,
            "blend" => () => material.Blend = BlendMode.Additive,
            "texture repainted" => () => texture.SetPixel(1, 1, Rgba.Black),
            "texture swapped" => () => material.Texture = new Texture(4, 4, "Other"),
            "kind" => () => s.Kind = ShapeKind.Circle,
            "size" => () => s.Size = new Vec2(1f, 2f),
            "corner" => () => s.CornerRadius = 0.3f,
            "thickness" => () => s.Thickness = 0.3f,
            "filled" => () => s.Filled = false,
            "outline width" => () => s.OutlineWidth = 0.05f,
            "outline colour" => () => s.OutlineColor = Rgba.Black,
            "arrow head" => () => s.ArrowHeadLength = 0.5f,
            "arrow shaft" => () => s.ArrowShaftWidth = 0.5f,
            "polygon point" => () => s.Points[2] = new Vec2(0f, 1.5f),
            "polygon point added" => () => s.Points.Add(new Vec2(-1f, 0.5f)),
            _ => throw new ArgumentException("No such change: " + change),
        };
        return s;
    }
}
