/*
 * Exercises the shared singleton base through small subclasses: racing first calls, a lookup from
 * inside set-up, a missing constructor and a reset. Instances and counters are static and outlive
 * a test, so tests that count constructions reset both before the first GetInstance.
 */
namespace DQ_Tool.Tests.Common;

public sealed class SingletonTests
{
    [Fact]
    public async Task RacingFirstCallsBuildOneInstanceAndAllSeeItSetUp()
    {
        for (int round = 0; round < 3; round++)
        {
            CountingSingleton.ResetInstance();
            CountingSingleton.Constructed = 0;
            // The barrier holds twelve tasks until all have arrived, so their first calls overlap.
            // Its count must equal the number of tasks, or SignalAndWait would never return.
            using var start = new Barrier(12);

            CountingSingleton[] seen = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() =>
            {
                start.SignalAndWait();
                return CountingSingleton.GetInstance();
            })));

            Assert.Equal(1, CountingSingleton.Constructed);
            Assert.All(seen, s => Assert.Same(seen[0], s));
            // Set-up sleeps before it sets the flag, so an instance published too early would show
            // up here as false.
            Assert.All(seen, s => Assert.True(s.SetUpDone));
            Assert.Same(seen[0], CountingSingleton.GetInstance());
        }
    }

    [Fact]
    public void LookingItselfUpDuringSetUpFailsAndLeavesNoHalfBuiltInstance()
    {
        ReentrantSingleton.ResetInstance();
        ReentrantSingleton.Attempts = 0;

        var first = Assert.Throws<InvalidOperationException>(() => ReentrantSingleton.GetInstance());
        Assert.Contains("still being constructed", first.Message, StringComparison.Ordinal);
        Assert.False(ReentrantSingleton.HasInstance);

        // The next call tries again from scratch rather than handing out the broken one.
        Assert.Throws<InvalidOperationException>(() => ReentrantSingleton.GetInstance());
        // One attempt per outer call: the nested lookup throws before a second constructor can
        // run.
        Assert.Equal(2, ReentrantSingleton.Attempts);
    }

    [Fact]
    public void ATypeWithoutAParameterlessConstructorIsToldSo()
    {
        var error = Assert.Throws<InvalidOperationException>(() => NoDefaultConstructorSingleton.GetInstance());
        Assert.Contains("parameterless constructor", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ResetDropsTheInstanceSoTheNextCallBuildsAFreshOne()
    {
        CountingSingleton.ResetInstance();
        CountingSingleton.Constructed = 0;
        CountingSingleton first = CountingSingleton.GetInstance();
        CountingSingleton.ResetInstance();

        Assert.False(CountingSingleton.HasInstance);
        Assert.NotSame(first, CountingSingleton.GetInstance());
        Assert.Equal(2, CountingSingleton.Constructed);
    }
}
