using DQ.MZ.DataModel;
using Nexo;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.PlayBoard;

/// <summary>Small stages written plate by plate, so each test shows the whole board it plays on.</summary>
internal static class BoardStages
{
    public static PlateInfo Pallet(params UnitInfo[] units) => new(units);

    public static FixedPlateInfo Fixed(int x, int y, float rotation, params UnitInfo[] units) =>
        new(new PlateTransform(new Vec2i(x, y), rotation), new PlateInfo(units));

    public static AnswerPlateInfo Answer(int x, int y, float rotation, int index) => new(new PlateTransform(new Vec2i(x, y), rotation), index);

    public static StageInfo Stage(int side, int plateSide, FixedPlateInfo[] fixedPlates, PlateInfo[] pallet, AnswerPlateInfo[]? answers = null, int showHintNum = 1) =>
        new()
        {
            SeparateNum = side,
            PlateSeparateNum = plateSide,
            RequiredKiren = 1,
            ShowHintNum = showHintNum,
            FixedPlateInfos = fixedPlates,
            SourcePlateInfos = pallet,
            AnserPlateInfos = answers ?? [],
        };

    /// <summary>
    /// 3 × 3 plates of 3 × 3 units: a red launcher on plate (0, 1) fires along +x through row 4; the
    /// mirror plate of the pallet, dropped unturned on (2, 1), turns the ball up into the goal on (2, 2).
    /// Turned by 90° or 270° the mirror sends the ball down or lets it leave the board.
    /// </summary>
    public static StageInfo Tutorial() => Stage(3, 3,
        [Fixed(0, 1, 0f, Launcher(0, 1, 0f)), Fixed(2, 2, 0f, Goal(1, 1))],
        [Pallet(Board(1, 1, 45f))],
        [Answer(2, 1, 0f, 0)]);

    /// <summary>The tutorial board with three more plates on the pallet: blank plates to place anywhere.</summary>
    public static StageInfo WithBlanks(int blanks) => Stage(3, 3,
        [Fixed(0, 1, 0f, Launcher(0, 1, 0f)), Fixed(2, 2, 0f, Goal(1, 1))],
        [Pallet(Board(1, 1, 45f)), .. Enumerable.Range(0, blanks).Select(_ => Pallet(Changer(0, 0)))],
        [Answer(2, 1, 0f, 0)]);
}
