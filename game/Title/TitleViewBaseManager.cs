using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ_Tool.Common.Utility;
using Nexo;

namespace DQ.MZ.Title;

/// <summary>
/// The grid of the title's demonstration board: the same cells as a play board, laid over the
/// title's own back panel; the cell size goes to the title, never to the play scene.
/// </summary>
public sealed class TitleViewBaseManager : MainViewBaseManager
{
    private static TitleScene? _titleScene;

    private static TitleScene? Scene
    {
        get
        {
            if (!_titleScene.Exists() || _titleScene.World != World.Current)
                _titleScene = PXSceneManager.CheckExistInstance() ? PXScene.PXSC.GetScene<TitleScene>() : null;
            return _titleScene;
        }
    }

    /// <summary>Where the cell size goes; the title of the scene list when not set.</summary>
    internal TitleScene? _owner;

    private TitleScene? Owner => _owner.Exists() ? _owner : Scene;

    public override void GenerateViewBases(int separateNum)
    {
        ClearViewBases();
        if (separateNum <= 0 || _mainBackCollider == null)
        {
            Log.Warning("TitleViewBaseManager: no board of " + separateNum + " cells per side; the title shows no board.");
            _separateNum = 0;
            return;
        }
        _separateNum = separateNum;
        Vec3 size = _mainBackCollider.Bounds.Size;
        TitleScene? title = Owner;
        if (title != null) title.TitleViewUnitSize = new Vec2(size.X / separateNum, size.Y / separateNum);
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

    public override void UpdateViewBase(ViewBase viewBase, int yIdx, int xIdx)
    {
        Vec2 u = Owner?.TitleViewUnitSize ?? Vec2.Zero;
        int n = _separateNum;
        Vec3 b = _mainBackCollider != null ? _mainBackCollider.Transform.Position : Vec3.Zero;
        viewBase.Transform.Position = new Vec3(u.X * (xIdx - n * 0.5f + 0.5f) + b.X, u.Y * (yIdx - n * 0.5f + 0.5f) + b.Y, 0f);
        viewBase.Transform.LocalScale = new Vec3(u.X, u.Y, 1f);
        viewBase.SetIdx(xIdx, yIdx);
    }
}
