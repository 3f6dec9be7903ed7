using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Tests.StageSolve;

/// <summary>Small hand-made stages with known answers, built in code.</summary>
internal static class SolverStages
{
    public static UnitInfo Launcher(int x, int y, float heading, LightAttribute colour = LightAttribute.Red) => new(new Vec2i(x, y), heading, PlateUnitType.Launcher, colour);

    public static UnitInfo Goal(int x, int y, LightAttribute colour = LightAttribute.Red) => new(new Vec2i(x, y), 0f, PlateUnitType.Goal, colour);

    public static UnitInfo Mirror(int x, int y, float heading, LightAttribute colour = LightAttribute.Red, BoardType kind = BoardType.Reflection) =>
        new(new Vec2i(x, y), heading, PlateUnitType.Board, colour, kind);

    public static FixedPlateInfo Fixed(int x, int y, params UnitInfo[] units) => new(new PlateTransform(new Vec2i(x, y), 0f), new PlateInfo(units));

    public static AnswerPlateInfo Answer(int x, int y, float turn, int index) => new(new PlateTransform(new Vec2i(x, y), turn), index);

    public static StageInfo Stage(int board, int plate, FixedPlateInfo[] fixedPlates, PlateInfo[] pallet, AnswerPlateInfo[] answer) => new()
    {
        SeparateNum = board,
        PlateSeparateNum = plate,
        RequiredKiren = 1,
        ShowHintNum = 1,
        FixedPlateInfos = fixedPlates,
        SourcePlateInfos = pallet,
        AnserPlateInfos = answer,
    };

    /// <summary>
    /// 3 × 3 plates of 3: a red launcher at unit (1, 1) firing east along the bottom row; one pallet plate with
    /// a red 45° mirror on the plate's centre, which turns an eastbound ball north.
    /// </summary>
    private static FixedPlateInfo BottomLeftLauncher => Fixed(0, 0, Launcher(1, 1, 0f));

    private static PlateInfo CentreMirror => new([Mirror(1, 1, 45f)]);

    /// <summary>One way only: the goal stands in column 4, above plate cell (1, 0).</summary>
    public static StageInfo Unique => Stage(3, 3, [BottomLeftLauncher, Fixed(1, 2, Goal(1, 1))], [CentreMirror], [Answer(1, 0, 0f, 0)]);

    /// <summary>Two goals, above (1, 0) and above (2, 0): the mirror may go on either cell.</summary>
    public static StageInfo TwoWays => Stage(3, 3, [BottomLeftLauncher, Fixed(1, 2, Goal(1, 1)), Fixed(2, 2, Goal(1, 1))], [CentreMirror], [Answer(1, 0, 0f, 0)]);

    /// <summary>The only pallet plate is blue: a red ball passes over it.</summary>
    public static StageInfo NoWay => Stage(3, 3, [BottomLeftLauncher, Fixed(1, 2, Goal(1, 1))], [new PlateInfo([Mirror(1, 1, 45f, LightAttribute.Blue)])], [Answer(1, 0, 0f, 0)]);

    /// <summary>
    /// The answer bends the ball twice, up and then left into the goal at (1, 4); but a second goal straight
    /// above the first bend takes the ball with one plate. The other solution bends it up column 7 and left
    /// along row 7 into that second goal.
    /// </summary>
    public static StageInfo ShorterThanAnswer => Stage(3, 3,
        [BottomLeftLauncher, Fixed(0, 1, Goal(1, 1)), Fixed(1, 2, Goal(1, 1)), Fixed(2, 1)],
        [CentreMirror], [Answer(1, 0, 0f, 0), Answer(1, 1, 90f, 0)]);

    /// <summary>
    /// The pallet holds the launcher itself: a goal waits at unit (7, 1) and nothing else is on the board, so
    /// the launcher works unturned on (0, 0) and (1, 0), and turned to fire down on (2, 1) and (2, 2).
    /// </summary>
    public static StageInfo PlacedLauncher => Stage(3, 3,
        [Fixed(2, 0, Goal(1, 1))],
        [new PlateInfo([Launcher(1, 1, 0f)])], [Answer(0, 0, 0f, 0)]);
}
