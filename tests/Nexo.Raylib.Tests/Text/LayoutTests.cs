/*
 * Checks line breaking and the placing of lines, from the break table up to the finished layout.
 * The first theory asks LineBreaker alone; the others send requests through the shared engine and
 * inspect the lines and glyph positions it returns. The last test compares SkiaTextMeasurer with
 * the engine's placed layout, since sizes measured for a label must agree with what is drawn.
 */
using Nexo.Raylib.Text;
using Nexo.UI;

namespace Nexo.Raylib.Tests.Text;

public class LayoutTests
{
    [Theory]
    [InlineData("guide the light", new[] { 6, 10 })]
    [InlineData("two  spaces", new[] { 5 })]
    [InlineData("full-width", new[] { 5 })]
    [InlineData("光を導く", new[] { 1, 2, 3 })]
    [InlineData("ゴールへ。", new[] { 3 })]             // not inside the word ゴール, not before 。
    [InlineData("マウスでクリック", new[] { 3, 4 })]      // around で, never マ|ウス or ク|リック
    [InlineData("ステージを選んでください。", new[] { 4, 5, 6, 7, 8, 9, 10, 11 })] // not before small ゃ-like kana or 。
    [InlineData("ゲーム（テスト）です", new[] { 3, 8, 9 })] // not after （, not before ）
    [InlineData("「光」を", new[] { 3 })]               // not after 「, not before 」
    [InlineData("빛을 이끄는", new[] { 3 })]             // Korean wraps at spaces only
    [InlineData("प्रकाश को", new[] { 7 })]
    public void Lines_may_break_only_where_the_script_allows(string text, int[] expected)
    {
        bool[] opportunities = LineBreaker.Opportunities(text);
        // A true entry at i allows a line to start at character i. Index 0 is left out because no
        // break can precede the text. In "two  spaces" only 5 is found: the break comes after both
        // spaces, not between them.
        var found = Enumerable.Range(1, text.Length - 1).Where(i => opportunities[i]).ToArray();
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("Lumaze — guide the light to every goal", "Noto Sans", 200f)]
    [InlineData("ルメイズ — 光をすべてのゴールへ導こう", "Noto Sans CJK JP", 180f)]
    [InlineData("ल्यूमेज़ — रोशनी को हर लक्ष्य तक पहुँचाएँ", "Noto Sans Devanagari", 190f)]
    public void Wrapped_lines_fit_the_box_and_keep_every_character(string text, string family, float width)
    {
        // The box height of 0 sets no limit here, as the text still comes out in several lines.
        var request = TextRequest.Plain(text, family, FontStyle.Normal, 28f, new Vec2(width, 0f));
        GlyphLayout layout = Fonts.Engine.Layout(request);

        Assert.True(layout.Lines.Count > 1);
        // The hundredth of a pixel allows for float rounding when advances are added up.
        foreach (var line in layout.Lines) Assert.True(line.Width <= width + 0.01f, "a line of " + line.Width + " px in a box of " + width);
        // Lines cover the text in order; only the spaces at the breaks are left out.
        string joined = string.Concat(layout.Lines.Select(l => text[l.Start..l.End]));
        Assert.Equal(text.Replace(" ", ""), joined.Replace(" ", ""));
        for (int i = 1; i < layout.Lines.Count; i++) Assert.True(layout.Lines[i].Top > layout.Lines[i - 1].Top);
    }

    [Fact]
    public void A_word_wider_than_the_box_is_cut_between_clusters_only()
    {
        // The word has no space to wrap at, so a box of 90 px forces cuts inside it.
        const string word = "रोशनीरोशनीरोशनीरोशनी";
        var request = TextRequest.Plain(word, "Noto Sans Devanagari", FontStyle.Normal, 30f, new Vec2(90f, 0f));
        GlyphLayout layout = Fonts.Engine.Layout(request);

        Assert.True(layout.Lines.Count > 1);
        foreach (var line in layout.Lines.Skip(1))
        {
            int cp = char.ConvertToUtf32(word, line.Start);
            Assert.False(Scripts.IsMark(cp), "a line starts with a mark at " + line.Start);
        }
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom)]
    public void Alignment_places_the_block_in_the_box(HorizontalAlign h, VerticalAlign v)
    {
        var box = new Vec2(400f, 200f);
        GlyphLayout layout = Fonts.Engine.Layout(TextRequest.Plain("Bloom", "Noto Sans", FontStyle.Normal, 32f, box, h, v));
        var line = Assert.Single(layout.Lines);

        float expectedX = h switch { HorizontalAlign.Center => (box.X - line.Width) / 2f, HorizontalAlign.Right => box.X - line.Width, _ => 0f };
        float expectedTop = v switch { VerticalAlign.Middle => (box.Y - line.Height) / 2f, VerticalAlign.Bottom => box.Y - line.Height, _ => 0f };
        // Half a pixel of slack lets the layout round the block to whole pixels.
        Assert.InRange(line.X, expectedX - 0.51f, expectedX + 0.51f);
        Assert.InRange(line.Top, expectedTop - 0.51f, expectedTop + 0.51f);
        Assert.All(layout.Runs.SelectMany(r => r.Positions), p => Assert.InRange(p.X, line.X - 2f, line.X + line.Width + 2f));
    }

    [Fact]
    public void The_measurer_counts_spaces_and_matches_the_drawn_layout()
    {
        var measurer = new SkiaTextMeasurer(Fonts.Engine);

        // A space has no ink but still moves the pen; were it measured as zero, words measured
        // piece by piece would close up.
        Assert.True(measurer.Measure(" ", "Noto Sans", FontStyle.Normal, 30f, 0f).X > 0f);
        Vec2 word = measurer.Measure("goal", "Noto Sans", FontStyle.Normal, 30f, 0f);
        var placed = new PlacedTextRequest(new[] { new PlacedRun("goal", FontStyle.Normal, 30f, null, 0f, 0f) }, "Noto Sans", new Vec2(200f, 60f));
        // Widths must agree to two decimals, because the measurer and the placed layout take
        // separate calls to reach them.
        Assert.Equal(word.X, Fonts.Engine.LayoutPlaced(placed).Size.X, 2);
        Assert.Equal(measurer.LineHeight("Noto Sans", FontStyle.Normal, 30f), word.Y, 3);

        // The last argument is the wrap width, and 0 in the calls above means no wrapping. A
        // height over twice that of one word shows at least three lines.
        Vec2 wrapped = measurer.Measure("guide the light to every goal", "Noto Sans", FontStyle.Normal, 30f, 150f);
        Assert.True(wrapped.X <= 150f && wrapped.Y > word.Y * 2f);
    }
}
