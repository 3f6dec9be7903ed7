namespace Nexo.Audio;

/// <summary>The audio model of a world: mixer, sources and what is playing.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal World World => _world;

    internal void Step()
    {
    }
}
