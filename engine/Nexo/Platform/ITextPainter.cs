using Nexo.Rendering;
using Nexo.UI;

namespace Nexo.Platform;

/// <summary>Paints a line of text into pixels, white with its ink in the alpha, for pictures made in code.</summary>
public interface ITextPainter
{
    /// <summary>The text at <paramref name="size"/> pixels, cut to <paramref name="maxWidth"/>; null when nothing could be painted.</summary>
    Texture? Paint(string text, float size, FontStyle style, int maxWidth);
}
