using DQ.MZ.Common;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Events;
using Nexo.Physics;
using Nexo.Tweens;

namespace DQ.MZ.Game;

/// <summary>
/// The pallet: one slot per pallet plate of the stage, three of them in view around the centre
/// slot, the rest pushed out of view and scrolled in by the arrows or a sideways swipe. Every
/// frame it keeps the pallet plates on their slots.
/// </summary>
/// <remarks>
/// A scroll is one state: from its start until the first slot's tween ends, further requests
/// move nothing (their callbacks still run at once). A rebuild ends any scroll.
/// </remarks>
public sealed class PalletViewBaseManager : VantaBehavior
{
    internal Node? _palletBackT;
    internal Node? _palletHolderT;
    internal float _palletScale = 5f;
    internal float _palletDistance = 1f;
    internal float _outRangeOffset = 5f;
    internal float _moveDuration = 0.1f;
    internal NexoEvent _onCompleteGenerate = new();

    [NonCopied] private int _palletNum;
    [NonCopied] private int _currentCenterIdx;
    [NonCopied] private List<ViewBase> _viewBaseList = new();
    [NonCopied] private bool _isAnimation;
    [NonCopied] private bool _isDoneAnyAnimation;
    [NonCopied] private Node? _cachedOriginViewBase;

    private static InstanceCache<PXTemplateManager> _templateManager;

    public int PalletNum => _palletNum;

    public int CurrentCenterIdx => _currentCenterIdx;

    public float OutRangeOffset => _outRangeOffset;

    public float PalletDistance => _palletDistance;

    public List<ViewBase> ViewBaseList => _viewBaseList;

    public bool IsAnimation => _isAnimation;

    public NexoEvent OnCompleteGenerate => _onCompleteGenerate;

    private static PXTemplateManager TM => _templateManager.Get();

    public void GenerateViewBases(int palletNum)
    {
        _palletNum = Math.Max(palletNum, 0);
        ClearPalletViewBases();
        for (int idx = 0; idx < _palletNum; idx++)
        {
            ViewBase? slot = GenerateViewBase();
            if (slot == null) continue;
            _viewBaseList.Add(slot);
            UpdateViewBase(slot, idx);
        }
        MoveAt(1, null, null);
        EventUtility.SafeInvokeNexoEvent(_onCompleteGenerate);
    }

    public void ClearPalletViewBases()
    {
        foreach (ViewBase slot in _viewBaseList)
        {
            if (slot.Exists()) slot.Node.Destroy();
        }
        _viewBaseList.Clear();
        // A scroll cut off by the rebuild never reports; it must not lock the new pallet.
        _isAnimation = false;
        _isDoneAnyAnimation = false;
    }

    /// <summary>A fresh slot under the pallet holder, tagged and layered as a pallet slot; none without the template.</summary>
    public ViewBase? GenerateViewBase()
    {
        if (!_cachedOriginViewBase.Exists()) _cachedOriginViewBase = TM.GetOriginObject(PXTemplateManagerKeyWord.ViewBase);
        return ViewBase.CopyTemplate(_cachedOriginViewBase, _palletHolderT ?? Node, ViewBase.PalletTag, nameof(PalletViewBaseManager));
    }

    public void UpdateViewBase(ViewBase viewBase, int idx)
    {
        float a = _palletNum switch
        {
            <= 1 => 0f,
            2 => idx - 0.5f,
            _ => idx < 3 ? idx - 1f : idx + _outRangeOffset,
        };
        float y = _palletBackT != null ? _palletBackT.Transform.Position.Y : 0f;
        viewBase.Transform.Position = new Vec3(a * _palletDistance, y, 0f);
        viewBase.Transform.LocalScale = new Vec3(_palletScale, _palletScale, 1f);
        viewBase.SetIdx(idx, 0);
    }

    public void MoveAt(int centerIdx, Action? onBegin, Action? onComplete)
    {
        if (_isAnimation || _palletNum <= 3)
        {
            EventUtility.SafeInvokeAction(onBegin);
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        EventUtility.SafeInvokeAction(onBegin);
        if (centerIdx < 1 || centerIdx > _viewBaseList.Count - 2)
        {
            EventUtility.SafeInvokeAction(onComplete);
            return;
        }
        _isAnimation = true;
        _isDoneAnyAnimation = false;
        _currentCenterIdx = centerIdx;
        foreach (ViewBase slot in _viewBaseList) MoveBase(slot, centerIdx, _palletDistance, _outRangeOffset, onComplete);
    }

    public void MoveInit(Action? onBegin, Action? onComplete) => MoveAt(1, onBegin, onComplete);

    public void MoveLeft(Action? onBegin, Action? onComplete) => MoveAt(_currentCenterIdx - 1, onBegin, onComplete);

    public void MoveRight(Action? onBegin, Action? onComplete) => MoveAt(_currentCenterIdx + 1, onBegin, onComplete);

    private void MoveBase(ViewBase slot, int centerIdx, float distance, float offset, Action? onComplete)
    {
        float a = slot.Idx.x - centerIdx;
        if (MathF.Abs(a) > 1f) a += MathF.Sign(a) * offset;
        float x = a * distance;
        Plate? plate = slot.LivePlate;
        plate?.Transform.TweenLocalMoveX(x, _moveDuration);
        slot.Transform.TweenLocalMoveX(x, _moveDuration).OnComplete(() =>
        {
            if (_isDoneAnyAnimation) return;
            _isDoneAnyAnimation = true;
            _isAnimation = false;
            EventUtility.SafeInvokeAction(onComplete);
        });
    }

    /// <summary>Puts every pallet plate but the dragged one on its slot at once; runs after the frame's tweens.</summary>
    public void OnDragSwiping()
    {
        Plate? dragged = GameScene.Current?.DraggedPlate;
        foreach (ViewBase slot in _viewBaseList)
        {
            Plate? plate = slot.LivePlate;
            if (plate == null || ReferenceEquals(plate, dragged)) continue;
            plate.FollowSlot(slot.Transform.Position);
        }
    }

    protected override void OnLateTick() => OnDragSwiping();
}
