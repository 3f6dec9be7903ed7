/*
 * Applies a filled content record to a label and checks which label properties it sets, which it
 * leaves alone and how it frames the text.
 */
using DQ.MZ.Common;
using Nexo;
using Nexo.Hosting;
using Nexo.UI;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Widgets;

public class ContentSetTests : GameTest
{
    [Fact]
    public void The_text_is_always_framed_by_line_breaks_and_the_label_keeps_its_font_and_best_fit()
    {
        using var host = GameTest.NewHost();
        Label label = Node.CreateUI("Body").Add<Label>();
        // The content carries neither a font nor a best-fit flag, so these values must survive
        // SetText.
        label.Font = "Noto Sans CJK JP";
        label.BestFit = true;
        var content = new ContentSet
        {
            title = "Privacy policy", text = "No account, no network.", richText = true, fontStyle = FontStyle.Bold,
            fontSize = 36, alignment = TextAlign.TopLeft, alignmentByGeometry = true, color = new Rgba(0.9f, 0.8f, 0.2f, 1f),
        };

        content.SetText(label);

        // Each value differs from its neighbours in kind or content, and comparing tuples shows
        // them all in one failure message.
        Assert.Equal(("\nNo account, no network.\n", true, FontStyle.Bold, 36, TextAlign.TopLeft, true, new Rgba(0.9f, 0.8f, 0.2f, 1f)),
            (label.Text, label.RichText, label.Style, label.FontSize, label.Alignment, label.AlignByGeometry, label.Color));
        Assert.Equal(("Noto Sans CJK JP", true), (label.Font, label.BestFit));
        Assert.DoesNotContain("Privacy policy", label.Text, StringComparison.Ordinal);
    }
}
