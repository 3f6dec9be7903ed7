using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace E2E;

/// <summary>What a desktop program owes its user: no lost key taps, a clean quit on a signal.</summary>
public class DesktopConventionTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, string> LogKeys = new() { ["LUMAZE_LOG_KEYS"] = "1" };

    [SkippableFact]
    public void Every_instantaneous_key_tap_reaches_the_game()
    {
        Tools.Require();
        using GameSession game = GameSession.Start(LogKeys, "--showcase");
        game.Focus();
        string[] keys = ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "space", "Return", "Escape", "Tab", "Left"];
        foreach (string key in keys)
        {
            game.Tap(key);
            // Apart by a few frames, so each tap has its own frame and none is merged with the next.
            Thread.Sleep(120);
        }
        Thread.Sleep(500);

        string log = game.Output;
        string[] seen = Regex.Matches(log, @"input: key (\w+) pressed").Select(m => m.Groups[1].Value).ToArray();
        output.WriteLine("seen: " + string.Join(" ", seen));
        string[] expected = ["A", "B", "C", "D", "E", "F", "G", "H", "I", "J", "Space", "Enter", "Escape", "Tab", "Left"];
        Assert.Equal(expected, seen);
        // Escape is the game's key, not a way out.
        Assert.DoesNotContain("app: quit", log, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_stop_signal_runs_the_quit_hook_and_ends_with_status_0(int signal, string name)
    {
        Tools.Require();
        using GameSession game = GameSession.Start("--showcase");
        int? code = game.SignalAndWait(signal, TimeSpan.FromSeconds(20));
        string log = game.Output;
        output.WriteLine(log);
        Assert.True(code != null, name + ": the game did not end");
        Assert.Equal(0, code);
        Assert.Contains("app: stop signal received", log, StringComparison.Ordinal);
        Assert.Contains("app: quit", log, StringComparison.Ordinal);
    }
}
