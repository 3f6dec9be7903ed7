using Nexo.Events;

namespace DQ_Tool.Event;

/// <summary>The swipe event: listeners get the flick direction, (±1, 0) or (0, ±1), in order.</summary>
public sealed class SwipeHandler : NexoEvent<Vec2>
{
    protected override NexoEventBase<Action<Vec2>> CreateEmpty() => new SwipeHandler();
}
