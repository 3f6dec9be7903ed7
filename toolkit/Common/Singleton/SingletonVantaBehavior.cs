using Nexo;

namespace DQ_Tool.Common.Singleton;

/// <summary>
/// A component registered as the one instance of its type. The first copy whose creation hook
/// runs wins; every later copy destroys its own node while the first one exists.
/// </summary>
public abstract class SingletonVantaBehavior<T> : VantaBehavior where T : SingletonVantaBehavior<T>
{
    protected static T? m_Instance;

    /// <summary>The registered instance; creates a node named after T with a fresh T when none exists.</summary>
    public static T GetInstance()
    {
        if (!CheckExistInstance())
        {
            // A copy placed in the scene whose creation hook has not run yet (it waits for its
            // build batch) is the configured one: register it rather than an empty new copy.
            T? placed = FindPlaced();
            if (placed != null)
            {
                placed.SetInstance(placed.Node);
                return placed;
            }
            var node = new Node(typeof(T).Name);
            var component = (T)node.Add(typeof(T));
            // A fresh copy has no fields to wait for: its creation hook registers it at once,
            // even while a builder defers everyone else's.
            node.World.SpawnNow(component);
            if (!CheckExistInstance()) component.SetInstance(node);
        }
        return m_Instance!;
    }

    public static bool CheckExistInstance() => m_Instance.Exists();

    private static T? FindPlaced()
    {
        World? world = World.Current;
        if (world == null) return null;
        foreach (T candidate in world.FindAll<T>(includeInactive: true))
        {
            if (candidate.IsAlive && !candidate.IsDestroyPending) return candidate;
        }
        return null;
    }

    /// <summary>Registers the T component of <paramref name="obj"/> and names this node after T.</summary>
    public void SetInstance(Node obj)
    {
        m_Instance = obj.Get<T>();
        Node.Name = typeof(T).Name;
    }

    protected override void OnSpawn()
    {
        base.OnSpawn();
        if (CheckExistInstance() && !ReferenceEquals(m_Instance, this))
        {
            Node.Destroy();
            return;
        }
        if (!ReferenceEquals(m_Instance, this)) SetInstance(Node);
        OnCreate();
    }

    protected override void OnDespawn()
    {
        base.OnDespawn();
    }

    /// <summary>Runs once, for the registered instance only.</summary>
    protected abstract void OnCreate();
}
