using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Input;
using Nexo.Physics;
using Nexo.Rendering;
using Nexo.Tweens;

namespace DQ.MZ.Game;

/// <summary>
/// The piece the player handles: a square of unit cells drawn as one base tile, with one unit
/// node per unit of its plate record. It sits on exactly one view base at a time, moves, scales,
/// turns and removes itself with short tweens, turns taps and drags into requests to the play
/// scene and the plate holder, and passes a launch on to its units.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Movable: state Normal (or Selected); fixed: Fixed or Hint. Operating: a move, scale or
/// turn runs, or (when asked) any plate's removal runs.</item>
/// <item>A move or scale asked for while one of the same kind runs replaces it: the running tween
/// is stopped, its completion callback runs at once, then the new one starts. Callbacks are never
/// lost, so a plate is always where the rules think it is.</item>
/// <item>Removals in progress are tracked by the plates themselves, and a pallet swipe by the drag
/// that started it; both are forgotten when the holder builds a new stage. Every drag that took
/// the scene into Drag ends in Normal.</item>
/// <item>Only the left button handles plates.</item>
/// </list>
/// </remarks>
public class Plate : VantaBehavior, IEvaluatedPlate, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const string PlateTag = "Plate";
    public const string LauncherTag = "Launcher";
    public const string GoalTag = "Goal";

    /// <summary>Length of the drop ray at least; it reaches further when the floating plate is higher up.</summary>
    public const float DropRayLength = 30f;

    private static readonly HashSet<Plate> DestroyingPlates = new();
    private static Plate? _sSwipingPlate;

    [NonCopied] protected PlateTransform _plateTransform;
    [NonCopied] protected PlateHolder? _belongPlateHolder;
    [NonCopied] protected bool _isMoving;
    [NonCopied] protected bool _isScaling;
    [NonCopied] protected int _doneActionCnt;
    [NonCopied] protected Vec3 _beginDragCurrentPos;
    [NonCopied] protected bool _isRotating;

    [NonCopied] public Renderer? BaseRenderer;
    [NonCopied] public BoxCollider? BaseCollider;
    [NonCopied] public ViewBase? OriginViewBase;
    [NonCopied] public PlateUnit[] Units = [];
    [NonCopied] public int LauncherNum;
    [NonCopied] public bool IsMovedFromSpawn;
    [NonCopied] public PlateState PlateState = PlateState.Normal;
    /// <summary>Set by <see cref="PlateHolder.PutPlate"/> when it counted this plate's launchers, cleared when they are counted down.</summary>
    [NonCopied] public bool IsLauncherCounted;

    /// <summary>Names a player's plate across moves, so undo and redo find it again.</summary>
    [NonCopied] public int PlayId = -1;

    /// <summary>The pallet plate this one is a copy of; -1 for a plate fixed by the stage.</summary>
    [NonCopied] public int PalletIdx = -1;

    private static Material? _fixedMat, _hintMat, _normalMat, _selectedMat;
    private static MaterialManager? _matSource;
    private static InstanceCache<PXTemplateManager> _templateManager;
    private static InstanceCache<GameParameterManager> _gameParameter;

    [NonCopied] private Tween _moveTween;
    [NonCopied] private Tween _scaleTween;
    [NonCopied] private Tween _rotateTween;
    [NonCopied] private Action? _moveDone;
    [NonCopied] private Action? _scaleDone;
    [NonCopied] private Action? _rotateDone;
    [NonCopied] private Action? _destroyDone;
    [NonCopied] private Vec3 _moveTarget;
    [NonCopied] private Vec3 _scaleTarget;
    [NonCopied] private float _rotateTarget;
    [NonCopied] private bool _isDestroying;
    [NonCopied] private bool _ownsDrag;

    public PlateTransform PlateTransform => _plateTransform;

    public PlateHolder? BelongPlateHolder => _belongPlateHolder;

    public bool IsMoving => _isMoving;

    public bool IsScaling => _isScaling;

    public bool IsRotating => _isRotating;

    /// <summary>Its removal animation runs.</summary>
    public bool IsDestroying => _isDestroying;

    public int DoneActionCnt => _doneActionCnt;

    /// <summary>Some plate's removal animation runs (shared by all plates).</summary>
    public static bool IsDestroyingAnyPlate
    {
        get
        {
            DestroyingPlates.RemoveWhere(static p => !p.IsAlive);
            return DestroyingPlates.Count > 0;
        }
    }

    /// <summary>A drag that began on a pallet plate has been handed to the pallet's swipe gesture.</summary>
    public static bool IsSwipingAnyPlate
    {
        get
        {
            if (_sSwipingPlate != null && (!_sSwipingPlate.IsAlive || !_sSwipingPlate.IsActiveAndEnabled)) _sSwipingPlate = null;
            return _sSwipingPlate != null;
        }
    }

    IReadOnlyList<IEvaluatedUnit> IEvaluatedPlate.Units => Units;

    bool IEvaluatedPlate.IsMovedFromSpawn => IsMovedFromSpawn;

    protected static GameScene? GS => GameScene.Current;

    protected static PXTemplateManager TM => _templateManager.Get();

    protected static GameParameterManager GM => _gameParameter.Get();

    public static Material? FixedMat => Materials(PlateState.Fixed);

    public static Material? HintMat => Materials(PlateState.Hint);

    public static Material? NormalMat => Materials(PlateState.Normal);

    public static Material? SelectedMat => Materials(PlateState.Selected);

    /// <summary>Forgets removals and swipes in progress; the holder calls it when it builds a stage.</summary>
    public static void ResetSharedState()
    {
        DestroyingPlates.Clear();
        _sSwipingPlate = null;
    }

    public bool IsMovable() => PlateState is PlateState.Normal or PlateState.Selected;

    public bool IsFixed() => PlateState is PlateState.Fixed or PlateState.Hint;

    public bool IsOperating(bool containDestroy) => _isMoving || _isScaling || _isRotating || (containDestroy && IsDestroyingAnyPlate);

    /// <summary>Fixed, a hint, or dropped from the pallet: the plates that take part in a launch.</summary>
    public bool IsOnBoard() => IsFixed() || IsMovedFromSpawn;

    /// <summary>Whether <see cref="DestroyAnim"/> would remove it now.</summary>
    public bool CanDestroy() => IsAlive && !IsDestroyPending && !_isDestroying && IsMovable() && !IsOperating(false);

    // ---- building ------------------------------------------------------------------------

    public void CreatePlate(PlateHolder? holder, PlateInfo plateInfo, PlateTransform plateTransform)
    {
        _plateTransform = plateTransform;
        _belongPlateHolder = holder;
        InitPlate();
        LauncherNum = 0;
        PlateState = PlateState.Normal;
        UnitInfo[] infos = plateInfo.UnitInfos ?? [];
        var units = new List<PlateUnit>(infos.Length);
        foreach (UnitInfo? info in infos)
        {
            if (info == null)
            {
                Log.Warning("Plate: a plate record holds an empty unit; it is left out.");
                continue;
            }
            PlateUnit? unit = CreateUnit(info);
            if (unit == null) continue;
            unit.InitUnit(this, info);
            units.Add(unit);
        }
        Units = units.ToArray();
    }

    /// <summary>The same from a cell and a turn in degrees: how a board built without a play scene (the title's) makes its plates.</summary>
    public void CreatePlate(PlateHolder? holder, PlateInfo plateInfo, int x, int y, float rotation) =>
        CreatePlate(holder, plateInfo, new PlateTransform(new Vec2i(x, y), rotation));

    public void InitPlate()
    {
        Node? template = TM.GetOriginObject(PXTemplateManagerKeyWord.PlateBase);
        if (template == null)
        {
            Log.Warning("Plate: no template '" + PXTemplateManagerKeyWord.PlateBase + "'; the plate has no base tile.");
            return;
        }
        Node baseNode = template.Copy(Node);
        TM.MakeToTemplateLocalTransform(baseNode.Transform, template.Transform);
        BaseRenderer = baseNode.Get<Renderer>();
        BaseCollider = baseNode.Get<BoxCollider>();
        if (BaseCollider == null) Log.Warning("Plate: template '" + PXTemplateManagerKeyWord.PlateBase + "' has no collider; the plate cannot be placed.");
    }

    public virtual int GetPlateSeparateNum()
    {
        int n = GS?.StageInfo.PlateSeparateNum ?? 0;
        return n > 0 ? n : 1;
    }

    public virtual Vec2 GetPlateUnitSize()
    {
        if (BaseCollider == null) return Vec2.Zero;
        Vec3 size = BaseCollider.Bounds.Size;
        int n = GetPlateSeparateNum();
        return new Vec2(size.X / n, size.Y / n);
    }

    public virtual PlateUnit? CreateUnit(UnitInfo unitInfo)
    {
        string? templateName = unitInfo.PlateUnitType switch
        {
            PlateUnitType.Board => unitInfo.BoardType switch
            {
                BoardType.Reflection or BoardType.Fond => PXTemplateManagerKeyWord.ReflectUnit,
                BoardType.AllReclect => PXTemplateManagerKeyWord.AllReflectUnit,
                _ => null,
            },
            PlateUnitType.Obstacle => PXTemplateManagerKeyWord.ObstacleUnit,
            PlateUnitType.Launcher => PXTemplateManagerKeyWord.LauncherUnit,
            PlateUnitType.Goal => PXTemplateManagerKeyWord.GoalUnit,
            PlateUnitType.ColorChanger => PXTemplateManagerKeyWord.ColorChangerUnit,
            _ => null,
        };
        if (templateName == null)
        {
            Log.Warning("Plate: a unit of type " + (int)unitInfo.PlateUnitType + " with board type " + (int)unitInfo.BoardType +
                        " at " + unitInfo.Position + " has no model; it is left out.");
            return null;
        }
        Node? template = TM.GetOriginObject(templateName);
        if (template == null)
        {
            Log.Warning("Plate: no template '" + templateName + "'; the unit at " + unitInfo.Position + " is left out.");
            return null;
        }
        Node node = template.Copy(Node);
        TM.MakeToTemplateLocalTransform(node.Transform, template.Transform);
        var idxPos = new Vec2(unitInfo.Position.x, unitInfo.Position.y);
        if (unitInfo.PlateUnitType == PlateUnitType.Board) InitBoardUnitTransform(node.Transform, idxPos, unitInfo.Rotation);
        else InitOtherUnitTransform(node.Transform, idxPos, unitInfo.Rotation);
        PlateUnit? unit = node.Get<PlateUnit>();
        if (unit == null)
        {
            Log.Warning("Plate: template '" + templateName + "' carries no plate unit; the unit at " + unitInfo.Position + " is left out.");
            node.Destroy();
            return null;
        }
        if (unitInfo.PlateUnitType == PlateUnitType.Launcher)
        {
            // Only a launcher unit reports at a launch (one without a ball reports in the next frame).
            if (unit is LauncherUnit) LauncherNum++;
            else Log.Warning("Plate: template '" + templateName + "' is no launcher; the unit at " + unitInfo.Position + " fires nothing.");
        }
        return unit;
    }

    /// <summary>Puts a unit node on the centre of its cell, the cells lying symmetrically around the plate's centre.</summary>
    public virtual void InitUnitPosition(Transform unitT, Vec2 idxPos)
    {
        int n = GetPlateSeparateNum();
        Vec2 u = GetPlateUnitSize();
        float h = n % 2 == 1 ? n / 2 : n / 2 - 0.5f;
        Vec3 plate = Transform.Position;
        unitT.Position = new Vec3(plate.X + (idxPos.X - h) * u.X, plate.Y + (idxPos.Y - h) * u.Y, plate.Z - 0.5f * u.X);
    }

    public virtual void InitBoardUnitTransform(Transform unitT, Vec2 idxPos, float rotateZ)
    {
        InitUnitPosition(unitT, idxPos);
        Vec2 u = GetPlateUnitSize();
        float s = DiagonalStretch(rotateZ);
        Vec3 scale = unitT.LocalScale;
        unitT.LocalScale = new Vec3(scale.X * u.X * s, scale.Y * u.Y, scale.Z * u.Y);
        unitT.Rotation = EulerMath.FromZ(rotateZ) * unitT.Rotation;
    }

    public virtual void InitOtherUnitTransform(Transform unitT, Vec2 idxPos, float rotateZ)
    {
        InitUnitPosition(unitT, idxPos);
        Vec2 u = GetPlateUnitSize();
        unitT.LocalScale *= u.Y;
        unitT.Rotation = EulerMath.FromZ(rotateZ) * unitT.Rotation;
    }

    /// <summary>How far a board at <paramref name="rotateZ"/> degrees is stretched to span its cell: 1 along an axis, √2 on a diagonal.</summary>
    public static float DiagonalStretch(float rotateZ)
    {
        float t = MathF.Tan(rotateZ * (MathF.PI / 180f));
        if (MathF.Abs(t) > 1f) t = 1f / t;
        if (!float.IsFinite(t)) t = 0f;
        return MathF.Sqrt(1f + MathF.Min(MathF.Abs(t), 1f));
    }

    // ---- placing --------------------------------------------------------------------------

    public virtual void SetViewBase(ViewBase? viewBase, float putDuration, float scaleDuration, Action? onTranslateComplete, Action? onScaleComplete)
    {
        if (viewBase == null)
        {
            Log.Warning("Plate: asked to belong to no view base; it stays where it is.");
            return;
        }
        OriginViewBase = viewBase;
        viewBase.Plate = this;
        ApplyTransform(viewBase, putDuration, scaleDuration, onTranslateComplete, onScaleComplete);
    }

    public void ApplyTransform(ViewBase? viewBase, float posDuration, float scaleDuration, Action? onTranslateComplete = null, Action? onScaleComplete = null)
    {
        if (viewBase?.SelfCollider == null) return;
        Bounds bounds = viewBase.SelfCollider.Bounds;
        if (bounds.Size.X <= 0f || bounds.Size.Y <= 0f) return;
        _plateTransform.Position = viewBase.Idx;
        if (!IsMovedFromSpawn) ApplyScale(new Vec2(bounds.Size.X, bounds.Size.Y), scaleDuration, onScaleComplete);
        ApplyPosition(bounds.Center, posDuration, onTranslateComplete);
    }

    public void ApplyScale(Vec2 targetSize, float duration, Action? onComplete)
    {
        FinishScale();
        float width = BaseCollider != null ? BaseCollider.Bounds.Size.X : 0f;
        if (!(width > 0f) || !float.IsFinite(targetSize.X) || targetSize.X <= 0f)
        {
            Log.Warning("Plate: cannot scale " + Node.Name + " from a width of " + width + " to " + targetSize.X + "; it keeps its size.");
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        Vec3 target = Transform.LocalScale * (targetSize.X / width);
        if (duration <= 0f)
        {
            Transform.LocalScale = target;
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        _isScaling = true;
        _scaleDone = onComplete;
        _scaleTarget = target;
        _scaleTween = Transform.TweenScale(target, duration).OnComplete(FinishScale);
    }

    public virtual void ApplyPosition(Vec3 pos, float duration, Action? onComplete)
    {
        FinishMove();
        var target = new Vec3(pos.X, pos.Y, -1f);
        if (duration <= 0f)
        {
            Transform.Position = target;
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        _isMoving = true;
        _moveDone = onComplete;
        _moveTarget = target;
        _moveTween = Transform.TweenMove(target, duration).OnComplete(FinishMove);
    }

    /// <summary>Keeps a pallet plate on its slot; a plate gliding back to it is left to arrive.</summary>
    public void FollowSlot(Vec3 slotPosition)
    {
        if (_isMoving || _isDestroying) return;
        ApplyPosition(slotPosition, 0f, null);
    }

    /// <summary>Brings a running move, scale or turn to its end at once, with its callback. Used before a removal that cannot wait.</summary>
    public void SettleNow()
    {
        if (_isMoving) Transform.Position = _moveTarget;
        if (_isScaling) Transform.LocalScale = _scaleTarget;
        FinishMove();
        FinishScale();
        if (_isRotating) FinishRotate();
    }

    private void FinishMove()
    {
        _moveTween.Kill();
        _isMoving = false;
        Action? done = _moveDone;
        _moveDone = null;
        EventUtility.SafeInvokeAction(done);
    }

    private void FinishScale()
    {
        _scaleTween.Kill();
        _isScaling = false;
        Action? done = _scaleDone;
        _scaleDone = null;
        EventUtility.SafeInvokeAction(done);
    }

    private void FinishRotate()
    {
        _rotateTween.Kill();
        if (_isRotating) SetLocalZ(_rotateTarget);
        _isRotating = false;
        Action? done = _rotateDone;
        _rotateDone = null;
        EventUtility.SafeInvokeAction(done);
    }

    // ---- input ----------------------------------------------------------------------------

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        GameScene? scene = GS;
        if (scene == null) return;
        if (IsMovable() && !IsMovedFromSpawn && !IsSwipingAnyPlate && IsSideways(e.Delta))
        {
            _sSwipingPlate = this;
            scene.PalletSwipe?.OnBeginDrag(e);
            return;
        }
        if (!BeginCarry(scene)) return;
        // From where the press began, not where the drag threshold was crossed: the plate stays under the grab point.
        _beginDragCurrentPos = PointerWorld(scene, e.PressPosition) - Transform.Position;
    }

    /// <summary>
    /// Picks the plate up for a drag or a keyboard carry: the scene goes to Drag (a run in progress
    /// is put back first) and a pallet plate takes a board cell's size. False when the plate may not be taken now.
    /// </summary>
    public bool BeginCarry(GameScene scene)
    {
        GameSceneState state = scene.GetState();
        if (IsOperating(true) || (state != GameSceneState.Normal && state != GameSceneState.Trace) || IsFixed()) return false;
        if (scene.IsTutorial() && IsMovedFromSpawn) return false;

        scene.DraggedPlate = this;
        _ownsDrag = true;
        if (scene.GetState() == GameSceneState.Trace) scene.RestoreGame();
        scene.SetState(GameSceneState.Drag);
        _beginDragCurrentPos = Vec3.Zero;
        if (!IsMovedFromSpawn)
        {
            Vec3 cell = scene.MainViewUnitSize;
            ApplyScale(new Vec2(cell.X, cell.Y), 0f, null);
        }
        foreach (PlateUnit unit in Units) unit.OnBeginDrag();
        return true;
    }

    /// <summary>Holds the carried plate floating over <paramref name="world"/> (a cell or slot centre).</summary>
    public void CarryTo(GameScene scene, Vec3 world)
    {
        if (!FollowsDrag(scene)) return;
        Transform.Position = new Vec3(world.X, world.Y, -2f * scene.MainViewUnitSize.X);
    }

    /// <summary>A carry given up (Esc): the plate goes back where it was and the scene to Normal.</summary>
    public void CancelCarry(GameScene scene)
    {
        if (_ownsDrag) AbandonDrag(scene);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        GameScene? scene = GS;
        if (scene == null) return;
        if (ReferenceEquals(_sSwipingPlate, this) && IsMovable() && !IsMovedFromSpawn)
        {
            scene.PalletSwipe?.OnDrag(e);
            return;
        }
        if (!FollowsDrag(scene)) return;
        Vec3 p = PointerWorld(scene, e.Position) - _beginDragCurrentPos;
        Transform.Position = new Vec3(p.X, p.Y, -2f * scene.MainViewUnitSize.X);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        GameScene? scene = GS;
        if (ReferenceEquals(_sSwipingPlate, this))
        {
            _sSwipingPlate = null;
            if (IsMovable() && !IsMovedFromSpawn)
            {
                scene?.PalletSwipe?.OnEndDrag(e);
                return;
            }
        }
        if (scene == null) return;
        if (!FollowsDrag(scene))
        {
            // A drag that set the scene to Drag ends in Normal, whatever happened to the plate meanwhile.
            if (_ownsDrag) AbandonDrag(scene);
            return;
        }
        RaycastHit[] hits = CastDropRay();
        ViewBase? target = null;
        if (hits.Length > 0 && !HitPallet(hits))
        {
            foreach (RaycastHit hit in hits)
            {
                if (hit.Node.Tag != ViewBase.MainTag) continue;
                target = hit.Node.Get<ViewBase>();
                if (target != null) break;
            }
        }
        DropOn(scene, target);
    }

    /// <summary>
    /// Ends a drag or carry over <paramref name="target"/> (a board cell, or none for off the board):
    /// <see cref="MoveRules"/> decides, the plates animate what it decided, and the move is kept for undo.
    /// </summary>
    public void DropOn(GameScene scene, ViewBase? target)
    {
        if (!FollowsDrag(scene))
        {
            if (_ownsDrag) AbandonDrag(scene);
            return;
        }
        _ownsDrag = false;
        scene.DraggedPlate = null;
        float translateDuration = GM.PlateTranslateDuration;
        float scaleDuration = GM.PlateScaleDuration;
        ViewBase? oldBase = OriginViewBase;

        // A movable occupant still gliding or turning arrives at once, so the rules see where it will be.
        Plate? occupant = target?.LivePlate;
        if (ReferenceEquals(occupant, this)) occupant = null;
        if (occupant != null && occupant.IsMovable() && !occupant.IsDestroying && occupant.IsOperating(false)) occupant.SettleNow();
        // One already shrinking away, or otherwise not removable now, counts as a wall.
        bool wall = occupant != null && occupant.IsMovable() && !occupant.CanDestroy();

        PlayBoard before = scene.Snapshot();
        BoardSpot to = target != null && target.Node.Tag == ViewBase.MainTag ? BoardSpot.Board(target.Idx) : BoardSpot.Outside;
        MoveOutcome outcome = wall
            ? new MoveOutcome(before, MoveResult.Returned, -1, -1)
            : MoveRules.Apply(before, PlayerMove.Drop(GameScene.SpotOf(this), to), scene.RuleContext());

        switch (outcome.Result)
        {
            case MoveResult.Returned:
                ApplyTransform(oldBase, translateDuration, scaleDuration);
                break;
            case MoveResult.Removed:
                scene.CommitMove(before);
                scene.DestroyPlate(this);
                scene.SetState(GameSceneState.Normal);
                return;
            case MoveResult.Placed:
            case MoveResult.Replaced:
            {
                scene.CommitMove(before);
                Plate? refill = _belongPlateHolder?.CreatePlateByPalletIdx(oldBase?.Idx.x ?? -1, _plateTransform);
                if (refill != null) refill.Transform.LocalEuler = Transform.LocalEuler;
                _belongPlateHolder?.PutPlate(this);
                IsMovedFromSpawn = true;
                PlayId = scene.TakePlayId();
                scene.NotePlacement();
                if (outcome.Result == MoveResult.Replaced && occupant != null) scene.DestroyPlate(occupant);
                SetViewBase(target, translateDuration, scaleDuration, null, null);
                scene.PutTutorialPlate(this);
                break;
            }
            case MoveResult.Moved:
                scene.CommitMove(before);
                scene.NotePlacement();
                if (oldBase != null && ReferenceEquals(oldBase.Plate, this)) oldBase.Plate = null;
                SetViewBase(target, translateDuration, scaleDuration, null, null);
                scene.PutTutorialPlate(this);
                break;
            case MoveResult.Swapped:
                scene.CommitMove(before);
                scene.NotePlacement();
                occupant!.SetViewBase(oldBase, translateDuration, scaleDuration, null, null);
                SetViewBase(target, translateDuration, scaleDuration, null, null);
                scene.PutTutorialPlate(this);
                break;
        }
        NoticeEndDragForUnits();
        scene.SetState(GameSceneState.Normal);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        GameScene? scene = GS;
        if (scene == null) return;
        if (e.Button == PointerButton.Right)
        {
            // A right click turns a placed plate right, with the rules of the turn button.
            if (IsMovedFromSpawn && IsMovable() && scene.GetState() == GameSceneState.Normal && !scene.IsTutorial()) scene.RotatePlate(this, false);
            return;
        }
        if (e.Button != PointerButton.Left) return;
        GameSceneState state = scene.GetState();
        if (IsOperating(true) || (state != GameSceneState.Normal && state != GameSceneState.Trace)) return;
        if (scene.IsTutorial() && !scene.IsTutorialCell(OriginViewBase)) return;
        if (state == GameSceneState.Trace) scene.RestoreGame();
        Tap(scene);
    }

    /// <summary>A tap on the plate, from the pointer or the keyboard: a fixed plate clears the selection, the first tap selects, the second turns left.</summary>
    public void Tap(GameScene scene)
    {
        if (IsFixed()) scene.DisableSelect();
        else if (!ReferenceEquals(scene.SelectedPlateSet, this)) scene.SetSelectedPlate(this);
        else scene.RotatePlate(this, true);
    }

    /// <summary>A drop outside the board: a pallet plate (or any plate in the tutorial) goes back, a placed plate is removed.</summary>
    public void ProcessOnOutMainViewBases(float translateDuration, float scaleDuration)
    {
        GameScene? scene = GS;
        if (!IsMovedFromSpawn || (scene != null && scene.IsTutorial()))
        {
            ApplyTransform(OriginViewBase, translateDuration, scaleDuration);
            NoticeEndDragForUnits();
        }
        else
        {
            scene?.DestroyPlate(this);
        }
        scene?.SetState(GameSceneState.Normal);
    }

    public bool HitPallet(RaycastHit[] hits)
    {
        foreach (RaycastHit hit in hits)
        {
            if (hit.Node.Tag == ViewBase.PalletTag) return true;
        }
        return false;
    }

    public bool IsHitPalletOrPlate(RaycastHit[] hits)
    {
        foreach (RaycastHit hit in hits)
        {
            if (ReferenceEquals(hit.Collider, BaseCollider)) continue;
            if (IsHitPalletOrPlate(hit.Node.Tag)) return true;
        }
        return false;
    }

    public bool IsHitPalletOrPlate(string tag) => tag is PlateTag or LauncherTag or GoalTag or ViewBase.PalletTag;

    public void NoticeEndDragForUnits()
    {
        foreach (PlateUnit unit in Units) unit.OnEndDrag();
    }

    // ---- looks ----------------------------------------------------------------------------

    /// <summary>The selected plate gets its tile and a bright outline, so it stands out at a glance.</summary>
    public void OnPlateSelected()
    {
        Material? selected = SelectedMat;
        if (BaseRenderer != null && selected != null) BaseRenderer.Material = selected;
        if (BaseRenderer is ShapeRenderer shape)
        {
            shape.OutlineWidth = MathF.Max(shape.Size.X, shape.Size.Y) * 0.08f;
            shape.OutlineColor = SelectedOutline;
        }
    }

    /// <summary>Colour of the selection outline.</summary>
    public static Rgba SelectedOutline { get; set; } = new(1f, 1f, 1f, 1f);

    public bool HasSelectionOutline => BaseRenderer is ShapeRenderer { OutlineWidth: > 0f } shape && shape.OutlineColor == SelectedOutline;

    public void OnPlateDiselected() => RestoreMaterial();

    public void RestoreMaterial()
    {
        Material? material = PlateState switch
        {
            PlateState.Hint => HintMat,
            PlateState.Fixed => FixedMat,
            _ => NormalMat,
        };
        if (BaseRenderer != null && material != null) BaseRenderer.Material = material;
        if (BaseRenderer is ShapeRenderer shape && shape.OutlineColor == SelectedOutline) shape.OutlineWidth = 0f;
    }

    // ---- turning and removing -------------------------------------------------------------

    public virtual void RotateAnim(bool isLeft, float duration, Action? onComplete)
    {
        if (_isRotating || IsFixed())
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        _isRotating = true;
        float z = SnapAngle(Transform.LocalEuler.Z);
        _rotateTarget = GetRotatedAngle(z, isLeft);
        _plateTransform.Rotation = GetRotatedAngle(_plateTransform.Rotation, isLeft);
        _rotateDone = onComplete;
        if (duration <= 0f)
        {
            FinishRotate();
            return;
        }
        _rotateTween = Transform.TweenLocalRotateZ(_rotateTarget, duration).OnComplete(FinishRotate);
    }

    /// <summary>Turns the plate to <paramref name="degrees"/> (a whole quarter), animated: the way undo and redo turn it back.</summary>
    public void TurnTo(float degrees, float duration, Action? onComplete)
    {
        if (_isRotating) FinishRotate();
        if (IsFixed())
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        float target = ((degrees % 360f) + 360f) % 360f;
        _isRotating = true;
        _rotateTarget = target;
        _plateTransform.Rotation = target;
        _rotateDone = onComplete;
        if (duration <= 0f)
        {
            FinishRotate();
            return;
        }
        _rotateTween = Transform.TweenLocalRotateZ(_rotateTarget, duration).OnComplete(FinishRotate);
    }

    public float GetRotatedAngle(float angle, bool isLeft) => (angle + (isLeft ? 90f : -90f) + 360f) % 360f;

    public virtual void DestroyAnim(float duration, Action? onComplete)
    {
        if (!CanDestroy())
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        _isDestroying = true;
        DestroyingPlates.Add(this);
        _destroyDone = onComplete;
        if (OriginViewBase != null && ReferenceEquals(OriginViewBase.Plate, this)) OriginViewBase.Plate = null;
        Transform.TweenScale(Vec3.Zero, duration).OnComplete(() =>
        {
            Action? done = _destroyDone;
            _destroyDone = null;
            EventUtility.SafeInvokeAction(done);
            EndDestroying();
            Node.Destroy();
        });
    }

    // ---- a run ----------------------------------------------------------------------------

    public void Restore()
    {
        RestoreMaterial();
        foreach (PlateUnit unit in Units) unit.RestoreUnit();
    }

    public virtual void Launch(List<LightBallResult>? lightBallResults)
    {
        _doneActionCnt = 0;
        MainViewBaseManager? board = _belongPlateHolder?.MainViewBaseManager;
        ViewBase? first = board?.GetViewBase(0, 0);
        BoxCollider? back = board?.MainBackCollider;
        Vec2 unitSize = BoardUnitSize();
        if (first?.SelfCollider == null || back == null || unitSize.X <= 0f || unitSize.Y <= 0f)
        {
            Log.Warning("Plate: " + Node.Name + " is launched without a board; its balls stay on their launchers.");
            lightBallResults = null;
        }
        Vec2 origin = Vec2.Zero;
        Bounds bounds = default;
        if (lightBallResults != null)
        {
            Vec3 min = first!.SelfCollider!.Bounds.Min;
            origin = new Vec2(min.X, min.Y) + unitSize * 0.5f;
            bounds = back!.Bounds;
        }
        float speed = GM.LightBallSpeed;
        foreach (PlateUnit unit in Units) unit.LaunchUnit(speed, origin, unitSize, bounds, lightBallResults);
    }

    public virtual void DoneActionBall()
    {
        _doneActionCnt++;
        if (_doneActionCnt == LauncherNum) _belongPlateHolder?.DoneLauncher();
    }

    /// <summary>
    /// The world size of one unit cell on the board: a board cell over the plate's side. Taken from
    /// the board, never from the plate's own collider, which may still be growing.
    /// </summary>
    public Vec2 BoardUnitSize()
    {
        GameScene? scene = GS;
        int n = GetPlateSeparateNum();
        Vec3 cell = scene != null ? scene.MainViewUnitSize : _belongPlateHolder?.MainViewBaseManager?.UnitSize ?? Vec3.Zero;
        return new Vec2(cell.X / n, cell.Y / n);
    }

    // ---- lifecycle ------------------------------------------------------------------------

    protected override void OnDisabled()
    {
        if (ReferenceEquals(_sSwipingPlate, this)) _sSwipingPlate = null;
        GameScene? scene = GS;
        if (_ownsDrag && scene != null) AbandonDrag(scene);
    }

    protected override void OnDespawn()
    {
        // Whoever waits for a move, turn or removal of this plate must still hear that it is over.
        FinishMove();
        FinishScale();
        FinishRotate();
        Action? destroyed = _destroyDone;
        _destroyDone = null;
        EventUtility.SafeInvokeAction(destroyed);
        EndDestroying();
        if (OriginViewBase != null && ReferenceEquals(OriginViewBase.Plate, this)) OriginViewBase.Plate = null;
    }

    private void EndDestroying()
    {
        _isDestroying = false;
        DestroyingPlates.Remove(this);
    }

    // ---- helpers --------------------------------------------------------------------------

    private bool FollowsDrag(GameScene scene) =>
        scene.GetState() == GameSceneState.Drag && !IsOperating(true) && IsMovable() &&
        ReferenceEquals(scene.DraggedPlate, this) && !(scene.IsTutorial() && IsMovedFromSpawn);

    /// <summary>The drag can no longer be followed: the plate goes back to its place and the scene to Normal.</summary>
    private void AbandonDrag(GameScene scene)
    {
        _ownsDrag = false;
        if (ReferenceEquals(scene.DraggedPlate, this)) scene.DraggedPlate = null;
        if (IsAlive && !IsDestroyPending && !_isDestroying && Node.ActiveInHierarchy)
        {
            ApplyTransform(OriginViewBase, GM.PlateTranslateDuration, GM.PlateScaleDuration);
            NoticeEndDragForUnits();
        }
        if (scene.GetState() == GameSceneState.Drag) scene.SetState(GameSceneState.Normal);
    }

    private RaycastHit[] CastDropRay()
    {
        if (BaseCollider == null) return [];
        Vec3 origin = BaseCollider.Bounds.Center;
        // The floating plate may be higher above the board than the ray's own length.
        float length = MathF.Max(DropRayLength, MathF.Abs(origin.Z) + DropRayLength);
        return World.Physics.RaycastAll(origin, new Vec3(0f, 0f, 1f), length, GM.PlatePutMask);
    }

    private static bool IsSideways(Vec2 delta)
    {
        float length = delta.Length();
        if (!(length > 0f)) return false;
        return MathF.Abs(delta.X / length) >= 0.9f;
    }

    private static Vec3 PointerWorld(GameScene scene, Vec2 screen)
    {
        Camera? camera = scene.MainCamera ?? Camera.Main;
        return camera != null ? camera.ScreenToWorld(screen) : new Vec3(screen, 0f);
    }

    private void SetLocalZ(float z)
    {
        Vec3 e = Transform.LocalEuler;
        Transform.LocalEuler = new Vec3(e.X, e.Y, z);
    }

    // Plates turn in quarter turns; the angle read back from the rotation carries float noise.
    private static float SnapAngle(float degrees)
    {
        float r = MathF.Round(degrees);
        float snapped = MathF.Abs(degrees - r) < 0.01f ? r : degrees;
        return snapped >= 360f ? snapped - 360f : snapped;
    }

    private static Material? Materials(PlateState state)
    {
        if (!_matSource.Exists())
        {
            if (!MaterialManager.CheckExistInstance()) return null;
            _matSource = MaterialManager.GetInstance();
            _fixedMat = _matSource.GetMatWithState(PlateState.Fixed);
            _hintMat = _matSource.GetMatWithState(PlateState.Hint);
            _normalMat = _matSource.GetMatWithState(PlateState.Normal);
            _selectedMat = _matSource.GetMatWithState(PlateState.Selected);
        }
        return state switch
        {
            PlateState.Fixed => _fixedMat,
            PlateState.Hint => _hintMat,
            PlateState.Selected => _selectedMat,
            _ => _normalMat,
        };
    }
}
