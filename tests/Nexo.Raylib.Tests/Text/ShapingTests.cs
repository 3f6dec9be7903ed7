/*
 * Checks the glyphs, clusters and advances that shaping produces for Devanagari and Latin text.
 * Shape runs the font splitter first, as the shaper needs a run with its typeface, and then shapes
 * that single run at 40 px. The advance tests go through the shared engine instead, which accepts
 * text of mixed fonts.
 */
using Nexo.Raylib.Text;
using Nexo.UI;

namespace Nexo.Raylib.Tests.Text;

public class ShapingTests
{
    [Fact]
    public void Devanagari_conjuncts_and_vowel_signs_are_shaped_not_mapped_one_to_one()
    {
        // क + ् + ष is one conjunct glyph (क्ष); ि is drawn before the consonant it follows.
        ShapedRun conjunct = Shape("क्ष", "Noto Sans Devanagari");
        ShapedRun vowel = Shape("कि", "Noto Sans Devanagari");

        // Three characters go in, so fewer than three glyphs shows that at least two were joined.
        Assert.True(conjunct.Count < 3, "क्ष came out as " + conjunct.Count + " glyphs");
        Assert.Equal(2, vowel.Count);
        // Both glyphs report cluster 0, the index where their syllable starts, so the pair cannot
        // be separated by index.
        Assert.All(vowel.Clusters, c => Assert.Equal(0, c));
        // The sign's glyph comes first in drawing order although it is typed second.
        Assert.NotEqual(Shape("क", "Noto Sans Devanagari").Glyphs[0], vowel.Glyphs[0]);
    }

    [Fact]
    public void Latin_ligature_free_text_gives_one_glyph_per_letter_with_growing_pen()
    {
        ShapedRun run = Shape("Lumaze", "Noto Sans");

        Assert.Equal(6, run.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, run.Clusters);
        for (int i = 1; i < run.Count; i++) Assert.True(run.PenX[i] > run.PenX[i - 1]);
        Assert.Equal(run.Advances.Sum(), run.Width, 3);
    }

    [Fact]
    public void Advance_grows_in_proportion_to_the_size()
    {
        float small = Fonts.Engine.Advance("guide the light — 光を導く", "Noto Sans", FontStyle.Normal, 20f).X;
        float large = Fonts.Engine.Advance("guide the light — 光を導く", "Noto Sans", FontStyle.Normal, 60f).X;

        // Three times the size should give three times the advance; one percent is left for
        // rounding and hinting.
        Assert.InRange(large / small, 2.97f, 3.03f);
    }

    [Fact]
    public void Bold_is_wider_than_regular_and_italic_leans_when_the_face_has_no_italic()
    {
        float regular = Fonts.Engine.Advance("Launches", "Noto Sans", FontStyle.Normal, 40f).X;
        float bold = Fonts.Engine.Advance("Launches", "Noto Sans", FontStyle.Bold, 40f).X;
        Assert.True(bold > regular);

        using var font = TextShaper.CreateFont(Fonts.Library.Primary("Noto Sans", FontStyle.Italic)!, 40f, FontStyle.Italic);
        // Either the face itself is slanted or a negative skew leans an upright one to the right.
        Assert.True(font.SkewX < 0f || font.Typeface.FontSlant != SkiaSharp.SKFontStyleSlant.Upright);
    }

    private static ShapedRun Shape(string text, string family)
    {
        var runs = new FontRunSplitter(Fonts.Library).Split(text, new[] { new StyleSpan(0, text.Length, FontStyle.Normal, null, 40f) }, family);
        // Only the first run is shaped, so text falling into several fonts would be silently cut
        // short without this check.
        Assert.Single(runs);
        using var shaper = new TextShaper();
        return shaper.Shape(text, runs[0], 40f, FontStyle.Normal);
    }
}
