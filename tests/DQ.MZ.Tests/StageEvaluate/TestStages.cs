/*
 * Builds units, plates and whole boards in one call each, plays them, and reduces a ball's path to
 * arrays that tests can compare. Units go into a plate in argument order, which is also the order
 * of the balls in the result, so tests may index LightBallResults by launcher.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.Tests.StageEvaluate;

/// <summary>Small boards written unit by unit, so each test shows its whole stage.</summary>
internal static class TestStages
{
    public const LightAttribute Red = LightAttribute.Red;

    public static UnitInfo Launcher(int x, int y, float rotation, LightAttribute attr = Red) =>
        new(new Vec2i(x, y), rotation, PlateUnitType.Launcher, attr);

    public static UnitInfo Board(int x, int y, float rotation, BoardType kind = BoardType.Reflection, LightAttribute attr = Red) =>
        new(new Vec2i(x, y), rotation, PlateUnitType.Board, attr, kind);

    public static UnitInfo Goal(int x, int y, LightAttribute attr = Red) => new(new Vec2i(x, y), 0f, PlateUnitType.Goal, attr);

    public static UnitInfo Obstacle(int x, int y, LightAttribute attr = Red) => new(new Vec2i(x, y), 0f, PlateUnitType.Obstacle, attr);

    public static UnitInfo Changer(int x, int y, LightAttribute attr = Red) => new(new Vec2i(x, y), 0f, PlateUnitType.ColorChanger, attr);

    /// <summary>
    /// The position counts plates on the board, not units; the units' own positions are relative to
    /// the unturned plate.
    /// </summary>
    public static EvaluatedPlate FixedPlate(int x, int y, float rotation, params UnitInfo[] units) =>
        EvaluatedPlate.Fixed(new FixedPlateInfo(new PlateTransform(new Vec2i(x, y), rotation), new PlateInfo(units)));

    /// <summary>One fixed, unturned plate of <paramref name="side"/> × <paramref name="side"/> units as the whole board.</summary>
    public static StageSimpleResult RunSingle(int side, params UnitInfo[] units) =>
        StageEvaluator.EvaluatePlates([FixedPlate(0, 0, 0f, units)], 1, side)!;

    public static Vec2i V(int x, int y) => new(x, y);

    /// <summary>The eight steps in heading order: 0°, 45°, … 315°.</summary>
    public static readonly Vec2i[] Steps =
        [V(1, 0), V(1, 1), V(0, 1), V(-1, 1), V(-1, 0), V(-1, -1), V(0, -1), V(1, -1)];

    /// <summary>
    /// The launch cell, each turning point and the end cell; cells merely passed over do not
    /// appear.
    /// </summary>
    public static Vec2i[] Cells(LightBallResult r) => r.MoveInfos.Select(m => m.UnitInfoSpacePosition).ToArray();

    public static Vec2i[] Progresses(LightBallResult r) => r.MoveInfos.Select(m => m.Progress).ToArray();
}
