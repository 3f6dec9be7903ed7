using System.Collections;
using BenchmarkDotNet.Attributes;
using Nexo.Hosting;
using Nexo.Rendering;
using Nexo.Routines;
using Nexo.Tweens;

namespace Nexo.Bench;

/// <summary>
/// One headless frame of a busy scene: 2,000 nodes (shapes, ticking components, a few particle
/// systems), 200 tweens that restart when they end, and 50 routines waiting and resuming.
/// The headless host draws nothing, so this is the frame's logic alone; what drawing costs and
/// allocates is measured on real frames by Nexo.Raylib.Bench.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int Groups = 200;
    public const int NodesPerGroup = 10;
    public const int Tweens = 200;
    public const int Routines = 50;
    public const int ParticleSystems = 5;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(fixedDelta: 1f / 60f);
        var material = new Material("tile", Rgba.White);
        int tweens = 0, routines = 0, particles = 0;
        using (_host.World.BuildBatch())
        {
            for (int g = 0; g < Groups; g++)
            {
                var root = new Node("group" + g);
                root.Transform.LocalPosition = new Vec3(g % 20, g / 20, 0);
                for (int i = 0; i < NodesPerGroup - 1; i++)
                {
                    var node = new Node("n" + i, root);
                    node.Transform.LocalPosition = new Vec3(i * 0.1f, 0, -1);
                    if (i < 7)
                    {
                        ShapeRenderer shape = node.Add<ShapeRenderer>();
                        shape.Kind = (ShapeKind)(i % 6);
                        shape.Material = material;
                    }
                    if (i == 7) node.Add<Spinner>();
                    if (i == 8 && tweens < Tweens)
                    {
                        node.Add<Slider>();
                        tweens++;
                    }
                    if (i == 6 && routines < Routines)
                    {
                        node.Add<Waiter>();
                        routines++;
                    }
                }
                if (g % (Groups / ParticleSystems) == 0 && particles < ParticleSystems)
                {
                    ParticleSystem fx = root.Add<ParticleSystem>();
                    fx.EmissionRate = 60f;
                    fx.MaxParticles = 200;
                    fx.StartLifetime = 1.5f;
                    fx.SimulationSpace = SimulationSpace.World;
                    fx.ForceEnabled = true;
                    fx.ForceOverLifetime = new Vec3(-3f, 0f, 0f);
                    fx.PlayOnBegin = true;
                    particles++;
                }
            }
        }
        // Reach the steady state: every start hook done, pools and lists at full size.
        _host.Step(600);
        Check(_host.World.Tweens.ActiveCount == Tweens, "tweens running: " + _host.World.Tweens.ActiveCount);
        Check(_host.World.Routines.RunningCount == Routines, "routines running: " + _host.World.Routines.RunningCount);
        Check(_host.World.Drawing.Renderers.Count == Groups * 7 + ParticleSystems, "renderers: " + _host.World.Drawing.Renderers.Count);
        Check(_host.World.FindAll<ParticleSystem>().TrueForAll(p => p.ParticleCount > 50), "particle systems are not emitting");
        Check(_host.World.FindAll<Waiter>().TrueForAll(w => w.Resumes > 100), "routines are not resuming");
    }

    private static void Check(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("The benchmark scene is not what it should be: " + what);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>Turns a little every frame, as decorations do.</summary>
    private sealed class Spinner : VantaBehavior
    {
        protected override void OnTick()
        {
            Vec3 e = Transform.LocalEuler;
            e.Z += 90f * Clock.Delta;
            Transform.LocalEuler = e;
        }
    }

    /// <summary>Slides to and fro with tweens, starting the next one from the completion callback.</summary>
    private sealed class Slider : VantaBehavior
    {
        private Action _next = null!;
        private bool _out;

        protected override void OnBegin()
        {
            _next = Next;
            Next();
        }

        private void Next()
        {
            _out = !_out;
            Transform.TweenLocalMoveX(_out ? 1f : 0f, 0.25f + (Id % 7) * 0.05f).OnComplete(_next);
        }
    }

    /// <summary>A routine that waits a little game time and a frame, over and over.</summary>
    private sealed class Waiter : VantaBehavior
    {
        private readonly WaitSeconds _wait = new(0.05f);

        public int Resumes;

        protected override void OnBegin() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return _wait;
                Resumes++;
                yield return null;
                Resumes++;
            }
        }
    }
}
