/*
 * Checks that quitting a host runs each component's quit hook once and logs a single message.
 * Saver copies Name into Seen when it spawns, which shows whether a component added after the last
 * frame was spawned, with its fields set, before its quit hook ran.
 */
using Nexo.Hosting;

namespace Nexo.Tests.Core;

public class QuitTests
{
    private sealed class Saver : VantaBehavior
    {
        public int Quits;
        public string Seen = "";
        public string Name = "";

        protected override void OnSpawn() => Seen = Name;

        protected override void OnAppQuit() => Quits++;
    }

    [Fact]
    public void Quitting_runs_every_quit_hook_once_even_for_what_was_just_built_and_says_so()
    {
        using var host = new HeadlessHost();
        Saver running = new Node("running").Add<Saver>();
        host.Step();
        Saver fresh = new Node("fresh").Add<Saver>();
        fresh.Name = "store";

        using LogCapture log = Log.Capture();
        host.Quit();
        // The repeated call must change nothing: both counts stay 1.
        host.Quit();

        Assert.True(host.QuitRequested);
        Assert.Equal((1, 1), (running.Quits, fresh.Quits));
        // The fresh one spawned first, with its fields set.
        Assert.Equal("store", fresh.Seen);
        Assert.Equal(new[] { "app: quit" }, log.Entries.Select(e => e.Message));
    }
}
