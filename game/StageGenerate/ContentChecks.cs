using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageSolve;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// The checks every shipped puzzle stage passes, answered as messages (none means it passes). They take a
/// few evaluations each, so the test run can afford them over the whole content.
/// </summary>
public static class ContentChecks
{
    public static List<string> CheckPuzzle(in StageInfo stage)
    {
        var problems = new List<string>(StageValidator.Validate(stage));
        if (problems.Count > 0) return problems;
        var answers = stage.AnserPlateInfos ?? [];
        if (answers.Length == 0) problems.Add("the stage has no answer");
        if (CountLaunchers(stage) == 0) problems.Add("no fixed plate carries a launcher");

        var empty = StageBoard.Evaluate(stage, withAnswer: false);
        if (empty == null) problems.Add("the simulation gives no result for this board");
        else if (empty.CanClear) problems.Add("cleared with no pallet plate placed");
        if (answers.Length == 0 || empty == null) return problems;

        foreach (bool reverse in new[] { false, true })
        {
            var result = Evaluate(stage, AnswerOrder(answers.Length, reverse), skip: -1);
            string order = reverse ? "in reverse order" : "in file order";
            if (result == null || !result.CanClear) problems.Add("the answer placed " + order + " does not clear the stage");
            else if (!result.IsSameMoveDistance) problems.Add("the answer placed " + order + " clears, but the balls do not arrive on the same step (no third star)");
        }
        for (int j = 0; j < answers.Length; j++)
        {
            var result = Evaluate(stage, AnswerOrder(answers.Length, false), skip: j);
            if (result != null && result.CanClear)
                problems.Add("AnserPlateInfos[" + j.ToString(CultureInfo.InvariantCulture) + "] is not needed: the stage clears without it");
        }
        return problems;
    }

    /// <summary>
    /// What a full solver run must say of a shipped stage: searched to its end, a three-star clear, none with
    /// fewer plates than the answer, and the answer as its only solution.
    /// </summary>
    public static List<string> CheckSolution(SolveResult solve)
    {
        var problems = new List<string>();
        if (solve.BudgetHit) problems.Add("the solver ran out of its budget of " + solve.NodeBudget + " boards");
        if (!solve.ThreeStars) problems.Add("the solver finds no three-star clear");
        if (solve.FewestPlates >= 0 && solve.FewestPlates < solve.AnswerPlates) problems.Add("clears with " + solve.FewestPlates + " plates, fewer than the answer's " + solve.AnswerPlates);
        if (solve.Complete && solve.Solutions > 1) problems.Add("has " + solve.Solutions + " distinct solutions, not just the answer");
        if (solve.CapReached) problems.Add("has at least " + solve.Solutions + " distinct solutions");
        return problems;
    }

    /// <summary>The fixed plates and the answer plates in the given order, one answer entry left out (−1: none).</summary>
    public static List<IEvaluatedPlate> AnswerBoard(in StageInfo stage, IEnumerable<int> order, int skip)
    {
        var plates = StageBoard.GetPlates(stage, withAnswer: false);
        var pallet = stage.SourcePlateInfos ?? [];
        var answers = stage.AnserPlateInfos ?? [];
        foreach (int j in order)
        {
            if (j == skip) continue;
            var a = answers[j];
            if (a.AnserIndex < 0 || a.AnserIndex >= pallet.Length) continue;
            plates.Add(EvaluatedPlate.Placed(pallet[a.AnserIndex], a.FixedInfo));
        }
        return plates;
    }

    public static StageSimpleResult? Evaluate(in StageInfo stage, IEnumerable<int> order, int skip) =>
        StageEvaluator.EvaluatePlates(AnswerBoard(stage, order, skip), stage.SeparateNum, stage.PlateSeparateNum);

    public static IEnumerable<int> AnswerOrder(int count, bool reverse) =>
        reverse ? Enumerable.Range(0, count).Reverse() : Enumerable.Range(0, count);

    public static int CountLaunchers(in StageInfo stage)
    {
        int n = 0;
        foreach (var f in stage.FixedPlateInfos ?? [])
        {
            foreach (var u in f.PlateInfo.UnitInfos ?? [])
            {
                if (u?.PlateUnitType == PlateUnitType.Launcher) n++;
            }
        }
        return n;
    }
}
