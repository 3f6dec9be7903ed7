using DQ.MZ.Common;
using DQ.MZ.Endless;
using DQ.MZ.StageSelect;
using DQ.MZ.Title;
using DQ_Tool.Event;
using DQ_Tool.UI;
using Nexo;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.LevelSelect;

/// <summary>
/// The row of levels between the title and the stage list: arrows, a swipe, the wheel or the
/// Left/Right keys move the focus; Select opens the level's stages, or tells a locked level's
/// release condition; a level from the first secret one on answers "Coming Soon!!!". After the
/// levels comes one more card, Endless, whose Select opens the endless dialog.
/// </summary>
public sealed class LevelSelectScene : PXScene
{
    public const string ComingSoon = "Coming Soon!!!";

    public LevelSelectBallHolder? _ballHolder;
    public ProgressHeader? _header;
    public Button? _backButton;
    public Button? _selectButton;
    public Button? _leftButton;
    public Button? _rightButton;
    public Label? _selectLabel;
    public Swipe? _swipe;
    public Button? _playCodeButton;
    public PlayCodeDialog? _codeDialog;
    public EndlessDialog? _endlessDialog;
    public Label? _endlessCardLabel;

    [NonCopied] private bool _initFlag;
    [NonCopied] private bool _comingSoonShown;

    public bool IsInitFocused => _initFlag;

    /// <summary>The row position of the Endless card, after the last level; −1 without one.</summary>
    public int EndlessIdx => _endlessDialog != null ? GM.LevelNum_____notReplaced : -1;

    /// <summary>Whether the focus rests on the Endless card.</summary>
    public bool IsEndlessFocused => _ballHolder != null && EndlessIdx >= 0 && _ballHolder.GetIdx() == EndlessIdx;

    /// <summary>The last position the focus can reach.</summary>
    private int LastIdx => EndlessIdx >= 0 ? EndlessIdx : GM.LevelNum_____notReplaced - 1;

