namespace DQ.MZ.StageGenerate;

/// <summary>
/// Seeds of single stages, mixed from the run's seed, the level, the stage and the try (SplitMix64), so
/// every stage can be built alone, in any order, on any thread, and still come out the same.
/// </summary>
public static class StageSeeds
{
    public static int For(long seed, int level, int index, int attempt)
    {
        ulong x = (ulong)seed;
        x = Mix(x ^ (ulong)(level + 7) * 0x9E3779B97F4A7C15UL);
        x = Mix(x ^ (ulong)(index + 1) * 0xC2B2AE3D27D4EB4FUL);
        x = Mix(x ^ (ulong)(attempt + 1) * 0x165667B19E3779F9UL);
        return (int)(x & 0x7FFFFFFF);
    }

    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
