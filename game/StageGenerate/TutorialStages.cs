using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// The two stages the tutorial teaches on (level 0, stages 0 and 1). Their steps are fixed by the
/// tutorial: stage 0 takes its one pallet plate, unturned, on board cell (1, 0); stage 1 takes a copy on
/// (1, 0) and another on (1, 1) turned a quarter turn either way. Both are 3 × 3 boards of 3-unit plates
/// with a red launcher on cell (0, 0) firing along the bottom row.
/// </summary>
public static class TutorialStages
{
    /// <summary>Stage 0: one mirror turns the ball up the column of the goal. The mirror sits off the plate's centre, so only the unturned plate on (1, 0) meets the ball there.</summary>
    public static StageInfo First() => new()
    {
        SeparateNum = 3,
        PlateSeparateNum = 3,
        RequiredKiren = 1,
        ShowHintNum = 1,
        FixedPlateInfos =
        [
            Fixed(0, 0, new UnitInfo(new Vec2i(1, 1), 0f, PlateUnitType.Launcher, LightAttribute.Red)),
            Fixed(1, 2, new UnitInfo(new Vec2i(0, 1), 0f, PlateUnitType.Goal, LightAttribute.Red)),
        ],
        SourcePlateInfos = [new PlateInfo([new UnitInfo(new Vec2i(0, 1), 45f, PlateUnitType.Board, LightAttribute.Red)])],
        AnserPlateInfos = [new AnswerPlateInfo(new PlateTransform(new Vec2i(1, 0), 0f), 0)],
    };

    /// <summary>
    /// Stage 1: the same plate twice. The copy on (1, 0) sends the ball up; the copy on (1, 1), turned a
    /// quarter turn, sends it left into the goal. The mirror sits on the plate's centre, so 90° and 270°
    /// are the same turn. The fixed plate on (2, 1) keeps the ball from taking the same bends one column further on.
    /// </summary>
    public static StageInfo Second() => new()
    {
        SeparateNum = 3,
        PlateSeparateNum = 3,
        RequiredKiren = 1,
        ShowHintNum = 1,
        FixedPlateInfos =
        [
            Fixed(0, 0, new UnitInfo(new Vec2i(1, 1), 0f, PlateUnitType.Launcher, LightAttribute.Red)),
            Fixed(0, 1, new UnitInfo(new Vec2i(1, 1), 0f, PlateUnitType.Goal, LightAttribute.Red)),
            new FixedPlateInfo(new PlateTransform(new Vec2i(2, 1), 0f), new PlateInfo([])),
        ],
        SourcePlateInfos = [new PlateInfo([new UnitInfo(new Vec2i(1, 1), 45f, PlateUnitType.Board, LightAttribute.Red)])],
        AnserPlateInfos =
        [
            new AnswerPlateInfo(new PlateTransform(new Vec2i(1, 0), 0f), 0),
            new AnswerPlateInfo(new PlateTransform(new Vec2i(1, 1), 90f), 0),
        ],
    };

    private static FixedPlateInfo Fixed(int x, int y, params UnitInfo[] units) =>
        new(new PlateTransform(new Vec2i(x, y), 0f), new PlateInfo(units));
}
