using System.Diagnostics.CodeAnalysis;

namespace Nexo;

/// <summary>
/// Base of everything the world owns (nodes and components). An object stops existing when
/// its deferred destruction has run at the end of a frame; code that caches references asks
/// <see cref="Exists"/> before using them.
/// </summary>
public abstract class NexoObject
{
    private static int _nextId;

    protected NexoObject() => Id = Interlocked.Increment(ref _nextId);

    /// <summary>Unique per process; handy in logs and for stable ordering.</summary>
    public int Id { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the moment destruction was asked for until it runs.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool Exists([NotNullWhen(true)] NexoObject? obj) => obj != null && obj.IsAlive;
}
