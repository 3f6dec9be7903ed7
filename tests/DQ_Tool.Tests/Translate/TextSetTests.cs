/*
 * Checks how a text record is applied to a label: first its text with or without surrounding line
 * breaks, then its look. Each test opens a host before it creates label nodes, applies a record
 * with SetText and reads the label's properties back. The second test applies two records to one
 * label to show that the later one replaces the earlier look.
 */
using DQ_Tool.UI;
using Nexo;
using Nexo.Hosting;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Translate;

public class TextSetTests : ToolkitTest
{
    private static Label NewLabel() => new Node("label").Add<Label>();

    [Theory]
    [InlineData(true, true, "\nStage Clear!\n")]
    [InlineData(true, false, "Stage Clear!")]
    [InlineData(false, true, "\nStage Clear!\n")]
    [InlineData(false, false, "Stage Clear!")]
    public void The_line_break_form_surrounds_the_text_only_when_asked(bool setsOwnFlag, bool asked, string expected)
    {
        using var host = ToolkitTest.NewHost();
        var set = new TextSet { Text = "Stage Clear!", IsUseNewLine = setsOwnFlag };
        Label label = NewLabel();

        // The explicit argument overrides the record's own flag in both directions: a flag of true
        // with false asked gives the plain text.
        set.SetText(label, asked);
        Assert.Equal(expected, label.Text);

        // Without the argument the record's own flag decides, whatever the previous call asked
        // for.
        set.SetText(label);
        Assert.Equal(setsOwnFlag ? "\nStage Clear!\n" : "Stage Clear!", label.Text);
    }

    [Fact]
    public void Every_look_field_reaches_the_label_and_no_family_means_the_default_font()
    {
        using var host = ToolkitTest.NewHost();
        Label label = NewLabel();
        var set = new TextSet
        {
            Text = "<b>{0}</b>", IsRichText = true, Font = "Noto Sans CJK JP", FontStyle = FontStyle.BoldAndItalic,
            IsUseBestFit = true, FontSize = 56, MinFontSize = 24, MaxFontSize = 64, Alignment = TextAlign.BottomRight,
            IsAlignmentByGeometry = true, Color = new Rgba(0.5f, 1f, 0.25f, 0.75f),
        };

        set.SetText(label);

        Assert.Equal(("<b>{0}</b>", true, "Noto Sans CJK JP", FontStyle.BoldAndItalic, true, 56, 24, 64, TextAlign.BottomRight, true, new Rgba(0.5f, 1f, 0.25f, 0.75f)),
            (label.Text, label.RichText, label.Font, label.Style, label.BestFit, label.FontSize, label.MinFontSize, label.MaxFontSize,
             label.Alignment, label.AlignByGeometry, label.Color));

        // The label still carries the first record's look, so these checks also show that unset
        // fields go back to their defaults instead of keeping rich text, bold italic or best fit.
        new TextSet { Text = "OK", Font = "" }.SetText(label);
        Assert.Null(label.Font);
        Assert.Equal(("OK", false, FontStyle.Normal, false), (label.Text, label.RichText, label.Style, label.BestFit));
    }
}
