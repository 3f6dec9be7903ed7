using DQ.MZ.DataModel;

namespace DQ.MZ.StageSolve;

/// <summary>What the solver found out about a stage, within its limits.</summary>
public sealed class SolveResult
{
    /// <summary>Some set of at most <see cref="MaxPlates"/> placements clears the stage.</summary>
    public bool Clearable { get; internal set; }

    /// <summary>The fewest placed plates that clear; −1 when none was found.</summary>
    public int FewestPlates { get; internal set; } = -1;

    /// <summary>Some clear within <see cref="MaxPlates"/> plates has all balls arriving on the same step.</summary>
    public bool SameStep { get; internal set; }

    /// <summary>The fewest plates of such a clear; −1 when none was found.</summary>
    public int FewestSameStepPlates { get; internal set; } = -1;

    /// <summary>
    /// Distinct clears in which every plate is needed (taking any one away breaks the clear), counted up to
    /// <see cref="SolutionCap"/>. Plates that look and act alike count once.
    /// </summary>
    public int Solutions { get; internal set; }

    public int SolutionCap { get; internal set; }

    /// <summary>The search stopped because <see cref="SolutionCap"/> solutions were known.</summary>
    public bool CapReached { get; internal set; }

    /// <summary>The most plates one try placed.</summary>
    public int MaxPlates { get; internal set; }

    /// <summary>The answer's length: the most plates a three-star clear may place.</summary>
    public int AnswerPlates { get; internal set; }

    /// <summary>Boards evaluated: the solver's effort.</summary>
    public long Nodes { get; internal set; }

    public long NodeBudget { get; internal set; }

    /// <summary>The search stopped at <see cref="NodeBudget"/>; what it reports is then a lower bound.</summary>
    public bool BudgetHit { get; internal set; }

    /// <summary>A clear with the fewest plates (a same-step one when there is one), as answer entries; empty when none.</summary>
    public List<AnswerPlateInfo> Example { get; internal set; } = [];

    /// <summary>With <see cref="SolverOptions.KeepSolutions"/>: every counted solution, as answer entries.</summary>
    public List<List<AnswerPlateInfo>> Found { get; } = [];

    /// <summary>Three stars are reachable: a same-step clear with no more plates than the answer.</summary>
    public bool ThreeStars => SameStep && FewestSameStepPlates <= AnswerPlates;

    /// <summary>The search ran to its end: every statement above is exact.</summary>
    public bool Complete => !BudgetHit && !CapReached;
}
