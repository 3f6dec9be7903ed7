namespace Nexo.Physics;

public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void NotifyMoved(Node node)
    {
    }

    internal void NotifyDestroyed(Node node)
    {
    }

    internal World World => _world;
}
