using System.Collections;
using System.Collections.Immutable;
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Dialog;
using DQ.MZ.StageEvaluate;
using DQ.MZ.Title;
using DQ_Tool.Common.Utility;
using DQ_Tool.Event;
using DQ_Tool.UI;
using Nexo;
using Nexo.Events;
using Nexo.Rendering;
using Nexo.Routines;
using Nexo.UI;

namespace DQ.MZ.Game;

/// <summary>
/// The play screen and the referee of a stage: it has the board, pallet and plates built, runs
/// the small state machine that decides which input is accepted, turns, removes and scrolls on
/// request, reveals hints, runs the simulation at a launch and, when every ball has finished,
/// clears or restores the board.
/// </summary>
/// <remarks>
/// <para>States: Normal (idle) → Swipe, Drag, Rotate, Destroy, Trace (balls running) → DoneAction
/// (all balls done). Every transition goes through <see cref="SetState"/> except the turn, which
/// keeps the selection.</para>
/// <para>Every launch gets an id; a stop restores at once and the routines of an older launch do
/// nothing when they come back. The player's placements, swaps, removals and turns are decided by
/// <see cref="MoveRules"/> and kept as board values for undo and redo; a hint, a launch, a restore
/// and leaving the screen end that history.</para>
/// </remarks>
public sealed class GameScene : PXScene
{
    private static GameScene? _current;
    private static int _missFrame = -1;

    [Wired] internal Camera? _mainCamera;
    internal Button? _menuButton;
    internal Button? _hintButton;
    internal Button? _leftButton;
    internal Button? _rightButton;
    internal Button? _leftRotateButton;
    internal Button? _destroyButton;
    internal Button? _launchButton;
    internal Button? _rightRotateButton;
    internal Image? _launchImage;
    internal Label? _launchText;
    internal HeaderController? _headerController;
    internal KirenRemain? _kirenRemain;
    [Wired] internal MainViewBaseManager? _mainViewBaseManager;
    [Wired] internal PalletViewBaseManager? _palletViewBaseManager;
    internal Swipe? _palletSwipe;
    internal WallHolder? _wallHolder;
    [Wired] internal PlateHolder? _plateHolder;
    internal Tutorial? _tutorial;
    internal PlayKeys? _playKeys;
    /// <summary>The screens' painted backdrop: it covers the world, so it steps aside while the board shows.</summary>
    internal Node? _screenBackdrop;

    [NonCopied] private StageInfo _stageInfo;
    [NonCopied] private StageSaveInfo? _stageSaveInfo;
    [NonCopied] private Plate? _selectedPlate;
    [NonCopied] private Plate? _draggedPlate;
    [NonCopied] private GameSceneState _state = GameSceneState.Normal;
    [NonCopied] private StageSimpleResult? _simulatedData;
    [NonCopied] private List<AnswerPlateInfo> _answerInfos = new();
    [NonCopied] private bool _isCleanAllMode = true;
    [NonCopied] private int _tutorialProgress = -1;
    [NonCopied] private bool _hasStage;
    [NonCopied] private Routine? _endRoutine;
    [NonCopied] private int _launchId;
    [NonCopied] private bool _controlsHandedIn;
    [NonCopied] private int _nextPlayId;
    [NonCopied] private bool _loadFailed;
    [NonCopied] private readonly Stack<PlayBoard> _undo = new();
    [NonCopied] private readonly Stack<PlayBoard> _redo = new();
    [NonCopied] private bool _fromPackage;
    [NonCopied] private int _playPlacements;
    [NonCopied] private int _playTries;
    [NonCopied] private double _playSeconds;
    private readonly NexoEvent _onStageCleared = new();

    [NonCopied] public int TryCount;
    [NonCopied] public int ShowHintCount;
    [NonCopied] public int NewStarNum;
    [NonCopied] public Vec3 MainViewUnitSize;

    /// <summary>The packaged stage (level, stage) entered last; none before the first or when a code stage came after it.</summary>
    public (int Level, int Stage)? PackagedStage { get; private set; }

    /// <summary>What the last clear did to the stage's statistics; none after a clear that records none (a code stage, a test board).</summary>
    [NonCopied] public StatsUpdate? LastStats;

    /// <summary>The play scene of the running world, if there is one.</summary>
    public static GameScene? Current
    {
        get
        {
            if (_current.Exists() && _current.World == World.Current) return _current;
            _current = null;
            World? world = World.Current;
            // Scenes without a play screen (the editors) ask every frame; search once a frame at most.
            if (world == null || _missFrame == Clock.FrameCount) return null;
            foreach (GameScene scene in world.FindAll<GameScene>(includeInactive: true))
            {
                if (!scene.IsAlive || scene.IsDestroyPending) continue;
                _current = scene;
                break;
            }
            if (_current == null) _missFrame = Clock.FrameCount;
            return _current;
        }
    }

    public Camera? MainCamera => _mainCamera;

    public MainViewBaseManager? MainViewBaseManager => _mainViewBaseManager;

    public PalletViewBaseManager? PalletViewBaseManager => _palletViewBaseManager;

    public PlateHolder? PlateHolder => _plateHolder;

    public WallHolder? WallHolder => _wallHolder;

    public StageInfo StageInfo => _stageInfo;

    public bool HasStage => _hasStage;

    public Plate? SelectedPlateSet => _selectedPlate.Exists() ? _selectedPlate : null;

    public Plate? DraggedPlate
    {
        get => _draggedPlate.Exists() ? _draggedPlate : null;
        set => _draggedPlate = value;
    }

    public Swipe? PalletSwipe => _palletSwipe;

    public StageSimpleResult? SimulatedData => _simulatedData;

    public IReadOnlyList<AnswerPlateInfo> AnswerInfos => _answerInfos;

    /// <summary>The tutorial step the rules read; -1 once the tutorial launch happened or outside a tutorial.</summary>
    public int TutorialProgress => _tutorialProgress;

    public Tutorial? Tutorial => _tutorial;

