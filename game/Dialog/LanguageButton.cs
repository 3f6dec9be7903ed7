using DQ.MZ.Common;
using DQ_Tool.Translate;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// One language of the chooser. A click fades out, stores the choice (on disk with the next save),
/// switches the language, which relabels every screen and dialog, and fades back in.
/// </summary>
public sealed class LanguageButton : VantaBehavior
{
    public TranslateLanguage _language;

    public Button? _button;

    protected override void OnBegin()
    {
        base.OnBegin();
        _button?.OnClick.AddListener(ChangeLanguage);
    }

    public void ChangeLanguage()
    {
        TranslateLanguage language = _language;
        PXFadeManager.GetInstance().FadeOut(() =>
        {
            TranslateManager tm = TranslateManager.GetInstance();
            PXSaveUtil.SetLanguageID(tm.GetIDFromLanguage(language));
            tm.ChangeTranslateLanguage(language);
            Log.Info("language: " + language);
            PXFadeManager.GetInstance().FadeIn(null);
        });
    }
}
