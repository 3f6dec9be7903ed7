using Nexo.UI;

namespace Nexo.Tests.UI;

/// <summary>
/// Label layout with the headless metric: every character is half the font size wide (wide
/// characters the full size), a line is 1.2 times the font size high.
/// </summary>
public class LabelLayoutTests
{
    private static Label MakeLabel(float width, float height, string text, int size = 20)
    {
        Node node = Node.CreateUI("label");
        node.Rect!.SizeDelta = new Vec2(width, height);
        Label label = node.Add<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// A line holds no text itself, only a range in the layout's shared list of runs: RunCount
    /// entries from FirstRun on. A blank line has none and comes out as an empty string.
    /// </summary>
    private static string[] Lines(Label label) =>
        label.Layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstRun, l.RunCount).Select(i => label.Layout.Runs[i].Text))).ToArray();

    [Theory]
    [InlineData("Hello", 100f, 100f, 10, 60, 40)]   // width decides: 2.5 em <= 100
    [InlineData("Hello", 100f, 100f, 10, 30, 30)]   // capped by the maximum
    [InlineData("Hello", 100f, 24f, 10, 60, 20)]    // height decides: 1.2 em <= 24
    [InlineData("aa bb cc", 60f, 50f, 10, 40, 20)]  // two lines of 2.4 em fit at 20, not at 21
    [InlineData("abcdefghij", 100f, 200f, 10, 50, 20)] // larger sizes would have to break the word
    [InlineData("Hello", 10f, 10f, 12, 40, 12)]     // nothing fits: the minimum
    [InlineData("Hello", 100f, 100f, 40, 10, 40)]   // minimum and maximum given the wrong way round
    public void Best_fit_takes_the_largest_size_that_fits(string text, float width, float height, int min, int max, int expected)
    {
        using var host = Ui.Host();
        Label label = MakeLabel(width, height, text);
        label.BestFit = true;
        label.MinFontSize = min;
        label.MaxFontSize = max;
        Assert.Equal(expected, label.ResolvedFontSize);
    }

    [Fact]
    public void Best_fit_follows_a_resized_rectangle()
    {
        using var host = Ui.Host();
        Label label = MakeLabel(100f, 100f, "Hello");
        label.BestFit = true;
        label.MinFontSize = 1;
        label.MaxFontSize = 100;
        Assert.Equal(40, label.ResolvedFontSize);
        label.Rect!.SizeDelta = new Vec2(50f, 100f);
        // "Hello" is 2.5 em wide, so the fit drops from 100 / 2.5 = 40 to 50 / 2.5 = 20.
        Assert.Equal(20, label.ResolvedFontSize);
        label.BestFit = false;
        // This 20 is the FontSize given by MakeLabel, no longer the fitted size. As the two are
        // equal, the next step sets 33 to tell them apart.
        Assert.Equal(20, label.ResolvedFontSize);
        label.FontSize = 33;
        Assert.Equal(33, label.ResolvedFontSize);
    }

    /// <summary>
    /// In the first row "aa bb" takes 50 of 60 and " cc" would bring it to 80, so the line breaks
    /// there and the space at the break is dropped. Spaces inside or at the start of a line are
    /// kept. A word is cut only when it is too long for a line of its own: at 35 wide, three
    /// characters of 10 fit.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 60f, new[] { "aa bb", "cc" })]
    [InlineData("aa  bb", 1000f, new[] { "aa  bb" })]
    [InlineData("aa bb", 40f, new[] { "aa", "bb" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("日本語のテキスト", 60f, new[] { "日本語", "のテキ", "スト" })]
    [InlineData("マウスでクリック", 100f, new[] { "マウスで", "クリック" })]   // the katakana words stay whole
    [InlineData("ゴールへ。", 80f, new[] { "ゴール", "へ。" })]            // 。 never opens a line
    [InlineData("「光」を導く", 60f, new[] { "「光」", "を導く" })]       // nor 」; 「 never ends one
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("  lead", 1000f, new[] { "  lead" })]
    public void Lines_break_at_spaces_between_wide_characters_and_inside_words_only_when_needed(string text, float width, string[] expected)
    {
        using var host = Ui.Host();
        Label label = MakeLabel(width, 1000f, text);
        Assert.Equal(expected, Lines(label));
    }

    /// <summary>
    /// The lines are 50 and 20 wide in a rectangle from -30 to 30, and the block is 48 high in one
    /// from -50 to 50. Centred, they start at -25 and -10 with the top at 24; at the bottom right
    /// they start at 30 - 50 = -20 and 30 - 20 = 10, with the top at -50 + 48 = -2.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, -30f, -30f, 50f)]
    [InlineData(TextAlign.Center, -25f, -10f, 24f)]
    [InlineData(TextAlign.BottomRight, -20f, 10f, -2f)]
    public void Alignment_places_each_line_in_the_rectangle(TextAlign align, float firstX, float secondX, float firstTop)
    {
        using var host = Ui.Host();
        Label label = MakeLabel(60f, 100f, "aa bb cc");
        label.Alignment = align;
        IReadOnlyList<TextLine> lines = label.Layout.Lines;
        Assert.Equal(2, lines.Count);
        Assert.Equal(firstX, lines[0].X, 0.001f);
        Assert.Equal(secondX, lines[1].X, 0.001f);
        Assert.Equal(firstTop, lines[0].Top, 0.001f);
        Assert.Equal(firstTop - 24f, lines[1].Top, 0.001f);
        Assert.Equal(48f, label.Layout.Height, 0.001f);
    }

    [Fact]
    public void Lines_below_the_rectangle_are_left_out_unless_overflow_is_allowed()
    {
        using var host = Ui.Host();
        Label label = MakeLabel(40f, 50f, "aa bb cc");
        Assert.Equal(new[] { "aa", "bb" }, Lines(label));
        Assert.True(label.Layout.Truncated);
        // FullHeight counts the line that was left out as well: 3 x 24 = 72, although only 48 of
        // the 50 available is used.
        Assert.Equal(72f, label.Layout.FullHeight, 0.001f);

        label.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.Equal(new[] { "aa", "bb", "cc" }, Lines(label));

        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        // Horizontal overflow turns wrapping off, so the text becomes one line of 8 x 10 = 80 in a
        // rectangle 40 wide, and OverflowsWidth reports it.
        Assert.Equal(new[] { "aa bb cc" }, Lines(label));
        Assert.True(label.Layout.OverflowsWidth);
        Assert.Equal(new Vec2(80f, 24f), label.PreferredSize);
    }

    [Fact]
    public void Rich_runs_keep_their_style_colour_and_size_on_a_shared_line()
    {
        using var host = Ui.Host();
        Label label = MakeLabel(1000f, 200f, "<b>ab</b><color=#ff000080>cd</color><size=40>E</size>");
        label.Color = new Rgba(1f, 1f, 1f, 0.5f);
        IReadOnlyList<TextRun> runs = label.Layout.Runs;
        Assert.Equal(new[] { "ab", "cd", "E" }, runs.Select(r => r.Text));
        Assert.Equal(FontStyle.Bold, runs[0].Style);
        // Runs follow one another from the left edge at -500: "ab" and "cd" each take 20. The tags
        // take up no width.
        Assert.Equal(new[] { -500f, -480f, -460f }, runs.Select(r => r.X));
        // The alpha of the tag, hex 80 or 128 / 255, is multiplied by the label's own 0.5, so
        // fading a label fades its coloured parts too.
        Assert.Equal(new Rgba(1f, 0f, 0f, 0.5f * (128f / 255f)), runs[1].ResolveColor(label.Color));
        Assert.Equal(label.Color, runs[0].ResolveColor(label.Color));

        // The line is as tall as its tallest run; smaller runs sit on its bottom.
        TextLine line = label.Layout.Lines[0];
        Assert.Equal(48f, line.Height, 0.001f);
        Assert.Equal(line.Top - 24f, runs[0].Y, 0.001f);
        Assert.Equal(line.Top, runs[2].Y, 0.001f);

        label.RichText = false;
        Assert.Equal("<b>ab</b><color=#ff000080>cd</color><size=40>E</size>", label.Layout.Runs.Single().Text);
    }

    [Fact]
    public void Empty_text_lays_out_nothing_and_null_reads_as_empty()
    {
        using var host = Ui.Host();
        Label label = MakeLabel(100f, 100f, "x");
        label.Text = null!;
        Assert.Equal("", label.Text);
        // Empty text gives no line at all, unlike a blank line between two line breaks, which
        // counts as one.
        Assert.Empty(label.Layout.Runs);
        Assert.Empty(label.Layout.Lines);
        Assert.Equal(Vec2.Zero, label.PreferredSize);
    }
}
