using Nexo.UI;

namespace Nexo.Raylib.Text;

/// <summary>A stretch of a paragraph in one style: where it starts, how long it is, how it looks.</summary>
public readonly record struct StyleSpan(int Start, int Length, FontStyle Style, Rgba? Color, float Size)
{
    public int End => Start + Length;
}
