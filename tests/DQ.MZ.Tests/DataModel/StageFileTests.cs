/*
 * Pins down StageFile's JSON format by example: fixtures and inline texts are parsed, checked
 * field by field and written back, often against the exact expected string. Further tests cover
 * what the parser tolerates, the messages it gives for what it refuses, and how resources are
 * loaded and their paths formed. Parsing here checks shape and number ranges, not whether a stage
 * is playable, so several tests use stages with missing or zero sizes. AssertMembersInFieldOrder
 * and its table check the layout of written text separately from the reader.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Tests.DataModel;

public class StageFileTests
{
    /// <summary>
    /// Names of fixture files, each run as its own case through the round trip below.
    /// </summary>
    public static TheoryData<string> StageFixtures() =>
    [
        "tutorial_3x3.json", "empty_arrays.json", "empty_plates.json", "negative_rotations.json",
        "fractional_floats.json", "whitespace_crlf.json", "editor_line.json", "utf8_bom.json",
    ];

    [Theory]
    [MemberData(nameof(StageFixtures))]
    public void A_stage_file_round_trips_to_the_same_records(string name)
    {
        // Read as raw bytes, not as text, so that a byte order mark or CRLF in a fixture reaches
        // the parser instead of being altered on the way.
        byte[] bytes = File.ReadAllBytes(Fixtures.Path(name));
        Assert.True(StageFile.TryParseStage(bytes, out var first, out string error), error);

        string written = StageFile.WriteStage(first);
        Assert.DoesNotContain('\n', written);
        Assert.DoesNotContain(' ', written);
        Assert.True(StageFile.TryParseStage(written, out var second, out error), error);
        RecordAssert.Equal(first, second);
        // Writing the reread stage must reproduce the text exactly, so repeated load and save
        // cannot drift.
        Assert.Equal(written, StageFile.WriteStage(second));
        AssertMembersInFieldOrder(written);
    }

    [Fact]
    public void A_plate_file_round_trips_to_the_same_records()
    {
        Assert.True(StageFile.TryParsePlate(Fixtures.Read("plate_file.json"), out var plate, out string error), error);
        Assert.Equal(3, plate.PlateSeparateNum);
        // A negative heading must stay −45 and not be normalised to 315.
        Assert.Equal(-45f, plate.PlateInfo.UnitInfos[0].Rotation);
        string written = StageFile.WritePlate(plate);
        // The whole text is compared, which fixes member order, numeric enums and whole floats
        // without a fractional part. PlateInfo comes before PlateSeparateNum here.
        Assert.Equal(
            "{\"PlateInfo\":{\"UnitInfos\":[{\"Position\":{\"x\":1,\"y\":0},\"Rotation\":-45,\"PlateUnitType\":0,\"Attribute\":1,\"BoardType\":0}," +
            "{\"Position\":{\"x\":0,\"y\":2},\"Rotation\":90,\"PlateUnitType\":2,\"Attribute\":0,\"BoardType\":1}]},\"PlateSeparateNum\":3}",
            written);
        Assert.True(StageFile.TryParsePlate(written, out var again, out error), error);
        RecordAssert.Equal(plate.PlateInfo, again.PlateInfo);
        Assert.Equal(plate.PlateSeparateNum, again.PlateSeparateNum);
    }

    [Fact]
    public void The_Part_examples_read_and_write_on_one_line_with_every_member()
    {
        // Each value checked below differs from its type's default, so a member that was skipped
        // in reading would show.
        Assert.True(StageFile.TryParseStage(Fixtures.Read("editor_line.json"), out var stage, out string error), error);
        var unit = stage.FixedPlateInfos[0].PlateInfo.UnitInfos[0];
        Assert.Equal(new Vec2i(1, 0), unit.Position);
        Assert.Equal(45f, unit.Rotation);
        Assert.Equal(PlateUnitType.Board, unit.PlateUnitType);
        Assert.Equal(LightAttribute.Red, unit.Attribute);
        Assert.Equal(BoardType.Reflection, unit.BoardType);
        Assert.Equal(new PlateTransform(new Vec2i(2, 1), 90f), stage.FixedPlateInfos[0].FixedInfo);
        Assert.Equal(new PlateTransform(new Vec2i(0, 2), 180f), stage.AnserPlateInfos[0].FixedInfo);
        Assert.Equal(3, stage.AnserPlateInfos[0].AnserIndex);

        // The same text as the editor's, floats in their shortest form (the format leaves the fractional part free).
        Assert.Equal(Fixtures.Read("editor_line.json").Trim().Replace(".0,", ",").Replace(".0}", "}"), StageFile.WriteStage(stage));
    }

    [Fact]
    public void Empty_arrays_read_as_empty_and_write_as_brackets()
    {
        // Reading must give real empty arrays, since callers use Length and loop over them without
        // a null check.
        Assert.True(StageFile.TryParseStage(Fixtures.Read("empty_arrays.json"), out var stage, out _));
        Assert.Empty(stage.FixedPlateInfos);
        Assert.Empty(stage.SourcePlateInfos);
        Assert.Empty(stage.AnserPlateInfos);
        Assert.Equal(
            "{\"SeparateNum\":2,\"PlateSeparateNum\":4,\"RequiredKiren\":0,\"ShowHintNum\":0,\"FixedPlateInfos\":[],\"SourcePlateInfos\":[],\"AnserPlateInfos\":[]}",
            StageFile.WriteStage(stage));
    }

    [Fact]
    public void A_record_built_in_code_with_missing_arrays_still_writes_them()
    {
        // The source and answer arrays are never assigned, nor are the units inside the blank
        // fixed plate. The writer must still put [] for them, so that a file holds every member.
        var stage = new StageInfo { SeparateNum = 1, PlateSeparateNum = 1, FixedPlateInfos = [new FixedPlateInfo()] };
        Assert.Equal(
            "{\"SeparateNum\":1,\"PlateSeparateNum\":1,\"RequiredKiren\":0,\"ShowHintNum\":0,\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":0,\"y\":0},\"Rotation\":0},\"PlateInfo\":{\"UnitInfos\":[]}}],\"SourcePlateInfos\":[],\"AnserPlateInfos\":[]}",
            StageFile.WriteStage(stage));
    }

    [Fact]
    public void Negative_and_fractional_floats_keep_their_values()
    {
        Assert.True(StageFile.TryParseStage(Fixtures.Read("negative_rotations.json"), out var neg, out _));
        Assert.Equal(-90f, neg.FixedPlateInfos[0].FixedInfo.Rotation);
        // These headings stay as written, with no wrapping into 0 to 360.
        Assert.Equal([-45f, -90f, -315f], neg.FixedPlateInfos[0].PlateInfo.UnitInfos.Select(u => u.Rotation));
        Assert.Contains("\"Rotation\":-45,", StageFile.WriteStage(neg));

        Assert.True(StageFile.TryParseStage(Fixtures.Read("fractional_floats.json"), out var frac, out _));
        // Covers values that expose lossy parsing: 0.1 has no exact binary form, and 359.99997
        // must not be rounded to 360.
        Assert.Equal([22.5f, 0.1f, 0.001f, -0f, 150f, 359.99997f], frac.FixedPlateInfos[0].PlateInfo.UnitInfos.Select(u => u.Rotation));
        // The comparison above accepts 0 for −0, so the sign is checked separately.
        Assert.True(float.IsNegative(frac.FixedPlateInfos[0].PlateInfo.UnitInfos[3].Rotation));
    }

    [Fact]
    public void Floats_are_written_in_the_invariant_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a culture-dependent writer would produce
            // 22,5 and break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var stage = new StageInfo { FixedPlateInfos = [new FixedPlateInfo(new PlateTransform(new Vec2i(-1, 0), 22.5f), new PlateInfo([]))] };
            Assert.Contains("\"Position\":{\"x\":-1,\"y\":0},\"Rotation\":22.5}", StageFile.WriteStage(stage));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is restored
            // even when the assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Missing_members_and_nulls_read_as_their_defaults()
    {
        // One text covers the three gaps: an array given as null, a plate object with no members,
        // and an answer without its FixedInfo. They read as an empty array, a plate with no units,
        // and position (0, 0) with rotation 0.
        Assert.True(StageFile.TryParseStage("{\"SeparateNum\":3,\"FixedPlateInfos\":null,\"SourcePlateInfos\":[{}],\"AnserPlateInfos\":[{\"AnserIndex\":0}]}", out var stage, out string error), error);
        Assert.Equal(3, stage.SeparateNum);
        Assert.Equal(0, stage.PlateSeparateNum);
        Assert.Empty(stage.FixedPlateInfos);
        Assert.Empty(stage.SourcePlateInfos[0].UnitInfos);
        Assert.Equal(new PlateTransform(new Vec2i(0, 0), 0f), stage.AnserPlateInfos[0].FixedInfo);
    }

    [Fact]
    public void Unknown_members_are_skipped()
    {
        // The unknown members sit at two depths, and one holds a nested object with an array, so
        // the reader has to skip a whole value and then carry on with the known members after it.
        Assert.True(StageFile.TryParseStage("{\"SeparateNum\":3,\"Comment\":{\"a\":[1,2]},\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":1,\"y\":2,\"z\":3}}}]}", out var stage, out string error), error);
        Assert.Equal(new Vec2i(1, 2), stage.FixedPlateInfos[0].FixedInfo.Position);
    }

    /// <summary>
    /// Pairs a text with a fragment its error must contain. The rows cover broken JSON, including
    /// trailing commas, comments and trailing text, then wrong types and numbers out of range:
    /// 99999999999 is above the 32-bit integer limit of 2147483647, and 1e39 is above the largest
    /// float, about 3.4e38. Where a path is expected, it must lead to the offending member.
    /// </summary>
    public static TheoryData<string, string> BadTexts() => new()
    {
        { "", "not valid JSON" },
        { "garbage", "not valid JSON" },
        { "null", "not valid JSON" },
        { "[]", "not valid JSON" },
        { "{\"SeparateNum\":5", "not valid JSON" },
        { "{\"SeparateNum\":\"5\"}", "$.SeparateNum" },
        { "{\"SeparateNum\":5.5}", "$.SeparateNum" },
        { "{\"SeparateNum\":99999999999}", "$.SeparateNum" },
        { "{\"FixedPlateInfos\":[{\"PlateInfo\":{\"UnitInfos\":[{\"Attribute\":\"Red\"}]}}]}", "Attribute" },
        { "{\"FixedPlateInfos\":[{\"PlateInfo\":{\"UnitInfos\":[null]}}]}", "FixedPlateInfos[0].PlateInfo.UnitInfos[0]: expected a unit object, found null" },
        { "{\"SourcePlateInfos\":[{\"UnitInfos\":[{\"Rotation\":1e39}]}]}", "SourcePlateInfos[0].UnitInfos[0].Rotation: the number is outside the range of a 32-bit float" },
        { "{\"AnserPlateInfos\":[{\"FixedInfo\":{\"Rotation\":-1e39}}]}", "AnserPlateInfos[0].FixedInfo.Rotation" },
        { "{\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":1.5,\"y\":0}}}]}", "expected a 32-bit integer for x" },
        { "{\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":[1,2]}}]}", "expected an object" },
        { "{\"FixedPlateInfos\":[null]}", "not valid JSON" },
        { "{\"SeparateNum\":5,}", "not valid JSON" },
        { "{\"SeparateNum\":5} trailing", "not valid JSON" },
        { "// comment\n{}", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_that_is_not_a_stage_gives_a_message_and_no_record(string text, string fragment)
    {
        Assert.False(StageFile.TryParseStage(text, out _, out string error));
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void Position_errors_say_where_they_are()
    {
        // The bad value is x, but the path need reach no further than Position, the record that
        // holds it.
        Assert.False(StageFile.TryParseStage("{\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":\"1\"}}}]}", out _, out string error));
        Assert.Contains("$.FixedPlateInfos[0].FixedInfo.Position", error);
    }

    [Fact]
    public void LoadStage_gives_nothing_for_a_missing_resource_and_logs_a_broken_one()
    {
        using var log = Log.Capture();
        // A null text stands for a missing resource and is a quiet outcome, so the log is checked
        // for emptiness before the broken text is loaded.
        Assert.Null(StageFile.LoadStage(null, "StageAssets/Level0/Stage9"));
        Assert.Empty(log.Warnings);
        Assert.Null(StageFile.LoadStage("{", "StageAssets/Level0/Stage9"));
        // Exactly one warning, and it names the resource so the broken file can be found.
        Assert.Contains("StageAssets/Level0/Stage9", Assert.Single(log.Warnings));
        Assert.Equal(3, StageFile.LoadStage(Fixtures.Read("tutorial_3x3.json"), "tutorial")!.Value.SeparateNum);
    }

    [Theory]
    [InlineData(0, 0, "StageAssets/Level0/Stage0")]
    [InlineData(-1, 0, "StageAssets/Level-1/Stage0")]
    [InlineData(5, 29, "StageAssets/Level5/Stage29")]
    public void The_resource_path_has_plain_decimal_indexes(int level, int stage, string path)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish culture data may write the minus sign as U+2212, which would turn Level-1
            // into a path that does not exist. The row with level −1 is the one that depends on
            // this.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            Assert.Equal(path, StageFile.GetResourcePath(level, stage));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>Every object of the written text holds exactly its record's fields, in declaration order.</summary>
    private static void AssertMembersInFieldOrder(string written)
    {
        // The elements are views into the document, so the whole walk has to finish before it is
        // disposed.
        using var doc = JsonDocument.Parse(written);
        Check(doc.RootElement, "root");
    }

    /// <summary>
    /// Keyed by the property name under which an object is found, with "root" for the outermost.
    /// Elements of an array are looked up under the array's name, which is why SourcePlateInfos
    /// lists a plate's members. A new nested record in the format needs an entry, or the lookup
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, string[]> Members = new()
    {
        ["root"] = ["SeparateNum", "PlateSeparateNum", "RequiredKiren", "ShowHintNum", "FixedPlateInfos", "SourcePlateInfos", "AnserPlateInfos"],
        ["FixedPlateInfos"] = ["FixedInfo", "PlateInfo"],
        ["AnserPlateInfos"] = ["FixedInfo", "AnserIndex"],
        ["FixedInfo"] = ["Position", "Rotation"],
        ["PlateInfo"] = ["UnitInfos"],
        ["SourcePlateInfos"] = ["UnitInfos"],
        ["UnitInfos"] = ["Position", "Rotation", "PlateUnitType", "Attribute", "BoardType"],
        ["Position"] = ["x", "y"],
    };

    /// <summary>
    /// Walks the tree recursively. An array passes its own name on to its items, so an object
    /// inside FixedPlateInfos is checked against that entry, then its FixedInfo and Position
    /// against theirs.
    /// </summary>
    private static void Check(JsonElement element, string context)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray()) Check(item, context);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        // Compares the names as a sequence, so a missing, extra or reordered member fails.
        Assert.Equal(Members[context], element.EnumerateObject().Select(p => p.Name));
        foreach (var p in element.EnumerateObject())
        {
            // Whatever is not a container must be a number, so an enum written as its name, or a
            // null array, fails here.
            if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) Check(p.Value, p.Name);
            else Assert.Equal(JsonValueKind.Number, p.Value.ValueKind);
        }
    }
}
