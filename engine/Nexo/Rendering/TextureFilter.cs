namespace Nexo.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest pixel: crisp edges for pixel-exact art.</summary>
    Point,

    /// <summary>Smooth blend of the four nearest pixels.</summary>
    Bilinear,
}
