using DQ_Tool.UI;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>The general-purpose panel: a title line, one body text and its row of buttons.</summary>
public class PlaneDialog : PXDialog
{
    public Label? _title;

    public Label? _contentText;

    public Label? ContentText => _contentText;

    /// <summary>Writes the title from a text set; none leaves it empty.</summary>
    public void SetTitle(TextSet? titleFormat)
    {
        if (_title == null) return;
        if (titleFormat == null) _title.Text = "";
        else titleFormat.SetText(_title);
    }

    /// <summary>
    /// Captions the buttons in order: a button past the end of <paramref name="buttonTexts"/> gets
    /// an empty caption; a null entry leaves its caption as it is.
    /// </summary>
    public void SetButtonText(TextSet?[]? buttonTexts)
    {
        if (m_DialogButtons == null) return;
        for (int i = 0; i < m_DialogButtons.Length; i++)
        {
            Label? caption = m_DialogButtons[i]?.Title;
            if (caption == null) continue;
            if (buttonTexts == null || i >= buttonTexts.Length) caption.Text = "";
            else buttonTexts[i]?.SetText(caption);
        }
    }

    /// <summary>Nothing: each show writes this panel's texts.</summary>
    public override void OnTranslate()
    {
    }
}
