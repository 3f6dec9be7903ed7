using DQ_Tool.Common.Singleton;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>
/// The phase every animated element of a scene reads, so launch marks bounce and select balls
/// orbit in step. It advances by its frequency once per frame and stays within 0 … 2π.
/// </summary>
public sealed class RadianSyncManager : LocalSingletonVantaBehavior<RadianSyncManager>
{
    public const float TwoPi = 6.2831855f;

    /// <summary>Radians per second; scene-set.</summary>
    internal float _frequency = 1f;

    [NonCopied]
    private float _rad;

    public float Rad
    {
        get => _rad;
        set => _rad = float.IsFinite(value) ? value : 0f;
    }

    public float Frequency => _frequency;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rad = 0f;
    }

    protected override void OnTick() => Advance(Clock.Delta);

    internal void Advance(float delta)
    {
        float next = _rad + _frequency * delta;
        if (!float.IsFinite(next))
        {
            _rad = 0f;
            return;
        }
        next %= TwoPi;
        // The remainder keeps the dividend's sign; a negative frequency must not leave the range.
        if (next < 0f) next += TwoPi;
        if (next >= TwoPi) next = 0f;
        _rad = next;
    }
}
