namespace Nexo.Events;

/// <summary>
/// The listener list behind every <c>NexoEvent</c>: listeners run in the order they were added.
/// </summary>
/// <remarks>
/// Contract:
/// <list type="bullet">
/// <item>Adding or removing listeners while the event is being invoked is safe; the running
/// invocation keeps the list it started with and the change applies to the next one.</item>
/// <item>A listener that belongs to a component or node that no longer exists (its own target,
/// or the component a lambda captured as <c>this</c>) is skipped and dropped, so nothing is
/// called on components destroyed by a scene change. Other lambdas are not inspected: remove
/// them in the destruction hook.</item>
/// <item>An exception in one listener is logged and the others still run, unless the current
/// world passes failures on (<see cref="World.RethrowHookExceptions"/>).</item>
/// <item>Copying a node tree copies the event; listeners whose target lies inside the copied
/// tree are rebound to the copies, the others are kept as they are.</item>
/// </list>
/// The list is copied on change, never on invoke, so invoking allocates nothing.
/// </remarks>
public abstract class NexoEventBase<TDelegate> : ICopyable where TDelegate : Delegate
{
    private Listener[] _listeners = Array.Empty<Listener>();

    /// <summary>Number of listeners whose owner still exists.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (Listener l in _listeners)
            {
                if (l.IsLive) n++;
            }
            return n;
        }
    }

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listener[] old = _listeners;
        var next = new Listener[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = new Listener(listener, ListenerOwner.Of(listener));
        _listeners = next;
    }

    /// <summary>Removes every registration of <paramref name="listener"/>; unknown listeners are ignored.</summary>
    public void RemoveListener(TDelegate? listener)
    {
        if (listener == null) return;
        Listener[] old = _listeners;
        int keep = 0;
        foreach (Listener l in old)
        {
            if (!l.Callback.Equals(listener)) keep++;
        }
        if (keep == old.Length) return;
        var next = keep == 0 ? Array.Empty<Listener>() : new Listener[keep];
        int w = 0;
        foreach (Listener l in old)
        {
            if (!l.Callback.Equals(listener)) next[w++] = l;
        }
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Listener>();

    /// <summary>The list as it is now; an invocation walks the array it got here.</summary>
    protected Listener[] Snapshot => _listeners;

    /// <summary>Drops the listeners whose owner no longer exists (after an invocation met one).</summary>
    protected void DropDead()
    {
        Listener[] old = _listeners;
        int keep = 0;
        foreach (Listener l in old)
        {
            if (l.IsLive) keep++;
        }
        if (keep == old.Length) return;
        var next = keep == 0 ? Array.Empty<Listener>() : new Listener[keep];
        int w = 0;
        foreach (Listener l in old)
        {
            if (l.IsLive) next[w++] = l;
        }
        _listeners = next;
    }

    protected static void ReportFailure(TDelegate callback, Exception ex)
    {
        string what = "An event listener (" + callback.Method.DeclaringType?.Name + "." + callback.Method.Name + ") failed";
        World? world = World.Current;
        if (world != null) world.ReportHookFailure(what, ex);
        else Log.Error(what, ex);
    }

    /// <summary>A new, empty event of the same type.</summary>
    protected abstract NexoEventBase<TDelegate> CreateEmpty();

    object ICopyable.CopyFor(NodeCopyMap map)
    {
        NexoEventBase<TDelegate> copy = CreateEmpty();
        Listener[] source = _listeners;
        var listeners = new List<Listener>(source.Length);
        foreach (Listener l in source)
        {
            if (!l.IsLive) continue;
            TDelegate rebound = Rebind(l.Callback, map);
            listeners.Add(new Listener(rebound, ListenerOwner.Of(rebound)));
        }
        copy._listeners = listeners.ToArray();
        return copy;
    }

    private static TDelegate Rebind(TDelegate callback, NodeCopyMap map)
    {
        Delegate[] parts = callback.GetInvocationList();
        if (parts.Length == 1) return RebindOne(callback, map);
        Delegate? combined = null;
        foreach (Delegate part in parts) combined = Delegate.Combine(combined, RebindOne((TDelegate)part, map));
        return (TDelegate)combined!;
    }

    private static TDelegate RebindOne(TDelegate callback, NodeCopyMap map)
    {
        object? target = callback.Target;
        if (target == null) return callback;
        object? mapped = map.RemapObject(target);
        if (ReferenceEquals(mapped, target)) return callback;
        try
        {
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, callback.Method);
        }
        catch (ArgumentException ex)
        {
            Log.Error("A listener could not be rebound to the copy of " + target + "; it keeps its original target", ex);
            return callback;
        }
    }

    protected readonly struct Listener
    {
        public Listener(TDelegate callback, NexoObject? owner)
        {
            Callback = callback;
            Owner = owner;
        }

        public TDelegate Callback { get; }

        public NexoObject? Owner { get; }

        public bool IsLive => Owner == null || Owner.IsAlive;
    }
}
