using Nexo;

namespace DQ.MZ.App.Showcase;

/// <summary>Turns its node about z at a steady speed.</summary>
internal sealed class Spinner : VantaBehavior
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void OnTick()
    {
        Vec3 e = Transform.LocalEuler;
        Transform.LocalEuler = new Vec3(e.X, e.Y, (e.Z + DegreesPerSecond * Clock.Delta) % 360f);
    }
}
