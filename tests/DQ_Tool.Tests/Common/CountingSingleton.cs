using DQ_Tool.Common.Singleton;

namespace DQ_Tool.Tests.Common;

/// <summary>Counts how often it was built; its set-up is slow so racing first calls overlap.</summary>
public sealed class CountingSingleton : Singleton<CountingSingleton>
{
    public static int Constructed;

    public bool SetUpDone { get; private set; }

    private CountingSingleton()
    {
    }

    protected override void OnConstructor()
    {
        Interlocked.Increment(ref Constructed);
        Thread.Sleep(20);
        SetUpDone = true;
    }
}
