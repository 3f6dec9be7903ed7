using DQ.MZ.DataModel;
using DQ.MZ.StageSolve;

namespace DQ.MZ.StageGenerate;

/// <summary>A stage that passed every check, with what the solver measured and what later picks compare.</summary>
public sealed record StageCandidate(StageInfo Stage, SolveResult Solve, string Key, string Idea, int LongestPath);
