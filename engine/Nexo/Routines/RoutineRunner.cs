using System.Collections;

namespace Nexo.Routines;

/// <summary>
/// Runs the routines of one world.
/// </summary>
/// <remarks>
/// Contract:
/// <list type="bullet">
/// <item>A routine runs at once up to its first yield when started. Routines started during a
/// frame are merged into the running list at the start of the next routine phase and are
/// first resumed in the next frame (one started between frames, by a test, in the next one).</item>
/// <item>Each routine phase resumes every routine whose wait is over, in the order they were
/// started; the end-of-frame phase resumes those waiting for the end of the frame.</item>
/// <item>A routine ends when its owner is destroyed or its node stops being active in the
/// hierarchy; disabling the owner alone does not stop it. An exception ends that routine only
/// and is logged (or passed on, see <see cref="World.RethrowHookExceptions"/>).</item>
/// <item>Resuming allocates nothing: waits are read, never copied, and <c>yield return null</c>
/// is free.</item>
/// </list>
/// </remarks>
public sealed class RoutineRunner
{
    // Float clocks drift by a hair over many frames; a wait that is due within this is due.
    private const float TimeEpsilon = 1e-5f;

    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _started = new();
    private int _endOfFramePasses;
    private int _phases;

    internal RoutineRunner(World world) => _world = world;

    internal World World => _world;

    /// <summary>Routines that have not ended yet.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in _running) if (r.IsRunning) n++;
            foreach (Routine r in _started) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts <paramref name="body"/> for <paramref name="owner"/>; see the contract above.</summary>
    public Routine Start(VantaBehavior owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive || owner.Node == null)
        {
            Log.Warning("A routine was not started: " + owner + " no longer exists.");
            return Routine.NotStarted(owner);
        }
        if (!owner.Node.ActiveInHierarchy)
        {
            Log.Warning("A routine was not started: node '" + owner.Node.Name + "' is inactive, so " + owner + " cannot run routines.");
            return Routine.NotStarted(owner);
        }
        var routine = new Routine(owner, body, Clock.FrameCount);
        Advance(routine);
        if (routine.IsRunning) _started.Add(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        End(routine, dispose: true);
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public void StopAll(VantaBehavior owner)
    {
        StopWhere(_running, owner);
        StopWhere(_started, owner);
    }

    /// <summary>Stops the routines of every component on <paramref name="node"/> and below it.</summary>
    internal void StopForInactive(Node node)
    {
        StopUnder(_running, node);
        StopUnder(_started, node);
    }

    /// <summary>Routine phase: resumes every routine whose wait is over.</summary>
    internal void Step()
    {
        // The fixed point at which routines started since the last phase join.
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }

        _phases++;
        int frame = Clock.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _running[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.IsAlive)
            {
                End(r, dispose: true);
                continue;
            }
            if (r.StartFrame == frame || !IsDue(r)) continue;
            Advance(r);
        }
        Compact();
    }

    /// <summary>End-of-frame phase: resumes routines waiting for the end of this frame.</summary>
    internal void StepEndOfFrame()
    {
        int pass = ++_endOfFramePasses;
        ResumeEndOfFrame(_running, pass);
        ResumeEndOfFrame(_started, pass);
        Compact();
    }

    private void ResumeEndOfFrame(List<Routine> list, int pass)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = list[i];
            if (!r.IsRunning || r.WaitKind != RoutineWaitKind.EndOfFrame || r.EndOfFramePass >= pass) continue;
            if (!r.Owner.IsAlive)
            {
                End(r, dispose: true);
                continue;
            }
            Advance(r);
        }
    }

    private bool IsDue(Routine r)
    {
        switch (r.WaitKind)
        {
            case RoutineWaitKind.NextFrame:
                return true;
            case RoutineWaitKind.GameTime:
                return Clock.Time + TimeEpsilon >= r.ResumeAt;
            case RoutineWaitKind.RealTime:
                return Clock.UnscaledTime + TimeEpsilon >= r.ResumeAt;
            case RoutineWaitKind.Condition:
                try
                {
                    return r.Condition!();
                }
                catch (Exception ex)
                {
                    End(r, dispose: true);
                    _world.ReportHookFailure("Routine of " + r.Owner + " failed in its wait condition", ex);
                    return false;
                }
            case RoutineWaitKind.OtherRoutine:
                // The first phase after the other one ended, whatever order the two run in.
                return !r.Awaited!.IsRunning && r.Awaited.EndPhase < _phases;
            case RoutineWaitKind.Tween:
                return !r.AwaitedTween.IsActive;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine to its next wait (or its end) and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        r.Advancing = true;
        try
        {
            AdvanceCore(r);
        }
        finally
        {
            r.Advancing = false;
            if (!r.IsRunning) r.ReleaseStack();
        }
    }

    private void AdvanceCore(Routine r)
    {
        while (true)
        {
            IEnumerator top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                End(r, dispose: true);
                _world.ReportHookFailure("Routine of " + r.Owner + " failed", ex);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside itself

            if (!moved)
            {
                r.Pop();
                if (r.Depth == 0)
                {
                    End(r, dispose: false);
                    return;
                }
                continue; // the caller goes on at once
            }

            r.Condition = null;
            r.Awaited = null;
            r.AwaitedTween = default;
            switch (top.Current)
            {
                case null:
                    r.WaitKind = RoutineWaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.WaitKind = RoutineWaitKind.GameTime;
                    r.ResumeAt = Clock.Time + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.WaitKind = RoutineWaitKind.RealTime;
                    r.ResumeAt = Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    r.WaitKind = RoutineWaitKind.Condition;
                    r.Condition = w.Condition;
                    return;
                case WaitEndOfFrame:
                    r.WaitKind = RoutineWaitKind.EndOfFrame;
                    r.EndOfFramePass = _endOfFramePasses;
                    return;
                case Routine other:
                    if (ReferenceEquals(other, r))
                    {
                        Log.Warning("Routine of " + r.Owner + " waits for itself; it goes on next frame instead.");
                        r.WaitKind = RoutineWaitKind.NextFrame;
                        return;
                    }
                    r.WaitKind = RoutineWaitKind.OtherRoutine;
                    r.Awaited = other;
                    return;
                case Tweens.Tween tween:
                    r.WaitKind = RoutineWaitKind.Tween;
                    r.AwaitedTween = tween;
                    return;
                case IEnumerator nested:
                    if (!r.Push(nested))
                    {
                        Log.Error("Routine of " + r.Owner + " nests deeper than " + Routine.MaxDepth + " levels and was stopped.");
                        End(r, dispose: true);
                        return;
                    }
                    continue;
                default:
                    // Anything else (a number, say) just waits one frame.
                    r.WaitKind = RoutineWaitKind.NextFrame;
                    return;
            }
        }
    }

    private void End(Routine r, bool dispose)
    {
        if (!r.IsRunning) return;
        r.EndPhase = _phases;
        r.Finish(dispose);
    }

    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsRunning) _running[write++] = r;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    private void StopWhere(List<Routine> list, VantaBehavior owner)
    {
        // Index loop: stopping runs finally blocks, which may start routines.
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner)) End(r, dispose: true);
        }
    }

    private void StopUnder(List<Routine> list, Node node)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Routine r = list[i];
            if (!r.IsRunning) continue;
            for (Node? n = r.Owner.Node; n != null; n = n.Parent)
            {
                if (ReferenceEquals(n, node))
                {
                    End(r, dispose: true);
                    break;
                }
            }
        }
    }
}
