/*
 * Simulates stage files and writes the results to standard output as UTF-8 bytes. Run passes each
 * file to Simulate, which reads and evaluates it and returns either a result or null with a
 * message. One byte buffer and one JSON writer serve the whole run, so both are reset before each
 * file. A failed file becomes an error line and changes the exit code, but the files after it are
 * still simulated.
 */
using System.Buffers;
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using DQ.MZ.StageEvaluate;
using DQ.MZ.StageTool.Cli;

namespace DQ.MZ.StageTool;

/// <summary>
/// stagetool simulate: loads each file, places its fixed plates (and with --answer its answer plates),
/// evaluates and prints one line per file in the order given.
/// </summary>
internal static class SimulateCommand
{

    /// <summary>
    /// Without indentation a result stays on one line, and the relaxed encoder leaves non-ASCII
    /// letters in file names readable. With validation skipped, an unbalanced start or end call
    /// would give broken JSON without an exception.
    /// </summary>
    private static readonly JsonWriterOptions LineOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static Command Build()
    {
        var files = VerbOptions.StageFiles("The stage files, simulated in the order given.");
        var answer = VerbOptions.Flag("--answer", "Also place each answer plate before simulating.");
        var text = VerbOptions.Flag("--text", "Print the debug text instead of the JSON line.");
        var command = new Command("simulate",
            "Prints one compact JSON result line per file, in the order given. A file that gives no result prints {\"error\":...} and the exit code is 3.")
        {
            files, answer, text,
        };
        command.SetAction(r => Run(r.GetRequiredValue(files), r.GetValue(answer), r.GetValue(text)));
        return command;
    }

    public static int Run(IReadOnlyList<string> files, bool withAnswer, bool asText)
    {
        int exitCode = Program.ExitOk;
        using var stdout = new BufferedStream(Console.OpenStandardOutput(), 1 << 16);
        var line = new ArrayBufferWriter<byte>(4096);
        using var writer = new Utf8JsonWriter(line, LineOptions);

        foreach (string file in files)
        {
            // The buffer is emptied before the writer is reset onto it; otherwise the previous
            // file's line would be printed again.
            line.ResetWrittenCount();
            writer.Reset(line);
            var result = Simulate(file, withAnswer, out string error);
            if (result == null)
            {
                exitCode = Program.ExitNoResult;
                writer.WriteStartObject();
                writer.WriteString("error", file + ": " + error);
                writer.WriteEndObject();
                // The writer holds its bytes back until flushed, so the newline may be added to
                // the buffer only after this.
                writer.Flush();
                line.Write("\n"u8);
            }
            else if (asText)
            {
                // The debug text is written as ToString gives it; unlike in the JSON branches, no
                // newline is added.
                line.Write(Encoding.UTF8.GetBytes(result.ToString()));
            }
            else
            {
                StageResultJson.Write(writer, result);
                writer.Flush();
                line.Write("\n"u8);
            }
            stdout.Write(line.WrittenSpan);
        }
        stdout.Flush();
        return exitCode;
    }

    private static StageSimpleResult? Simulate(string file, bool withAnswer, out string error)
    {
        // Reads without the validator, so unusable sizes can get as far as Evaluate and are
        // explained below.
        if (!StageFileReader.TryRead(file, out var stage, out error)) return null;
        var result = StageBoard.Evaluate(stage, withAnswer);
        if (result == null)
        {
            var inv = CultureInfo.InvariantCulture;
            string sizes = stage.SeparateNum.ToString(inv) + " x " + stage.PlateSeparateNum.ToString(inv);
            // The product is shown only for sizes of at least 1: 3 and 4 give "3 x 4 = 12 unit
            // cells", 0 and 4 just "0 x 4". It is computed as long so that huge sizes do not wrap
            // around.
            if (stage.SeparateNum >= 1 && stage.PlateSeparateNum >= 1)
                sizes += " = " + ((long)stage.SeparateNum * stage.PlateSeparateNum).ToString(inv) + " unit cells";
            error = "no result: SeparateNum x PlateSeparateNum is " + sizes + "; both must be at least 1 and the board at most " +
                    StageEvaluator.MAX_SIDE_SIZE.ToString(inv) + " unit cells on a side";
        }
        return result;
    }
}
