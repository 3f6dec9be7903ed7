using System.Collections;
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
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
/// <para>This build holds the board's part of the screen. The buttons are optional (a screen
/// without them still plays through its methods); the header, the hint-currency label, the dialogs,
/// the analytics and the result screen join when they are built. Until the tutorial overlay
/// exists the scene keeps the tutorial step itself.</para>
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
    internal Image? _launchImage;
    internal Label? _launchText;
    [Wired] internal MainViewBaseManager? _mainViewBaseManager;
    [Wired] internal PalletViewBaseManager? _palletViewBaseManager;
    internal Swipe? _palletSwipe;
    internal WallHolder? _wallHolder;
    [Wired] internal PlateHolder? _plateHolder;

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
    private readonly NexoEvent _onStageCleared = new();

    [NonCopied] public int TryCount;
    [NonCopied] public int ShowHintCount;
    [NonCopied] public int NewStarNum;
    [NonCopied] public Vec3 MainViewUnitSize;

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

    /// <summary>Takes the screen's play controls; the scene switches them on and off by its state.</summary>
    public void SetControls(GameSceneControls controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        _menuButton = controls.Menu;
        _hintButton = controls.Hint;
        _leftButton = controls.PalletLeft;
        _rightButton = controls.PalletRight;
        _leftRotateButton = controls.LeftRotate;
        _destroyButton = controls.Destroy;
        _launchButton = controls.Launch;
        _launchImage = controls.LaunchImage;
        _launchText = controls.LaunchText;
        SetState(_state);
    }

    /// <summary>The screen became active: camera, stage, a clean board and the balls back 0.1 s later.</summary>
    public override void OnChangeEnableAfter()
    {
        base.OnChangeEnableAfter();
        if (_mainCamera != null) _mainCamera.OrthographicSize = GM.GameCameraSize;
        InitGame();
        ResetGame();
        if (Node.ActiveInHierarchy) StartRoutine(OnChangeRestore());
        PlayStageMusic();
    }

    public override void OnChangeDisableBefore()
    {
        base.OnChangeDisableBefore();
        if (PXAudioManager.CheckExistInstance()) PXAM.StopAllBGM();
    }

    public override void OnChangeDisableAfter()
    {
        base.OnChangeDisableAfter();
        if (_mainCamera != null) _mainCamera.OrthographicSize = GM.NormalCameraSize;
    }

    public override void OnTranslate()
    {
        if (_state == GameSceneState.Trace) ChangeToStopButton();
        else ChangeToTraceButton();
    }

    /// <summary>Loads the current stage and, in clean-all mode, builds it afresh.</summary>
    public void InitGame()
    {
        if (!LoadStageInfo())
        {
            Log.Warning("GameScene: stage " + PXSaveUtil.GetStageLoadKey() + " could not be loaded; the board stays as it was.");
            return;
        }
        LoadStageSaveInfo();
        InitGame(_stageInfo);
    }

    /// <summary>Plays <paramref name="stage"/>: the counters renewed and, in clean-all mode, the board built afresh.</summary>
    public void InitGame(StageInfo stage)
    {
        TryCount = 0;
        ShowHintCount = 0;
        _stageInfo = stage;
        _hasStage = true;
        if (_isCleanAllMode)
        {
            ResetAnswerList(stage.AnserPlateInfos ?? []);
            _mainViewBaseManager?.GenerateViewBases(stage.SeparateNum);
            _palletViewBaseManager?.GenerateViewBases((stage.SourcePlateInfos ?? []).Length);
            _plateHolder?.InitPlates(stage);
            _wallHolder?.OnInitGame();
        }
        _tutorialProgress = IsTutorial() ? 0 : -1;
        _selectedPlate = null;
        _draggedPlate = null;
        _simulatedData = null;
        StopEndRoutine();
        SetState(GameSceneState.Normal);
    }

    public void ResetGame()
    {
        if (_isCleanAllMode) _plateHolder?.OnResetGame(null);
    }

    public bool LoadStageInfo()
    {
        string key = PXSaveUtil.GetStageLoadKey();
        StageInfo? stage = StageFile.LoadStage(Nexo.Resources.LoadText(key), key);
        if (stage == null) return false;
        _stageInfo = stage.Value;
        return true;
    }

    public void LoadStageSaveInfo() => _stageSaveInfo = Nexo.Platform.AppServices.IsSet ? PXSaveUtil.GetStageSaveInfo() : null;

    public void ResetAnswerList(AnswerPlateInfo[] answers) => _answerInfos = new List<AnswerPlateInfo>(answers);

    private IEnumerator OnChangeRestore()
    {
        yield return Wait.RealSeconds(0.1f);
        RestoreGame();
    }

    private void PlayStageMusic()
    {
        if (!PXAudioManager.CheckExistInstance()) return;
        int r = Rng.Range(0, 2);
        string music = (GM.CurrentStageIdx_____notReplaced + 1) % 10 == 0 ? PXAudioManagerKeyWord.GameBGM3
            : r == 0 ? PXAudioManagerKeyWord.GameBGM1 : PXAudioManagerKeyWord.GameBGM2;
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

    public void ChangeToStopButton() => SetLaunchFace(MaterialManager.CheckExistInstance() ? MaterialManager.GetInstance().SkyTextMat : null, "Game_Stop");

    public void ChangeToTraceButton() => SetLaunchFace(MaterialManager.CheckExistInstance() ? MaterialManager.GetInstance().OrangeTextMat : null, "Game_Launch");

    // ---- selection, turning, removing ---------------------------------------------------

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
        if (selected != null)
        {
            selected.RestoreMaterial();
            _selectedPlate = null;
        }
        _selectedPlate = null;
        SetValidPlateOperateButtons(false);
    }

    public void SetValidPlateOperateButtons(bool isValid)
    {
        Plate? selected = SelectedPlateSet;
        if (selected != null && selected.IsFixed()) isValid = false;
        SetInteractable(_leftRotateButton, isValid);
        SetInteractable(_destroyButton, isValid);
    }

    public void RotatePlate(Plate? plate, bool isLeft)
    {
        if (plate == null) return;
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
        if (selected == null || IsTutorial() || !selected.IsMovedFromSpawn) return;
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

    /// <summary>Reveals answers while more than half of them are unrevealed; false when no hint is allowed.</summary>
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
        Log.Info("GameScene: no more hints on this stage (GameHint_CannotSee).");
        return false;
    }

    public void ShowHint()
    {
        ShowHintCount++;
        int times = Math.Max(_stageInfo.ShowHintNum, 0);
        for (int i = 0; i < times && _answerInfos.Count > 0; i++)
        {
            int pick = Rng.Range(0, _answerInfos.Count);
            _plateHolder?.CreateHintPlate(_answerInfos[pick]);
            _answerInfos.RemoveAt(pick);
        }
    }

    // ---- launch and the end of a run ----------------------------------------------------

    public void OnClickLaunch()
    {
        if (_state == GameSceneState.Trace)
        {
            BoardSounds.PlaySE(PXAudioManagerKeyWord.Cancel1);
            StartEndRoutine(GameFailure(0f));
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
        _plateHolder.OnLauncherGame(_simulatedData.LightBallResults);
        BoardSounds.PlaySE(PXAudioManagerKeyWord.TraceStart);
        SetState(GameSceneState.Trace);
        OnClickTutorialLaunch();
    }

    public void RestoreGame()
    {
        TryCount++;
        StopEndRoutine();
        _plateHolder?.OnRestoreGame();
        SetState(GameSceneState.Normal);
    }

    public void DoneAllLauncherSets()
    {
        SetState(GameSceneState.DoneAction);
        if (_simulatedData != null && _simulatedData.CanClear) StartEndRoutine(GameClear());
        else StartEndRoutine(GameFailure(0.5f));
    }

    public IEnumerator GameFailure(float wait)
    {
        yield return wait > 0f ? Wait.Seconds(wait) : null;
        _endRoutine = null;
        RestoreGame();
    }

    /// <summary>
    /// A cleared stage: the flash for full marks, the stored record, the clear performance on every
    /// tenth stage with full marks, then <see cref="OnStageCleared"/> for the move to the result.
    /// </summary>
    public IEnumerator GameClear()
    {
        int e = EvaluatePlay();
        if (e == 3) _plateHolder?.FireGoalEffect();
        StoreClear(e);
        yield return Wait.Seconds(0.5f);
        if (GM.CurrentStageIdx_____notReplaced % 10 == 9 && EvaluatePlay() == 3 && _plateHolder != null)
        {
            bool done = false;
            _plateHolder.PerformanceClearState(() => done = true);
            while (!done) yield return null;
        }
        _endRoutine = null;
        _onStageCleared.Invoke();
    }

    private void StoreClear(int stars)
    {
        NewStarNum = 0;
        if (!Nexo.Platform.AppServices.IsSet)
        {
            Log.Warning("GameScene: no save store in this run; the clear of " + PXSaveUtil.GetStageLoadKey() + " is not stored.");
            return;
        }
        StageSaveInfo? info = PXSaveUtil.GetStageSaveInfo();
        if (info == null)
        {
            Log.Info("GameScene: stage " + PXSaveUtil.GetStageLoadKey() + " has no stored record; the clear is not stored.");
            return;
        }
        NewStarNum = Math.Max(stars - info.StarNum, 0);
        PXSaveUtil.AddKiren(NewStarNum);
        info.State = StageState.Clear;
        info.StarNum = Math.Max(info.StarNum, stars);
        PXSaveUtil.SetStageSaveInfo(info);
        PXSaveUtil.Save();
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

    public void PutTutorialPlate(Plate plate)
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0 || plate.OriginViewBase == null) return;
        if (!IsTutorialIdx(plate.OriginViewBase.Idx)) return;
        ControlTutorial(_tutorialProgress + 1);
        SetTutorialOperate();
    }

    public void RotateTutorialPlate(Plate plate)
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0 || plate.OriginViewBase == null) return;
        if (!IsTutorialIdx(plate.OriginViewBase.Idx)) return;
        float z = MathF.Round(MathF.Abs(plate.Transform.LocalEuler.Z));
        if (z != 90f && z != 270f) return;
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
        SetInteractable(_launchButton, p == -1 || (p == 1 && stage == 0) || (p == 3 && stage == 1));
    }

    public void OnClickTutorialLaunch()
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0) return;
        ControlTutorial(-1);
    }

    /// <summary>Goes to a tutorial step; the overlay that shows the step reads it from here.</summary>
    private void ControlTutorial(int progress)
    {
        if (GM.CurrentLevelIdx_____notReplaced != 0) return;
        _tutorialProgress = progress;
    }

    // ---- helpers ------------------------------------------------------------------------

    private static void SetInteractable(Button? button, bool value)
    {
        if (button.Exists()) button.Interactable = value;
    }

    private static void SetShown(Button? button, bool value)
    {
        if (button.Exists()) button.Node.Active = value;
    }

    private void SetLaunchFace(Material? material, string textKey)
    {
        if (_launchText.Exists())
        {
            TextSet? set = DQ_Tool.Translate.TranslateManager.CheckExistInstance() ? TM.GetTextSet(textKey) : null;
            if (set != null)
            {
                set = set.Clone();
                set.Color = Rgba.White;
                set.SetText(_launchText);
            }
            if (material != null) _launchText.Color = material.Color;
        }
        if (material != null && _launchImage.Exists()) _launchImage.Color = material.Color;
        SetInteractable(_launchButton, true);
    }
}
