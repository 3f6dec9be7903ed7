namespace Nexo.Events;

/// <summary>An engine event without arguments: an ordered list of listeners (see <see cref="NexoEventBase{TDelegate}"/>).</summary>
public sealed class NexoEvent : NexoEventBase<Action>
{
    /// <summary>Calls every live listener in order; a failing listener is logged and the rest still run.</summary>
    public void Invoke()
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
            try { l.Callback(); }
            catch (Exception ex) { ReportFailure(l.Callback, ex); }
        }
        if (sawDead) DropDead();
    }

    protected override NexoEventBase<Action> CreateEmpty() => new NexoEvent();
}
