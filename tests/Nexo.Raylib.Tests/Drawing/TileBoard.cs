using Nexo.Rendering;

namespace Nexo.Raylib.Tests.Drawing;

/// <summary>
/// A camera over twenty still tiles, alpha, additive and glowing ones one after another (blend
/// changes inside one batch), for the window tests to move things over.
/// </summary>
internal sealed class TileBoard
{
    public TileBoard()
    {
        var cam = new Node("Camera");
        cam.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        cam.Add<Camera>().OrthographicSize = 8f;
        for (int i = 0; i < TileCount; i++)
        {
            var n = new Node("Tile " + i);
            n.Transform.LocalPosition = new Vec3(-3f + (i % 4) * 2f, -6f + (i / 4) * 3f, 0f);
            var s = n.Add<ShapeRenderer>();
            s.Kind = (i % 3) switch { 0 => ShapeKind.RoundedRect, 1 => ShapeKind.Circle, _ => ShapeKind.Ring };
            s.Size = new Vec2(1.6f, 1.6f);
            s.Color = new Rgba(0.3f + i * 0.03f, 0.4f, 0.6f, 1f);
            s.OutlineWidth = 0.1f;
            s.Material = (i % 4) switch { 1 => Glow, 2 => Additive, _ => null };
            if (i == 9) Tile = s;
        }
    }

    public const int TileCount = 20;

    public Material Glow { get; } = new("Glow", Rgba.White) { EmissionColor = new Rgba(0.2f, 0.8f, 1f, 1f), EmissionStrength = 2f };

    public Material Additive { get; } = new("Add", new Rgba(1f, 0.5f, 0.2f, 0.6f), BlendMode.Additive);

    /// <summary>One tile in the middle of the draw list, to change.</summary>
    public ShapeRenderer Tile { get; } = null!;
}
