using Nexo;
using Nexo.UI;

namespace DQ_Tool.UI;

/// <summary>A choice button of a <see cref="BaseDialog"/>: a click reports its index to the dialog.</summary>
public class BaseDialogButton : Button
{
    public BaseDialog? m_Dialog;

    public int m_Idx;

    public Label? m_Title;

    /// <summary>The caption: the set one, else the first label among the button's child nodes.</summary>
    public Label? Title
    {
        get
        {
            if (!m_Title.Exists()) m_Title = FindTitle();
            return m_Title;
        }
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        if (!m_Title.Exists()) m_Title = FindTitle();
    }

    public void InitDialogButton(BaseDialog dialog, int idx)
    {
        m_Dialog = dialog;
        m_Idx = idx;
        OnClick.AddListener(OnClickButton);
    }

    private void OnClickButton()
    {
        if (m_Dialog.Exists()) m_Dialog.OnClickDialogButton(m_Idx);
    }

    private Label? FindTitle()
    {
        foreach (Node child in Node.Children)
        {
            Label? label = child.GetInChildren<Label>(includeInactive: true);
            if (label != null) return label;
        }
        return null;
    }
}
