using Nexo.UI;

namespace Nexo.Raylib.Text;

/// <summary>
/// Measures text with the same fonts and shaping the drawing uses, so best fit and layout see
/// exactly the sizes that appear on screen. Results are remembered: layout asks about the same
/// words again and again.
/// </summary>
public sealed class SkiaTextMeasurer : ITextMeasurer
{
    private const int MaxRemembered = 16384;

    private readonly TextLayoutEngine _engine;
    private readonly ITextMeasurer _noFont;
    private readonly Dictionary<(string Text, string? Font, FontStyle Style, float Size, float MaxWidth), Vec2> _known = new();

    /// <param name="noFont">Used when no font exists at all (the built-in bitmap font's metric).</param>
    public SkiaTextMeasurer(TextLayoutEngine engine, ITextMeasurer? noFont = null)
    {
        _engine = engine;
        _noFont = noFont ?? new MonospaceTextMeasurer();
    }

    public Vec2 Measure(string text, string? font, FontStyle style, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f) || !float.IsFinite(fontSize)) return Vec2.Zero;
        if (!_engine.Fonts.HasAnyFont) return _noFont.Measure(text, font, style, fontSize, maxWidth);
        float width = float.IsFinite(maxWidth) && maxWidth > 0f ? maxWidth : 0f;
        var key = (text, font, style, fontSize, width);
        if (_known.TryGetValue(key, out Vec2 size)) return size;
        if (width <= 0f)
        {
            // One line per paragraph: spaces count, as the layout places them one by one.
            size = _engine.Advance(text, font, style, fontSize);
        }
        else
        {
            var request = new TextRequest(new[] { new RichRun(text, style) }, font, fontSize, new Vec2(width, 0f), wrap: true);
            size = _engine.Layout(request).Size;
            // Layout works in quantised sizes; scale back so the answer is exact for the size asked.
            if (request.Size > 0f && request.Size != fontSize) size *= fontSize / request.Size;
        }
        if (_known.Count >= MaxRemembered) _known.Clear();
        _known[key] = size;
        return size;
    }

    public float LineHeight(string? font, FontStyle style, float fontSize)
    {
        if (!(fontSize > 0f) || !float.IsFinite(fontSize)) return 0f;
        if (!_engine.Fonts.HasAnyFont) return _noFont.LineHeight(font, style, fontSize);
        return _engine.LineHeight(font, style, fontSize);
    }
}