    public HeaderController? HeaderController => _headerController;

    public KirenRemain? KirenRemain => _kirenRemain;

    /// <summary>Counts launches; the routines of a launch act only while theirs is the latest.</summary>
    public int LaunchId => _launchId;

    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>The last entry could not load its stage; the screen is on its way out.</summary>
    public bool LoadFailed => _loadFailed;

    /// <summary>
    /// The figures of the play so far, from the fresh board (see <see cref="StageStatsInfo"/>):
    /// placements, launches and the time the board was in play.
    /// </summary>
    public PlayFigures Figures => new(_playPlacements, _playTries, StageStats.ToMilliseconds(_playSeconds));

    /// <summary>Whether the play's clock runs now: a stage in play, shown, and neither a dialog nor a fade over it.</summary>
    public bool IsPlayClockRunning
    {
        get
        {
            if (!_hasStage || _loadFailed || _state == GameSceneState.DoneAction || !Node.ActiveInHierarchy) return false;
            if (PXFadeManager.CheckExistInstance() && PXFadeManager.GetInstance().IsCovering) return false;
            return !PXDialogManager.CheckExistInstance() || !PXDC.IsAnyDialogOpen;
        }
    }

    /// <summary>Where to go when the stage cannot be loaded; the title unless the root sets stage select.</summary>
    public Action? GoBackOnLoadFailure;

    /// <summary>Raised when a cleared stage would move on to the result screen.</summary>
    public NexoEvent OnStageCleared => _onStageCleared;

    protected override void OnSpawn()
    {
        if (!_current.Exists()) _current = this;
    }

    protected override void OnDespawn()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // ---- entering and leaving -----------------------------------------------------------

    public void SetInitMode(bool isCleanAllMode) => _isCleanAllMode = isCleanAllMode;

    protected override void OnTick()
    {
        base.OnTick();
        if (IsPlayClockRunning) _playSeconds += Clock.UnscaledDelta;
    }

    /// <summary>A player's drop put a plate on a board cell: from the pallet, or a placed plate to another cell.</summary>
    public void NotePlacement()
    {
        if (_playPlacements < int.MaxValue) _playPlacements++;
    }

    /// <summary>Takes the screen's play controls; the scene switches them on and off by its state.</summary>
    public void SetControls(GameSceneControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        _controlsHandedIn = true;
        _menuButton = controls.Menu;
        _hintButton = controls.Hint;
        _leftButton = controls.PalletLeft;
        _rightButton = controls.PalletRight;
        _leftRotateButton = controls.LeftRotate;
        _destroyButton = controls.Destroy;
        _rightRotateButton = controls.RightRotate;
        _launchButton = controls.Launch;
        _launchImage = controls.LaunchImage;
        _launchText = controls.LaunchText;
        SetState(_state);
    }

    public override void OnInit()
    {
        base.OnInit();
        if (_playKeys.Exists()) _playKeys.Translate();
        // Controls handed in by another screen (the sandbox) answer through that screen's own handlers.
        if (_controlsHandedIn) return;
        _menuButton?.OnClick.AddListener(OnClickMenu);
        _hintButton?.OnClick.AddListener(() => OnClickHint());
        _leftButton?.OnClick.AddListener(OnClickLeft);
        _rightButton?.OnClick.AddListener(OnClickRight);
        _leftRotateButton?.OnClick.AddListener(OnClickLeftRotate);
        _rightRotateButton?.OnClick.AddListener(OnClickRightRotate);
        _destroyButton?.OnClick.AddListener(OnClickDestroy);
        _launchButton?.OnClick.AddListener(OnClickLaunch);
    }

    public override void OnChangeEnableBefore()
    {
        base.OnChangeEnableBefore();
        if (PXAudioManager.CheckExistInstance() && PXAM.IsPlayingBGM(PXAudioManagerKeyWord.MainTheme)) PXAM.StopAllBGM();
    }

