namespace Nexo.Events;

/// <summary>An engine event with 1 argument: an ordered list of listeners (see <see cref="NexoEventBase{TDelegate}"/>).</summary>
public class NexoEvent<T1> : NexoEventBase<Action<T1>>
{
    /// <summary>Calls every live listener in order; a failing listener is logged and the rest still run.</summary>
    public void Invoke(T1 arg1)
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
            try { l.Callback(arg1); }
            catch (Exception ex) { ReportFailure(l.Callback, ex); }
        }
        if (sawDead) DropDead();
    }

    protected override NexoEventBase<Action<T1>> CreateEmpty() => new NexoEvent<T1>();
}
