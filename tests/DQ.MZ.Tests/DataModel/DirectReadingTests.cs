/*
 * Compares two ways of parsing stage and plate files, StageFile's normal entry points and its
 * serializer-only ones, on the same bytes. Inputs are hand-written odd texts, the real stage files
 * and random one-byte damage to those files. No test says whether a text ought to be accepted: it
 * only demands that both ways agree on verdict, message and content. A change to one parser that
 * alters any of these therefore has to be matched in the other.
 */
using CsCheck;
using DQ.MZ.DataModel;

namespace DQ.MZ.Tests.DataModel;

/// <summary>
/// Stage and plate files are read directly where the text is of the usual shape and by the serializer
/// otherwise: both ways must give the same verdict, the same message and the same record.
/// </summary>
public class DirectReadingTests
{
    /// <summary>
    /// Packaged stages, including subfolders, plus the test fixtures. The ordinal sort gives each
    /// index a steady meaning, so a failing sample that names an index points to the same file on
    /// another run.
    /// </summary>
    private static readonly string[] StageFiles = Directory.GetFiles(Path.Combine(Root(), "content", "StageAssets"), "*.json", SearchOption.AllDirectories)
        .Concat(Directory.GetFiles(Fixtures.StagesDirectory, "*.json")).Order(StringComparer.Ordinal).ToArray();

    public static TheoryData<string> OddStages() => new()
    {
        "{}",
        "  {\"SeparateNum\":3}  \n",
        "\uFEFF{\"SeparateNum\":3,\"PlateSeparateNum\":3}",
        "{\"SeparateNum\":3,\"SeparateNum\":4}",
        "{\"Separate\\u004eum\":3}",
        "{\"separatenum\":3}",
        "{\"SeparateNum\":null}",
        "{\"FixedPlateInfos\":null,\"SourcePlateInfos\":[],\"AnserPlateInfos\":[]}",
        "{\"SeparateNum\":-0,\"ShowHintNum\":1E2}",
        "{\"SeparateNum\":2147483648}",
        "{\"Extra\":{\"a\":[1,{\"b\":null}],\"c\":\"d\"},\"SeparateNum\":1}",
        "{\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":1,\"y\":2,\"x\":7},\"Rotation\":-90.5},\"PlateInfo\":{\"UnitInfos\":[{}]}}]}",
        "{\"FixedPlateInfos\":[{\"FixedInfo\":{\"Rotation\":1e39}}]}",
        "{\"FixedPlateInfos\":[{\"FixedInfo\":{\"Rotation\":1e-50}}]}",
        "{\"FixedPlateInfos\":[{\"FixedInfo\":null}]}",
        "{\"FixedPlateInfos\":[{\"PlateInfo\":{\"UnitInfos\":[{\"Position\":null}]}}]}",
        "{\"SourcePlateInfos\":[{\"UnitInfos\":[{\"PlateUnitType\":99,\"Attribute\":-3,\"BoardType\":7,\"Rotation\":45}]}]}",
        "{\"SourcePlateInfos\":[{\"UnitInfos\":[{\"Attribute\":\"Red\"}]}]}",
        "{\"SourcePlateInfos\":[{\"UnitInfos\":[null]}]}",
        "{\"SourcePlateInfos\":[null]}",
        "{\"SourcePlateInfos\":[{\"UnitInfos\":[{\"Rotation\":\"45\"}]}]}",
        "{\"AnserPlateInfos\":[{\"AnserIndex\":1.0}]}",
        "{\"AnserPlateInfos\":[{\"AnserIndex\":2,\"AnserIndex\":3}]}",
        "{\"SeparateNum\":5,}",
        "{\"SeparateNum\":5} x",
        "{\"SeparateNum\":5} {}",
        "/* c */ {}",
        "[]",
        "null",
        "",
        "{",
    };

