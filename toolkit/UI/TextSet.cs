using Nexo;
using Nexo.UI;

namespace DQ_Tool.UI;

/// <summary>
/// A text with its look (font, style, sizes, alignment, colour). Every translated label is
/// written by applying one, so the look can differ between languages.
/// </summary>
[Serializable]
public sealed class TextSet
{
    /// <summary>May hold placeholders {0}, {1} … that the caller fills after applying the set.</summary>
    public string Text = "";

    /// <summary>Surround the text with one line break before and one after.</summary>
    public bool IsUseNewLine;

    public bool IsRichText;

    /// <summary>Font family name, for example "Noto Sans CJK JP"; empty means the label's own font.</summary>
    public string Font = "";

    public FontStyle FontStyle = FontStyle.Normal;

    public bool IsUseBestFit;

    public int FontSize = 32;

    public int MinFontSize = 10;

    public int MaxFontSize = 40;

    public TextAlign Alignment = TextAlign.Center;

    public bool IsAlignmentByGeometry;

    public Rgba Color = Rgba.White;

    /// <summary>The line break of <see cref="IsUseNewLine"/>; the same on every platform the game runs on.</summary>
    public const string LineBreak = "\n";

    /// <summary>A separate copy; the translation data hands out shared records, so edits go to copies.</summary>
    public TextSet Clone() => (TextSet)MemberwiseClone();

    /// <summary>Writes the text and the whole look into <paramref name="label"/>, with the set's own line-break setting.</summary>
    public void SetText(Label label) => SetText(label, IsUseNewLine);

    /// <summary>
    /// Writes the text (with one line break before and after when <paramref name="useNewLine"/>)
    /// and then every look field into <paramref name="label"/>. Callers that fill placeholders
    /// replace the label's text afterwards, so the label keeps this look.
    /// </summary>
    public void SetText(Label label, bool useNewLine)
    {
        ArgumentNullException.ThrowIfNull(label, nameof(label));
        label.Text = useNewLine ? string.Format("{0}{1}{0}", LineBreak, Text) : Text;
        label.RichText = IsRichText;
        // No family named: the label draws with the backend's default font.
        label.Font = string.IsNullOrEmpty(Font) ? null : Font;
        label.Style = FontStyle;
        label.BestFit = IsUseBestFit;
        label.FontSize = FontSize;
        label.MinFontSize = MinFontSize;
        label.MaxFontSize = MaxFontSize;
        label.Alignment = Alignment;
        label.AlignByGeometry = IsAlignmentByGeometry;
        label.Color = Color;
    }
}
