using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>A stretch of text shaped in one go: one typeface, one style span, one writing system.</summary>
public readonly record struct FontRun(int Start, int Length, SKTypeface Typeface, int SpanIndex, ScriptClass Script)
{
    public int End => Start + Length;
}
