/*
 * Checks by trial that the first two tutorial stages have just the solutions the tutorial relies
 * on. Both checks put copies of the single pallet plate on the board through Place, let the
 * evaluator run it, and collect a message for each broken rule; an empty list means the stage
 * passed. FreeCells supplies the cells for the exhaustive single-plate trials.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.StageTool.Content;

/// <summary>What the tutorial's steps require of level 0, stages 0 and 1.</summary>
public static class TutorialChecks
{
    /// <summary>Stage 0: one pallet plate; unturned on (1, 0) it clears with three stars, and no other single placement clears.</summary>
    public static List<string> CheckFirst(in StageInfo stage)
    {
        var problems = new List<string>();
        // Returns at once, since Place reads pallet slot 0 and the later trials make sense for a
        // single plate.
        if ((stage.SourcePlateInfos?.Length ?? 0) != 1) return ["the first tutorial stage must have exactly one pallet plate"];
        var free = FreeCells(stage);
        foreach (var cell in free)
        {
            foreach (int turn in PlateVariants.QuarterTurns)
            {
                var r = Place(stage, (cell, turn));
                // One combination of cell and turn may clear; the same plate on (1, 0) with
                // another turn counts as a wrong solution.
                bool expected = cell == new Vec2i(1, 0) && turn == 0;
                bool clears = r != null && StageSolver.IsClear(r);
                // Three stars here means that the board is clear and IsSameMoveDistance holds as
                // well.
                if (expected && !(clears && r!.IsSameMoveDistance)) problems.Add("the plate unturned on (1, 0) does not clear with three stars");
                if (!expected && clears) problems.Add("the plate turned " + turn + " on " + cell + " clears it too");
            }
        }
        // If a fixed plate covers (1, 0), the loop never reaches the expected placement and could
        // stay silent, so this case gets its own message.
        if (!free.Contains(new Vec2i(1, 0))) problems.Add("board cell (1, 0) is not free");
        return problems;
    }

    /// <summary>Stage 1: one pallet plate; copies on (1, 0) unturned and on (1, 1) turned 90° or 270° clear with three stars.</summary>
    public static List<string> CheckSecond(in StageInfo stage)
    {
        var problems = new List<string>();
        if ((stage.SourcePlateInfos?.Length ?? 0) != 1) return ["the second tutorial stage must have exactly one pallet plate"];
        // A wrong answer length is noted but does not stop the check, because the trials below use
        // the pallet and not the stored answer.
        if ((stage.AnserPlateInfos?.Length ?? 0) != 2) problems.Add("the second tutorial stage must have an answer of two plates");
        foreach (int turn in new[] { 90, 270 })
        {
            var r = Place(stage, (new Vec2i(1, 0), 0), (new Vec2i(1, 1), turn));
            if (r == null || !StageSolver.IsClear(r) || !r.IsSameMoveDistance)
                problems.Add("copies on (1, 0) unturned and on (1, 1) turned " + turn + " do not clear with three stars");
        }
        foreach (var cell in FreeCells(stage))
        {
            foreach (int turn in PlateVariants.QuarterTurns)
            {
                var r = Place(stage, (cell, turn));
                // A cell can be reported several times, once per turn that clears. This also
                // covers (1, 0) unturned, the move that solved the stage before.
                if (r != null && StageSolver.IsClear(r)) problems.Add("a single plate on " + cell + " clears it: the second step would teach nothing");
            }
        }
        return problems;
    }

    /// <summary>
    /// Puts copies of pallet plate 0 on top of the board without its answer. The result may be
    /// null, which the callers treat as not cleared.
    /// </summary>
    private static StageSimpleResult? Place(in StageInfo stage, params (Vec2i cell, int turn)[] placements)
    {
        var plates = StageBoard.GetPlates(stage, withAnswer: false);
        foreach (var (cell, turn) in placements) plates.Add(EvaluatedPlate.Placed(stage.SourcePlateInfos[0], new PlateTransform(cell, turn)));
        return StageEvaluator.EvaluatePlates(plates, stage.SeparateNum, stage.PlateSeparateNum);
    }

    /// <summary>
    /// Cells without a fixed plate, row by row from y = 0. With SeparateNum 2 and a fixed plate on
    /// (0, 0) that gives (1, 0), (0, 1), (1, 1).
    /// </summary>
    private static List<Vec2i> FreeCells(in StageInfo stage)
    {
        var taken = (stage.FixedPlateInfos ?? []).Select(f => f.FixedInfo.Position).ToHashSet();
        var free = new List<Vec2i>();
        for (int y = 0; y < stage.SeparateNum; y++)
            for (int x = 0; x < stage.SeparateNum; x++)
                if (!taken.Contains(new Vec2i(x, y))) free.Add(new Vec2i(x, y));
        return free;
    }
}
