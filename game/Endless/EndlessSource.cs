using DQ.MZ.DataModel;
using DQ.MZ.StageGenerate;
using DQ.MZ.StageSolve;
using Nexo;

namespace DQ.MZ.Endless;

/// <summary>
/// Stages made on demand for endless play: a band (a level's difficulty) and a seed pick one of the band's
/// recipes and build it with the packaged content's generator. Nothing is offered before the checks every
/// shipped stage passes have passed again on the finished stage: clearable, the answer as its only
/// solution, every answer plate needed, not clear with nothing placed.
/// </summary>
public static class EndlessSource
{
    /// <summary>The bands: one per level whose recipes the packaged content uses.</summary>
    public const int Bands = LevelPlan.Levels;

    /// <summary>Tries with one seed before it is given up for the next one.</summary>
    public const int AttemptsPerSeed = 400;

    /// <summary>Seeds tried in a row before generation gives up altogether; bounds the whole run.</summary>
    public const int SeedsPerRequest = 8;

    /// <summary>
    /// The recipe a seed plays: one of the band's ordinary stages. The tenth stage of a group is left out:
    /// it is made to outshine its group, which an endless stage does not have.
    /// </summary>
    public static int RecipeIndex(int band, int seed)
    {
        CheckBand(band);
        int h = StageSeeds.For(Normal(seed), band, LevelPlan.StagesPerLevel, 0);
        int group = h % 10;
        int step = h / 10 % 9;
        return group * 10 + step;
    }

    /// <summary>
    /// The stage for a band and seed, or null when <see cref="SeedsPerRequest"/> seeds in a row gave none or
    /// <paramref name="token"/> asked to stop (the solver looks at it as it searches, so a stop is quick even on Master).
    /// </summary>
    public static EndlessStage? Generate(int band, int seed, CancellationToken token = default)
    {
        CheckBand(band);
        int current = Normal(seed);
        int attempts = 0;
        for (int s = 0; s < SeedsPerRequest; s++)
        {
            int index = RecipeIndex(band, current);
            var recipe = LevelPlan.Recipe(band, index);
            for (int attempt = 0; attempt < AttemptsPerSeed; attempt++)
            {
                if (token.IsCancellationRequested) return null;
                attempts++;
                var candidate = StageGenerator.TryBuild(recipe, new Random(StageSeeds.For(current, band, index, attempt)), out _, token);
                if (token.IsCancellationRequested) return null;
                if (candidate == null) continue;
                var stage = candidate.Stage;
                var problems = Verify(stage, out var solve, token);
                if (token.IsCancellationRequested) return null;
                if (problems.Count > 0)
                {
                    // The generator's own checks passed, so this would be a fault of the generator: say so, never offer it.
                    Log.Warning("endless: band " + band + " seed " + current + " try " + attempt + " failed its checks: " + string.Join("; ", problems));
                    continue;
                }
                if (!StageCode.TryEncode(stage, out string code, out string error))
                {
                    Log.Warning("endless: band " + band + " seed " + current + " has no share code: " + error);
                    continue;
                }
                return new EndlessStage(band, current, index, stage, solve, code, attempts);
            }
            Log.Info("endless: band " + band + " seed " + current + " gave no stage in " + AttemptsPerSeed + " tries; trying the next seed");
            current = current == int.MaxValue ? 0 : current + 1;
        }
        Log.Warning("endless: band " + band + " gave no stage from " + SeedsPerRequest + " seeds starting at " + Normal(seed));
        return null;
    }

    /// <summary>Generation on a worker thread, so the frame never waits for it.</summary>
    public static Task<EndlessStage?> GenerateAsync(int band, int seed, CancellationToken token) =>
        Task.Run(() => Generate(band, seed, token), CancellationToken.None);

    /// <summary>Every problem the packaged content's checks find on the stage (none: it may be offered), and the full solver run.</summary>
    public static List<string> Verify(in StageInfo stage, out SolveResult solve, CancellationToken token = default)
    {
        var problems = ContentChecks.CheckPuzzle(stage);
        solve = problems.Count == 0 ? StageSolver.Solve(stage, StageGenerator.EffortOptionsStoppedBy(token)) : new SolveResult();
        if (problems.Count == 0) problems.AddRange(ContentChecks.CheckSolution(solve));
        return problems;
    }

    /// <summary>A fresh seed for a new endless stage.</summary>
    public static int NewSeed() => Random.Shared.Next(0, int.MaxValue);

    // Seeds are shown and typed as non-negative numbers.
    private static int Normal(int seed) => seed & int.MaxValue;

    private static void CheckBand(int band)
    {
        if (band < 0 || band >= Bands) throw new ArgumentOutOfRangeException(nameof(band), band, "a band is a level index from 0 to " + (Bands - 1));
    }
}
