namespace Nexo.Rendering;

/// <summary>Draws a sprite on the node, tinted by the draw colour, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in local units; null draws the sprite at its own size (pixels ÷ pixels per unit).</summary>
    public Vec2? Size { get; set; }

    /// <summary>The size drawn: the set size, else the sprite's own, else nothing.</summary>
    public Vec2 DrawSize => Size ?? Sprite?.Size ?? Vec2.Zero;
}
