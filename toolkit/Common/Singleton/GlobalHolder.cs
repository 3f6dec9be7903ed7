using Nexo;

namespace DQ_Tool.Common.Singleton;

/// <summary>The common parent node of the global singletons; kept across scene changes.</summary>
public sealed class GlobalHolder : VantaBehavior
{
    private static Node? m_Holder;

    public static Node GetHolder()
    {
        if (!CheckExistHolder())
        {
            var node = new Node("GlobalHolder");
            node.Add<GlobalHolder>();
            if (!CheckExistHolder()) node.Get<GlobalHolder>()!.InitHolder();
        }
        return m_Holder!;
    }

    public static bool CheckExistHolder() => m_Holder.Exists();

    public void InitHolder()
    {
        Node.Name = "GlobalHolder";
        m_Holder = Node;
        if (Node.Parent == null) Node.KeepOnSceneChange();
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

    protected override void OnDespawn()
    {
    }
}
