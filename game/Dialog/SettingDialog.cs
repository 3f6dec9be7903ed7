using DQ.MZ.Common;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// The settings: music and effect volume with their mute switches, drag threshold, ball speed and
/// glow, each applied at once and kept in the store; help for the three tuning sliders, the
/// language and a reset to the defaults. Closing by the close button writes the store to disk.
/// </summary>
public sealed class SettingDialog : PXDialog
{
    public Button? _languageSetting;
    public Button? _ddThreshHelp;
    public Button? _ballSpeedHelp;
    public Button? _bloomIntHelp;
    public Button? _initializeSetting;
    public Label? _titleLabel;
    public Label? _languageSettingLabel;
    public Label? _bgmLabel;
    public Label? _seLabel;
    public Label? _ddThreshLabel;
    public Label? _ballSpeedLabel;
    public Label? _bloomlIntLabel;
    public Label? _initializeSettingLabel;
    public VolumeController? _bgmController;
    public VolumeController? _seController;
    public SettingValueController? _ddController;
    public SettingValueController? _ballSpeedController;
    public SettingValueController? _bloomController;

    protected override void OnBegin()
    {
        base.OnBegin();
        _languageSetting?.OnClick.AddListener(OnClickLanguageSetting);
        _ddThreshHelp?.OnClick.AddListener(OnClickDDThresh);
        _ballSpeedHelp?.OnClick.AddListener(OnClickBallSpeed);
        _bloomIntHelp?.OnClick.AddListener(OnClickBloomInt);
        _initializeSetting?.OnClick.AddListener(OnClickInitializeSetting);
    }

    public override void OnShow(Action? onComplete)
    {
        OnTranslate();
        _bgmController?.Begin();
        _seController?.Begin();
        _ddController?.Begin();
        _ballSpeedController?.Begin();
        _bloomController?.Begin();
        base.OnShow(onComplete);
    }

    public override void OnTranslate()
    {
        LabelText.Apply("DialogTitle_Setting", _titleLabel);
        LabelText.Apply("Setting_Language", _languageSettingLabel);
        LabelText.Apply("Setting_BGM", _bgmLabel);
        LabelText.Apply("Setting_SE", _seLabel);
        LabelText.Apply("Setting_Drag", _ddThreshLabel);
        LabelText.Apply("Setting_Speed", _ballSpeedLabel);
        LabelText.Apply("Setting_Intensity", _bloomlIntLabel);
        LabelText.Apply("Setting_Initialize", _initializeSettingLabel);
    }

    public void OnClickLanguageSetting() => PXDC.ShowLanguageSetting();

    public void OnClickDDThresh() => ShowHelp("Setting_DragHelp");

    public void OnClickBallSpeed() => ShowHelp("Setting_SpeedHelp");

    public void OnClickBloomInt() => ShowHelp("Setting_IntensityHelp");

    public void ShowHelp(string key)
    {
        var set = LabelText.Find(key);
        PXDC.ShowDescribe(set, set?.Text, _ => PXDC.HideDescribe(null));
    }

    public override void OnClickClose()
    {
        bool wasShowing = IsShowing && !IsHiding && !IsSliding;
        base.OnClickClose();
        if (wasShowing) PXSaveUtil.Save();
    }

    /// <summary>
    /// Stores the initial settings and shows them. Every control is reloaded from the store rather
    /// than moved and left to its change event: a slider already at its default raises none, and a
    /// muted volume at its default level would stay muted.
    /// </summary>
    public void OnClickInitializeSetting()
    {
        PXSaveUtil.InitSettingParameter();
        _bgmController?.Reload();
        _seController?.Reload();
        _ddController?.Reload();
        _ballSpeedController?.Reload();
        _bloomController?.Reload();
        Nexo.Log.Info("settings: reset to defaults");
    }
}
