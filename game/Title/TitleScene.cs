using DQ.MZ.Common;
using DQ.MZ.LevelSelect;
using Nexo;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Title;

/// <summary>
/// The title: the game's name, the blinking start message and the menu (start, settings, credits,
/// privacy policy); the credits are a second layer reached and left through a fade. Start leads a
/// new player into the two tutorial stages and everyone else to the level select.
/// </summary>
/// <remarks>
/// There is no data-reset control here: wiping every stage record from the title, with the quit
/// hook saving the wiped store, would lose a player's progress to one stray click.
/// </remarks>
public sealed class TitleScene : PXScene
{
    public Node? _titleCanvas;
    public Node? _creditCanvas;
    public Button? _startButton;
    public Button? _settingButton;
    public Button? _achieveButton;
    public Button? _creditButton;
    public Button? _privacyPolicyButton;
    public Button? _creditBackButton;
    public Label? _versionLabel;
    public Label? _titleLabel;
    public Label? _startLabel;
    public Label? _creditText;
    public Label? _nexoAnalyticsPolicyLabel;
    public Label? _privacyPolicyLabel;
    public Label? _settingLabel;

    [NonCopied] private TitleCanvas _canvas = TitleCanvas.Title;
    [NonCopied] private bool _switching;

    public TitleCanvas Canvas => _canvas;

    public override void OnInit()
    {
        base.OnInit();
        OnTranslate();
        _startButton?.OnClick.AddListener(OnClickStart);
        _settingButton?.OnClick.AddListener(OnClickSetting);
        _achieveButton?.OnClick.AddListener(OnClickAchieve);
        _creditButton?.OnClick.AddListener(OnClickCredit);
        _privacyPolicyButton?.OnClick.AddListener(OnClickPrivacyPolicy);
        _creditBackButton?.OnClick.AddListener(OnClickBack);
    }

    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        OnTranslate();
        ChangeCanvas(TitleCanvas.Title);
        if (PXAudioManager.CheckExistInstance() && !PXAM.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme)) PXAM.PlayBGM(PXAudioManagerKeyWord.MainTheme);
    }

    public override void OnTranslate()
    {
        if (_versionLabel != null)
        {
            string word = LabelText.Apply("Title_Version", _versionLabel) ? _versionLabel.Text : "";
            _versionLabel.Text = string.Format("{0} {1}", word, AppServices.IsSet ? AppServices.Current.Version : "").Trim();
        }
        LabelText.Apply("Title_Title", _titleLabel);
        LabelText.Apply("Title_Start", _startLabel);
        LabelText.Apply("Title_Credit", _creditText);
        LabelText.Apply("Title_NexoAnalyticsPolicy", _nexoAnalyticsPolicyLabel);
        LabelText.Apply("Title_HalvexPolicy", _privacyPolicyLabel);
        LabelText.Apply("DialogTitle_Setting", _settingLabel);
    }

    /// <summary>Esc on the credits goes back to the menu; on the menu it does nothing (it never quits).</summary>
    public override bool OnBackKey()
    {
        if (_canvas != TitleCanvas.Credit) return false;
        OnClickBack();
        return true;
    }

    public void ChangeCanvas(TitleCanvas kind)
    {
        _canvas = kind;
        if (_titleCanvas != null) _titleCanvas.Active = kind == TitleCanvas.Title;
        if (_creditCanvas != null) _creditCanvas.Active = kind == TitleCanvas.Credit;
    }

    /// <summary>
    /// A new player (tutorial not done, at most one stage of the first level cleared) goes straight
    /// into the tutorial stage that is next; everyone else to the level select.
    /// </summary>
    public void OnClickStart()
    {
        int cleared = PXSaveUtil.GetClearStageNum(0);
        if (!PXSaveUtil.IsDoneTutorial() && cleared <= 1)
        {
            PlayEntry.Enter(0, cleared, cleanAll: true);
            return;
        }
        PXSC.ChangeScene<LevelSelectScene>();
    }

    public void OnClickSetting() => PXDC.ShowSetting();

    /// <summary>The achievements overlay of the local profile.</summary>
    public void OnClickAchieve() => PXSvcManager.ShowAchievements();

    public void OnClickCredit() => SwitchThroughFade(TitleCanvas.Credit);

    public void OnClickBack() => SwitchThroughFade(TitleCanvas.Title);

    public void OnClickPrivacyPolicy() =>
        PXDC.ShowDescribe(LabelText.Find("PrivacyPolicy_Content"), LabelText.Find("DialogTitle_PrivacyPolicy"), _ => PXDC.HideDescribe(null));

    /// <summary>The layers change only while the screen is faded out.</summary>
    private void SwitchThroughFade(TitleCanvas kind)
    {
        if (_switching || _canvas == kind) return;
        _switching = true;
        PXFadeManager fade = PXFadeManager.GetInstance();
        fade.FadeOut(() =>
        {
            ChangeCanvas(kind);
            fade.FadeIn(() => _switching = false);
        });
    }
}
