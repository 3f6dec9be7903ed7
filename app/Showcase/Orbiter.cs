using Nexo;

namespace DQ.MZ.App.Showcase;

/// <summary>Moves its node along a figure-of-eight around a centre; a boost speeds it up for a moment.</summary>
internal sealed class Orbiter : VantaBehavior
{
    private float _phase;
    private float _boost;

    public Vec2 Center { get; set; }

    public Vec2 Radius { get; set; } = new(4f, 1f);

    /// <summary>Turns per second at rest.</summary>
    public float Speed { get; set; } = 0.12f;

    public float Depth { get; set; }

    public void Boost() => _boost = 1f;

    protected override void OnBegin() => Place();

    protected override void OnTick()
    {
        _phase += Clock.Delta * Speed * (1f + 3f * _boost);
        _boost = MathF.Max(0f, _boost - Clock.Delta * 0.8f);
        Place();
    }

    private void Place()
    {
        float a = _phase * MathF.Tau;
        Transform.LocalPosition = new Vec3(Center.X + MathF.Sin(a) * Radius.X, Center.Y + MathF.Sin(2f * a) * Radius.Y, Depth);
    }
}
