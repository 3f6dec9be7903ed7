/*
 * Starts the built game as a child process through `dotnet` and checks its exit code and both
 * output streams, so the command line is tested from outside.
 */
using System.Diagnostics;

namespace E2E;

/// <summary>The executable's --help: every mode listed, printed without opening a window.</summary>
public class LaunchHelpTests
{
    /// <summary>
    /// The third case puts a mode before the flag: help must still win over `--showcase`.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--showcase", "--help")]
    public void Help_lists_every_option_and_opens_no_window(params string[] args)
    {
        var (code, stdout, stderr) = RunGame(args);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The newline and two spaces tie a match to the start of a help row; commas become spaces
        // so `--help,` matches as well as `--help `.
        foreach (string option in new[] { "--showcase", "--sandbox", "--languages", "--level-editor", "--plate-editor", "--play", "--screenshot", "--frames", "--trace-start", "--help" })
            Assert.Contains("\n  " + option + " ", stdout.Replace(",", " "));
    }

    [Fact]
    public void A_wrong_argument_points_to_the_help()
    {
        var (code, stdout, stderr) = RunGame("--frobnicate");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("Unknown argument '--frobnicate'. Use no arguments to play; --help lists the options.", stderr);
    }

    private static (int Code, string StdOut, string StdErr) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameSession.GamePath);
        foreach (string a in args) start.ArgumentList.Add(a);
        // No screen at all: the help must not need one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        // Both reads start before the wait, since a child blocked on a full pipe would never exit.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(30_000), "the game did not end");
        return (game.ExitCode, stdout.Result, stderr.Result);
    }
}
