/*
 * Checks that RichText.Parse turns well-formed bold, italic, colour and size tags into styled
 * spans, and leaves broken or unknown ones in the text. Describe and Hex write a list of spans as
 * one string, which the tests compare with the expected notation. Strip is held to the same rules:
 * it removes the tags that Parse would act on and no others.
 */
using System.Globalization;
using Nexo.UI;

namespace Nexo.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Writes a span as its text followed by its marks in braces, as in "big{s=20}", and joins
    /// spans with " + ". A span without marks is its bare text. The invariant culture keeps 12.5
    /// from being written with a comma.
    /// </summary>
    private static string Describe(List<TextSpan> spans) => string.Join(" + ", spans.Select(s =>
    {
        var marks = new List<string>();
        if ((s.Style & FontStyle.Bold) != 0) marks.Add("b");
        if ((s.Style & FontStyle.Italic) != 0) marks.Add("i");
        if (s.HasColor) marks.Add("c=" + Hex(s.Color));
        if (s.HasSize) marks.Add("s=" + s.Size.ToString(CultureInfo.InvariantCulture));
        return marks.Count == 0 ? s.Text : s.Text + "{" + string.Join(",", marks) + "}";
    }));

    /// <summary>
    /// Gives RRGGBBAA. Rounding comes before the cast because a channel such as 128 / 255 may come
    /// back a little under 128, and the cast alone would cut it to 127.
    /// </summary>
    private static string Hex(Rgba c) =>
        string.Concat(new[] { c.r, c.g, c.b, c.a }.Select(v => ((int)MathF.Round(v * 255f)).ToString("X2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// An inner colour gives way to the outer one when it closes, and a bold tag inside bold makes
    /// no new span. Closing tags may cross, but one without an opening tag stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> rest", "bold{b} +  rest")]
    [InlineData("<i>x</i>", "x{i}")]
    [InlineData("<b><i>both</i></b>", "both{b,i}")]
    [InlineData("<B>caps</B>", "caps{b}")]
    [InlineData("<color=#ff0000>red</color>", "red{c=FF0000FF}")]
    [InlineData("<color=#00ff0080>half</color>", "half{c=00FF0080}")]
    [InlineData("<color=\"#0000ff\">quoted</color>", "quoted{c=0000FFFF}")]
    [InlineData("<size=20>big</size>small", "big{s=20} + small")]
    [InlineData("<size=12.5>x</size>", "x{s=12.5}")]
    [InlineData("<b>a<b>b</b>c</b>", "abc{b}")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r</color>", "r{c=FF0000FF} + g{c=00FF00FF} + r{c=FF0000FF}")]
    [InlineData("<b><i>x</b></i>", "x{b,i}")]
    [InlineData("<b>x</i></b>", "x</i>{b}")]
    [InlineData("1 <<b>2</b>", "1 < + 2{b}")]
    [InlineData("<color=#ff0000>==== Result ====</color>\n", "==== Result ===={c=FF0000FF} + \n")]
    public void Good_tags_become_styled_spans(string text, string expected)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, spans);
        Assert.Equal(expected, Describe(spans));
    }

    /// <summary>
    /// The comparison with the unchanged input also proves that the text comes out as one span
    /// without marks. An opening tag acts only if its closing tag follows, and where the opening
    /// tag is rejected, as in "&lt;b=1&gt;", its closing tag is shown too.
    /// </summary>
    [Theory]
    [InlineData("<b>never closed")]
    [InlineData("stray </b> close")]
    [InlineData("<color=red>named</color>")]
    [InlineData("<color=#ff00>short</color>")]
    [InlineData("<color=ff0000>no hash</color>")]
    [InlineData("<u>under</u>")]
    [InlineData("a < b > c")]
    [InlineData("<size=abc>x</size>")]
    [InlineData("<size=0>x</size>")]
    [InlineData("<size=-3>x</size>")]
    [InlineData("<color=#ff0000>unclosed colour")]
    [InlineData("<b=1>x</b>")]
    [InlineData("<>")]
    [InlineData("<")]
    public void Broken_or_unknown_tags_are_shown_as_text(string text)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, spans);
        Assert.Equal(text, Describe(spans));
        Assert.Equal(text, RichText.Strip(text));
    }

    [Fact]
    public void Strip_removes_only_the_tags_that_act()
    {
        Assert.Equal("bold and <u>u</u>", RichText.Strip("<b>bold</b> and <u>u</u>"));
        Assert.Equal("", RichText.Strip(null));
    }
}
