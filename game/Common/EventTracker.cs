using System.Globalization;
using DQ.MZ.Game;
using DQ.MZ.Platform;
using DQ_Tool.Common.Singleton;
using DQ_Tool.UI;

namespace DQ.MZ.Common;

/// <summary>
/// Sends the game's usage events: launch and quit, every screen change, stage clear, leaving a
/// stage unfinished, and hint use. Every operation does nothing at all while analytics is off.
/// </summary>
public sealed class EventTracker : GlobalSingletonVantaBehavior<EventTracker>
{
    /// <summary>The analytics behind the tracker; none means nothing is ever sent.</summary>
    public static IAnalyticsService? Service { get; set; }

    /// <summary>The platform's name as every event carries it; never anything that identifies the machine.</summary>
    public const string DevicePlatform = "LINUX";

    public const string LaunchTimePattern = "yyyy年 MM月 dd日  HH時 mm分 ss秒";

    private DateTime? _launchStamp;

    private static InstanceCache<GameParameterManager> _gm;

    private static GameParameterManager GM => _gm.Get();

    private static bool IsEnabled => Service is { IsEnabled: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        TrackGameLaunch();
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        TrackGameQuit();
    }

    public static string GetDeviceID() => IsEnabled ? DevicePlatform : "UNKNOWN";

    public void TrackGameLaunch()
    {
        if (!IsEnabled) return;
        _launchStamp = DateTime.Now;
        int n = PXSaveUtil.GetGameLaunchNum() + 1;
        PXSaveUtil.SetGameLaunchNum(n);
        Send("Game Launch", new Dictionary<string, object>
        {
            ["Game Launch Num"] = n,
            ["Game Launch Time"] = _launchStamp.Value.ToString(LaunchTimePattern, CultureInfo.InvariantCulture),
            ["User Device"] = GetDeviceID(),
        });
    }

    /// <summary>The launch event of this run, unless it was sent already.</summary>
    public void TrackGameLaunchOnce()
    {
        if (_launchStamp == null) TrackGameLaunch();
    }

    public void TrackGameQuit()
    {
        if (!IsEnabled) return;
        var parameters = new Dictionary<string, object> { ["User Device"] = GetDeviceID() };
        // Whole seconds of play; without a launch stamp there is nothing honest to send.
        if (_launchStamp is { } stamp) parameters["Play Time Seconds"] = (long)(DateTime.Now - stamp).TotalSeconds;
        Send("Game Quit", parameters);
    }

    public void TrackSceneChange(BaseScene? current, BaseScene? next)
    {
        if (!IsEnabled) return;
        Send("Scene Change", new Dictionary<string, object>
        {
            ["Current Scene"] = current?.GetType().Name ?? "",
            ["Next Scene"] = next?.GetType().Name ?? "",
        });
    }

    public void TrackLevelClear()
    {
        if (!IsEnabled) return;
        Dictionary<string, object> p = StageParameters();
        GameScene? scene = GameScene.Current;
        p["Star Num"] = scene != null ? scene.EvaluatePlay() : 0;
        Send("Level Clear", p);
    }

    public void TrackLevelFailure()
    {
        if (!IsEnabled) return;
        Send("Level Failure", StageParameters());
    }

    public void TrackShowHint()
    {
        if (!IsEnabled) return;
        Dictionary<string, object> p = StageParameters();
        p["Remain Kiren"] = PXSaveUtil.GetKiren();
        Send("Show Hint", p);
    }

    private static Dictionary<string, object> StageParameters()
    {
        GameScene? scene = GameScene.Current;
        return new Dictionary<string, object>
        {
            ["Stage"] = GM.GetLevelNameSet_____notReplaced()?.Text ?? "",
            ["Level"] = GM.CurrentStageIdx_____notReplaced + 1,
            ["Try Num"] = scene?.TryCount ?? 0,
            ["Show Hint Num"] = scene?.ShowHintCount ?? 0,
        };
    }

    private static void Send(string name, Dictionary<string, object> parameters) => Service?.Send(name, parameters);
}
