namespace Nexo.Raylib.Text;

/// <summary>
/// Text laid out in its box: lines and positioned glyph runs, relative to the box's top-left
/// corner (y down). <see cref="Size"/> is the size of the text block itself.
/// </summary>
public sealed class GlyphLayout
{
    public static readonly GlyphLayout Empty = new("", Array.Empty<GlyphLine>(), Array.Empty<PositionedRun>(), default, default, 0f);

    public GlyphLayout(string text, IReadOnlyList<GlyphLine> lines, IReadOnlyList<PositionedRun> runs, Vec2 size, Vec2 blockOrigin, float maxEmSize)
    {
        Text = text;
        Lines = lines;
        Runs = runs;
        Size = size;
        BlockOrigin = blockOrigin;
        MaxEmSize = maxEmSize;
    }

    /// <summary>The text as laid out (line ends normalised to '\n').</summary>
    public string Text { get; }

    public IReadOnlyList<GlyphLine> Lines { get; }

    public IReadOnlyList<PositionedRun> Runs { get; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vec2 Size { get; }

    /// <summary>Top-left of the text block inside the box (alignment moves it).</summary>
    public Vec2 BlockOrigin { get; }

    /// <summary>Largest font size used; glyphs may reach this far outside their line box.</summary>
    public float MaxEmSize { get; }

    public int GlyphCount => Runs.Sum(r => r.Glyphs.Length);
}
