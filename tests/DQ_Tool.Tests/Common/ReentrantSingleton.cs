using DQ_Tool.Common.Singleton;

namespace DQ_Tool.Tests.Common;

/// <summary>Looks itself up during its own set-up, which must fail instead of building a second copy.</summary>
public sealed class ReentrantSingleton : Singleton<ReentrantSingleton>
{
    public static int Attempts;

    private ReentrantSingleton()
    {
    }

    protected override void OnConstructor()
    {
        Attempts++;
        GetInstance();
    }
}
