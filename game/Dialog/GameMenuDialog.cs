using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ_Tool.Common.Singleton;
using DQ_Tool.UI;
using Nexo.UI;

namespace DQ.MZ.Dialog;

/// <summary>
/// The play screen's menu: remove every placed plate, leave to stage select, level select or the
/// title (each asked first), and the settings. A confirmed entry hides the menu before it acts; an
/// unconfirmed one leaves the play screen untouched. A code or endless stage belongs to no stage
/// list, so its menu has no way back to one.
/// </summary>
public sealed class GameMenuDialog : PXDialog
{
    public Button? _removeAll;
    public Button? _backStage;
    public Button? _backLevel;
    public Button? _backTitle;
    public Button? _setting;

    public Label? _titleLabel;
    public Label? _removeAllLabel;
    public Label? _backStageLabel;
    public Label? _backLevelLabel;
    public Label? _backTitleLabel;
    public Label? _settingLabel;

    /// <summary>Where the first entry starts, how far apart entries are and the room under the last, in the panel (the builder sets them).</summary>
    public float _entryTop;
    public float _entryStep;
    public float _entryBottom;

    private static InstanceCache<EventTracker> _etm;

    public static EventTracker ETM => _etm.Get();

    /// <summary>The screens the leave entries go to; the scene builder sets them.</summary>
    public Action? GoToStageSelect;
    public Action? GoToLevelSelect;
    public Action? GoToTitle;

    protected override void OnBegin()
    {
        base.OnBegin();
        _removeAll?.OnClick.AddListener(OnClickRemoveAll);
        _backStage?.OnClick.AddListener(OnClickBackStage);
        _backLevel?.OnClick.AddListener(OnClickBackLevel);
        _backTitle?.OnClick.AddListener(OnClickBackTitle);
        _setting?.OnClick.AddListener(OnClickSetting);
    }

    public override void OnShow(Action? onComplete)
    {
        // No settings dialog in this build means no entry that would do nothing.
        if (_setting != null) _setting.Node.Active = PXDC._setting != null;
        if (_backStage != null) _backStage.Node.Active = !PlayEntry.IsCodeStage;
        Arrange();
        OnTranslate();
        base.OnShow(onComplete);
    }

    /// <summary>Stacks the shown entries from the top and fits the panel to them, so a hidden entry leaves no gap.</summary>
    private void Arrange()
    {
        if (_entryStep <= 0f) return;
        float y = _entryTop;
        foreach (Button? entry in (Button?[])[_removeAll, _backStage, _backLevel, _backTitle, _setting])
        {
            if (entry?.Node.Rect is not { } rect || !entry.Node.Active) continue;
            rect.AnchoredPosition = new Vec2(rect.AnchoredPosition.X, -y);
            y += _entryStep;
        }
        if (_selfRectT != null) _selfRectT.SizeDelta = new Vec2(_selfRectT.SizeDelta.X, y + _entryBottom);
    }

    public override void OnTranslate()
    {
        LabelText.Apply("DialogTitle_GameMenu", _titleLabel);
        LabelText.Apply("GameMenu_DeleteAllPlates", _removeAllLabel);
        LabelText.Apply("GameMenu_GoBackToStage", _backStageLabel);
        LabelText.Apply("GameMenu_GoBackToLevel", _backLevelLabel);
        LabelText.Apply("GameMenu_GoBackToTitle", _backTitleLabel);
        LabelText.Apply("GameMenu_Setting", _settingLabel);
    }

    /// <summary>Asks with the Yes/No box; on Yes hides the menu and runs <paramref name="action"/>, otherwise the menu stays.</summary>
    public void ShowConfirmAndEvent(TextSet? format, Action action)
    {
        PXDC.ShowConfirm(format, format?.Text, result =>
        {
            PXDC.HideConfirm(null);
            if (result != 0) return;
            PXDC.HideGameMenu();
            action();
        });
    }

    public void OnClickRemoveAll() => ShowConfirmAndEvent(TM.GetTextSet("GameMenu_DeleteAllPlatesConfirm"), () => GameScene?.DestroyAllPlates());

    public void OnClickBackStage() => ShowConfirmAndEvent(TM.GetTextSet("GameMenu_GoBackToStageConfirm"), () => Leave(GoToStageSelect));

    public void OnClickBackLevel() => ShowConfirmAndEvent(TM.GetTextSet("GameMenu_GoBackToLevelConfirm"), () => Leave(GoToLevelSelect));

    public void OnClickBackTitle() => ShowConfirmAndEvent(TM.GetTextSet("GameMenu_GoBackToTitleConfirm"), () => Leave(GoToTitle));

    /// <summary>Opens the settings over the menu, with no question.</summary>
    public void OnClickSetting() => PXDC.ShowSetting();

    private static void Leave(Action? change)
    {
        ETM.TrackLevelFailure();
        change?.Invoke();
    }
}
