using SkiaSharp;

namespace Nexo.Raylib.Text;

/// <summary>
/// A font run after shaping: glyph ids with their clusters (index of the first UTF-16 unit of
/// the text they come from), pen positions and offsets relative to the run start, in pixels.
/// </summary>
public sealed class ShapedRun
{
    public ShapedRun(FontRun run, SKFont font, ushort[] glyphs, int[] clusters, float[] penX, SKPoint[] offsets, float[] advances)
    {
        Run = run;
        Font = font;
        Glyphs = glyphs;
        Clusters = clusters;
        PenX = penX;
        Offsets = offsets;
        Advances = advances;
        Width = advances.Sum();
    }

    public FontRun Run { get; }

    /// <summary>The font at its pixel size, with synthetic bold or slant where the typeface lacks them.</summary>
    public SKFont Font { get; }

    public ushort[] Glyphs { get; }

    public int[] Clusters { get; }

    public float[] PenX { get; }

    /// <summary>Where the glyph sits relative to its pen position (marks move; y grows downward).</summary>
    public SKPoint[] Offsets { get; }

    public float[] Advances { get; }

    public float Width { get; }

    public int Count => Glyphs.Length;
}
