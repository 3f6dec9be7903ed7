/*
 * Has the game take one screenshot per case and judges the start by its exit code and log. With
 * the flag, a regex turns the log into name and time pairs that are compared as a sequence;
 * without it, no timed start line may appear.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace E2E;

/// <summary>--trace-start: the start's milestones in the log, in order and timed, while the picture stays the same.</summary>
public partial class StartTraceTests
{
    /// <summary>
    /// Only these five names followed by a semicolon match, so timed assembly lines stay out of the
    /// sequence.
    /// </summary>
    [GeneratedRegex(@"start: (\d+) ms (main entered|window open|screens built|first frame shown|screenshot written);")]
    private static partial Regex Milestone();

    [SkippableTheory]
    [InlineData]
    [InlineData("--showcase")]
    public void The_milestones_come_in_order_with_growing_times_and_the_frame_is_drawn(params string[] mode)
    {
        Tools.Require();
        (Shot shot, string log, int code) = GameSession.Screenshot(1, [.. mode, "--trace-start"]);

        Assert.Equal(0, code);
        Assert.True(shot.DistinctColours() > 200, "the first frame looks blank: " + shot.DistinctColours() + " colours");
        var marks = Milestone().Matches(log).Select(m => (Name: m.Groups[2].Value, Ms: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))).ToList();
        // Comparing the whole list also fails on a missing or repeated milestone.
        Assert.Equal(["main entered", "window open", "screens built", "first frame shown", "screenshot written"], marks.Select(m => m.Name));
        // Times are whole milliseconds, so two milestones in the same millisecond may be equal.
        for (int i = 1; i < marks.Count; i++) Assert.True(marks[i].Ms >= marks[i - 1].Ms, marks[i].Name + " is logged before " + marks[i - 1].Name);
        // Assemblies are named as they load: text shaping is needed for the first frame.
        Assert.Matches(@"start: \d+ ms assembly SkiaSharp loaded", log);
        Assert.DoesNotContain("[Error]", log);
    }

    [SkippableFact]
    public void Without_the_flag_nothing_of_the_trace_is_logged()
    {
        Tools.Require();
        (_, string log, int code) = GameSession.Screenshot(1);

        Assert.Equal(0, code);
        Assert.DoesNotMatch(@"start: \d+ ms ", log);
    }
}
