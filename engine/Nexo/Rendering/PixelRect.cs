namespace Nexo.Rendering;

/// <summary>A rectangle of whole pixels inside a texture; origin at the texture's top-left pixel.</summary>
[Serializable]
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>True when the rectangle is non-empty and lies inside a texture of that size.</summary>
    public bool FitsIn(int textureWidth, int textureHeight) =>
        Width > 0 && Height > 0 && X >= 0 && Y >= 0 && Right <= textureWidth && Bottom <= textureHeight;
}
