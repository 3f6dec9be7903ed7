using DQ.MZ.Platform;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Translate;
using Nexo;
using Nexo.Platform;

namespace DQ.MZ.Common;

/// <summary>
/// One reminder at a time: pausing the game (minimised or unfocused) schedules it, returning
/// cancels it, and so does every start. When it falls due while the game still runs, it is shown
/// as a desktop notification.
/// </summary>
public sealed class LocalNotification : LocalSingletonVantaBehavior<LocalNotification>
{
    /// <summary>Seconds from a pause to the reminder.</summary>
    public int _delay = 86400;

    /// <summary>Where the reminder is shown; none means it is only logged.</summary>
    public INotificationService? _notifier;

    /// <summary>Draws the coin and the level; the game's own generator unless a test gives one.</summary>
    [NonCopied] public Random Random = new();

    private static InstanceCache<GameParameterManager> _gm;
    private static InstanceCache<TranslateManager> _tm;

    [NonCopied] private double? _dueAt;
    [NonCopied] private string _pendingMessage = "";
    [NonCopied] private double _now;

    private static GameParameterManager GM => _gm.Get();

    public bool IsPending => _dueAt != null;

    public string PendingMessage => _pendingMessage;

    /// <summary>Real seconds until the pending reminder; none without one.</summary>
    public double? SecondsLeft => _dueAt - _now;

    protected override void OnCreate()
    {
        base.OnCreate();
        CancelAll();
    }

    protected override void OnAppPause(bool paused)
    {
        base.OnAppPause(paused);
        if (paused) Register();
        else CancelAll();
    }

    protected override void OnTick()
    {
        _now += Clock.UnscaledDelta;
        if (_dueAt is not { } due || _now < due) return;
        _dueAt = null;
        string title = AppServices.IsSet ? AppServices.Current.ProductName : "Lumaze";
        Log.Info("reminder: due, " + _pendingMessage);
        _notifier?.Show(title, _pendingMessage);
    }

    public void Register()
    {
        _pendingMessage = Message();
        _dueAt = _now + Math.Max(0, _delay);
        Log.Info("reminder: scheduled in " + _delay + " s");
    }

    public void CancelAll()
    {
        if (_dueAt != null) Log.Info("reminder: cancelled");
        _dueAt = null;
    }

    /// <summary>
    /// Half the time the message names a level waiting to be played. Otherwise, or with no such
    /// level, the text without a level is used, so no "{0}" ever reaches the player.
    /// </summary>
    public string Message()
    {
        TranslateManager tm = _tm.Get();
        string withLevel = tm.GetTextSet("LN_Message1")?.Text ?? "";
        string plain = tm.GetTextSet("LN_Message2")?.Text ?? "";
        if (Random.Next(2) == 1)
        {
            var unlocked = new List<int>();
            for (int l = 0; l < GM.LevelNum_____notReplaced; l++)
                if (PXSaveUtil.GetLevelSaveInfo(l) is { State: LevelState.Unlocked }) unlocked.Add(l);
            if (unlocked.Count > 0)
            {
                string name = GM.GetLevelNameSet_____notReplaced(unlocked[Random.Next(unlocked.Count)])?.Text ?? "";
                if (name.Length > 0 && withLevel.Contains("{0}", StringComparison.Ordinal))
                    return withLevel.Replace("{0}", name, StringComparison.Ordinal);
            }
        }
        return plain.Contains('{') || plain.Length == 0 ? "Come back and guide the light!" : plain;
    }
}
