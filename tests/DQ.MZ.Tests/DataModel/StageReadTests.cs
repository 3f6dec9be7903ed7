/*
 * Tests StageFile.Read, which joins parsing, validation and a size limit in one result holding a
 * stage, an error and warnings. Inputs are mostly an empty board with chosen sizes, so that one
 * property at a time decides the outcome. A refused stage must come back as null with a message,
 * and a misspelt member must give a warning without stopping the load.
 */
using System.Text;
using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.Tests.DataModel;

/// <summary>The play screen's way in: a stage comes back only when it is fit for the board.</summary>
public sealed class StageReadTests
{
    /// <summary>
    /// The sizes are passed as text and pasted into the JSON unquoted, with all three arrays left
    /// empty.
    /// </summary>
    private static string Board(string separateNum, string plateSeparateNum) =>
        "{\"SeparateNum\":" + separateNum + ",\"PlateSeparateNum\":" + plateSeparateNum +
        ",\"RequiredKiren\":0,\"ShowHintNum\":0,\"FixedPlateInfos\":[],\"SourcePlateInfos\":[],\"AnserPlateInfos\":[]}";

    /// <summary>
    /// Several sizes are picked for their products: 46341 squared is 2147488281, just past the
    /// 32-bit integer limit, 65536 squared wraps to 0, and −5 times −5 is a harmless-looking 25. A
    /// check on the cell count alone could let them through.
    /// </summary>
    [Theory]
    [InlineData("1000", "1")]
    [InlineData("3000", "3000")]
    [InlineData("46341", "1")]
    [InlineData("65536", "65536")]
    [InlineData("0", "5")]
    [InlineData("-5", "-5")]
    public void A_board_that_fails_validation_never_reaches_the_board(string side, string plateSide)
    {
        StageReadResult result = StageFile.Read(Encoding.UTF8.GetBytes(Board(side, plateSide)));

        Assert.False(result.Succeeded);
        Assert.Null(result.Stage);
        Assert.Contains("SeparateNum", result.Error);
    }

    [Fact]
    public void A_valid_stage_comes_back_with_no_warnings()
    {
        StageReadResult result = StageFile.Read(Encoding.UTF8.GetBytes(Board("5", "5")));

        Assert.True(result.Succeeded);
        Assert.Equal(5, result.Stage!.Value.SeparateNum);
        Assert.Empty(result.Warnings);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void A_file_above_the_size_limit_is_refused_before_it_is_parsed()
    {
        // Trailing spaces are legal JSON and the board is valid, so the size is the one reason
        // left to refuse it.
        byte[] text = Encoding.UTF8.GetBytes(Board("5", "5") + new string(' ', StageFile.MaxFileBytes));

        StageReadResult result = StageFile.Read(text);

        Assert.False(result.Succeeded);
        Assert.Contains("more than the", result.Error);
    }

    [Theory]
    [InlineData("t")]
    [InlineData("n")]
    [InlineData("f")]
    public void One_bad_literal_quotes_at_most_80_characters_of_the_file(string start)
    {
        // The letters t, n and f begin true, null and false, so the parser treats the long run as
        // a misspelt literal. An error that quoted it whole would be a million characters long.
        string text = "{\"SeparateNum\":" + start + new string('x', 1_000_000) + "}";

        StageReadResult result = StageFile.Read(Encoding.UTF8.GetBytes(text));

        Assert.False(result.Succeeded);
        Assert.True(result.Error.Length < 500, "the message is " + result.Error.Length + " characters long");
        // The text overload of the parser must keep its message short as well.
        Assert.True(StageFile.TryParseStage(text, out _, out string error) == false && error.Length < 500);
    }

    [Fact]
    public void Warnings_name_the_json_path_and_the_resource_logs_them_once()
    {
        string text = Board("2", "2").Replace("\"FixedPlateInfos\":[]",
            "\"FixedPlateInfos\":[{\"FixedInfo\":{\"Position\":{\"x\":0,\"y\":0},\"Rotation\":0,\"Rotaton\":90},\"PlateInfo\":{\"UnitInfos\":[]}}]");
        using LogCapture log = Log.Capture();

        // Reading the same resource twice shows that the log does not repeat a warning, while the
        // result still carries it for the caller.
        StageReadResult first = StageFile.Read(text, "StageAssets/Test/Warned");
        StageFile.Read(text, "StageAssets/Test/Warned");

        Assert.True(first.Succeeded);
        string warning = Assert.Single(first.Warnings);
        Assert.Equal("$.FixedPlateInfos[0].FixedInfo.\"Rotaton\": not a member of PlateTransform (did you mean \"Rotation\"?); it is ignored", warning);
        Assert.Single(log.Warnings, w => w.Contains("Rotaton", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_resource_yields_no_stage_with_a_message()
    {
        // Unlike LoadStage, which returns null without logging, Read explains a missing resource
        // in its error.
        StageReadResult result = StageFile.Read(null, "StageAssets/Level9/Stage9");

        Assert.False(result.Succeeded);
        Assert.NotEmpty(result.Error);
    }
}
