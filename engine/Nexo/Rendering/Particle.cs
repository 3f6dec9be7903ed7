namespace Nexo.Rendering;

/// <summary>
/// One live particle as the backend draws it. Position and velocity are in the system's
/// simulation space (<see cref="ParticleSystem.SimulationSpace"/>).
/// </summary>
public struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;

    /// <summary>Current colour: start colour times colour over lifetime (the draw colour applies on top).</summary>
    public Rgba Color;

    /// <summary>Current diameter: start size times size over lifetime.</summary>
    public float Size;

    public float Age;
    public float Lifetime;
    public Rgba StartColor;
    public float StartSize;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
