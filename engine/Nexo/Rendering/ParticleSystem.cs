using System.Numerics;
using Nexo.Curves;

namespace Nexo.Rendering;

/// <summary>
/// A CPU particle effect: emits particles over time and in bursts, moves them by their speed,
/// gravity and an optional force, fades and sizes them over their lifetime, and hands the live
/// ones to the backend as a span. It draws them itself with its material, so it is a renderer.
/// </summary>
/// <remarks>
/// Simulation runs in the update hook with the game delta, so it pauses with the game and while
/// the node is inactive. Randomness comes from the system's own generator seeded by
/// <see cref="Seed"/>: the same seed and the same frames give the same particles. A running
/// system allocates nothing per frame.
/// </remarks>
public sealed class ParticleSystem : Renderer
{
    public const int ParticleLimit = 100_000;

    private const float Gravity = 9.81f;
    private const float MinDuration = 0.01f;

    private int _maxParticles = 1000;
    private float _duration = 5f;
    private float _emissionRate = 10f;
    private int _seed;

    [NonCopied] private Particle[]? _particles;
    [NonCopied] private int _count;
    [NonCopied] private Random? _random;
    [NonCopied] private bool _emitting;
    [NonCopied] private float _cycleTime;
    [NonCopied] private float _emitCarry;

