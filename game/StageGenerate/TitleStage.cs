using DQ.MZ.DataModel;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// The title screen's demonstration board: every plate fixed, nothing to place. A green ball, the one the
/// camera follows, zigzags diagonally across the whole board; balls of the other colours run beside and
/// across it, and all of them reach their goals on the same step.
/// </summary>
public static class TitleStage
{
    public const int Board = 5;
    public const int Plate = 5;

    /// <summary>Shortest path of the green ball that the title accepts.</summary>
    public const int MinGreenLength = 100;

    private static readonly LightAttribute[] Others = [LightAttribute.Red, LightAttribute.Blue, LightAttribute.Yellow, LightAttribute.Purple];

    /// <summary>The best of a number of tries from <paramref name="seed"/>: the longest green path that all the others can match.</summary>
    public static StageInfo Build(long seed)
    {
        StageInfo? best = null;
        int bestLength = 0;
        for (int attempt = 0; attempt < 400; attempt++)
        {
            var rng = new Random(StageSeeds.For(seed, -1, 0, attempt));
            var stage = TryBuild(rng, out int length);
            if (stage != null && length > bestLength)
            {
                best = stage;
                bestLength = length;
            }
        }
        return best ?? throw new InvalidOperationException("no title board could be built from seed " + seed);
    }

    private static StageInfo? TryBuild(Random rng, out int length)
    {
        length = 0;
        var draft = new StageDraft(Board, Plate);
        var builder = new RouteBuilder(draft, rng) { MinRun = 3 };
        var greenTurns = Enumerable.Range(0, 14 + rng.Next(6)).Select(_ => new TurnPlan(false, rng.Next(3) == 0 ? BoardType.Fond : BoardType.Reflection, false)).ToList();
        DraftBall? green = null;
        for (int t = 0; t < 200 && green == null; t++)
            green = builder.TryRoute(new BallPlan(LightAttribute.Green, true, greenTurns, LightAttribute.Green), -1, MinGreenLength);
        if (green == null) return null;
        foreach (var colour in Others)
        {
            var turns = Enumerable.Range(0, 5 + rng.Next(6)).Select(_ => new TurnPlan(false, rng.Next(4) == 0 ? BoardType.Fond : BoardType.Reflection, false)).ToList();
            DraftBall? ball = null;
            for (int t = 0; t < 300 && ball == null; t++)
                ball = builder.TryRoute(new BallPlan(colour, rng.Next(3) == 0, turns, colour), green.Length);
            if (ball == null) return null;
        }
        // Every cell is a fixed plate: the demonstration has no pallet.
        for (int cell = 0; cell < draft.Roles.Length; cell++)
        {
            if (draft.Roles[cell] == PlateRole.Free) draft.Roles[cell] = PlateRole.Blocked;
        }
        var stage = StageComposer.Compose(draft, rng, false, [], 1);
        // The camera follows the first green launcher in plate order: the only green one.
        var sim = DQ.MZ.StageEvaluate.StageBoard.Evaluate(stage, false);
        if (sim == null || !sim.CanClear || !sim.IsSameMoveDistance) return null;
        length = green.Length;
        return stage;
    }

    /// <summary>What the title needs of its board; no messages means it is fit.</summary>
    public static List<string> Check(in StageInfo stage)
    {
        var problems = new List<string>(StageValidator.Validate(stage));
        if (problems.Count > 0) return problems;
        if ((stage.SourcePlateInfos?.Length ?? 0) > 0 || (stage.AnserPlateInfos?.Length ?? 0) > 0) problems.Add("the title board has pallet plates or an answer; every plate must be fixed");
        var sim = DQ.MZ.StageEvaluate.StageBoard.Evaluate(stage, false);
        if (sim == null) return [.. problems, "the simulation gives no result"];
        if (!sim.CanClear) problems.Add("not every ball reaches a goal");
        var s = stage;
        var green = sim.LightBallResults.FirstOrDefault(b => IsGreen(s, b));
        if (green == null) problems.Add("no green launcher for the camera to follow");
        else if (green.TotalMoveDistance < MinGreenLength)
            problems.Add("the green ball's path is " + green.TotalMoveDistance + " steps, shorter than " + MinGreenLength);
        return problems;
    }

    private static bool IsGreen(in StageInfo stage, DQ.MZ.StageEvaluate.LightBallResult ball)
    {
        foreach (var f in stage.FixedPlateInfos)
        {
            if (f.FixedInfo.Position != ball.OriginPlateTransform.Position) continue;
            foreach (var u in f.PlateInfo.UnitInfos)
            {
                if (u.PlateUnitType == PlateUnitType.Launcher && u.Position == ball.OriginUnitPosition) return u.Attribute == LightAttribute.Green;
            }
        }
        return false;
    }

    /// <summary>Turns taken by the first green ball, for the report.</summary>
    public static int GreenTurns(in StageInfo stage)
    {
        var sim = DQ.MZ.StageEvaluate.StageBoard.Evaluate(stage, false);
        var s = stage;
        var green = sim?.LightBallResults.FirstOrDefault(b => IsGreen(s, b));
        return green == null ? 0 : StageShape.TurnPattern(green).Length;
    }
}