    [Theory]
    [MemberData(nameof(OddStages))]
    public void Odd_stage_texts_read_the_same_both_ways(string text) => AssertSameStage(System.Text.Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Every_packaged_and_fixture_stage_reads_the_same_both_ways()
    {
        // An empty list would let both loops pass without checking anything.
        Assert.NotEmpty(StageFiles);
        foreach (string file in StageFiles) AssertSameStage(File.ReadAllBytes(file));
        // The files the game ships are all of the usual shape: none waits for the serializer.
        foreach (string file in StageFiles.Where(f => f.Contains("StageAssets", StringComparison.Ordinal)))
            Assert.True(StageJsonReader.TryReadStage(File.ReadAllBytes(file), out _), file);
    }

    [Fact]
    public void Stage_texts_damaged_anywhere_read_the_same_both_ways()
    {
        // One byte changed, dropped or doubled somewhere in a real stage file: every kind of near miss.
        var texts = StageFiles.Select(File.ReadAllBytes).Where(t => t.Length < 20000).ToArray();
        // Draws a file, a position, a kind of damage and a replacement byte. The bytes are mostly
        // those with a meaning in JSON, so a change tends to hit the structure and not just a
        // digit.
        var gen = Gen.Select(Gen.Int[0, texts.Length - 1], Gen.Int[0, int.MaxValue], Gen.Int[0, 2], Gen.OneOf<byte>((byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'.', (byte)'e', (byte)'0', (byte)'9', (byte)'n', (byte)' '));
        gen.Sample((t, at, how, b) =>
        {
            var text = texts[t].ToList();
            // Brings the drawn position into the file whatever its length: 25 in a text of 10
            // bytes becomes 5.
            int i = at % text.Count;
            switch (how)
            {
                // The drawn byte may equal the one already there. The text is then unchanged, and
                // the comparison still holds.
                case 0: text[i] = b; break;
                case 1: text.RemoveAt(i); break;
                default: text.Insert(i, text[i]); break;
            }
            AssertSameStage([.. text]);
        }, iter: 3000);
    }

    /// <summary>
    /// Covers the wrapper around a single plate: a missing, null or repeated PlateInfo, a null
    /// unit, a number given as a string, and an array at the top.
    /// </summary>
    public static TheoryData<string> Plates() => new()
    {
        "{\"PlateInfo\":{\"UnitInfos\":[{\"Position\":{\"x\":0,\"y\":1},\"Rotation\":90,\"PlateUnitType\":2,\"Attribute\":1,\"BoardType\":0}]},\"PlateSeparateNum\":3}",
        "{\"PlateSeparateNum\":3}",
        "{\"PlateInfo\":null,\"PlateSeparateNum\":3}",
        "{\"PlateInfo\":{\"UnitInfos\":[null]}}",
        "{\"PlateInfo\":{},\"PlateInfo\":{}}",
        "{\"PlateSeparateNum\":\"3\"}",
        "[]",
    };

    [Theory]
    [MemberData(nameof(Plates))]
    public void Plate_texts_read_the_same_both_ways(string text)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        bool direct = StageFile.TryParsePlate(utf8, out var a, out string directError);
        bool serial = StageFile.TryParsePlateBySerializer(utf8, out var b, out string serialError);
        // Verdict and message are compared together, so a refusal must also give the same reason.
        // Once this passes, direct stands for both results.
        Assert.Equal((serial, serialError), (direct, directError));
        // Both records are written out again and the outputs compared, which covers nested units
        // without a field-by-field check.
        if (direct) Assert.Equal(StageFile.WritePlate(b), StageFile.WritePlate(a));
    }

    /// <summary>
    /// Shared by all the stage tests. Records are compared only after both ways have accepted the
    /// text, since a refused one has no content to compare.
    /// </summary>
    private static void AssertSameStage(byte[] utf8)
    {
        bool direct = StageFile.TryParseStage(utf8, out var a, out string directError);
        bool serial = StageFile.TryParseStageBySerializer(utf8, out var b, out string serialError);
        Assert.Equal((serial, serialError), (direct, directError));
        if (direct) Assert.Equal(StageFile.WriteStage(b), StageFile.WriteStage(a));
    }

    private static string Root()
    {
        // Climbs from the output folder until Lumaze.slnx is found. GetDirectoryName gives null
        // above the top folder, which ends the search with an exception instead of an endless
        // loop. StageFiles needs this path, so a failure here stops the whole class.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Lumaze.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("Lumaze.slnx");
        return dir;
    }
}
