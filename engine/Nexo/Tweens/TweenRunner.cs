using Nexo.Rendering;

namespace Nexo.Tweens;

/// <summary>
/// Runs the tweens of one world, once per frame in the tween phase.
/// </summary>
/// <remarks>
/// Contract:
/// <list type="bullet">
/// <item>A tween created before the tween phase of a frame takes its first step in that phase;
/// one created during the phase (from a completion callback) in the next frame's.</item>
/// <item>The start value is read at the first step after the delay. Each step adds the
/// frame's game delta (or real delta) and applies the eased value; at the end the exact target
/// is set and the completion callback runs once. A duration of 0 completes on the first step.</item>
/// <item>A killed tween never completes and never calls back. A tween whose target no longer
/// exists ends quietly, without its callback.</item>
/// <item>Tween objects are pooled: a steady flow of tweens allocates nothing.</item>
/// </list>
/// </remarks>
public sealed class TweenRunner
{
    // A tween due within this many seconds is done: float sums of frame steps fall a hair short.
    private const float TimeEpsilon = 1e-5f;

    private readonly World _world;
    private readonly List<TweenCore> _running = new();
    private readonly List<TweenCore> _created = new();
    private readonly Stack<TweenCore> _pool = new();

    internal TweenRunner(World world) => _world = world;

    internal World World => _world;

    /// <summary>Tweens that have not ended yet, including ones waiting for their first step.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (TweenCore c in _running) if (c.Running) n++;
            foreach (TweenCore c in _created) if (c.Running) n++;
            return n;
        }
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: a transform, a colour target, or a node
    /// (then also the tweens of its transform and of its components). Returns how many.
    /// </summary>
    public int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(_running, target) + KillWhere(_created, target);
    }

    /// <summary>Kills every tween of the world.</summary>
    public void KillAll()
    {
        foreach (TweenCore c in _running) KillCore(c);
        foreach (TweenCore c in _created) KillCore(c);
    }

    /// <summary>Takes a tween from the pool; the caller sets what it drives and wraps it in a handle.</summary>
    internal TweenCore Create(TweenKind kind, float seconds, object target, NexoObject? anchor)
    {
        TweenCore core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Reset();
        core.Kind = kind;
        core.Target = target;
        core.Anchor = anchor;
        core.Duration = CheckDuration(seconds);
        core.Running = true;
        _created.Add(core);
        return core;
    }

    /// <summary>Tween phase.</summary>
    internal void Step()
    {
        // Tweens created since the last phase join here; ones created below wait for the next.
        for (int i = 0; i < _created.Count; i++)
        {
            TweenCore c = _created[i];
            if (c.Running) _running.Add(c);
            else Recycle(c);
        }
        _created.Clear();

        float delta = Clock.Delta, realDelta = Clock.UnscaledDelta;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore c = _running[i];
            if (!c.Running) continue;
            if (c.Anchor != null && !c.Anchor.IsAlive)
            {
                c.End();
                continue;
            }
            c.Elapsed += c.RealTime ? realDelta : delta;
            float t = c.Elapsed - c.Delay;
            if (t < 0f) continue;
            if (!c.Started)
            {
                c.Started = true;
                c.CaptureStart();
            }
            bool done = t >= c.Duration - TimeEpsilon;
            try
            {
                c.Apply(done ? 1f : c.Shape(t / c.Duration), done);
            }
            catch (Exception ex)
            {
                c.End();
                _world.ReportHookFailure("A " + c.Kind + " tween failed and was stopped", ex);
                continue;
            }
            if (!done) continue;

            Action? callback = c.OnComplete;
            c.End();
            if (callback == null) continue;
            try { callback(); }
            catch (Exception ex) { _world.ReportHookFailure("A tween's completion callback failed", ex); }
        }

        int write = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            TweenCore c = _running[i];
            if (c.Running) _running[write++] = c;
            else Recycle(c);
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }

    private void Recycle(TweenCore c)
    {
        c.Reset();
        _pool.Push(c);
    }

    private static int KillWhere(List<TweenCore> list, object target)
    {
        int killed = 0;
        Node? node = target as Node;
        for (int i = 0; i < list.Count; i++)
        {
            TweenCore c = list[i];
            if (!c.Running) continue;
            bool match = ReferenceEquals(c.Target, target) || ReferenceEquals(c.Anchor, target) ||
                         (node != null && c.Anchor is VantaBehavior owner && ReferenceEquals(owner.Node, node));
            if (!match) continue;
            KillCore(c);
            killed++;
        }
        return killed;
    }

    private static void KillCore(TweenCore c)
    {
        if (!c.Running) return;
        c.OnComplete = null;
        c.End();
    }

    private static float CheckDuration(float seconds)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds))
        {
            Log.Warning("A tween was given a duration of " + seconds + " seconds; it completes at once instead.");
            return 0f;
        }
        return seconds > 0f ? seconds : 0f;
    }
}
