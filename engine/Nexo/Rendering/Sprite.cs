namespace Nexo.Rendering;

/// <summary>
/// A picture cut from a texture: the source rectangle in pixels, how many pixels make one world
/// unit, and the pivot (0..1 across the rectangle, (0.5, 0.5) is the centre, y up) that sits
/// on the node's origin. A shared asset.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect rect, float pixelsPerUnit = 100f, Vec2? pivot = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!rect.FitsIn(texture.Width, texture.Height))
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "The sprite's rectangle must lie inside " + texture + ".");
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vec2(0.5f, 0.5f);
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, Vec2? pivot = null) =>
        new(texture, new PixelRect(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot);

    public string Name { get; set; }

    public Texture Texture { get; }

    public PixelRect Rect { get; }

    public float PixelsPerUnit { get; }

    public Vec2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vec2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (0..1, v down) of the rectangle's top-left and bottom-right corners.</summary>
    public (Vec2 TopLeft, Vec2 BottomRight) Uv =>
        (new Vec2((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height),
         new Vec2((float)Rect.Right / Texture.Width, (float)Rect.Bottom / Texture.Height));

    public override string ToString() => "Sprite '" + Name + "'";
}