    public override void OnInit()
    {
        base.OnInit();
        _backButton?.OnClick.AddListener(OnClickBack);
        _selectButton?.OnClick.AddListener(OnClickLevelSelect);
        _leftButton?.OnClick.AddListener(OnClickLeft);
        _rightButton?.OnClick.AddListener(OnClickRight);
        _swipe?.OnSwipe.AddListener(OnSwipe);
        _playCodeButton?.OnClick.AddListener(OnClickPlayCode);
        // The first showing ran before this; without this call the captions stayed empty until a language change.
        OnTranslate();
        EndlessRun.Attach(PXSC);
        int levels = GM.LevelNum_____notReplaced;
        int initial = 0;
        for (int i = 0; i < levels; i++)
        {
            LevelSaveInfo? info = PXSaveUtil.GetLevelSaveInfo(i);
            // A level without a record (a secret one) ends the search: it cannot be played.
            if (info == null) break;
            if (info.State != LevelState.Complete)
            {
                initial = i;
                break;
            }
            initial = Math.Min(i + 1, levels - 1);
        }
        FocusAt(initial, 0f, () =>
        {
            _initFlag = true;
            _ballHolder?.SetActiveBalls(true);
        });
    }

    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        OnTranslate();
        if (_ballHolder != null) OnChengeStage(_ballHolder.GetIdx());
        _ballHolder?.UpdateBalls();
        if (_initFlag) _ballHolder?.SetActiveBalls(true);
        if (PXAudioManager.CheckExistInstance() && !PXAM.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme)) PXAM.PlayBGM(PXAudioManagerKeyWord.MainTheme);
    }

    public override void OnChangeDisableAfter()
    {
        base.OnChangeDisableAfter();
        _ballHolder?.SetActiveBalls(false);
    }

    public override void OnTranslate()
    {
        LabelText.Apply("Select_Select", _selectLabel);
        LabelText.Apply("Endless_Name", _endlessCardLabel);
        if (!m_IsInit && !_initFlag) return;
        if (IsEndlessFocused) _header?.ShowEndless(PXSaveUtil.GetEndlessBand());
        else _header?.UpdateHeader();
    }

    public override bool OnBackKey()
    {
        OnClickBack();
        return true;
    }

    public override Control? DefaultControl => _selectButton;

    /// <summary>Whether <paramref name="key"/> changes the level now: Left and Right do while the row can take them.</summary>
    public bool ChangesLevelWith(Key key) => key is Key.Left or Key.Right && _swipe != null && _swipe.TakesArrowKeys;

    public void OnClickBack() => PXSC.ChangeScene<TitleScene>();

    /// <summary>Opens the code dialog; a good code there plays, so nothing waits on its result here.</summary>
    public void OnClickPlayCode()
    {
        if (_codeDialog == null || _codeDialog.IsShowing) return;
        PXDC.ShowDialog(_codeDialog, null, null);
    }

    public void OnClickLeft() => FocusLeft();

    public void OnClickRight() => FocusRight();

    /// <summary>A flick to the right brings the previous level in from the left; up and down move nothing.</summary>
    public void OnSwipe(Vec2 dir)
    {
        if (dir.X > 0.5f) FocusLeft();
        else if (dir.X < -0.5f) FocusRight();
    }

    public void FocusAt(int levelIdx, float duration, Action? onComplete)
    {
        OnChengeStage(levelIdx);
        _ballHolder?.FocusAt(levelIdx, duration, onComplete);
    }

    public void FocusLeft()
    {
        if (_ballHolder == null) return;
        int idx = _ballHolder.GetIdx();
        if (idx <= 0) return;
        OnChengeStage(idx - 1);
        _ballHolder.FocusAt(idx - 1, -1f, null);
    }

    public void FocusRight()
    {
        if (_ballHolder == null) return;
        int idx = _ballHolder.GetIdx();
        if (idx > LastIdx - 1) return;
        OnChengeStage(idx + 1);
        _ballHolder.FocusAt(idx + 1, -1f, null);
    }

    /// <summary>The focus-change step: arrows, the current level, the header, and the secret-level answer.</summary>
    public void OnChengeStage(int levelIdx)
    {
        if (_leftButton != null) _leftButton.Node.Active = levelIdx > 0;
        if (_rightButton != null) _rightButton.Node.Active = levelIdx < LastIdx;
        if (levelIdx == EndlessIdx)
        {
            // The card is no level: the current level stays what it was, for the stage list behind it.
            _header?.ShowEndless(PXSaveUtil.GetEndlessBand());
            return;
        }
        GM.CurrentLevelIdx_____notReplaced = levelIdx;
        _header?.UpdateHeader();
        if (levelIdx >= GM.SecretLevelIdx) ShowComingSoon();
    }

    public void OnClickLevelSelect()
    {
        if (IsEndlessFocused)
        {
            // Back from the dialog, the header shows the band chosen there.
            _endlessDialog?.Open(() =>
            {
                if (IsEndlessFocused) _header?.ShowEndless(PXSaveUtil.GetEndlessBand());
            });
            return;
        }
        int level = GM.CurrentLevelIdx_____notReplaced;
        LevelSaveInfo? info = PXSaveUtil.GetLevelSaveInfo(level);
        if (info == null)
        {
            ShowComingSoon();
            return;
        }
        if (info.State is LevelState.Unlocked or LevelState.Complete)
        {
            PXSC.ChangeScene<StageSelectScene>();
            return;
        }
        PXDC.ShowDescribe(LabelText.Find("Select_LevelCondition"), LevelConditionText(level), LabelText.Find("Select_Locked"), _ => PXDC.HideDescribe(null));
    }

    /// <summary>What releases <paramref name="level"/>: the previous level's name, the stars and the number of stages.</summary>
    public static string LevelConditionText(int level)
    {
        ReleaseCondition? c = GM.GetLevelCondition_____notReplaced(level);
        string previous = GM.GetLevelNameSet_____notReplaced(level - 1)?.Text ?? "";
        return LabelText.Format("Select_LevelCondition", previous, c?.StarNum ?? 0, c?.ClearNum ?? 0);
    }

    /// <summary>One box at a time: a second focus change while it is up opens no second one.</summary>
    public void ShowComingSoon()
    {
        if (_comingSoonShown) return;
        _comingSoonShown = true;
        PXDC.ShowDescribe(LabelText.Find("Select_LevelCondition"), ComingSoon, result => PXDC.HideDescribe(() => _comingSoonShown = false));
    }
}
