namespace Nexo.Routines;

/// <summary>A running routine started by a component.</summary>
public sealed class Routine
{
    internal Routine(VantaBehavior owner, System.Collections.IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public VantaBehavior Owner { get; }

    internal System.Collections.IEnumerator Body { get; }

    public bool IsRunning { get; internal set; } = true;
}
