using HarfBuzzSharp;
using Nexo.UI;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Nexo.Raylib.Text;

/// <summary>Shapes font runs with HarfBuzz, keeping one shaper per typeface.</summary>
public sealed class TextShaper : IDisposable
{
    /// <summary>Slant given to upright faces asked for italic.</summary>
    public const float SyntheticSkew = -0.2f;

    private readonly Dictionary<IntPtr, SKShaper> _shapers = new();

    /// <summary>A font for the typeface at the size, faking bold and italic the face does not have.</summary>
    public static SKFont CreateFont(SKTypeface typeface, float size, FontStyle style)
    {
        var font = new SKFont(typeface, size)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.Slight,
        };
        if ((style & FontStyle.Bold) != 0 && typeface.FontWeight < 600) font.Embolden = true;
        if ((style & FontStyle.Italic) != 0 && typeface.FontSlant == SKFontStyleSlant.Upright) font.SkewX = SyntheticSkew;
        return font;
    }

    /// <summary>Shapes <paramref name="run"/> of <paramref name="text"/> (the whole text is context).</summary>
    public ShapedRun Shape(string text, FontRun run, float size, FontStyle style)
    {
        SKFont font = CreateFont(run.Typeface, size, style);
        if (!_shapers.TryGetValue(run.Typeface.Handle, out SKShaper? shaper))
        {
            shaper = new SKShaper(run.Typeface);
            _shapers[run.Typeface.Handle] = shaper;
        }

        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, run.Start, run.Length);
        buffer.GuessSegmentProperties();
        // Left to right only: none of the game's languages is written the other way.
        buffer.Direction = Direction.LeftToRight;
        SKShaper.Result result = shaper.Shape(buffer, font);

        ReadOnlySpan<GlyphPosition> positions = buffer.GetGlyphPositionSpan();
        int n = result.Codepoints.Length;
        long totalUnits = 0;
        for (int i = 0; i < n; i++) totalUnits += positions[i].XAdvance;
        // The shaper scales font units to pixels; recover its factor from the width it reports.
        float scale = totalUnits != 0 ? result.Width / totalUnits : size / 512f;

        var glyphs = new ushort[n];
        var clusters = new int[n];
        var pen = new float[n];
        var offsets = new SKPoint[n];
        var advances = new float[n];
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            glyphs[i] = (ushort)result.Codepoints[i];
            clusters[i] = (int)result.Clusters[i];
            pen[i] = x;
            offsets[i] = new SKPoint(result.Points[i].X - x, result.Points[i].Y);
            advances[i] = positions[i].XAdvance * scale;
            x += advances[i];
        }
        return new ShapedRun(run, font, glyphs, clusters, pen, offsets, advances);
    }

    public void Dispose()
    {
        foreach (SKShaper s in _shapers.Values) s.Dispose();
        _shapers.Clear();
    }
}
