namespace DQ.MZ.Dialog;

/// <summary>The language chooser: a title and one button per offered language.</summary>
public sealed class LanguageDialog : PlaneDialog
{
    public override void OnShow(Action? onComplete)
    {
        OnTranslate();
        base.OnShow(onComplete);
    }

    public override void OnTranslate() => SetTitle(TM.GetTextSet("DialogTitle_Language"));
}
