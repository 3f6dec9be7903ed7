using System.Reflection;
using DQ.MZ.Common;
using DQ.MZ.Platform;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Scenes.Tuning;
using DQ.MZ.Tests.TestSupport;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Tests.Shell;

/// <summary>Analytics that keeps what it was sent, to see what the game reported and when.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public bool IsEnabled { get; set; }

    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    public void Send(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (IsEnabled) Events.Add((eventName, new Dictionary<string, object>(parameters)));
    }
}

/// <summary>
/// The whole game built on the headless host over a temporary profile: the real root, screens and
/// dialogs, driven by pointer and keys as a player would. <see cref="Restart"/> quits and starts
/// again on the same profile.
/// </summary>
internal sealed class ShellHarness : IDisposable
{
    public static string ContentFolder { get; } = typeof(ShellHarness).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ContentFolder").Value!;

    private readonly int _width;
    private readonly int _height;
    private readonly ShellTuning _shell;

    public ShellHarness(int width = 720, int height = 1280, ShellTuning? shell = null, DeviceLanguage language = DeviceLanguage.English, string? assets = null)
    {
        _width = width;
        _height = height;
        _shell = shell ?? ShellTuning.Default;
        Services = new TempAppServices("lumaze-shell-") { SystemLanguage = language };
        Services.AssetsPath = assets ?? ContentFolder;
        Services.OnQuit = () => QuitCount++;
        Open();
    }

    public TempAppServices Services { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public GameRoot Game { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; private set; } = null!;

    public int QuitCount { get; private set; }

    public string DataFile => Path.Combine(Services.DataPath, "save.dat");

    private void Open()
    {
        ResetStore();
        Host = GameTest.NewHost(Services, width: _width, height: _height);
        Analytics = new RecordingAnalytics();
        Game = GameRootBuilder.Build(shell: _shell, analytics: Analytics);
    }

    /// <summary>
    /// As quitting the game and starting it again: the quit hook, a fresh process state, the same
    /// profile. Without <paramref name="quit"/> the game ends as in a power cut, with no last save.
    /// </summary>
    public void Restart(bool quit = true)
    {
        if (quit) Host.Quit();
        Host.Dispose();
        Open();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test if it never does.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!Host.RunUntil(condition, maxFrames)) Assert.Fail("Never happened: " + what);
    }

    public bool IsCurrent<T>() where T : PXScene => Game.Scenes.CurrentScene is T && Game.Scenes.CurrentScene.Node.ActiveInHierarchy;

    /// <summary>Window pixels of the centre of a UI node.</summary>
    public Vec2 Centre(Node node)
    {
        UiRect r = node.Rect!.GetScreenRect();
        return new Vec2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    public void Click(Node node)
    {
        Vec2 p = Centre(node);
        Host.Click(p.X, p.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStore();
        Services.Dispose();
    }

    private static void ResetStore()
    {
        SaveUtil.ResetInstance();
        FileIOManager.ResetInstance();
        EncryptManager.ResetInstance();
        PXSaveUtil.ResetInstance();
    }
}
