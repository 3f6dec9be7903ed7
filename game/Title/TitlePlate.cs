/*
 * Turns the title scene's board measurements into the launch data its units need. The unit count
 * per plate side comes from the scene's stage and the cell size from TitleViewUnitSize, which the
 * grid writes, so the stage must be loaded and the grid generated before Launch runs.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.StageEvaluate;
using Nexo;
using Nexo.Input;
using Nexo.Physics;

namespace DQ.MZ.Title;

/// <summary>
/// A plate of the title's demonstration: sized by the demonstration stage, deaf to the pointer,
/// launched on the title board at the title's ball speed; finished balls report to nobody.
/// </summary>
public sealed class TitlePlate : Plate
{
    private static TitleScene? _titleSceen;

    private static TitleScene? Title
    {
        get
        {
            // One lookup serves all title plates; it is repeated once the cached scene is gone or
            // belongs to a world other than the current one.
            if (!_titleSceen.Exists() || _titleSceen.World != World.Current)
                _titleSceen = PXSceneManager.CheckExistInstance() ? PXScene.PXSC.GetScene<TitleScene>() : null;
            return _titleSceen;
        }
    }

    public override int GetPlateSeparateNum()
    {
        int n = Title?.StageInfo?.PlateSeparateNum ?? 0;
        // Launch divides the cell size by this number, so a missing stage or a count of zero
        // yields 1.
        return n > 0 ? n : 1;
    }

    public override void OnBeginDrag(PointerEventData e)
    {
    }

    public override void OnDrag(PointerEventData e)
    {
    }

    public override void OnEndDrag(PointerEventData e)
    {
    }

    public override void OnPointerClick(PointerEventData e)
    {
    }

    public override void DoneActionBall()
    {
    }

    public override void Launch(List<LightBallResult>? lightBallResults)
    {
        MainViewBaseManager? board = _belongPlateHolder?.MainViewBaseManager;
        ViewBase? first = board?.ViewBaseList.Count > 0 ? board.ViewBaseList[0] : null;
        BoxCollider? back = board?.MainBackCollider;
        Vec2 cell = Title?.TitleViewUnitSize ?? Vec2.Zero;
        int n = GetPlateSeparateNum();
        var unitSize = new Vec2(cell.X / n, cell.Y / n);
        // Before the grid has been generated the cell size is zero, which ends here too.
        if (first?.SelfCollider == null || back == null || unitSize.X <= 0f || unitSize.Y <= 0f)
        {
            Log.Warning("TitlePlate: " + Node.Name + " is launched without the title board; its balls stay on their launchers.");
            return;
        }
        Vec3 min = first.SelfCollider.Bounds.Min;
        // Centre of the first cell's lowest-left unit: a corner at (-3, -3) with units of 0.5
        // gives (-2.75, -2.75).
        Vec2 origin = new Vec2(min.X, min.Y) + unitSize * 0.5f;
        Bounds bounds = back.Bounds;
        float speed = GM.TitleBallSpeed;
        foreach (PlateUnit unit in Units) unit.LaunchUnit(speed, origin, unitSize, bounds, lightBallResults);
    }
}
