/*
 * Fills the first-start privacy question from the text sets before each showing, and again through
 * OnTranslate when the language changes.
 */
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>The privacy-policy question of the first start: agree (result 0) or disagree (result 1).</summary>
public sealed class PrivacyPolicyDialog : PlaneDialog
{
    public Label? _confirmText;

    public override void OnShow(Action? onComplete)
    {
        OnTranslate();
        base.OnShow(onComplete);
    }

    public override void OnTranslate()
    {
        SetTitle(TM.GetTextSet("DialogTitle_PrivacyPolicy"));
        if (ContentText != null) TM.GetTextSet("PrivacyPolicy_Content")?.SetText(ContentText);
        if (_confirmText != null) TM.GetTextSet("PrivacyPolicy_Confirm")?.SetText(_confirmText);
        // Both captions are held at once, so each is cloned before the next lookup can rewrite a
        // shared record.
        SetButtonText(new[] { TM.GetTextSet("PrivacyPolicy_Agree")?.Clone(), TM.GetTextSet("PrivacyPolicy_Disagree")?.Clone() });
    }
}
