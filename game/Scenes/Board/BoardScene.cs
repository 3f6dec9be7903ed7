using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ_Tool.Event;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Board;

/// <summary>What <see cref="BoardSceneBuilder"/> built: the play scene's board part and the managers it relies on.</summary>
public sealed record BoardScene(
    GameScene Scene,
    Camera Camera,
    GameParameterManager Parameters,
    PXTemplateManager Templates,
    MaterialManager Materials,
    RadianSyncManager RadianSync,
    MainViewBaseManager Board,
    PalletViewBaseManager Pallet,
    PlateHolder Plates,
    WallHolder Walls,
    Swipe PalletSwipe,
    BoardLayout Layout)
{
    /// <summary>Window pixels (origin top left) of a world point, through the play camera.</summary>
    public Vec2 ToScreen(Vec3 world)
    {
        Vec3 p = Camera.WorldToScreen(world);
        return new Vec2(p.X, p.Y);
    }

    /// <summary>Window pixels of the centre of board cell (x, y); none when there is no such cell.</summary>
    public Vec2? CellOnScreen(int x, int y)
    {
        ViewBase? cell = x >= 0 && y >= 0 && x < Board.SeparateNum && y < Board.SeparateNum ? Board.GetViewBase(y, x) : null;
        return cell == null ? null : ToScreen(cell.Transform.Position);
    }

    /// <summary>Window pixels of the centre of pallet slot <paramref name="idx"/>; none when there is no such slot.</summary>
    public Vec2? SlotOnScreen(int idx) =>
        idx >= 0 && idx < Pallet.ViewBaseList.Count ? ToScreen(Pallet.ViewBaseList[idx].Transform.Position) : null;
}
