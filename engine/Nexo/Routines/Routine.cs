using System.Collections;

namespace Nexo.Routines;

/// <summary>
/// A running routine started by a component. Yield it from another routine to wait until it
/// has finished. A routine that yields a nested enumerator runs it like a call: the nested one
/// starts at once and the outer one goes on as soon as it ends. A routine waiting for another
/// goes on in the first routine phase after that one ended.
/// </summary>
public sealed class Routine
{
    /// <summary>Nesting deeper than this is a runaway recursion, not a design.</summary>
    internal const int MaxDepth = 64;

    private IEnumerator?[] _stack = new IEnumerator?[4];
    private bool _disposeWhenReleased;

    internal Routine(VantaBehavior owner, IEnumerator body, int startFrame)
    {
        Owner = owner;
        _stack[0] = body;
        Depth = 1;
        StartFrame = startFrame;
    }

    private Routine(VantaBehavior owner)
    {
        Owner = owner;
        IsRunning = false;
    }

    public VantaBehavior Owner { get; }

    /// <summary>True until the routine ends, is stopped, or fails.</summary>
    public bool IsRunning { get; private set; } = true;

    internal int Depth { get; private set; }

    internal IEnumerator Top => _stack[Depth - 1]!;

    /// <summary>Frame in which the routine was started; its first resume comes in a later frame.</summary>
    internal int StartFrame { get; }

    internal RoutineWaitKind WaitKind { get; set; }

    /// <summary>Clock time (game or real, by <see cref="WaitKind"/>) at which the wait is over.</summary>
    internal float ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    internal Tweens.Tween AwaitedTween { get; set; }

    /// <summary>Routine phase during (or after) which the routine ended; -1 for one that never ran.</summary>
    internal int EndPhase { get; set; } = -1;

    /// <summary>Number of end-of-frame passes already begun when the wait was yielded.</summary>
    internal int EndOfFramePass { get; set; }

    /// <summary>A routine that never ran (refused at start).</summary>
    internal static Routine NotStarted(VantaBehavior owner) => new(owner);

    internal bool Push(IEnumerator nested)
    {
        if (Depth >= MaxDepth) return false;
        if (Depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[Depth++] = nested;
        return true;
    }

    internal void Pop() => _stack[--Depth] = null;

    /// <summary>True while the routine's own code runs (it may stop itself from there).</summary>
    internal bool Advancing { get; set; }

    /// <summary>Ends the routine; <paramref name="dispose"/> runs pending finally blocks of a routine cut short.</summary>
    internal void Finish(bool dispose)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Condition = null;
        Awaited = null;
        AwaitedTween = default;
        // An enumerator cannot be disposed while its own code is running; the runner does it
        // once that code has returned.
        _disposeWhenReleased = dispose;
        if (!Advancing) ReleaseStack();
    }

    internal void ReleaseStack()
    {
        while (Depth > 0)
        {
            IEnumerator? e = _stack[Depth - 1];
            Pop();
            if (_disposeWhenReleased && e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Log.Error("Routine of " + Owner + " failed while stopping", ex); }
            }
        }
    }

    public override string ToString() => "Routine of " + Owner + (IsRunning ? "" : " (ended)");
}
