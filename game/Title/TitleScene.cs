using System.Collections;
using DQ.MZ.Ball;
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.StageEvaluate;
using Nexo;
using Nexo.Rendering;
using Nexo.Routines;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Title;

/// <summary>
/// The title: the game's name, the blinking start message and the menu (start, settings, credits,
/// privacy policy); the credits are a second layer reached and left through a fade. Start leads a
/// new player into the two tutorial stages and everyone else to the level select. Behind the menu
/// a packaged stage runs as a live demonstration: built once from the same plates and grid as a
/// play board, solved by the simulation, its balls launched along the solution over and over while
/// the camera follows the green ball.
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
    public TitleViewBaseManager? _titleViewManager;
    public TitlePlateHolder? _titlePlateHolder;
    public Camera? _mainCamera;
    /// <summary>The screens' opaque backdrop: it steps aside while the demonstration shows.</summary>
    public Node? _screenBackdrop;
    /// <summary>Seconds the finished demonstration rests before its balls fly again.</summary>
    public float _relaunchPause = 1.4f;

    [NonCopied] private TitleCanvas _canvas = TitleCanvas.Title;
    [NonCopied] private bool _switching;
    [NonCopied] private bool _isInitPlate;
    [NonCopied] private LightBall? _targetBall;
    [NonCopied] private StageSimpleResult? _titleSimulateData;
    [NonCopied] private Routine? _relaunch;
    [NonCopied] private int _launchCount;

    /// <summary>World size of one cell of the demonstration board; written by its grid.</summary>
    [NonCopied] public Vec2 TitleViewUnitSize;

    /// <summary>The demonstration stage; none when its file is missing or unreadable.</summary>
    [NonCopied] public StageInfo? StageInfo;

    public TitleCanvas Canvas => _canvas;

    public LightBall? TargetBall => _targetBall;

    public StageSimpleResult? TitleSimulateData => _titleSimulateData;

    /// <summary>How many times the demonstration's balls have been sent off in this run.</summary>
    public int LaunchCount => _launchCount;

    /// <summary>The resource of the demonstration stage: level −1, stage 0.</summary>
    public static string TitleStagePath => StageFile.GetResourcePath(-1, 0);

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
        LaunchTitleBall();
        ChangeCanvas(TitleCanvas.Title);
        if (PXAudioManager.CheckExistInstance() && !PXAM.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme)) PXAM.PlayBGM(PXAudioManagerKeyWord.MainTheme);
    }

    public override void OnChangeDisableBefore()
    {
        base.OnChangeDisableBefore();
        StopRelaunch();
        _titlePlateHolder?.OnRestoreGame();
        if (_mainCamera != null)
        {
            Vec3 p = _mainCamera.Transform.Position;
            _mainCamera.Transform.Position = new Vec3(0f, 0f, p.Z);
        }
    }

    public override void OnChangeDisableAfter()
    {
        base.OnChangeDisableAfter();
        if (_screenBackdrop.Exists()) _screenBackdrop.Active = true;
    }

    // The camera moves after every ball has moved in this frame.
    protected override void OnLateTick()
    {
        if (_mainCamera == null || !_targetBall.Exists() || !_targetBall.Node.ActiveInHierarchy) return;
        Vec3 ball = _targetBall.Transform.Position;
        Vec3 p = _mainCamera.Transform.Position;
        _mainCamera.Transform.Position = new Vec3(ball.X, ball.Y, p.Z);
    }

    /// <summary>Builds the demonstration on the first call; every call sends its balls off again.</summary>
    public void LaunchTitleBall()
    {
        if (!_isInitPlate)
        {
            _isInitPlate = true;
            LoadTitleStage();
            if (StageInfo != null)
            {
                OnInitTitle();
                HidePlateBack();
                FindTargetBall();
            }
        }
        if (StageInfo == null) return;
        // Only a shown board needs the backdrop out of the way.
        if (_screenBackdrop.Exists()) _screenBackdrop.Active = false;
        StopRelaunch();
        if (Node.ActiveInHierarchy) _relaunch = StartRoutine(OnReLaunchTitle());
    }

    public void LoadTitleStage()
    {
        StageInfo = null;
        string path = TitleStagePath;
        string? text = Nexo.Resources.LoadText(path);
        if (text == null)
        {
            Log.Info("title: no demonstration stage at " + path + "; the title shows no board.");
            return;
        }
        StageReadResult read = StageFile.Read(text, path);
        if (read.Stage is { } stage) StageInfo = stage;
    }

    public void OnInitTitle()
    {
        if (StageInfo is not { } stage || _titleViewManager == null || _titlePlateHolder == null) return;
        _titleViewManager.GenerateViewBases(stage.SeparateNum);
        _titlePlateHolder.InitPlates(stage);
        _titlePlateHolder.OnResetGame(null);
        _titlePlateHolder.OnRestoreGame();
        _titleSimulateData = StageEvaluator.EvaluatePlates(_titlePlateHolder.Plates, stage.SeparateNum, stage.PlateSeparateNum);
        if (_titleSimulateData == null) Log.Warning("title: the demonstration stage could not be simulated; its balls stay on their launchers.");
    }

    /// <summary>Only the units and the balls are drawn: the cells and the plate tiles stay dark.</summary>
    public void HidePlateBack()
    {
        if (_titleViewManager != null)
        {
            foreach (ViewBase cell in _titleViewManager.ViewBaseList)
            {
                if (cell.SelfRenderer != null) cell.SelfRenderer.Enabled = false;
            }
        }
        if (_titlePlateHolder == null) return;
        foreach (Plate plate in _titlePlateHolder.Plates)
        {
            if (plate.BaseRenderer != null) plate.BaseRenderer.Enabled = false;
        }
    }

    /// <summary>The ball of the first green launcher, plates in holder order and units in plate order.</summary>
    public void FindTargetBall()
    {
        _targetBall = null;
        if (_titlePlateHolder == null) return;
        foreach (Plate plate in _titlePlateHolder.Plates)
        {
            if (plate.LauncherNum <= 0) continue;
            foreach (PlateUnit unit in plate.Units)
            {
                if (unit is not LauncherUnit launcher || unit.GetUnitAttribute() != LightAttribute.Green) continue;
                _targetBall = launcher.LightBall;
                return;
            }
        }
    }

    /// <summary>
    /// Sends the balls off 0.1 s after the title shows, then, once every ball has ended and rested a
    /// moment on its goal, puts them back and sends them again, for as long as the title shows.
    /// </summary>
    private IEnumerator OnReLaunchTitle()
    {
        yield return Wait.Seconds(0.1f);
        while (true)
        {
            _titlePlateHolder?.OnLauncherGame(_titleSimulateData?.LightBallResults);
            _launchCount++;
            List<LightBall> balls = Balls();
            if (balls.Count == 0) yield break;
            yield return Wait.Until(() => balls.TrueForAll(static b => !b.Exists() || b.HasReported));
            yield return Wait.Seconds(_relaunchPause);
            _titlePlateHolder?.OnRestoreGame();
            yield return Wait.Seconds(0.4f);
        }
    }

    private List<LightBall> Balls()
    {
        var balls = new List<LightBall>();
        if (_titlePlateHolder == null) return balls;
        foreach (Plate plate in _titlePlateHolder.Plates)
        {
            foreach (PlateUnit unit in plate.Units)
            {
                if (unit is LauncherUnit { LightBall: { } ball }) balls.Add(ball);
            }
        }
        return balls;
    }

    private void StopRelaunch()
    {
        if (_relaunch != null) StopRoutine(_relaunch);
        _relaunch = null;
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
    public override Control? DefaultControl => _canvas == TitleCanvas.Credit ? _creditBackButton : _startButton;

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
