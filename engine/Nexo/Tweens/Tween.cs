using Nexo.Curves;

namespace Nexo.Tweens;

/// <summary>
/// Handle to a running tween, with fluent settings:
/// <c>transform.TweenMove(to, 0.3f).SetEase(Ease.OutBack).OnComplete(Done);</c>.
/// A handle stays safe after its tween ended: it then reports <see cref="IsActive"/> false and
/// ignores every call, even when the engine has reused the tween for another animation.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>True from creation until the tween completes, is killed or loses its target.</summary>
    public bool IsActive => _core != null && _core.Version == _version && _core.Running;

    /// <summary>Seconds the tween lasts (after its delay); 0 for an ended tween.</summary>
    public float Duration => IsActive ? _core!.Duration : 0f;

    /// <summary>Called once when the tween reaches its end; never after a kill.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsActive) _core!.OnComplete = callback;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (IsActive)
        {
            if (ease == Ease.Curve && _core!.Curve == null)
            {
                Log.Warning("Ease.Curve needs a curve; give it with SetEase(curve). The tween keeps its easing.");
                return this;
            }
            _core!.Ease = ease;
        }
        return this;
    }

    /// <summary>Shapes the progress by a curve, read from its first key to its last.</summary>
    public Tween SetEase(AnimationCurve? curve)
    {
        if (!IsActive) return this;
        if (curve == null || curve.KeyCount == 0)
        {
            Log.Warning("A tween was given an empty easing curve; it keeps its easing.");
            return this;
        }
        _core!.Curve = curve;
        _core.Ease = Ease.Curve;
        return this;
    }

    /// <summary>Waits this long (in the tween's own time) before moving; the start value is read then.</summary>
    public Tween SetDelay(float seconds)
    {
        if (IsActive && !_core!.Started) _core.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Follows real time instead of game time (it keeps going while the game is paused).</summary>
    public Tween UseRealTime(bool realTime = true)
    {
        if (IsActive) _core!.RealTime = realTime;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion callback will not run. Safe to call at any time.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        _core!.OnComplete = null;
        _core.End();
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => IsActive ? "Tween " + _core!.Kind + " (" + _core.Duration + " s)" : "Tween (ended)";
}
