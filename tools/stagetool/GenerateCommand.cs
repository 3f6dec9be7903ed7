using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Generator;
using Nexo;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool generate: builds the stages of a level (or of all levels, or the title board) from a seed
/// and writes them in the one-line file form. The same seed always gives the same files.
/// </summary>
internal static class GenerateCommand
{
    private static readonly string[] Options = ["--level", "--count", "--seed", "--out", "--threads", "--candidates"];
    private static readonly string[] Flags = ["--all"];

    public static int Run(string[] args)
    {
        if (!VerbArguments.TryParse(args, Options, Flags, out var parsed, out string error) ||
            !parsed.TryInt("--level", -1, LevelPlan.Levels - 1, int.MinValue, out long level, out error) ||
            !parsed.TryInt("--count", 1, LevelPlan.StagesPerLevel, LevelPlan.StagesPerLevel, out long count, out error) ||
            !parsed.TryInt("--seed", long.MinValue, long.MaxValue, 1, out long seed, out error) ||
            !parsed.TryInt("--threads", 0, 1024, 0, out long threads, out error) ||
            !parsed.TryInt("--candidates", 1, 64, 3, out long candidates, out error))
        {
            return Usage(error);
        }
        string? outDir = parsed.Value("--out");
        bool all = parsed.Has("--all");
        if (outDir == null) return Usage("--out is required");
        if (parsed.Files.Count > 0) return Usage("unexpected argument '" + parsed.Files[0] + "'");
        if (all == (level != int.MinValue)) return Usage("give either --level N or --all");

        var generator = new LevelGenerator(seed) { Threads = (int)threads, Candidates = (int)candidates };
        var keys = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!all)
            {
                if (level == -1) Write(outDir, 0, TitleStage.Build(seed));
                else WriteLevel(outDir, generator.Generate((int)level, (int)count, keys));
                return Program.ExitOk;
            }
            for (int l = 0; l < LevelPlan.Levels; l++)
                WriteLevel(Path.Combine(outDir, "Level" + l.ToString(CultureInfo.InvariantCulture)), generator.Generate(l, (int)count, keys));
            Write(Path.Combine(outDir, "Level-1"), 0, TitleStage.Build(seed));
            return Program.ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("stagetool generate: " + ex.Message);
            return Program.ExitNoResult;
        }
    }

    private static void WriteLevel(string dir, List<StageInfo> stages)
    {
        for (int i = 0; i < stages.Count; i++) Write(dir, i, stages[i]);
    }

    private static void Write(string dir, int index, in StageInfo stage)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "Stage" + index.ToString(CultureInfo.InvariantCulture) + ".json");
        File.WriteAllText(path, StageFile.WriteStage(stage));
        Console.Out.WriteLine(path);
    }

    private static int Usage(string error)
    {
        Console.Error.Write("stagetool generate: " + error + "\n" + Program.Usage);
        return Program.ExitUsage;
    }
}
