namespace DQ.MZ.StageSolve;

/// <summary>How far the solver may search.</summary>
public sealed class SolverOptions
{
    /// <summary>Most plates placed in one try; below 0 means the length of the stage's answer.</summary>
    public int MaxPlates { get; init; } = -1;

    /// <summary>The search stops once this many distinct solutions are known.</summary>
    public int SolutionCap { get; init; } = 16;

    /// <summary>Keep every solution found in <see cref="SolveResult.Found"/>, not just the count.</summary>
    public bool KeepSolutions { get; init; }

    /// <summary>Most evaluations of a board; the search stops there and says so.</summary>
    public long NodeBudget { get; init; } = 2_000_000;

    /// <summary>Stops the search early; a stopped search reports its budget as hit, so nobody takes it for a whole one.</summary>
    public CancellationToken Cancel { get; init; }
}
