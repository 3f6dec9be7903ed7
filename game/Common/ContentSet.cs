using DQ_Tool.UI;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Common;

/// <summary>
/// A styled text of the game: written into a label always with one line break before and after
/// it. The label keeps its own font and best fit.
/// </summary>
[Serializable]
public struct ContentSet
{
    /// <summary>A heading for whoever shows the content; <see cref="SetText"/> does not write it.</summary>
    public string title;

    public string text;

    public bool richText;

    public FontStyle fontStyle;

    public int fontSize;

    public TextAlign alignment;

    public bool alignmentByGeometry;

    public Rgba color;

    public readonly void SetText(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Text = string.Format("{0}{1}{0}", TextSet.LineBreak, text);
        label.RichText = richText;
        label.Style = fontStyle;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.AlignByGeometry = alignmentByGeometry;
        label.Color = color;
    }
}
