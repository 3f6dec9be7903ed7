using DQ_Tool.Common.Singleton;
using Nexo;

namespace DQ_Tool.Event;

/// <summary>The scene's keyboard shortcuts: one <see cref="MultiKeyPush"/> whose key sets the scene binds.</summary>
public class ShortcutsManager : LocalSingletonVantaBehavior<ShortcutsManager>
{
    public MultiKeyPush? m_MultiKeyPusher;

    public MultiKeyPush? MultiKeyPusher => m_MultiKeyPusher;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A manager made on demand has none set: it uses, or makes, the one on its own node.
        if (!m_MultiKeyPusher.Exists()) m_MultiKeyPusher = Node.GetOrAdd<MultiKeyPush>();
    }
}
