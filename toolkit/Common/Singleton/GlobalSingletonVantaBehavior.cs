namespace DQ_Tool.Common.Singleton;

/// <summary>A component singleton that survives engine scene changes, grouped under "GlobalHolder".</summary>
public abstract class GlobalSingletonVantaBehavior<T> : SingletonVantaBehavior<T> where T : GlobalSingletonVantaBehavior<T>
{
    protected override void OnCreate()
    {
        // A node placed under a parent is kept by being moved under the kept holder below.
        if (Node.Parent == null) Node.KeepOnSceneChange();
        Node.SetParent(GlobalHolder.GetHolder());
    }
}
