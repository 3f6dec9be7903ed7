using System.Collections;
using DQ.MZ.Common;
using DQ.MZ.LevelSelect;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Platform;
using DQ.MZ.StageSelect;
using DQ.MZ.Title;
using Nexo;
using Nexo.Platform;
using Nexo.Rendering;
using Nexo.Routines;
using Nexo.UI;

namespace DQ.MZ.Result;

/// <summary>
/// The screen after a cleared stage: the three conditions, the release messages (a new stage
/// group first, then a new level), then the stars one by one, and the ways on: next stage, retry,
/// stage select and title.
/// </summary>
public sealed class ResultScene : PXScene
{
    public Camera? _mainCamera;
    public ParticleSystem?[]? _particles;
    public ResultStar?[]? _resultStars;
    public ResultCondition?[]? _resultConditions;
    public Button? _stageSelectButton;
    public Button? _retryButton;
    public Button? _nextButton;
    public Button? _titleButton;
    public Button? _linkButton;
    public Button? _reviewButton;
    public Button? _copyCodeButton;

    public Label? _copyCodeLabel;

    // What the copy button says now: its caption, or how the last copy went.
    private string _copyCodeKey = "Result_CopyCode";
    public Label? _stageClearLabel;
    public Label? _clearStageConditionLabel;
    public Label? _lessThanConditionLabel;
    public Label? _allGoalConditionLabel;
    public Label? _selectLabel;
    public Label? _retryLabel;
    public Label? _nextLabel;
    public Label? _titleLabel;
    public Label? _stageLabel;
    public Label? _endlessLabel;
    public Label? _kirenRemainLabel;
    public float _starAttachWaitTime = 0.8f;
    public ResultStats? _stats;

    /// <summary>Where the statistics of the play are read from; unset, from the play screen.</summary>
    public Func<StatsUpdate?>? StatsSource;

    /// <summary>Where the finished play is read from; unset, from the play screen.</summary>
    public Func<PlayOutcome>? OutcomeSource;

    [NonCopied] private float _elapsedTime;
    [NonCopied] private PlayOutcome _outcome = new(false, false, false, 0, false);
    [NonCopied] private int _kiren;
    [NonCopied] private Routine? _award;

    public PlayOutcome Outcome => _outcome;

    /// <summary>Stars awarded so far in this showing.</summary>
    public int AwardedStars { get; private set; }

    /// <summary>True once the award routine has ended.</summary>
    public bool IsAwardDone { get; private set; }

    public override void OnInit()
    {
        base.OnInit();
        OnTranslate();
        _stageSelectButton?.OnClick.AddListener(OnClickStageSelect);
        _retryButton?.OnClick.AddListener(OnClickRetry);
        _nextButton?.OnClick.AddListener(OnClickNext);
        _titleButton?.OnClick.AddListener(OnClickTitle);
        _linkButton?.OnClick.AddListener(OnClickLink);
        _reviewButton?.OnClick.AddListener(OnClickReview);
        _copyCodeButton?.OnClick.AddListener(OnClickCopyCode);
    }

