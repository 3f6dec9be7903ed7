/*
 * Checks how a particle system emits, ages, moves and discards its particles under a HeadlessHost
 * with fixed frames of 0.25 s. Make builds a seeded system on a new node, so the host must already
 * be open. A test then calls Play for emission over time or Emit for an immediate number of
 * particles, and host.Step moves the simulation on. With fixed frames, the expected counts and
 * velocities can be worked out by hand as sums over frames.
 */
using Nexo.Curves;
using Nexo.Hosting;
using Nexo.Rendering;

namespace Nexo.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Seconds per frame. A quarter is exact in binary floating point, so frame times add up to 0.5
    /// and 1 without rounding error.
    /// </summary>
    private const float Step = 0.25f;

    private static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var system = new Node("fx").Add<ParticleSystem>();
        // Set before the callback runs, so a setup may still replace it. Two systems with the same
        // setup draw the same random values.
        system.Seed = 7;
        setup?.Invoke(system);
        return system;
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_die_at_the_end_of_their_lifetime()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.EmissionRate = 10f;
            p.StartLifetime = 1f;
        });
        fx.Play();
        Assert.True(fx.IsPlaying);

        // The emitted totals run 2, 5, 7, 10, 12. In the fifth frame the first two particles die
        // as two new ones come, and from then on births and deaths balance at 10.
        var counts = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            counts.Add(fx.ParticleCount);
        }
        // 2.5 per frame, carried over; each particle lives four frames.
        Assert.Equal(new[] { 2, 5, 7, 10, 10, 10, 10, 10 }, counts);

        // Stop ends emission only and leaves live particles to run out. The youngest were born in
        // the eighth frame and last four frames, so some remain after three more steps and none
        // after the fourth.
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.True(fx.HasLiveParticles);
        host.Step(3);
        Assert.True(fx.HasLiveParticles);
        host.Step();
        Assert.False(fx.HasLiveParticles);
        Assert.Equal(0, fx.Particles.Length);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_single_cycle_stops_playing_at_its_end()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 1f;
            p.Looping = false;
            // Longer than the whole test, so no particle dies and the counts show births only.
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 30));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        fx.Play();
        host.Step();
        Assert.Equal(30, fx.ParticleCount);
        host.Step(2);
        // The third frame covers the burst at 0.5 s: 30 + 5. The fourth frame reaches the duration
        // of 1 s and ends the only cycle.
        Assert.Equal(35, fx.ParticleCount);
        host.Step();
        Assert.False(fx.IsPlaying);
        host.Step(4);
        // Neither burst fires again after the cycle has ended.
        Assert.Equal(35, fx.ParticleCount);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_and_never_exceeds_its_maximum()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.EmissionRate = 0f;
            // A cycle of 0.5 s is two frames long, so the burst fires in frames 1, 3, 5 and so on.
            p.Duration = 0.5f;
            p.StartLifetime = 100f;
            p.MaxParticles = 25;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });
        fx.Play();
        host.Step();
        Assert.Equal(10, fx.ParticleCount);
        host.Step(2);
        Assert.Equal(20, fx.ParticleCount);
        host.Step(6);
        // The third burst finds 20 alive and room for only 5 of its 10. Later bursts add nothing,
        // yet the system goes on playing.
        Assert.Equal(25, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Force_over_lifetime_pushes_particles_while_enabled_and_can_change_while_playing()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.ForceOverLifetime = new Vec3(-3f, 0f, 0f);
        });
        fx.Emit(1);
        host.Step(2);
        // The force is already set, but it has no effect until ForceEnabled is switched on.
        Assert.Equal(Vec3.Zero, fx.Particles[0].Velocity);

        fx.ForceEnabled = true;
        host.Step(2);
        // -3 x 0.25 s x 2 frames = -1.5.
        Assert.Equal(-1.5f, fx.Particles[0].Velocity.X, 5);
        fx.ForceOverLifetime = new Vec3(0f, 4f, 0f);
        host.Step();
        // The new force adds 4 x 0.25 = 1 to y and leaves the x velocity gained so far. Switching
        // the force off afterwards keeps both.
        Assert.Equal(new Vec3(-1.5f, 1f, 0f), fx.Particles[0].Velocity);
        fx.ForceEnabled = false;
        host.Step();
        Assert.Equal(new Vec3(-1.5f, 1f, 0f), fx.Particles[0].Velocity);
    }

    [Fact]
    public void Gravity_pulls_down_the_world_even_when_the_node_is_turned()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.GravityModifier = 1f;
            p.SimulationSpace = SimulationSpace.World;
        });
        // A quarter turn about z would make the node's own down axis point along world x, so an X
        // of 0 shows that gravity ignores the turn.
        fx.Transform.LocalEuler = new Vec3(0, 0, 90);
        fx.Emit(1);
        host.Step(4);
        Vec3 v = fx.Particles[0].Velocity;
        Assert.Equal(0f, v.X, 4);
        // Four frames make one second, so the speed equals the acceleration, 9.81.
        Assert.Equal(-9.81f, v.Y, 4);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_node_and_local_ones_follow_it()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem world = Make(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Shape = EmissionShape.Point;
            p.SimulationSpace = SimulationSpace.World;
        });
        ParticleSystem local = Make(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Shape = EmissionShape.Point;
        });
        world.Transform.LocalPosition = new Vec3(5, 0, 0);
        local.Transform.LocalPosition = new Vec3(5, 0, 0);
        world.Emit(1);
        local.Emit(1);
        // Moved after the particles were born at x = 5. The world particle keeps that position,
        // while the local one is stored relative to its node and stays at zero. Zero speed and a
        // point shape rule out other offsets.
        world.Transform.LocalPosition = new Vec3(9, 0, 0);
        local.Transform.LocalPosition = new Vec3(9, 0, 0);
        host.Step();
        Assert.Equal(new Vec3(5, 0, 0), world.Particles[0].Position);
        Assert.Equal(Vec3.Zero, local.Particles[0].Position);
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_the_lifetime()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Rgba(1, 1, 1, 1);
            p.ColorOverLifetime = ColorGradient.FromTo(Rgba.White, new Rgba(1, 0, 0, 0));
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        });
        fx.Emit(1);
        host.Step(2);
        Particle p = fx.Particles[0];
        // Two frames are 0.5 s of a 1 s life. Halfway, white to transparent red gives 0.5 in
        // green, blue and alpha, and the size is 2 x 0.5 = 1.
        Assert.Equal(0.5f, p.NormalizedAge, 5);
        Assert.Equal(new Rgba(1, 0.5f, 0.5f, 0.5f), p.Color);
        Assert.Equal(1f, p.Size, 5);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_stop_with_clear_discards_them()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        static void Setup(ParticleSystem p)
        {
            p.EmissionRate = 40f;
            p.StartSpeed = new ValueRange(1f, 3f);
            p.StartSize = new ValueRange(0.1f, 0.5f);
            p.Shape = EmissionShape.Circle;
            p.ShapeRadius = 2f;
        }
        ParticleSystem a = Make(Setup);
        ParticleSystem b = Make(Setup);
        a.Play();
        b.Play();
        host.Step(3);
        // 40 per second x 0.25 s = 10 per frame, and none has died yet after three.
        Assert.Equal(30, a.ParticleCount);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.All(a.Particles.ToArray(), p => Assert.InRange(p.StartSize, 0.1f, 0.5f));

        // Unlike a plain Stop, this removes the live particles at once, without a step.
        a.Stop(clear: true);
        Assert.False(a.HasLiveParticles);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void A_cone_emits_upwards_within_its_angle()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.Shape = EmissionShape.Cone;
            p.ConeAngle = 30f;
            p.StartSpeed = 1f;
        });
        fx.Emit(200);
        // At speed 1 the Y velocity is the cosine of the angle from straight up, so 30 degrees
        // allows no less than about 0.866. The small slack absorbs rounding.
        float minCos = MathF.Cos(30f * MathF.PI / 180f) - 1e-4f;
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Velocity.Y >= minCos, "velocity " + p.Velocity));
    }

    [Fact]
    public void Particles_pause_with_game_time_and_a_copy_keeps_settings_but_no_particles()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p =>
        {
            p.EmissionRate = 8f;
            p.ForceOverLifetime = new Vec3(1, 2, 3);
            p.Bursts.Add(new ParticleBurst(0.1f, 3));
        });
        fx.Play();
        host.Step();
        int count = fx.ParticleCount;
        // Frames still run at scale 0 but carry no game time, so nothing is born and nothing dies.
        Clock.TimeScale = 0f;
        host.Step(3);
        Assert.Equal(count, fx.ParticleCount);

        ParticleSystem copy = fx.Node.Copy().Get<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        Assert.Equal(8f, copy.EmissionRate);
        Assert.Equal(new Vec3(1, 2, 3), copy.ForceOverLifetime);
        // The copy has its own list with equal entries, so editing the bursts of one leaves the
        // other alone.
        Assert.NotSame(fx.Bursts, copy.Bursts);
        Assert.Equal(fx.Bursts, copy.Bursts);
    }

    [Fact]
    public void Play_on_begin_starts_it_in_the_start_phase()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        ParticleSystem fx = Make(p => p.PlayOnBegin = true);
        Assert.False(fx.IsPlaying);
        host.Step();
        Assert.True(fx.IsPlaying);
        // The system starts playing before particles are advanced in that same frame, so the first
        // step already emits.
        Assert.Equal(2, fx.ParticleCount);
    }
}
