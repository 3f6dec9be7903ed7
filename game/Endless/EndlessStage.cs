using DQ.MZ.DataModel;
using DQ.MZ.StageSolve;

namespace DQ.MZ.Endless;

/// <summary>
/// A generated stage that passed every check. <see cref="Seed"/> is the seed that builds it (it may lie
/// past the one asked for, when that one gave nothing), so band and seed replay it exactly.
/// </summary>
public sealed record EndlessStage(int Band, int Seed, int RecipeIndex, StageInfo Stage, SolveResult Solve, string Code, int Attempts);