    /// <summary>The screen became active: camera, stage, a clean board and the balls back 0.1 s later.</summary>
    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        if (_mainCamera != null) _mainCamera.OrthographicSize = GM.GameCameraSize;
        if (_screenBackdrop.Exists()) _screenBackdrop.Active = false;
        InitGame();
        if (_loadFailed) return;
        ResetGame();
        if (Node.ActiveInHierarchy) StartRoutine(OnChangeRestore());
        PlayStageMusic();
    }

    public override void OnChangeDisableBefore()
    {
        base.OnChangeDisableBefore();
        ClearHistory();
        if (PXAudioManager.CheckExistInstance()) PXAM.StopAllBGM();
    }

    public override void OnChangeDisableAfter()
    {
        base.OnChangeDisableAfter();
        if (_mainCamera != null) _mainCamera.OrthographicSize = GM.NormalCameraSize;
        if (_screenBackdrop.Exists()) _screenBackdrop.Active = true;
    }

    public override void OnTranslate()
    {
        if (_state == GameSceneState.Trace) ChangeToStopButton();
        else ChangeToTraceButton();
        if (_hasStage) _headerController?.OnTranslate();
        if (_playKeys.Exists()) _playKeys.Translate();
        SetTutorialOperate();
    }

    /// <summary>Esc with nothing carried, no key legend and no dialog: the game menu, while its button is open (the tutorial locks it).</summary>
    public override bool OnBackKey()
    {
        if (_playKeys.Exists() && (_playKeys.CancelCarry() || _playKeys.CloseLegend())) return true;
        if (_state != GameSceneState.Normal || IsTutorial()) return false;
        OnClickMenu();
        return true;
    }

    /// <summary>Loads the current stage and, in clean-all mode, builds it afresh; a stage that cannot be read sends the player back.</summary>
    public void InitGame()
    {
        _loadFailed = false;
        // A share code brings its own stage, played at the place kept for it; it has no file to load.
        bool packaged = false;
        if (PlayEntry.IsCodeStage && PlayEntry.CodeStage is { } code) _stageInfo = code;
        else if (!LoadStageInfo())
        {
            OnLoadFailed();
            return;
        }
        else packaged = true;
        LoadStageSaveInfo();
        InitGame(_stageInfo);
        _fromPackage = packaged;
        PackagedStage = packaged ? (GM.CurrentLevelIdx_____notReplaced, GM.CurrentStageIdx_____notReplaced) : null;
        Log.Info("stage: loaded " + StageName() + " (" + _stageInfo.SeparateNum + " x " + _stageInfo.SeparateNum + " plates, " +
                 (_stageInfo.SourcePlateInfos ?? []).Length + " on the pallet)");
    }

    /// <summary>Plays <paramref name="stage"/>: the counters renewed and, in clean-all mode, the board built afresh.</summary>
    public void InitGame(StageInfo stage)
    {
        TryCount = 0;
        ShowHintCount = 0;
        _stageInfo = stage;
        _hasStage = true;
        _fromPackage = false;
        LastStats = null;
        ClearHistory();
        if (_isCleanAllMode)
        {
            // A retry keeps the board, so it goes on counting the play that built it.
            _playPlacements = 0;
            _playTries = 0;
            _playSeconds = 0;
            ResetAnswerList(stage.AnserPlateInfos ?? []);
            _headerController?.OnInitGame();
            _mainViewBaseManager?.GenerateViewBases(stage.SeparateNum);
            _palletViewBaseManager?.GenerateViewBases((stage.SourcePlateInfos ?? []).Length);
            _plateHolder?.InitPlates(stage);
            _wallHolder?.OnInitGame();
            _nextPlayId = 0;
            if (_playKeys.Exists()) _playKeys.ResetCursor();
        }
        else
        {
            _headerController?.OnInitGame();
        }
        if (_kirenRemain.Exists()) _kirenRemain.SetKiren(Nexo.Platform.AppServices.IsSet ? PXSaveUtil.GetKiren() : 0);
        _selectedPlate = null;
        _draggedPlate = null;
        _simulatedData = null;
        StopEndRoutine();
        _tutorialProgress = -1;
        if (IsTutorial()) ControlTutorial(0);
        else if (_tutorial.Exists()) HideTutorial();
        SetState(GameSceneState.Normal);
    }

    private void OnLoadFailed()
    {
        _loadFailed = true;
        Log.Warning("stage: " + PXSaveUtil.GetStageLoadKey() + " could not be loaded; the player is sent back (Game_StageLoadFailed).");
        if (_tutorial.Exists()) HideTutorial();
        // The board of an earlier stage must not show under the message.
        _hasStage = false;
        if (_3dObjHolder.Exists()) _3dObjHolder.Active = false;
        if (_screenBackdrop.Exists()) _screenBackdrop.Active = true;
        SetState(GameSceneState.DoneAction);
        Action back = GoBackOnLoadFailure ?? (() => PXSC.ChangeScene<TitleScene>());
        if (!DQ_Tool.Translate.TranslateManager.CheckExistInstance() || !PXDialogManager.CheckExistInstance())
        {
            back();
            return;
        }
        PXDC.ShowDescribe(TM.GetTextSet("Game_StageLoadFailed"), TM.GetTextSet("DialogTitle_Error"), _ =>
        {
            PXDC.HideDescribe(null);
            back();
        });
    }

    public void ResetGame()
    {
        if (_isCleanAllMode) _plateHolder?.OnResetGame(null);
    }

    /// <summary>Reads the current stage through the stage entry point: size checks and validation before any board is built.</summary>
    public bool LoadStageInfo()
    {
        string key = PXSaveUtil.GetStageLoadKey();
        StageReadResult read = StageFile.Read(Nexo.Resources.LoadText(key), key);
        if (read.Stage is not { } stage) return false;
        _stageInfo = stage;
        return true;
    }

    public void LoadStageSaveInfo() => _stageSaveInfo = Nexo.Platform.AppServices.IsSet ? PXSaveUtil.GetStageSaveInfo() : null;

    public void ResetAnswerList(AnswerPlateInfo[] answers) => _answerInfos = new List<AnswerPlateInfo>(answers);

    private IEnumerator OnChangeRestore()
    {
        yield return Wait.RealSeconds(0.1f);
        if (_state is GameSceneState.Normal or GameSceneState.Trace) RestoreGame();
    }

    /// <summary>The music this entry asked for.</summary>
    public string? StageMusic { get; private set; }

    /// <summary>The tenth stage of every group has its own music; the others one of two at random (<paramref name="r"/> 0 or 1).</summary>
    public static string StageMusicFor(int stageIdx, int r) =>
        (stageIdx + 1) % 10 == 0 ? PXAudioManagerKeyWord.GameBGM3 : r == 0 ? PXAudioManagerKeyWord.GameBGM1 : PXAudioManagerKeyWord.GameBGM2;

    private void PlayStageMusic()
    {
        string music = StageMusicFor(GM.CurrentStageIdx_____notReplaced, Rng.Range(0, 2));
        StageMusic = music;
        if (!PXAudioManager.CheckExistInstance()) return;
        if (!PXAM.IsPlayingBGM(music)) PXAM.PlayBGM(music);
    }

    // ---- state --------------------------------------------------------------------------

    public bool IsOperating() => _state != GameSceneState.Normal;

    public GameSceneState GetState() => _state;

    public void SetState(GameSceneState state)
    {
        if (state != GameSceneState.Normal)
        {
            SetValidOperateButtons(false);
            if (state != GameSceneState.Rotate) DisableSelect();
            if (state == GameSceneState.Trace) ChangeToStopButton();
            _state = state;
        }
        else
        {
            SetValidOperateButtons(true);
            SetValidArrowButtonsOnSwipe();
            ChangeToTraceButton();
            if (_state != GameSceneState.Rotate) DisableSelect();
            _state = GameSceneState.Normal;
            if (_hasStage) _headerController?.UpdateHeader();
        }
        SetTutorialOperate();
    }

    public void SetValidOperateButtons(bool isValid)
    {
        SetInteractable(_menuButton, isValid);
        SetInteractable(_hintButton, isValid);
        SetInteractable(_launchButton, isValid);
        if (isValid && _state == GameSceneState.Swipe) return;
        SetInteractable(_leftButton, isValid);
        SetInteractable(_rightButton, isValid);
    }

    public void SetValidArrowButtonsOnSwipe()
    {
        int slots = _palletViewBaseManager?.PalletNum ?? 0;
        int centre = _palletViewBaseManager?.CurrentCenterIdx ?? 0;
        if (slots < 4)
        {
            SetShown(_leftButton, false);
            SetShown(_rightButton, false);
            return;
        }
        bool left = centre > 1, right = centre < slots - 2;
        SetShown(_leftButton, left);
        SetShown(_rightButton, right);
        if (left) SetInteractable(_leftButton, true);
        if (right) SetInteractable(_rightButton, true);
    }

    public void ChangeToStopButton() => SetLaunchFace(MaterialManager.CheckExistInstance() ? MaterialManager.GetInstance().SkyTextMat : null, "Game_Stop", DQ.MZ.Scenes.Ui.NeonIcon.Stop);

    public void ChangeToTraceButton() => SetLaunchFace(MaterialManager.CheckExistInstance() ? MaterialManager.GetInstance().OrangeTextMat : null, "Game_Launch", DQ.MZ.Scenes.Ui.NeonIcon.Play);

    // ---- selection, turning, removing ---------------------------------------------------

    public void OnClickMenu()
    {
        if (_state != GameSceneState.Normal) return;
        DisableSelect();
        if (PXDialogManager.CheckExistInstance()) PXDC.ShowGameMenu();
    }

    public void SetSelectedPlate(Plate plate)
    {
        if (_state != GameSceneState.Normal) return;
        SelectedPlateSet?.RestoreMaterial();
        _selectedPlate = plate;
        plate.OnPlateSelected();
        SetValidPlateOperateButtons(true);
    }

    public void DisableSelect()
    {
        Plate? selected = SelectedPlateSet;
        if (selected != null) selected.RestoreMaterial();
        _selectedPlate = null;
        SetValidPlateOperateButtons(false);
    }

    public void SetValidPlateOperateButtons(bool isValid)
    {
        Plate? selected = SelectedPlateSet;
        if (selected != null && selected.IsFixed()) isValid = false;
        SetInteractable(_leftRotateButton, isValid);
        SetInteractable(_rightRotateButton, isValid);
        SetInteractable(_destroyButton, isValid && selected != null && selected.IsMovedFromSpawn);
    }

    /// <summary>
    /// Turns a plate a quarter, as the rules allow. Only in Normal and only a plate at rest: a second
    /// turn or a turn of a gliding plate would leave the board and the simulation apart.
    /// </summary>
    public void RotatePlate(Plate? plate, bool isLeft)
    {
        if (plate == null || _state != GameSceneState.Normal || plate.IsOperating(true) || plate.IsDestroying) return;
        PlayBoard before = Snapshot();
        MoveOutcome outcome = MoveRules.Apply(before, PlayerMove.Turn(SpotOf(plate), isLeft), RuleContext());
        if (!outcome.Changed) return;
        CommitMove(before);
        SetValidOperateButtons(false);
        _state = GameSceneState.Rotate;
        SetTutorialOperate();
        plate.RotateAnim(isLeft, GM.PlateRotateDuration, () =>
        {
            RotateTutorialPlate(plate);
            SetState(GameSceneState.Normal);
        });
    }

    public void OnClickLeftRotate()
    {
        if (_state != GameSceneState.Normal || IsTutorial()) return;
        RotatePlate(SelectedPlateSet, true);
    }

    public void OnClickRightRotate()
    {
        if (_state != GameSceneState.Normal || IsTutorial()) return;
        RotatePlate(SelectedPlateSet, false);
    }

    public void OnClickDestroy()
    {
        if (_state != GameSceneState.Normal) return;
        Plate? selected = SelectedPlateSet;
        if (selected == null || IsTutorial() || !selected.IsMovedFromSpawn || !selected.CanDestroy()) return;
        PlayBoard before = Snapshot();
        if (!MoveRules.Apply(before, PlayerMove.Remove(SpotOf(selected)), RuleContext()).Changed) return;
        CommitMove(before);
        DestroyPlate(selected);
    }

    /// <summary>
    /// Removes a player's plate with its animation. Only a plate that can be removed now is taken
    /// out of the simulation; any other stays on the board, counted as before.
    /// </summary>
    public void DestroyPlate(Plate? plate)
    {
        if (plate == null) return;
        if (!plate.CanDestroy())
        {
            Log.Warning("GameScene: plate " + plate.Node.Name + " cannot be removed now (fixed, busy or already going); it stays.");
            return;
        }
        SetState(GameSceneState.Destroy);
        _plateHolder?.RemovePlate(plate);
        plate.DestroyAnim(GM.PlateScaleDuration, () => SetState(GameSceneState.Normal));
    }

    public void DestroyAllPlates()
    {
        if (_plateHolder != null && _state == GameSceneState.Normal) CommitMove(Snapshot());
        SetState(GameSceneState.Destroy);
        if (_plateHolder == null)
        {
            SetState(GameSceneState.Normal);
            return;
        }
        _plateHolder.OnResetGame(() => SetState(GameSceneState.Normal));
    }

    // ---- pallet -------------------------------------------------------------------------

    public void OnClickLeft()
    {
        if (_state != GameSceneState.Normal || _palletViewBaseManager == null) return;
        _palletViewBaseManager.MoveAt(_palletViewBaseManager.CurrentCenterIdx - 1, () => SetState(GameSceneState.Swipe), () => SetState(GameSceneState.Normal));
    }

    public void OnClickRight()
    {
        if (_state != GameSceneState.Normal || _palletViewBaseManager == null) return;
        _palletViewBaseManager.MoveAt(_palletViewBaseManager.CurrentCenterIdx + 1, () => SetState(GameSceneState.Swipe), () => SetState(GameSceneState.Normal));
    }

    public void OnSwipe(Vec2 dir)
    {
        if (dir == new Vec2(1f, 0f)) OnClickLeft();
        else if (dir == new Vec2(-1f, 0f)) OnClickRight();
    }

    // ---- hints --------------------------------------------------------------------------

    /// <summary>Reveals answers while more than half of them are unrevealed; otherwise says so in a message box. False when no hint was given.</summary>
    public bool OnClickHint()
    {
        if (_state != GameSceneState.Normal) return false;
        DisableSelect();
        int total = (_stageInfo.AnserPlateInfos ?? []).Length;
        if (_answerInfos.Count > total / 2)
        {
            ShowHint();
            return true;
        }
        Log.Info("stage: no more hints on " + StageName() + " (GameHint_CannotSee)");
        if (PXDialogManager.CheckExistInstance() && DQ_Tool.Translate.TranslateManager.CheckExistInstance())
        {
            DQ_Tool.UI.TextSet? format = TM.GetTextSet("GameHint_CannotSee");
            PXDC.ShowDescribe(format, format?.Text, TM.GetTextSet("DialogTitle_Hint"), _ => PXDC.HideDescribe(null));
        }
        return false;
    }

    public void ShowHint()
    {
        ShowHintCount++;
        if (EventTracker.CheckExistInstance()) EventTracker.GetInstance().TrackShowHint();
        int times = Math.Max(_stageInfo.ShowHintNum, 0);
        for (int i = 0; i < times && _answerInfos.Count > 0; i++)
        {
            int pick = Rng.Range(0, _answerInfos.Count);
            _plateHolder?.CreateHintPlate(_answerInfos[pick]);
            _answerInfos.RemoveAt(pick);
        }
        // A hint plate may have taken a cell an earlier board had free: nothing before it can come back.
        ClearHistory();
        _headerController?.UpdateHeader();
        Log.Info("stage: hint " + ShowHintCount + " on " + StageName() + ", " + _answerInfos.Count + " answers still hidden");
    }

    // ---- launch and the end of a run ----------------------------------------------------

    public void OnClickLaunch()
    {
        if (_state == GameSceneState.Trace)
        {
            // A stop puts the balls back at once; the routines of this launch find it is over.
            BoardSounds.PlaySE(PXAudioManagerKeyWord.Cancel1);
            Log.Info("stage: stopped " + StageName());
            RestoreGame();
            return;
        }
        // A plate still moving, growing or shrinking would be read where it is not yet.
        if (_state != GameSceneState.Normal || _plateHolder == null || _plateHolder.LauncherNum <= 0 || _plateHolder.IsAnyPlateOperating())
        {
            BoardSounds.PlaySE(PXAudioManagerKeyWord.Cancel2);
            return;
        }
        _simulatedData = StageEvaluator.EvaluatePlates(_plateHolder.Plates, _stageInfo.SeparateNum, _stageInfo.PlateSeparateNum);
        if (_simulatedData == null)
        {
            Log.Warning("GameScene: the board of " + _stageInfo.SeparateNum + " × " + _stageInfo.PlateSeparateNum +
                        " unit cells cannot be simulated; nothing is launched.");
            BoardSounds.PlaySE(PXAudioManagerKeyWord.Cancel2);
            return;
        }
        _launchId++;
        if (_playTries < int.MaxValue) _playTries++;
        ClearHistory();
        _plateHolder.OnLauncherGame(_simulatedData.LightBallResults);
        BoardSounds.PlaySE(PXAudioManagerKeyWord.TraceStart);
        SetState(GameSceneState.Trace);
        OnClickTutorialLaunch();
        Log.Info("stage: launched " + StageName() + " (launch " + _launchId + ", " + _simulatedData.LightBallResults.Count + " balls)");
    }

    public void RestoreGame()
    {
        TryCount++;
        StopEndRoutine();
        ClearHistory();
        _plateHolder?.OnRestoreGame();
        SetState(GameSceneState.Normal);
        // A tutorial launch that did not clear starts the lesson over on an empty board.
        if (IsTutorial() && _tutorialProgress == -1 && _launchId > 0)
        {
            Log.Info("stage: the tutorial starts over on " + StageName());
            _plateHolder?.OnResetGame(null);
            ControlTutorial(0);
            SetTutorialOperate();
        }
    }

    public void DoneAllLauncherSets()
    {
        // Balls of a launch that was stopped meanwhile report to nobody.
        if (_state != GameSceneState.Trace) return;
        SetState(GameSceneState.DoneAction);
        if (_simulatedData != null && _simulatedData.CanClear) StartEndRoutine(GameClear());
        else
        {
            Log.Info("stage: failed " + StageName() + " (try " + TryCount + ")");
            if (EventTracker.CheckExistInstance()) EventTracker.GetInstance().TrackLevelFailure();
            StartEndRoutine(GameFailure(0.5f));
        }
    }

    public IEnumerator GameFailure(float wait)
    {
        int launch = _launchId;
        yield return wait > 0f ? Wait.Seconds(wait) : null;
        if (launch != _launchId || _state != GameSceneState.DoneAction) yield break;
        _endRoutine = null;
        RestoreGame();
    }

    /// <summary>
    /// A cleared stage: the flash for full marks, the stored record, the clear performance on every
    /// tenth stage with full marks, then <see cref="OnStageCleared"/> for the move to the result.
    /// </summary>
    public IEnumerator GameClear()
    {
        int launch = _launchId;
        int e = EvaluatePlay();
        if (e == 3) _plateHolder?.FireGoalEffect();
        StoreClear(e);
        Log.Info("stage: cleared " + StageName() + " with " + e + (e == 1 ? " star" : " stars"));
        yield return Wait.Seconds(0.5f);
        if (launch != _launchId || _state != GameSceneState.DoneAction) yield break;
        if (GM.CurrentStageIdx_____notReplaced % 10 == 9 && EvaluatePlay() == 3 && _plateHolder != null)
        {
            bool done = false;
            _plateHolder.PerformanceClearState(() => done = true);
            while (!done) yield return null;
            if (launch != _launchId || _state != GameSceneState.DoneAction) yield break;
        }
        EventUtility.SafeInvokeAction(PXSaveUtil.CheckAchievementHook);
        _endRoutine = null;
        _onStageCleared.Invoke();
    }

    private void StoreClear(int stars)
    {
        NewStarNum = 0;
        LastStats = null;
        if (!Nexo.Platform.AppServices.IsSet)
        {
            Log.Warning("GameScene: no save store in this run; the clear of " + PXSaveUtil.GetStageLoadKey() + " is not stored.");
            return;
        }
        if (GM.CurrentLevelIdx_____notReplaced < 0)
        {
            // Play-testing stands outside the levels: nothing of it belongs in the profile.
            Log.Info("stage: " + StageName() + " is outside the levels; the clear is not stored.");
            return;
        }
        StageSaveInfo? info = PXSaveUtil.GetStageSaveInfo();
        if (info == null)
        {
            // A profile that lost the record still keeps the clear: it counts as an open stage with no stars.
            Log.Warning("stage: " + StageName() + " has no stored record; it is stored as a new clear.");
            info = new StageSaveInfo(StageState.Unlocked, 0);
        }
        NewStarNum = Math.Max(stars - info.StarNum, 0);
        PXSaveUtil.AddKiren(NewStarNum);
        info.State = StageState.Clear;
        info.StarNum = Math.Max(info.StarNum, stars);
        PXSaveUtil.SetStageSaveInfo(info);
        StoreStats();
        PXSaveUtil.Save();
        if (EventTracker.CheckExistInstance()) EventTracker.GetInstance().TrackLevelClear();
    }

    /// <summary>Adds this clear to the statistics of a packaged stage; a code stage or a board of no file has none.</summary>
    private void StoreStats()
    {
        if (!_fromPackage || PlayEntry.IsCodeStage) return;
        int level = GM.CurrentLevelIdx_____notReplaced, stage = GM.CurrentStageIdx_____notReplaced;
        StatsUpdate update = PXSaveUtil.RecordStageStats(level, stage, Figures);
        LastStats = update;
        StageStatsInfo best = update.After;
        Log.Info("stats: " + StageName() + " cleared with " + update.Play.Placements + " placements, " + update.Play.Tries + " tries, " +
                 StageStats.FormatTime(update.Play.TimeMs) + "; bests " + best.PlaceNum + " / " + best.TryNum + " / " +
                 StageStats.FormatTime(best.TimeMs) + ", " + best.ClearNum + " clears" + (update.IsFirstClear ? " (first clear)" : ""));
    }

    private void StartEndRoutine(IEnumerator routine)
    {
        StopEndRoutine();
        if (!Node.ActiveInHierarchy)
        {
            Log.Warning("GameScene: the screen is not active; the end of the run waits for the next entry.");
            return;
        }
        _endRoutine = StartRoutine(routine);
        if (_endRoutine is { IsRunning: false }) _endRoutine = null;
    }

    private void StopEndRoutine()
    {
        if (_endRoutine != null) StopRoutine(_endRoutine);
        _endRoutine = null;
    }

    // ---- stars --------------------------------------------------------------------------

    public int EvaluatePlay() => (IsClear() ? 1 : 0) + (IsBelowTargetPut() ? 1 : 0) + (IsAtSameGoal() ? 1 : 0);

    public bool IsClear() => _simulatedData != null && _simulatedData.CanClear;

    public bool IsBelowTargetPut() => GetTargetPlaceNum() >= GetCurrentPlaceNum();

    public bool IsAtSameGoal() => _simulatedData != null && _simulatedData.IsSameMoveDistance;

    public int GetTargetPlaceNum() => (_stageInfo.AnserPlateInfos ?? []).Length;

    /// <summary>Plates placed by the player plus hint plates, counted one by one rather than derived.</summary>
    public int GetCurrentPlaceNum()
    {
        if (_plateHolder == null) return 0;
        int n = 0;
        foreach (Plate plate in _plateHolder.Plates)
        {
            if (!plate.Exists()) continue;
            if (plate.PlateState == PlateState.Hint || (plate.IsMovedFromSpawn && plate.IsMovable())) n++;
        }
        return n;
    }

    // ---- the board as a value, undo and redo ----------------------------------------------

    /// <summary>The board as the rules see it now: plates by cell, pallet turns, the next plate id. Plates on their way out are gone already.</summary>
    public PlayBoard Snapshot()
    {
        int side = _mainViewBaseManager?.SeparateNum ?? 0;
        ImmutableDictionary<Vec2i, CellPlate>.Builder cells = ImmutableDictionary.CreateBuilder<Vec2i, CellPlate>();
        if (_mainViewBaseManager != null)
        {
            foreach (ViewBase cell in _mainViewBaseManager.ViewBaseList)
            {
                Plate? plate = cell.Exists() ? cell.LivePlate : null;
                if (plate == null || plate.IsDestroying) continue;
                CellPlateKind kind = plate.PlateState switch
                {
                    PlateState.Fixed => CellPlateKind.Fixed,
                    PlateState.Hint => CellPlateKind.Hint,
                    _ => CellPlateKind.Player,
                };
                cells[cell.Idx] = new CellPlate(kind == CellPlateKind.Player ? plate.PlayId : -1, plate.PalletIdx, WholeAngle(plate.PlateTransform.Rotation), kind);
            }
        }
        var pallet = ImmutableArray.CreateBuilder<int>();
        if (_palletViewBaseManager != null)
        {
            foreach (ViewBase slot in _palletViewBaseManager.ViewBaseList)
            {
                Plate? plate = slot.Exists() ? slot.LivePlate : null;
                pallet.Add(plate != null ? WholeAngle(plate.PlateTransform.Rotation) : 0);
            }
        }
        return new PlayBoard(side, cells.ToImmutable(), pallet.ToImmutable(), _nextPlayId);
    }

    /// <summary>What the rules know of the tutorial now.</summary>
    public MoveRuleContext RuleContext() => IsTutorial() ? new MoveRuleContext(true, c => IsTutorialIdx(c)) : MoveRuleContext.Free;

    /// <summary>Where a plate lies as a spot of the rules.</summary>
    public static BoardSpot SpotOf(Plate plate)
    {
        ViewBase? at = plate.OriginViewBase;
        if (at == null) return BoardSpot.Outside;
        return at.Node.Tag == ViewBase.MainTag ? BoardSpot.Board(at.Idx) : BoardSpot.Pallet(at.Idx.x);
    }

    /// <summary>The id the next placed plate gets; the drop takes it.</summary>
    public int TakePlayId() => _nextPlayId++;

    /// <summary>A player's move changed the board from <paramref name="before"/>: it can be undone, and what was undone cannot be redone any more.</summary>
    public void CommitMove(PlayBoard before)
    {
        _undo.Push(before);
        _redo.Clear();
    }

    public void ClearHistory()
    {
        _undo.Clear();
        _redo.Clear();
    }

    /// <summary>Takes back the last move, animated; only in Normal, and never in the tutorial, whose steps follow the moves.</summary>
    public bool Undo()
    {
        if (_state != GameSceneState.Normal || IsTutorial() || _undo.Count == 0 || _plateHolder == null || _plateHolder.IsAnyPlateOperating()) return false;
        PlayBoard target = _undo.Pop();
        _redo.Push(Snapshot());
        ApplyBoard(target);
        Log.Info("stage: undo (" + _undo.Count + " left)");
        return true;
    }

    /// <summary>Makes the last undone move again, animated; only in Normal and outside the tutorial.</summary>
    public bool Redo()
    {
        if (_state != GameSceneState.Normal || IsTutorial() || _redo.Count == 0 || _plateHolder == null || _plateHolder.IsAnyPlateOperating()) return false;
        PlayBoard target = _redo.Pop();
        _undo.Push(Snapshot());
        ApplyBoard(target);
        Log.Info("stage: redo (" + _redo.Count + " left)");
        return true;
    }

    /// <summary>
    /// Brings the player's plates to <paramref name="target"/> with the moves of a player: plates
    /// missing there shrink away, plates elsewhere glide, turned ones turn, plates it has that the
    /// board lacks grow on their cells. Fixed and hint plates are never touched.
    /// </summary>
    public void ApplyBoard(PlayBoard target)
    {
        if (_plateHolder == null || _mainViewBaseManager == null) return;
        SetState(GameSceneState.Destroy);
        float move = GM.PlateTranslateDuration, scale = GM.PlateScaleDuration, turn = GM.PlateRotateDuration;
        var live = new Dictionary<int, Plate>();
        foreach (Plate plate in _plateHolder.Plates.ToArray())
        {
            if (!plate.Exists() || !plate.IsMovedFromSpawn || !plate.IsMovable() || plate.IsDestroying) continue;
            live[plate.PlayId] = plate;
        }
        var wanted = new Dictionary<int, (Vec2i Cell, CellPlate Plate)>();
        foreach (var (cell, plate) in target.PlayerPlates) wanted[plate.Id] = (cell, plate);

        foreach (var (id, plate) in live)
        {
            if (wanted.ContainsKey(id)) continue;
            _plateHolder.RemovePlate(plate);
            plate.DestroyAnim(scale, null);
        }
        // Cells are let go first, so two plates can change places.
        foreach (var (id, plate) in live)
        {
            if (!wanted.TryGetValue(id, out var w) || plate.OriginViewBase == null) continue;
            if (plate.OriginViewBase.Idx != w.Cell && ReferenceEquals(plate.OriginViewBase.Plate, plate)) plate.OriginViewBase.Plate = null;
        }
        foreach (var (id, (cell, info)) in wanted)
        {
            ViewBase? viewBase = _mainViewBaseManager.GetViewBase(cell);
            if (viewBase == null) continue;
            if (live.TryGetValue(id, out Plate? plate))
            {
                if (plate.OriginViewBase == null || plate.OriginViewBase.Idx != cell) plate.SetViewBase(viewBase, move, scale, null, null);
                if (WholeAngle(plate.PlateTransform.Rotation) != info.Rotation) plate.TurnTo(info.Rotation, turn, null);
            }
            else
            {
                Plate? made = _plateHolder.CreatePlayerPlate(info.PalletIdx, viewBase, info.Rotation);
                if (made != null) made.PlayId = id;
            }
        }
        if (_palletViewBaseManager != null)
        {
            List<ViewBase> slots = _palletViewBaseManager.ViewBaseList;
            for (int i = 0; i < slots.Count && i < target.PalletCount; i++)
            {
                Plate? plate = slots[i].LivePlate;
                if (plate != null && WholeAngle(plate.PlateTransform.Rotation) != target.PalletRotation(i)) plate.TurnTo(target.PalletRotation(i), turn, null);
            }
        }
        _nextPlayId = target.NextId;
        StartRoutine(AfterApplyBoard());
    }

    private IEnumerator AfterApplyBoard()
    {
        yield return null;
        while (_plateHolder != null && _plateHolder.IsAnyPlateOperating()) yield return null;
        if (_state == GameSceneState.Destroy) SetState(GameSceneState.Normal);
    }

    private static int WholeAngle(float degrees) => (((int)MathF.Round(degrees)) % 360 + 360) % 360;

    // ---- tutorial -----------------------------------------------------------------------

    public bool IsTutorial()
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0) return false;
        int stage = GM.CurrentStageIdx_____notReplaced;
        if (stage != 0 && stage != 1) return false;
        return _stageSaveInfo == null || _stageSaveInfo.State != StageState.Clear;
    }

    public bool IsTutorialIdx(Vec2i viewBaseIdx)
    {
        if (!IsTutorial()) return false;
        int p = _tutorialProgress;
        return GM.CurrentStageIdx_____notReplaced switch
        {
            0 => viewBaseIdx == new Vec2i(1, 0) && p == 0,
            1 => (viewBaseIdx == new Vec2i(1, 0) && p == 0) || (viewBaseIdx == new Vec2i(1, 1) && (p == 1 || p == 2)),
            _ => false,
        };
    }

    /// <summary>Whether <paramref name="viewBase"/> is a board cell the tutorial step takes; a pallet slot never is.</summary>
    public bool IsTutorialCell(ViewBase? viewBase) => viewBase != null && viewBase.Node.Tag == ViewBase.MainTag && IsTutorialIdx(viewBase.Idx);

    public void PutTutorialPlate(Plate plate)
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0 || !IsTutorialCell(plate.OriginViewBase)) return;
        ControlTutorial(_tutorialProgress + 1);
        SetTutorialOperate();
    }

    public void RotateTutorialPlate(Plate plate)
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0 || !IsTutorialCell(plate.OriginViewBase)) return;
        int whole = WholeAngle(plate.PlateTransform.Rotation);
        if (whole != 90 && whole != 270) return;
        ControlTutorial(_tutorialProgress + 1);
        SetTutorialOperate();
    }

    public void SetTutorialOperate()
    {
        if (!IsTutorial()) return;
        SetInteractable(_menuButton, false);
        SetInteractable(_hintButton, false);
        SetInteractable(_leftButton, false);
        SetInteractable(_rightButton, false);
        int p = _tutorialProgress, stage = GM.CurrentStageIdx_____notReplaced;
        bool launchStep = p == -1 || (p == 1 && stage == 0) || (p == 3 && stage == 1);
        SetInteractable(_launchButton, launchStep && _state is GameSceneState.Normal or GameSceneState.Trace);
    }

    /// <summary>Whether the launch key or button is live now: the tutorial opens it only at its launch step.</summary>
    public bool IsLaunchOpen()
    {
        if (!IsTutorial()) return true;
        int p = _tutorialProgress, stage = GM.CurrentStageIdx_____notReplaced;
        return p == -1 || (p == 1 && stage == 0) || (p == 3 && stage == 1);
    }

    public void OnClickTutorialLaunch()
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0) return;
        ControlTutorial(-1);
    }

    /// <summary>Goes to a tutorial step and shows it on the overlay.</summary>
    private void ControlTutorial(int progress)
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0) return;
        _tutorialProgress = progress;
        if (!_tutorial.Exists()) return;
        PlaceTutorial(_tutorial);
        _tutorial.ControlTutorial(progress);
    }

    /// <summary>Tells the overlay where the middle pallet slot, cells (1, 0) and (1, 1) and the launch button are on screen now.</summary>
    private void PlaceTutorial(Tutorial tutorial)
    {
        Camera? camera = _mainCamera ?? Camera.Main;
        if (camera == null || _mainViewBaseManager == null || _palletViewBaseManager == null) return;
        List<ViewBase> slots = _palletViewBaseManager.ViewBaseList;
        if (slots.Count == 0) return;
        ViewBase slot = slots[Math.Clamp(_palletViewBaseManager.CurrentCenterIdx, 0, slots.Count - 1)];
        ViewBase? a = _mainViewBaseManager.GetViewBase(new Vec2i(1, 0));
        ViewBase? b = _mainViewBaseManager.GetViewBase(new Vec2i(1, 1));
        if (a == null || b == null) return;
        Nexo.UI.UiRect launch = _launchButton.Exists() && _launchButton.Node.Rect != null ? _launchButton.Node.Rect.GetScreenRect() : default;
        tutorial.SetAnchors(OnScreen(camera, slot), OnScreen(camera, a), OnScreen(camera, b), launch);
    }

    private static Nexo.UI.UiRect OnScreen(Camera camera, ViewBase viewBase)
    {
        Nexo.Physics.Bounds bounds = viewBase.SelfCollider != null ? viewBase.SelfCollider.Bounds : new Nexo.Physics.Bounds(viewBase.Transform.Position, Vec3.One);
        Vec3 p = camera.WorldToScreen(bounds.Min), q = camera.WorldToScreen(bounds.Max);
        return Nexo.UI.UiRect.FromMinMax(new Vec2(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y)), new Vec2(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y)));
    }

    private void HideTutorial()
    {
        if (!_tutorial.Exists()) return;
        _tutorial.HideMask();
        _tutorial.HideGesture();
    }

    // ---- helpers ------------------------------------------------------------------------

    private static string StageName() => GM.CurrentLevelIdx_____notReplaced + "-" + GM.CurrentStageIdx_____notReplaced;

    private static void SetInteractable(Button? button, bool value)
    {
        if (button.Exists()) button.Interactable = value;
    }

    private static void SetShown(Button? button, bool value)
    {
        if (button.Exists()) button.Node.Active = value;
    }

    private void SetLaunchFace(Material? material, string textKey, DQ.MZ.Scenes.Ui.NeonIcon icon)
    {
        // The icon says what a press does next, as the caption does.
        if (_launchButton.Exists() && _launchButton.Node.FindChild("Icon")?.Get<Image>() is { } picture) picture.Sprite = DQ.MZ.Scenes.Ui.NeonIcons.Get(icon);
        if (_launchText.Exists())
        {
            TextSet? set = DQ_Tool.Translate.TranslateManager.CheckExistInstance() ? TM.GetTextSet(textKey) : null;
            if (set != null)
            {
                set = set.Clone();
                set.Color = Rgba.White;
                set.SetText(_launchText);
            }
        }
        if (material != null && _launchImage.Exists()) _launchImage.Color = material.Color;
        SetInteractable(_launchButton, true);
    }
}
