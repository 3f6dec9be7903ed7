/*
 * Tests the achievement profile kept as a file in a folder: signing in, reporting, and reading the
 * dates back. Each test works in a temporary folder of its own and often opens a second service on
 * it, since only a new instance shows what was really stored. Damaged and unwritable files are set
 * up before the service is constructed.
 */
using DQ.MZ.Platform;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Platform;

public sealed class LocalGamesServiceTests : GameTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share this folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-profile-").FullName;

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Turns the callback into a return value. This needs ReportProgress to answer before it
    /// returns; otherwise answer is still null and Value throws.
    /// </summary>
    private static bool Report(LocalGamesService service, string id)
    {
        bool? answer = null;
        service.ReportProgress(id, 100.0, ok => answer = ok);
        return answer!.Value;
    }

    [Fact]
    public void Reports_need_a_sign_in_and_keep_the_first_date_on_disk()
    {
        var at = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // The lambda reads the variable at, not a copy of it, so moving at forward later also
        // moves the service's clock.
        var service = new LocalGamesService(_folder, () => at);
        Assert.False(Report(service, "a"));
        Assert.False(File.Exists(service.FilePath));

        service.Authenticate(ok => Assert.True(ok));
        Assert.True(Report(service, "a"));
        // The second report comes three days later and succeeds, but the stored date must remain
        // the first one.
        at = at.AddDays(3);
        Assert.True(Report(service, "a"));

        var again = new LocalGamesService(_folder);
        Assert.Equal(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc), again.EarnedAt("a"));
        Assert.Null(again.EarnedAt("b"));
        Assert.False(File.Exists(service.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"earned\": [1, 2]}")]
    [InlineData("[]")]
    public void A_broken_file_is_kept_aside_and_the_record_starts_anew(string content)
    {
        // The rows cover text that is no JSON, JSON with an array under "earned", and JSON whose
        // root is an array. Each must end up unchanged in the ".broken" file while the service
        // starts empty and usable.
        File.WriteAllText(Path.Combine(_folder, LocalGamesService.FileName), content);
        var service = new LocalGamesService(_folder);
        Assert.Empty(service.Earned);
        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, LocalGamesService.FileName + ".broken")));
        service.Authenticate(_ => { });
        Assert.True(Report(service, "a"));
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_and_is_not_kept()
    {
        // A folder where the file should be: nothing can replace it.
        Directory.CreateDirectory(Path.Combine(_folder, LocalGamesService.FileName));
        var service = new LocalGamesService(_folder);
        service.Authenticate(_ => { });
        // The failed write must also leave no entry in memory, or the service would claim a date
        // that the disk does not have.
        Assert.False(Report(service, "a"));
        Assert.Null(service.EarnedAt("a"));
    }
}
