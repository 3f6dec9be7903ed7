namespace Nexo.Input;

/// <summary>Turns the frame's input into pointer and key events for the UI and the world.</summary>
public sealed class EventSystem
{
    private readonly World _world;

    internal EventSystem(World world) => _world = world;

    internal World World => _world;

    internal void Process(InputState input)
    {
    }
}
