using System.Numerics;
using Nexo.Raylib.Text;
using Nexo.UI;

namespace Nexo.Raylib.Drawing;

/// <summary>
/// One graphic of a prepared UI frame: how to draw it, a digest of everything that decides its
/// pixels, and a box in window pixels that holds every pixel it can touch.
/// </summary>
internal struct UiPreparedItem
{
    public Graphic Graphic;
    public UiItemKind Kind;
    public ulong Digest;

    /// <summary>Window pixels the graphic may touch, already cut to its clip; empty when it draws nothing.</summary>
    public PixelBox Box;

    public bool IsClipped;

    /// <summary>The scissor of the masks above it, in window pixels.</summary>
    public PixelBox ClipBox;

    /// <summary>Colour × tint × group alpha.</summary>
    public Rgba Color;

    /// <summary>The rectangle's own space (y up) to window pixels.</summary>
    public Matrix3x2 Local;

    /// <summary>Images: the area the sprite covers, in the rectangle's own space.</summary>
    public UiRect Rect;

    public uint Texture;
    public Vec2 Uv0;
    public Vec2 Uv1;

    /// <summary>Labels: the text picture and its map from picture pixels to window pixels.</summary>
    public TextPicture? Picture;
    public Matrix3x2 PictureMap;

    /// <summary>Labels of a focused field: the caret, in the label's own space, when it shows.</summary>
    public bool Caret;
    public UiRect CaretRect;
}
