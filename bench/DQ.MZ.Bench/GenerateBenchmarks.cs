using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DQ.MZ.StageGenerate;

namespace DQ.MZ.Bench;

/// <summary>
/// Generating one stage per level: every try of the generator for stage 45 of the level until the first
/// stage that passes every check, the solver's runs included. One operation takes milliseconds to seconds,
/// so few iterations.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class GenerateBenchmarks
{
    [Params(0, 1, 2, 3, 4, 5)]
    public int Level { get; set; }

    [Benchmark(Description = "generate one stage of the level")]
    public int GenerateOne() => new LevelGenerator(1).Build(Level, 45, 0, 1).Count;
}
