namespace Nexo;

/// <summary>Seeded uniform random numbers for game logic (hints, effects). Main thread only.</summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    /// <summary>Restarts the sequence; the same seed gives the same numbers.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
