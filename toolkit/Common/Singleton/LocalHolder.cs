namespace DQ_Tool.Common.Singleton;

/// <summary>The common parent node of the local singletons; goes with its engine scene.</summary>
public sealed class LocalHolder : SingletonHolder<LocalHolder>
{
    protected override bool KeptOnSceneChange => false;
}
