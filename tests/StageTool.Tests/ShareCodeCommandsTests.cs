/*
 * Checks the encode and decode commands, which turn stage files into share codes and back. They
 * run inside the test process, with TempStages supplying a folder and string writers standing in
 * for the two output streams. Exit code 2 marks wrong usage and 3 marks an input or target that
 * was refused, and in both cases the reason goes to the error writer. Several tests also look at
 * the disk, to see that a refusal leaves existing files as they were and creates no new ones.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageTool;

namespace StageTool.Tests;

public sealed class ShareCodeCommandsTests : IDisposable
{
    private readonly TempStages _stages = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _stages.Dispose();

    private string Full(string name) => Path.Combine(_stages.Dir, name);

    private int Run(string verb, params string[] args) => ShareCodeCommands.Run(verb, args, _out, _err);

    /// <summary>
    /// The commands run in the test's own process, whose working directory is not the temporary
    /// folder, so they need full paths.
    /// </summary>
    private string WriteStage(string name, string text) => Full(_stages.Write(name, text));

    [Fact]
    public void A_stage_goes_to_a_code_and_back_to_the_same_file()
    {
        string source = Path.Combine(ContentFolder.StageAssets, "Level2", "Stage7.json");
        Assert.Equal(0, Run("encode", source));
        string code = _out.ToString().Trim();
        // The code may hold only letters, digits, hyphen and underscore, so it can be pasted into
        // a URL or a command line without escaping.
        Assert.Matches("^[A-Za-z0-9_-]+$", code);

        string target = Full("decoded.json");
        Assert.Equal(0, Run("decode", code, "--out", target));
        Assert.Contains("wrote " + target, _out.ToString(), StringComparison.Ordinal);
        Assert.Equal("", _err.ToString());

        Assert.True(StageFile.TryParseStage(File.ReadAllText(source), out StageInfo original, out string error), error);
        // The decoded file is compared with the source parsed and written again, so what must
        // survive is the stage itself in the form WriteStage gives it.
        Assert.Equal(StageFile.WriteStage(original), File.ReadAllText(target));
        // No temporary file may remain beside the target after a successful write.
        Assert.False(File.Exists(target + ".tmp"));
        // The writer still holds the first code and the "wrote" line. Without clearing it, the
        // comparison below would see all three outputs together.
        _out.GetStringBuilder().Clear();
        Assert.Equal(0, Run("encode", target));
        Assert.Equal(code, _out.ToString().Trim());
    }

    [Fact]
    public void Several_files_give_code_and_file_lines_and_a_bad_one_is_named_without_stopping_the_rest()
    {
        string good = WriteStage("good.json", TempStages.NoLauncher);
        string large = WriteStage("large.json", TempStages.TooLarge);
        string missing = Full("missing.json");

        // One bad file is enough for exit 3, yet the good file after the two bad ones is still
        // encoded. Naming the same good file first and last gives two lines that must be
        // identical, which also shows that encoding is repeatable.
        Assert.Equal(3, Run("encode", good, large, missing, good));

        string[] lines = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.EndsWith("  " + good, line, StringComparison.Ordinal));
        Assert.Equal(lines[0], lines[1]);
        string errors = _err.ToString();
        Assert.Contains("stagetool encode: " + large + ": not a valid stage: SeparateNum x PlateSeparateNum", errors, StringComparison.Ordinal);
        Assert.Contains("stagetool encode: " + missing + ": cannot read the file", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the verb, its arguments and the expected reason. They cover a missing
    /// argument, an unknown option, a second code, decode without --out, --out without a value, and
    /// a verb that is neither encode nor decode.
    /// </summary>
    public static TheoryData<string, string[], string> UsageErrors() => new()
    {
        { "encode", [], "Required argument missing for command: 'encode'" },
        { "encode", ["--pretty", "a.json"], "unknown option '--pretty'" },
        { "decode", ["--out", "x.json"], "Required argument missing for command: 'decode'" },
        { "decode", ["AQAB", "AQAC", "--out", "x.json"], "Unrecognized command or argument 'AQAC'" },
        { "decode", ["AQAB"], "Option '--out' is required" },
        { "decode", ["AQAB", "--out"], "Required argument missing for option: '--out'" },
        { "recode", ["AQAB"], "Unrecognized command or argument 'recode'" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void Wrong_usage_exits_2_with_the_reason_and_the_usage(string verb, string[] args, string reason)
    {
        Assert.Equal(2, Run(verb, args));

        Assert.Contains(reason, _err.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage:", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void A_bad_code_exits_3_with_its_message_and_writes_nothing()
    {
        string target = Full("out.json");
        string code = StageCode.Encode(Valid());
        // Replaces the sixth character with one sure to differ: an A becomes B, and anything else
        // becomes A. The length and alphabet stay valid, so the checksum has to catch the change.
        string damaged = code[..5] + (code[5] == 'A' ? 'B' : 'A') + code[6..];

        Assert.Equal(3, Run("decode", damaged, "--out", target));

        Assert.Equal("stagetool decode: not a stage code: the code's checksum does not match: it was mistyped, changed or cut off\n", _err.ToString());
        Assert.False(File.Exists(target));
        // The folder must be completely empty, so a leftover temporary file would fail the test as
        // well.
        Assert.Empty(Directory.GetFiles(_stages.Dir));
    }

    [Fact]
    public void An_existing_file_is_only_replaced_with_force_and_a_folder_never()
    {
        string target = WriteStage("kept.json", "my own work");
        string code = StageCode.Encode(Valid());

        // The target's content is not a stage at all, and it must still be kept until --force is
        // given.
        Assert.Equal(3, Run("decode", code, "--out", target));
        Assert.Contains("exists; add --force", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal("my own work", File.ReadAllText(target));

        Assert.Equal(0, Run("decode", code, "--out", target, "--force"));
        Assert.Equal(StageFile.WriteStage(Valid()), File.ReadAllText(target));

        // --force permits replacing a file, but a folder as target is refused all the same.
        Assert.Equal(3, Run("decode", code, "--out", _stages.Dir, "--force"));
        Assert.Contains("is a folder", _err.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("encode")]
    [InlineData("decode")]
    public void Help_prints_the_usage(string verb)
    {
        Assert.Equal(0, Run(verb, "--help"));
        Assert.Contains("Usage:\n  stagetool " + verb, _out.ToString().ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses the NoLauncher text into a fresh stage on each call; a text that no longer parses
    /// fails the test here with the parser's own message.
    /// </summary>
    private static StageInfo Valid()
    {
        Assert.True(StageFile.TryParseStage(TempStages.NoLauncher, out StageInfo stage, out string error), error);
        return stage;
    }
}
