using System.Diagnostics;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageGenerate;

/// <summary>
/// Generates whole levels. Every stage index gets a few candidates, each from its own seed, built side by
/// side; then, in stage order, each index takes the candidate whose solver effort lies nearest the level's
/// rising target, skipping any that repeats an earlier stage (up to a turn or mirror image of the board) or
/// a neighbour's idea. Every tenth stage is built last, for the longest path of its group.
/// </summary>
public sealed class LevelGenerator
{
    public LevelGenerator(long seed) => Seed = seed;

    public long Seed { get; }

    /// <summary>Candidates built per stage; the pick chooses among them.</summary>
    public int Candidates { get; init; } = 3;

    /// <summary>Tries per stage before the generator gives up on finding more candidates.</summary>
    public int MaxTries { get; init; } = 1500;

    /// <summary>Threads; 0 means one per processor.</summary>
    public int Threads { get; init; }

    /// <summary>Called (from any thread) as each stage of a level is settled, for a progress display.</summary>
    public Action? StageDone { get; init; }

    /// <summary>
    /// Stages 0 … count − 1 of a level. <paramref name="usedKeys"/> holds the symmetry keys of stages made
    /// before (other levels) and receives the new ones. Level 0 starts with the two tutorial stages.
    /// </summary>
    public List<StageInfo> Generate(int level, int count, HashSet<string> usedKeys)
    {
        var clock = Stopwatch.StartNew();
        var stages = new StageInfo[count];
        var ideas = new string?[count];
        var longest = new int[count];
        var given = new bool[count];
        if (level == 0)
        {
            foreach (var (index, stage) in new[] { (0, TutorialStages.First()), (1, TutorialStages.Second()) })
            {
                if (index >= count) continue;
                stages[index] = stage;
                ideas[index] = StageShape.Idea(stage);
                longest[index] = StageGenerator.LongestPath(stage);
                usedKeys.Add(StageShape.SymmetryKey(stage));
                given[index] = true;
                StageDone?.Invoke();
            }
        }
        bool IsShowpiece(int index) => index % 10 == 9 && !given[index];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Threads > 0 ? Threads : Environment.ProcessorCount };

        // The ordinary stages first, side by side; then their picks in stage order.
        var pools = new List<StageCandidate>[count];
        Parallel.For(0, count, options, index =>
        {
            if (given[index] || IsShowpiece(index)) pools[index] = [];
            else
            {
                pools[index] = Build(level, index, 0, Candidates);
                StageDone?.Invoke();
            }
        });
        var target = EffortTarget(pools);
        void Take(int index, StageCandidate choice)
        {
            stages[index] = choice.Stage;
            ideas[index] = choice.Idea;
            longest[index] = choice.LongestPath;
            usedKeys.Add(choice.Key);
        }
        for (int index = 0; index < count; index++)
        {
            string idea = LevelPlan.Recipe(level, index).NewIdea;
            if (idea.Length > 0) Log.Info("generate: level " + level + " stage " + index + ", new idea: " + idea);
            if (given[index] || IsShowpiece(index)) continue;
            Take(index, Choose(level, index, pools, target(index), usedKeys, [index > 0 ? ideas[index - 1] : null], 0));
        }

