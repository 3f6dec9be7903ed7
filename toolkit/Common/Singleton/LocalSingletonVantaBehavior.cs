namespace DQ_Tool.Common.Singleton;

/// <summary>A component singleton that lives and dies with its engine scene, grouped under "LocalHolder".</summary>
public abstract class LocalSingletonVantaBehavior<T> : SingletonVantaBehavior<T> where T : LocalSingletonVantaBehavior<T>
{
    protected override void OnCreate()
    {
        Node.SetParent(LocalHolder.GetHolder());
    }
}
