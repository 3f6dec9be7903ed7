/*
 * Checks that DesktopAnalytics writes events to a file while enabled and rotates that file at its
 * size limit. xUnit creates a new instance for each test, so each works in its own temporary
 * folder, which Dispose deletes.
 */
using System.Text.Json;
using DQ.MZ.Platform;

namespace DQ.MZ.Tests.Shell;

public sealed class DesktopAnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Events_are_appended_as_json_lines_only_while_enabled()
    {
        var analytics = new DesktopAnalytics(_folder);
        analytics.Send("Before", new Dictionary<string, object> { ["n"] = 1 });
        // Neither the constructor nor a send while disabled creates the file.
        Assert.False(File.Exists(analytics.FilePath));

        analytics.IsEnabled = true;
        analytics.Send("Scene Change", new Dictionary<string, object> { ["Current Scene"] = "ConfirmScene", ["Try Num"] = 3 });
        analytics.IsEnabled = false;
        analytics.Send("After", new Dictionary<string, object>());

        string[] lines = File.ReadAllLines(analytics.FilePath);
        // Single fails unless exactly one line is non-empty, which shows that the events before
        // and after the enabled stretch were dropped.
        JsonElement e = Assert.Single(lines, l => l.Length > 0) is { } line ? JsonDocument.Parse(line).RootElement : default;
        Assert.Equal("Scene Change", e.GetProperty("name").GetString());
        Assert.EndsWith("Z", e.GetProperty("time").GetString());
        Assert.Equal("ConfirmScene", e.GetProperty("parameters").GetProperty("Current Scene").GetString());
        Assert.Equal(3, e.GetProperty("parameters").GetProperty("Try Num").GetInt32());
    }

    [Fact]
    public void The_file_is_rotated_at_its_limit_keeping_one_old_file()
    {
        var analytics = new DesktopAnalytics(_folder) { IsEnabled = true };
        // Ten bytes below the limit, so the next event crosses it: the filler moves to the ".1"
        // file and the current one holds little more than the new event.
        File.WriteAllText(analytics.FilePath, new string('x', (int)DesktopAnalytics.RotateBytes - 10));
        analytics.Send("Game Quit", new Dictionary<string, object> { ["User Device"] = "LINUX" });
        Assert.True(File.Exists(analytics.FilePath + ".1"));
        Assert.Contains("Game Quit", File.ReadAllText(analytics.FilePath));
        Assert.True(new FileInfo(analytics.FilePath).Length < 1000);
    }
}