        // Showpieces must outshine their group, so they are built once it is known: a path longer than any of its.
        var showpieces = Enumerable.Range(0, count).Where(IsShowpiece).ToList();
        var groupLongest = showpieces.ToDictionary(i => i, i => Enumerable.Range(i - 9, 9).Where(k => k >= 0).Select(k => longest[k]).DefaultIfEmpty(0).Max());
        Parallel.ForEach(showpieces, options, index =>
        {
            pools[index] = Build(level, index, 0, Candidates, groupLongest[index] + 1);
            StageDone?.Invoke();
        });
        foreach (int index in showpieces)
        {
            string?[] neighbours = [ideas[index - 1], index + 1 < count ? ideas[index + 1] : null];
            Take(index, Choose(level, index, pools, target(index), usedKeys, neighbours, groupLongest[index]));
        }
        Log.Info("generate: level " + level + ", " + count + " stages in " + clock.Elapsed.TotalSeconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " s");
        return [.. stages];
    }

    /// <summary>
    /// The candidate for one stage: the pick among its pool, which grows from further seeds while every
    /// candidate repeats an earlier stage or a neighbour's idea, or falls short of <paramref name="mustExceed"/>.
    /// </summary>
    private StageCandidate Choose(int level, int index, List<StageCandidate>[] pools, double target, HashSet<string> usedKeys, string?[] neighbours, int mustExceed)
    {
        int extra = Candidates;
        while (true)
        {
            var choice = Pick(pools[index], target, usedKeys, neighbours, mustExceed);
            if (choice != null) return choice;
            if (extra >= Candidates * 4)
            {
                var pool = pools[index];
                throw new InvalidOperationException("level " + level + " stage " + index + ": none of " + pool.Count + " candidates fits (" +
                    pool.Count(c => usedKeys.Contains(c.Key)) + " repeat an earlier stage, " + pool.Count(c => neighbours.Contains(c.Idea)) + " a neighbour's idea, " +
                    pool.Count(c => c.LongestPath <= mustExceed) + " have no path longer than " + mustExceed + ")");
            }
            pools[index].AddRange(Build(level, index, extra * 1000, Candidates, mustExceed + 1));
            extra += Candidates;
        }
    }

    /// <summary>
    /// Up to <paramref name="want"/> candidates for one stage, trying seeds from <paramref name="firstAttempt"/>
    /// on; with <paramref name="minLength"/> the routed balls take at least that many steps.
    /// </summary>
    public List<StageCandidate> Build(int level, int index, int firstAttempt, int want, int minLength = 0)
    {
        var recipe = LevelPlan.Recipe(level, index);
        if (minLength > recipe.MinLength) recipe = recipe with { MinLength = minLength };
        var clock = Stopwatch.StartNew();
        var found = new List<StageCandidate>();
        var failures = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // Tries run in batches side by side; the first candidates in try order are kept, so the outcome
        // does not depend on how many threads there are.
        const int batch = 16;
        var results = new StageCandidate?[batch];
        var reasons = new string[batch];
        for (int first = firstAttempt; first < firstAttempt + MaxTries && found.Count < want; first += batch)
        {
            Parallel.For(0, batch, k =>
            {
                results[k] = StageGenerator.TryBuild(recipe, new Random(StageSeeds.For(Seed, level, index, first + k)), out string failure);
                reasons[k] = failure;
            });
            for (int k = 0; k < batch && found.Count < want; k++)
            {
                if (results[k] is { } candidate) found.Add(candidate);
                else failures[reasons[k]] = failures.GetValueOrDefault(reasons[k]) + 1;
            }
        }
        if (clock.Elapsed.TotalSeconds > 20)
            Log.Info("generate: level " + level + " stage " + index + " took " + clock.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        if (found.Count < want)
            Log.Warning("generate: level " + level + " stage " + index + ": " + found.Count + " of " + want + " candidates after " + MaxTries + " tries (" +
                        string.Join(", ", failures.Select(f => f.Key + " " + f.Value)) + ")");
        return found;
    }

    private static StageCandidate? Pick(List<StageCandidate> pool, double target, HashSet<string> usedKeys, string?[] neighbours, int mustExceed)
    {
        StageCandidate? best = null;
        double bestDistance = double.MaxValue;
        foreach (var c in pool)
        {
            if (usedKeys.Contains(c.Key) || neighbours.Contains(c.Idea) || c.LongestPath <= mustExceed) continue;
            double distance = Math.Abs(Math.Log10(c.Solve.Nodes) - target);
            if (distance < bestDistance)
            {
                best = c;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The effort each stage index aims at, as log10 of solver nodes: a straight line over the level from the
    /// lower to the upper quartile of what its candidates took.
    /// </summary>
    private static Func<int, double> EffortTarget(List<StageCandidate>[] pools)
    {
        var logs = pools.SelectMany(p => p).Select(c => Math.Log10(c.Solve.Nodes)).OrderBy(v => v).ToList();
        if (logs.Count == 0) return _ => 0;
        double low = logs[logs.Count / 4];
        double high = logs[logs.Count * 3 / 4];
        int count = pools.Length;
        return index => low + (high - low) * index / Math.Max(1, count - 1);
    }
}