    public override void OnTranslate()
    {
        LabelText.Apply("Result_StageClear", _stageClearLabel);
        LabelText.Apply("Result_ConditionClear", _clearStageConditionLabel);
        LabelText.Apply("Result_ConditionLessThan", _lessThanConditionLabel);
        LabelText.Apply("Result_ConditionReachAllGoal", _allGoalConditionLabel);
        ApplySelectLabel();
        LabelText.Apply("Result_Retry", _retryLabel);
        LabelText.Apply("Result_Next", _nextLabel);
        LabelText.Apply("GameMenu_GoBackToTitle", _titleLabel);
        LabelText.Apply(_copyCodeKey, _copyCodeLabel);
        WriteStageLabel();
        _stats?.Write();
        // Condition captions are recoloured by the rows; keep what they showed.
        for (int i = 0; i < (_resultConditions?.Length ?? 0); i++) _resultConditions![i]?.SetAchieve(_resultConditions[i]!.IsAchieved);
    }

    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        if (_mainCamera != null) _mainCamera.OrthographicSize = GM.GameCameraSize;
        _outcome = OutcomeSource?.Invoke() ?? ReadPlay();
        AwardedStars = 0;
        IsAwardDone = false;
        bool showBack = !_outcome.TutorialFollows;
        if (_stageSelectButton != null) _stageSelectButton.Node.Active = showBack;
        ApplySelectLabel();
        if (_retryButton != null) _retryButton.Node.Active = showBack;
        // Without a configured review address there is nothing to ask for.
        if (_reviewButton != null) _reviewButton.Node.Active = ReviewPop.CheckExistInstance() && ReviewPop.GetInstance().IsAvailable;
        // A code stage is a one-off: no next stage, but its code to pass on.
        if (_copyCodeButton != null) _copyCodeButton.Node.Active = PlayEntry.IsCodeStage;
        _copyCodeKey = "Result_CopyCode";
        LabelText.Apply(_copyCodeKey, _copyCodeLabel);
        // An endless stage has a next one: a new stage of its band.
        if (_nextButton != null) _nextButton.Node.Active = !PlayEntry.IsCodeStage || PlayEntry.IsEndlessStage;
        foreach (ParticleSystem? p in _particles ?? []) p?.Play();
        bool[] met = [_outcome.Cleared, _outcome.WithinTarget, _outcome.SameGoal];
        for (int i = 0; i < (_resultConditions?.Length ?? 0) && i < met.Length; i++) _resultConditions![i]?.SetAchieve(met[i]);
        _kiren = PXSaveUtil.GetKiren() - _outcome.NewStarNum;
        WriteKiren();
        foreach (ResultStar? star in _resultStars ?? []) star?.ResetStar();
        WriteStageLabel();
        _stats?.Show(StatsSource != null ? StatsSource() : PXSC.GetScene<GameScene>()?.LastStats);
        if (PXAudioManager.CheckExistInstance())
        {
            PXAM.PlaySE(PXAudioManagerKeyWord.Result1);
            PXAM.PlaySE(PXAudioManagerKeyWord.Result2);
        }
        _elapsedTime = Clock.Time;
        Log.Info("result: level " + GM.CurrentLevelIdx_____notReplaced + ", stage " + GM.CurrentStageIdx_____notReplaced + ", " + _outcome.Stars + " stars");
        CheckStageRelease(() => CheckLevelRelease(() => _award = StartRoutine(AttachStar())));
        PXSaveUtil.Save();
    }

    public override void OnChangeDisableBefore()
    {
        base.OnChangeDisableBefore();
        if (_mainCamera != null) _mainCamera.OrthographicSize = GM.NormalCameraSize;
        foreach (ParticleSystem? p in _particles ?? []) p?.Stop();
        if (_award != null) StopRoutine(_award);
        _award = null;
        if (PXAudioManager.CheckExistInstance()) PXAM.StopSE();
    }

    /// <summary>Next when there is a next stage, else back to the stages, else to the title.</summary>
    public override Control? DefaultControl =>
        _nextButton is { } next && next.Node.ActiveInHierarchy ? next
        : _stageSelectButton is { } back && back.Node.ActiveInHierarchy ? back
        : _titleButton;

    public override bool OnBackKey()
    {
        if (_stageSelectButton != null && !_stageSelectButton.Node.Active) OnClickTitle();
        else OnClickStageSelect();
        return true;
    }

    /// <summary>A new stage group after the one played, announced when the stars of this play released it.</summary>
    public void CheckStageRelease(Action onComplete)
    {
        int r = Math.Max(GM.ReleaseNum, 1);
        int level = GM.CurrentLevelIdx_____notReplaced, stage = GM.CurrentStageIdx_____notReplaced;
        int start = stage + r - stage % r;
        if (!PXSaveUtil.CheckStageRelease(level, start))
        {
            onComplete();
            return;
        }
        PXSaveUtil.ReleaseStage(level, start);
        PXSaveUtil.Save();
        int last = Math.Min(start + r, GM.StageNum_____notReplaced);
        Log.Info("result: stages " + (start + 1) + "-" + last + " released");
        string content = LabelText.Format("Result_StageReleased", start + 1, last);
        PXDC.ShowDescribe(LabelText.Find("Result_StageReleased"), content, LabelText.Find("Select_Released"), _ => PXDC.HideDescribe(onComplete));
    }

    /// <summary>Marks the level complete on three stars everywhere, then announces the next level when its condition is now met.</summary>
    public void CheckLevelRelease(Action onComplete)
    {
        int level = GM.CurrentLevelIdx_____notReplaced;
        PXSaveUtil.CompleteLevel(level);
        if (!PXSaveUtil.CheckLevelRelease(level + 1))
        {
            onComplete();
            return;
        }
        PXSaveUtil.ReleaseLevel(level + 1);
        PXSaveUtil.Save();
        string name = GM.GetLevelNameSet_____notReplaced(level + 1)?.Text ?? "";
        Log.Info("result: level " + (level + 1) + " released");
        string content = LabelText.Format("Result_LevelReleased", name);
        PXDC.ShowDescribe(LabelText.Find("Result_LevelReleased"), content, LabelText.Find("Select_Released"), _ => PXDC.HideDescribe(onComplete));
    }

    /// <summary>The stars, one by one from the first, never before the wait after the screen appeared.</summary>
    public IEnumerator AttachStar()
    {
        float wait = MathF.Max(_starAttachWaitTime - (Clock.Time - _elapsedTime), 0f);
        if (wait > 0f) yield return Wait.Seconds(wait);
        _kiren += _outcome.NewStarNum;
        WriteKiren();
        int n = Math.Min(_outcome.Stars, _resultStars?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            _resultStars![i]?.AttachStar(null);
            AwardedStars = i + 1;
            Log.Info("result: star " + (i + 1) + " awarded");
            yield return Wait.Seconds(0.5f);
        }
        IsAwardDone = true;
        _award = null;
    }

    public void OnClickStageSelect()
    {
        // A code stage belongs to no level; its way back is the level select, where codes are entered.
        if (PlayEntry.IsCodeStage) PXSC.ChangeScene<LevelSelectScene>();
        else PXSC.ChangeScene<StageSelectScene>();
    }

    public void OnClickTitle() => PXSC.ChangeScene<TitleScene>();

    // The way back of a code stage is the level select, and the button says so.
    private void ApplySelectLabel() => LabelText.Apply(PlayEntry.IsCodeStage ? "Result_Levels" : "Result_Select", _selectLabel);

    /// <summary>Shares the result: its text on the clipboard, a card of the stage in the cache folder.</summary>
    public void OnClickLink()
    {
        string level = GM.GetLevelNameSet_____notReplaced()?.Text ?? "";
        int stage = GM.CurrentStageIdx_____notReplaced + 1;
        int stars = _outcome.Stars;
        string format = TM.GetTextSet("Result_Share")?.Text ?? "{0} {1} {2}";
        string text;
        try
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, level, stage, stars);
        }
        catch (FormatException)
        {
            Log.Warning("result: the share text \"Result_Share\" has a broken placeholder; sharing it as written.");
            text = format;
        }
        StageInfo? played = PXSC.GetScene<GameScene>() is { } game ? game.StageInfo : null;
        SNSShare.GetInstance().Share(text, new ShareCard(played, level + " " + stage, stars));
    }

    public void OnClickReview()
    {
        if (ReviewPop.CheckExistInstance()) ReviewPop.GetInstance().RequestReview();
    }

    /// <summary>The same stage again, with the player's last placement left on the board.</summary>
    public void OnClickRetry()
    {
        if (PlayEntry.IsCodeStage) PlayEntry.RetryCode();
        else PlayEntry.Enter(GM.CurrentLevelIdx_____notReplaced, GM.CurrentStageIdx_____notReplaced, cleanAll: false);
    }

    /// <summary>The share code of the code stage just played, on the clipboard.</summary>
    public void OnClickCopyCode()
    {
        string? code = PlayEntry.StageCodeText;
        if (code == null) return;
        IClipboard? clipboard = DesktopExtras.Clipboard;
        bool copied;
        try
        {
            copied = clipboard != null && clipboard.SetText(code);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            copied = false;
        }
        // The button itself tells the player how it went.
        _copyCodeKey = copied ? "Result_CodeCopied" : "Result_CodeNotCopied";
        LabelText.Apply(_copyCodeKey, _copyCodeLabel);
        if (copied) Log.Info("result: the stage code is on the clipboard");
        else Log.Warning("result: the stage code could not be put on the clipboard (" + (clipboard == null ? "no clipboard in this run" : "the clipboard refused it") + ")");
    }

    /// <summary>The next stage when it can be played; the stage select after the last stage or before a locked or unrecorded one.</summary>
    public void OnClickNext()
    {
        if (PlayEntry.IsEndlessStage)
        {
            DQ.MZ.Endless.EndlessRun.Next();
            return;
        }
        int level = GM.CurrentLevelIdx_____notReplaced;
        int next = GM.CurrentStageIdx_____notReplaced + 1;
        if (next < GM.StageNum_____notReplaced && PXSaveUtil.GetStageSaveInfo(level, next) is { State: StageState.Unlocked or StageState.Clear })
        {
            PlayEntry.Enter(level, next, cleanAll: true);
            return;
        }
        PXSC.ChangeScene<StageSelectScene>();
    }

    private void WriteKiren()
    {
        if (_kirenRemainLabel != null) _kirenRemainLabel.Text = Math.Max(_kiren, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void WriteStageLabel()
    {
        if (_stageLabel == null) return;
        string level = GM.GetLevelNameSet_____notReplaced()?.Text ?? "";
        _stageLabel.Text = level + " " + (GM.CurrentStageIdx_____notReplaced + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool endless = PlayEntry.IsEndlessStage && PlayEntry.Endless != null;
        if (endless) _stageLabel.Text = DQ.MZ.Endless.EndlessRun.StageTitle(PlayEntry.Endless!);
        else if (PlayEntry.IsCodeStage) _stageLabel.Text = CodeStageText.Title();
        if (_endlessLabel != null) _endlessLabel.Text = endless ? DQ.MZ.Endless.EndlessRun.ResultLine(PlayEntry.Endless!) : HeaderController.CodeLine();
    }

    /// <summary>The outcome as the play screen left it; without one, nothing was met.</summary>
    private static PlayOutcome ReadPlay()
    {
        GameScene? play = PXSC.GetScene<GameScene>() ?? GameScene.Current;
        if (play == null) return new PlayOutcome(false, false, false, 0, false);
        GameParameterManager gm = GM;
        // The tutorial goes on when the stage after this one is still a tutorial stage.
        gm.CurrentStageIdx_____notReplaced++;
        bool tutorial;
        try
        {
            tutorial = play.IsTutorial();
        }
        finally
        {
            gm.CurrentStageIdx_____notReplaced--;
        }
        return new PlayOutcome(play.IsClear(), play.IsBelowTargetPut(), play.IsAtSameGoal(), play.NewStarNum, tutorial);
    }
}