    /// <summary>Upper bound of live particles; emission pauses while it is reached.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Clamp(value, 0, ParticleLimit);
            if (_particles != null && _particles.Length != _maxParticles)
            {
                Array.Resize(ref _particles, _maxParticles);
                _count = Math.Min(_count, _maxParticles);
            }
        }
    }

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(value, MinDuration) : _duration;
    }

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing in the start hook.</summary>
    public bool PlayOnBegin { get; set; }

    /// <summary>Particles emitted per second while playing; may change at any time.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Seconds a particle lives.</summary>
    public ValueRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second at birth, along the emission direction.</summary>
    public ValueRange StartSpeed { get; set; } = 1f;

    /// <summary>Diameter at birth in units.</summary>
    public ValueRange StartSize { get; set; } = 0.1f;

    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>Multiplies the start colour over the particle's life (0 = birth, 1 = death); null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the particle's life (keys over 0..1); null keeps it.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Acceleration in units per second² applied while <see cref="ForceEnabled"/>; settable while playing.</summary>
    public Vec3 ForceOverLifetime { get; set; }

    public bool ForceEnabled { get; set; }

    /// <summary>Whether the force is given in world axes; otherwise in the node's local axes.</summary>
    public bool ForceInWorldSpace { get; set; }

    /// <summary>Share of 9.81 units/s² pulling down the world's y axis.</summary>
    public float GravityModifier { get; set; }

    public EmissionShape Shape { get; set; } = EmissionShape.Cone;

    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees, 0..90.</summary>
    public float ConeAngle { get; set; } = 25f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Seed of the system's own random numbers; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    /// <summary>True while emitting: from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping cycle.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while any particle lives (the component's own existence is <see cref="NexoObject.IsAlive"/>).</summary>
    public bool HasLiveParticles => _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first, for the backend to draw.</summary>
    public ReadOnlySpan<Particle> Particles => _particles == null ? ReadOnlySpan<Particle>.Empty : new ReadOnlySpan<Particle>(_particles, 0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; nothing when already playing.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureBuffer();
        Quaternion rotation = Transform.Rotation;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        for (int i = 0; i < count && _count < _maxParticles; i++) EmitOne(toWorld, rotation);
    }

    protected override void OnBegin()
    {
        if (PlayOnBegin) Play();
    }

    protected override void OnTick() => Simulate(Clock.Delta);

    private void Simulate(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        if (_count > 0) MoveParticles(dt);
        if (_emitting) RunEmission(dt);
    }

    private void MoveParticles(float dt)
    {
        Particle[] particles = _particles!;
        Vec3 accel = Acceleration();
        ColorGradient? colors = ColorOverLifetime;
        AnimationCurve? sizes = SizeOverLifetime;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += accel * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = colors != null ? p.StartColor * colors.Evaluate(t) : p.StartColor;
            p.Size = sizes != null ? p.StartSize * sizes.Evaluate(t) : p.StartSize;
            particles[write++] = p;
        }
        _count = write;
    }

    /// <summary>Gravity and force, in the simulation space.</summary>
    private Vec3 Acceleration()
    {
        Vec3 worldAccel = new(0f, -Gravity * GravityModifier, 0f);
        Vec3 localAccel = Vec3.Zero;
        if (ForceEnabled)
        {
            if (ForceInWorldSpace) worldAccel += ForceOverLifetime;
            else localAccel = ForceOverLifetime;
        }
        if (worldAccel == Vec3.Zero && localAccel == Vec3.Zero) return Vec3.Zero;
        Quaternion rotation = Transform.Rotation;
        return SimulationSpace == SimulationSpace.World
            ? worldAccel + Vector3.Transform(localAccel, rotation)
            : localAccel + Vector3.Transform(worldAccel, Quaternion.Inverse(rotation));
    }

    private void RunEmission(float dt)
    {
        EnsureBuffer();
        Quaternion rotation = Transform.Rotation;
        Matrix4x4 toWorld = Transform.LocalToWorld;
        float remaining = dt;
        // A frame longer than a whole cycle still emits at most a few cycles' worth.
        for (int guard = 0; guard < 4 && remaining > 0f && _emitting; guard++)
        {
            float step = MathF.Min(remaining, _duration - _cycleTime);
            float from = _cycleTime, to = _cycleTime + step;
            bool cycleEnds = to >= _duration - 1e-6f;

            foreach (ParticleBurst burst in Bursts)
            {
                bool inside = burst.Time >= from && (burst.Time < to || (cycleEnds && burst.Time <= _duration));
                if (!inside) continue;
                for (int k = 0; k < burst.Count && _count < _maxParticles; k++) EmitOne(toWorld, rotation);
            }

            _emitCarry += _emissionRate * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int k = 0; k < n && _count < _maxParticles; k++) EmitOne(toWorld, rotation);

            _cycleTime = to;
            remaining -= step;
            if (cycleEnds)
            {
                _cycleTime = 0f;
                if (!Looping) _emitting = false;
            }
        }
    }

    private void EmitOne(in Matrix4x4 toWorld, Quaternion rotation)
    {
        Random random = _random ??= new Random(_seed);
        Vec3 position, direction;
        switch (Shape)
        {
            case EmissionShape.Circle:
            {
                float a = (float)random.NextDouble() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
                direction = new Vec3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = direction * r;
                break;
            }
            case EmissionShape.Cone:
            {
                float half = Math.Clamp(ConeAngle, 0f, 90f) * (MathF.PI / 180f);
                float a = MathF.PI * 0.5f + ((float)random.NextDouble() * 2f - 1f) * half;
                direction = new Vec3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = new Vec3(((float)random.NextDouble() * 2f - 1f) * ShapeRadius, 0f, 0f);
                break;
            }
            default:
            {
                float a = (float)random.NextDouble() * MathF.Tau;
                direction = new Vec3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = Vec3.Zero;
                break;
            }
        }

        Vec3 velocity = direction * StartSpeed.Pick(random);
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.Transform(velocity, rotation);
        }

        float size = StartSize.Pick(random);
        Rgba color = StartColor;
        ref Particle p = ref _particles![_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-3f);
        p.StartColor = color;
        p.StartSize = size;
        p.Color = ColorOverLifetime != null ? color * ColorOverLifetime.Evaluate(0f) : color;
        p.Size = SizeOverLifetime != null ? size * SizeOverLifetime.Evaluate(0f) : size;
    }

    private void EnsureBuffer()
    {
        if (_particles == null || _particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
    }
}
