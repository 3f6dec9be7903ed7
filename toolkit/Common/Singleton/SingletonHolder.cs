using Nexo;

namespace DQ_Tool.Common.Singleton;

/// <summary>
/// The common parent node of a family of singletons, one per holder type and named after it. A
/// second copy destroys its own node while the first exists.
/// </summary>
public abstract class SingletonHolder<T> : VantaBehavior where T : SingletonHolder<T>, new()
{
    private static Node? m_Holder;

    public static Node GetHolder()
    {
        if (!CheckExistHolder())
        {
            var node = new Node(typeof(T).Name);
            // A fresh holder has no fields to wait for: its creation hook registers it at once.
            node.World.SpawnNow(node.Add<T>());
            if (!CheckExistHolder()) node.Get<T>()!.InitHolder();
        }
        return m_Holder!;
    }

    public static bool CheckExistHolder() => m_Holder.Exists();

    /// <summary>Whether the holder (a root) survives scene changes.</summary>
    protected abstract bool KeptOnSceneChange { get; }

    public void InitHolder()
    {
        Node.Name = typeof(T).Name;
        m_Holder = Node;
        if (KeptOnSceneChange && Node.Parent == null) Node.KeepOnSceneChange();
    }

    protected override void OnSpawn()
    {
        if (CheckExistHolder() && !ReferenceEquals(m_Holder, Node))
        {
            Node.Destroy();
            return;
        }
        InitHolder();
    }
}
