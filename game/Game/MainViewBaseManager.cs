using DQ.MZ.Common;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using Nexo;
using Nexo.Events;
using Nexo.Physics;

namespace DQ.MZ.Game;

/// <summary>
/// The board grid: <c>n × n</c> cells laid over the board's back panel, row by row from the lower
/// left (index = y × n + x). It writes the world size of one cell to the play scene.
/// </summary>
/// <remarks>
/// A rebuild destroys every cell. A cell's plate is written by plates and the plate holder; the
/// grid never clears it itself. Board positions are checked axis by axis: a position off the
/// board gives no cell (and a log line), never a cell of another row.
/// </remarks>
public class MainViewBaseManager : VantaBehavior
{
    [Wired] internal BoxCollider? _mainBackCollider;
    internal Node? _mainHolderT;
    internal NexoEvent _onCompleteGenerate = new();

    [NonCopied] protected int _separateNum;
    [NonCopied] public List<ViewBase> ViewBaseList = new();
    [NonCopied] protected Node? _cachedOriginViewBase;
    [NonCopied] private Vec3 _unitSize;

    private static InstanceCache<PXTemplateManager> _templateManager;

    public BoxCollider? MainBackCollider => _mainBackCollider;

    public Node? MainHolderT => _mainHolderT;

    public NexoEvent OnCompleteGenerate => _onCompleteGenerate;

    public int SeparateNum => _separateNum;

    /// <summary>The world size of one cell of the current grid (also written to the play scene).</summary>
    public Vec3 UnitSize => _unitSize;

    public Node? CachedOriginViewBase
    {
        get
        {
            if (!_cachedOriginViewBase.Exists()) _cachedOriginViewBase = TM.GetOriginObject(PXTemplateManagerKeyWord.ViewBase);
            return _cachedOriginViewBase;
        }
    }

    protected static PXTemplateManager TM => _templateManager.Get();

    public virtual void GenerateViewBases(int separateNum)
    {
        ClearViewBases();
        if (separateNum <= 0 || _mainBackCollider == null)
        {
            Log.Warning("MainViewBaseManager: no board of " + separateNum + " cells per side" +
                        (_mainBackCollider == null ? " (the board has no back panel)" : "") + "; the board stays empty.");
            _separateNum = 0;
            return;
        }
        _separateNum = separateNum;
        _unitSize = _mainBackCollider.Bounds.Size / separateNum;
        GameScene? scene = GameScene.Current;
        if (scene != null) scene.MainViewUnitSize = _unitSize;
        for (int y = 0; y < separateNum; y++)
        {
            for (int x = 0; x < separateNum; x++)
            {
                ViewBase? cell = GenerateViewBase();
                if (cell == null) continue;
                ViewBaseList.Add(cell);
                UpdateViewBase(cell, y, x);
            }
        }
        EventUtility.SafeInvokeNexoEvent(_onCompleteGenerate);
    }

    public void ClearViewBases()
    {
        foreach (ViewBase cell in ViewBaseList)
        {
            if (cell.Exists()) cell.Node.Destroy();
        }
        ViewBaseList.Clear();
    }

    /// <summary>A new cell under the board holder, tagged and layered as a board cell; none without the template.</summary>
    public ViewBase? GenerateViewBase() =>
        ViewBase.CopyTemplate(CachedOriginViewBase, _mainHolderT ?? Node, ViewBase.MainTag, nameof(MainViewBaseManager));

    public virtual void UpdateViewBase(ViewBase viewBase, int yIdx, int xIdx)
    {
        Vec3 u = _unitSize;
        int n = _separateNum;
        Vec3 b = _mainBackCollider != null ? _mainBackCollider.Transform.Position : Vec3.Zero;
        viewBase.Transform.Position = new Vec3(u.X * (xIdx - n * 0.5f + 0.5f) + b.X, u.Y * (yIdx - n * 0.5f + 0.5f) + b.Y, 0f);
        viewBase.Transform.LocalScale = new Vec3(u.X, u.Y, 1f);
        viewBase.SetIdx(xIdx, yIdx);
    }

    public ViewBase? GetViewBase(Vec2i idx) => GetViewBase(idx.y, idx.x);

    public ViewBase? GetViewBase(int yIdx, int xIdx)
    {
        if (xIdx < 0 || yIdx < 0 || xIdx >= _separateNum || yIdx >= _separateNum)
        {
            Log.Warning("MainViewBaseManager: (" + xIdx + ", " + yIdx + ") is not a cell of the " + _separateNum + " × " + _separateNum + " board.");
            return null;
        }
        int index = yIdx * _separateNum + xIdx;
        return ArrayUtility.IsOutOfList(ViewBaseList, index) ? null : ViewBaseList[index];
    }
}
