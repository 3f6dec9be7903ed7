namespace Nexo.UI;

/// <summary>
/// A laid-out piece of text with one style, placed in the label's own space (y up): its box
/// has its top-left corner at (<see cref="X"/>, <see cref="Y"/>) and sits on the bottom of
/// its line. Sizes are canvas units; <see cref="RectTransform.GetScreenScale"/> turns them into pixels.
/// </summary>
public readonly record struct TextRun(string Text, FontStyle Style, float Size, bool HasColor, Rgba Color, float X, float Y, float Width, float Height, int Line)
{
    /// <summary>The colour to draw with: a colour tag's colour (its alpha times the label's), otherwise the label's.</summary>
    public Rgba ResolveColor(Rgba labelColor) =>
        HasColor ? new Rgba(Color.r, Color.g, Color.b, Color.a * labelColor.a) : labelColor;
}
