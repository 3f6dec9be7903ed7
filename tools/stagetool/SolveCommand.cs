using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using DQ.MZ.DataModel;
using DQ.MZ.StageTool.Solver;

namespace DQ.MZ.StageTool;

/// <summary>stagetool solve: one JSON line per stage file with what the solver found.</summary>
internal static class SolveCommand
{
    private static readonly string[] Options = ["--max-plates", "--cap", "--budget"];

    private static readonly JsonWriterOptions LineOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static int Run(string[] args)
    {
        if (!VerbArguments.TryParse(args, Options, [], out var parsed, out string error) ||
            !parsed.TryInt("--max-plates", 0, 64, -1, out long maxPlates, out error) ||
            !parsed.TryInt("--cap", 1, 1_000_000, 16, out long cap, out error) ||
            !parsed.TryInt("--budget", 1, long.MaxValue, 2_000_000, out long budget, out error))
        {
            return Usage(error);
        }
        if (parsed.Files.Count == 0) return Usage("no stage file given");
        var options = new SolverOptions { MaxPlates = (int)maxPlates, SolutionCap = (int)cap, NodeBudget = budget };

        int exitCode = Program.ExitOk;
        using var stdout = Console.OpenStandardOutput();
        var line = new ArrayBufferWriter<byte>(1024);
        foreach (string file in parsed.Files)
        {
            line.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(line, LineOptions))
            {
                if (!StageFileReader.TryReadValid(file, out var stage, out error))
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
            line.Write("\n"u8);
            stdout.Write(line.WrittenSpan);
        }
        return exitCode;
    }

    private static int Usage(string error)
    {
        Console.Error.Write("stagetool solve: " + error + "\n" + Program.Usage);
        return Program.ExitUsage;
    }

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
        writer.WriteStartArray("example");
        foreach (var a in r.Example)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("FixedInfo");
            StageFile.WritePlateTransform(writer, a.FixedInfo);
            writer.WriteNumber("AnserIndex", a.AnserIndex);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
