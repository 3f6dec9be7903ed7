using DQ_Tool.Common.Singleton;

namespace DQ_Tool.Tests.Common;

/// <summary>Has no parameterless constructor, so the base cannot build it.</summary>
public sealed class NoDefaultConstructorSingleton : Singleton<NoDefaultConstructorSingleton>
{
    public NoDefaultConstructorSingleton(int value)
    {
        Value = value;
    }

    public int Value { get; }
}
