using Nexo.Events;

namespace DQ_Tool.Event;

/// <summary>The swipe event: listeners get the flick direction, (±1, 0) or (0, ±1), in order.</summary>
public sealed class SwipeHandler : NexoEventBase<Action<Vec2>>
{
    /// <summary>Calls every live listener in order; a failing listener is logged and the rest still run.</summary>
    public void Invoke(Vec2 direction)
    {
        Listener[] list = Snapshot;
        bool sawDead = false;
        for (int i = 0; i < list.Length; i++)
        {
            Listener l = list[i];
            if (!l.IsLive)
            {
                sawDead = true;
                continue;
            }
            try { l.Callback(direction); }
            catch (Exception ex) { ReportFailure(l.Callback, ex); }
        }
        if (sawDead) DropDead();
    }

    protected override NexoEventBase<Action<Vec2>> CreateEmpty() => new SwipeHandler();
}
