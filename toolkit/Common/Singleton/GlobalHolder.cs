namespace DQ_Tool.Common.Singleton;

/// <summary>The common parent node of the global singletons; kept across scene changes.</summary>
public sealed class GlobalHolder : SingletonHolder<GlobalHolder>
{
    protected override bool KeptOnSceneChange => true;
}
