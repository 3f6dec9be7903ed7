namespace Nexo.Events;

/// <summary>An engine event with 4 arguments: an ordered list of listeners (see <see cref="NexoEventBase{TDelegate}"/>).</summary>
public sealed class NexoEvent<T1, T2, T3, T4> : NexoEventBase<Action<T1, T2, T3, T4>>
{
    /// <summary>Calls every live listener in order; a failing listener is logged and the rest still run.</summary>
    public void Invoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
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
            try { l.Callback(arg1, arg2, arg3, arg4); }
            catch (Exception ex) { ReportFailure(l.Callback, ex); }
        }
        if (sawDead) DropDead();
    }

    protected override NexoEventBase<Action<T1, T2, T3, T4>> CreateEmpty() => new NexoEvent<T1, T2, T3, T4>();
}
