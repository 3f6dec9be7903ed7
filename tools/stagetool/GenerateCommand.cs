/*
 * Defines the generate verb and carries it out. Build declares the options and the rule that joins
 * --level and --all, and its action hands the parsed values to Run. Run sets up one generator and
 * one key set, builds either a single level, the title board or the whole set, and sends each
 * stage through Write, which creates the folder, writes the file and prints its path.
 */
using System.CommandLine;
using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Cli;
using DQ.MZ.StageGenerate;
using Nexo;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool generate: builds the stages of a level (or of all levels, or the title board) from a seed
/// and writes them in the one-line file form. The same seed always gives the same files.
/// </summary>
internal static class GenerateCommand
{
    public static Command Build()
    {
        // No default is given, so the validator below can tell whether the option was used.
        var level = VerbOptions.WholeNumber("--level", -1, LevelPlan.Levels - 1, null,
            "The level to build (0 … 5); -1 writes the title board alone.");
        var all = VerbOptions.Flag("--all", "Build every level as DIR/Level{l}/Stage{s}.json plus the title board DIR/Level-1/Stage0.json.");
        var count = VerbOptions.WholeNumber("--count", 1, LevelPlan.StagesPerLevel, LevelPlan.StagesPerLevel, "Stages per level.");
        var seed = VerbOptions.WholeNumber("--seed", long.MinValue, long.MaxValue, 1, "The same seed gives the same files.");
        var output = VerbOptions.Path("--out", "DIR", "The folder to write into.", required: true);
        var threads = VerbOptions.WholeNumber("--threads", 0, 1024, 0, "Worker threads; 0 means one per processor.");
        var candidates = VerbOptions.WholeNumber("--candidates", 1, 64, 3, "Candidates built per stage to pick from.");
        var command = new Command("generate",
            "Builds the stages of level N as DIR/Stage0.json …, or with --all every level. Prints each file written.")
        {
            level, all, count, seed, output, threads, candidates,
        };
        command.Validators.Add(r =>
        {
            // True on both sides means both were given, false on both means neither; either way
            // the choice is unclear.
            if ((r.GetResult(all) != null) == (r.GetResult(level) != null)) r.AddError("give either --level N or --all");
        });
        // The casts to int lose nothing, as the ranges declared above fit; the seed covers the
        // full long range and stays a long.
        command.SetAction(r => Run(r.GetRequiredValue(output), r.GetValue(all), (int)r.GetValue(level), (int)r.GetValue(count),
            r.GetValue(seed), (int)r.GetValue(threads), (int)r.GetValue(candidates)));
        return command;
    }

    private static int Run(string outDir, bool all, int level, int count, long seed, int threads, int candidates)
    {
        // The extra 1 is the title board: six levels with --count 10 make 61 steps.
        int total = all ? LevelPlan.Levels * count + 1 : level == -1 ? 1 : count;
        return VerbProgress.Run("generate", total, progress =>
        {
            var generator = new LevelGenerator(seed) { Threads = threads, Candidates = candidates, StageDone = () => progress.Step() };
            // Shared by the Generate calls of one run, so keys entered for one level are still
            // there for the next. A set per level would lose that link.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                if (!all)
                {
                    // The title board has no number of its own and is written as Stage0.json
                    // straight into the output folder.
                    if (level == -1) Write(progress, outDir, 0, TitleStage.Build(seed));
                    else WriteLevel(progress, outDir, generator.Generate(level, count, keys));
                    return Program.ExitOk;
                }
                for (int l = 0; l < LevelPlan.Levels; l++)
                    WriteLevel(progress, Path.Combine(outDir, "Level" + l.ToString(CultureInfo.InvariantCulture)), generator.Generate(l, count, keys));
                Write(progress, Path.Combine(outDir, "Level-1"), 0, TitleStage.Build(seed));
                // The title board comes from TitleStage and not from the generator, so StageDone
                // does not count it.
                progress.Step();
                return Program.ExitOk;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // These failures become a message and exit code 3, while other exceptions pass
                // through. Files written before the failure stay on disk.
                Log.Error("stagetool generate: " + ex.Message);
                return Program.ExitNoResult;
            }
        });
    }

    private static void WriteLevel(VerbProgress progress, string dir, List<StageInfo> stages)
    {
        // The position in the list becomes the number in the file name, so the order of the list
        // matters.
        for (int i = 0; i < stages.Count; i++) Write(progress, dir, i, stages[i]);
    }

    private static void Write(VerbProgress progress, string dir, int index, in StageInfo stage)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "Stage" + index.ToString(CultureInfo.InvariantCulture) + ".json");
        // An existing file of that name is overwritten; its path is printed after the write has
        // succeeded.
        File.WriteAllText(path, StageFile.WriteStage(stage));
        progress.Line(path);
    }
}
