namespace Nexo.Tweens;

public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) => _world = world;

    internal void Step()
    {
    }

    internal World World => _world;
}
