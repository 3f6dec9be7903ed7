using System.Numerics;
using Nexo.Rendering;

namespace Nexo.UI;

/// <summary>
/// A picture on the UI: a sprite (or a plain colour when there is none) drawn simple, nine-sliced
/// or partly filled over the node's rectangle.
/// </summary>
/// <remarks>
/// What the backend reads: <see cref="Sprite"/>, <see cref="Graphic.DrawColor"/>,
/// <see cref="GetDrawRect"/> (the area in the node's own space, aspect kept when asked),
/// <see cref="Type"/>, the slice borders and the fill settings.
/// </remarks>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private Vector4 _sliceBorder;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For simple and filled images: fit the sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top; negative values count as 0.</summary>
    public Vector4 SliceBorder
    {
        get => _sliceBorder;
        set => _sliceBorder = Vector4.Max(value, Vector4.Zero);
    }

    /// <summary>Canvas units per sprite pixel of the slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Whether the middle of a sliced image is drawn.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin { get; set; }

    /// <summary>For radial fills: sweep clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The area the sprite covers in the node's own space.</summary>
    public UiRect GetDrawRect()
    {
        UiRect rect = Node.Rect?.Rect ?? default;
        if (!PreserveAspect || Type == ImageType.Sliced || Sprite == null) return rect;
        float sw = Sprite.Rect.Width, sh = Sprite.Rect.Height;
        if (sw <= 0f || sh <= 0f || rect.Width <= 0f || rect.Height <= 0f) return rect;
        float spriteAspect = sw / sh, rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            float h = rect.Width / spriteAspect;
            return new UiRect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
        }
        float w = rect.Height * spriteAspect;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
    }
}
