using Nexo;

namespace DQ_Tool.Common.Singleton;

/// <summary>The common parent node of the local singletons; goes with its engine scene.</summary>
public sealed class LocalHolder : VantaBehavior
{
    private static Node? m_Holder;

    public static Node GetHolder()
    {
        if (!CheckExistHolder())
        {
            var node = new Node("LocalHolder");
            node.Add<LocalHolder>();
            if (!CheckExistHolder()) node.Get<LocalHolder>()!.InitHolder();
        }
        return m_Holder!;
    }

    public static bool CheckExistHolder() => m_Holder.Exists();

    public void InitHolder()
    {
        Node.Name = "LocalHolder";
        m_Holder = Node;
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
