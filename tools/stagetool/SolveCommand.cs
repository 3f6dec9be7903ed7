/*
 * Runs the solver on stage files and reports one JSON object for each. Build turns the options
 * into SolverOptions, which Run uses unchanged for all files of the call. Run works inside
 * VerbProgress.Run, handing over each finished line and then a step; Write defines the field names
 * and their order. A file that cannot be read or is not valid gets an error object in place of a
 * result, and the loop goes on.
 */
using System.Buffers;
using System.CommandLine;
using System.Text.Encodings.Web;
using System.Text.Json;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Cli;
using DQ.MZ.StageSolve;

namespace DQ.MZ.StageTool;

/// <summary>stagetool solve: one JSON line per stage file with what the solver found.</summary>
internal static class SolveCommand
{
    /// <summary>
    /// Not indenting keeps each object on one line. Validation is off, so the start and end calls
    /// below must be kept balanced by hand; a mistake would come out as broken JSON, not as an
    /// exception.
    /// </summary>
    private static readonly JsonWriterOptions LineOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static Command Build()
    {
        var files = VerbOptions.StageFiles("The stage files to solve.");
        // There is no fixed default because it depends on the stage; an absent option reaches the
        // solver as -1. That keeps it apart from an explicit 0, which is in range and means
        // placing nothing.
        var maxPlates = VerbOptions.WholeNumber("--max-plates", 0, 64, null, "The most plates to place; defaults to the answer's length.");
        var cap = VerbOptions.WholeNumber("--cap", 1, 1_000_000, 16, "Stop counting distinct solutions here.");
        var budget = VerbOptions.WholeNumber("--budget", 1, long.MaxValue, 2_000_000, "Stop after evaluating this many boards, and say so.");
        var command = new Command("solve",
            "One JSON line per file: whether the pallet plates can clear it, with how few plates, whether all balls can arrive on " +
            "the same step, how many distinct solutions and how many boards were evaluated. A stage the validator rejects gives " +
            "{\"error\":...} and exit code 3.")
        {
            files, maxPlates, cap, budget,
        };
        command.SetAction(r => Run(r.GetRequiredValue(files), new SolverOptions
        {
            MaxPlates = (int)r.ValueOr(maxPlates, -1),
            SolutionCap = (int)r.GetValue(cap),
            NodeBudget = r.GetValue(budget),
        }));
        return command;
    }

    public static int Run(IReadOnlyList<string> files, SolverOptions options)
    {
        return VerbProgress.Run("solve", files.Count, progress =>
        {
            int exitCode = Program.ExitOk;
            var line = new ArrayBufferWriter<byte>(1024);
            foreach (string file in files)
            {
                line.ResetWrittenCount();
                // A new writer for each file, disposed at the end of this block: disposing flushes
                // the last bytes into the buffer, so the line must not be read before then.
                using (var writer = new Utf8JsonWriter(line, LineOptions))
                {
                    // The validating read comes first, so the solver is never given a stage with
                    // sizes or cells the validator rejects.
                    if (!StageFileReader.TryReadValid(file, out var stage, out string error))
                    {
                        exitCode = Program.ExitNoResult;
                        writer.WriteStartObject();
                        writer.WriteString("error", file + ": " + error);
                        writer.WriteEndObject();
                    }
                    else
                    {
                        Write(writer, file, StageSolver.Solve(stage, options));
                    }
                }
                progress.Line(line.WrittenSpan);
                // Counted for failed files too, so the steps add up to the files.Count given as
                // the total.
                progress.Step();
            }
            return exitCode;
        });
    }

    /// <summary>
    /// Writes one complete object and does not flush; that is left to the caller. Scripts may read
    /// these names, so renaming one changes the output format.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, string file, SolveResult r)
    {
        writer.WriteStartObject();
        writer.WriteString("file", file);
        writer.WriteBoolean("clearable", r.Clearable);
        writer.WriteNumber("fewestPlates", r.FewestPlates);
        writer.WriteBoolean("sameStep", r.SameStep);
        writer.WriteNumber("fewestSameStepPlates", r.FewestSameStepPlates);
        writer.WriteBoolean("threeStars", r.ThreeStars);
        writer.WriteNumber("answerPlates", r.AnswerPlates);
        writer.WriteNumber("maxPlates", r.MaxPlates);
        writer.WriteNumber("solutions", r.Solutions);
        writer.WriteNumber("solutionCap", r.SolutionCap);
        writer.WriteBoolean("capReached", r.CapReached);
        writer.WriteNumber("nodes", r.Nodes);
        writer.WriteNumber("nodeBudget", r.NodeBudget);
        writer.WriteBoolean("budgetHit", r.BudgetHit);
        // The array is written even when Example has no entries, so a reader finds the field in
        // each result.
        writer.WriteStartArray("example");
        foreach (var a in r.Example)
        {
            writer.WriteStartObject();
            // The name is written here and WritePlateTransform supplies its value, so nothing may
            // come between the two calls.
            writer.WritePropertyName("FixedInfo");
            StageFile.WritePlateTransform(writer, a.FixedInfo);
            writer.WriteNumber("AnserIndex", a.AnserIndex);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
