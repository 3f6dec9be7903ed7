namespace Nexo.Input;

/// <summary>
/// One pointer button's story, handed to every pointer handler. The event system keeps one per
/// button and reuses it. Positions are window pixels, origin top left, y down.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem system, PointerButton button)
    {
        EventSystem = system;
        Button = button;
    }

    public EventSystem EventSystem { get; }

    /// <summary>The button this data is about (the left one for hover and scroll events).</summary>
    public PointerButton Button { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vec2 Position { get; internal set; }

    /// <summary>
    /// Movement since the previous frame. In <see cref="IBeginDragHandler.OnBeginDrag"/> it is
    /// the whole movement since the press: the move that made this a drag.
    /// </summary>
    public Vec2 Delta { get; internal set; }

    /// <summary>Where the button was pressed.</summary>
    public Vec2 PressPosition { get; internal set; }

    /// <summary>1 for a single press, 2 for a double click, and so on (presses within 0.3 s real time and the drag threshold).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time (unscaled clock) of the latest press.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>The node that took the press (its down handler, or its click handler); gets the release.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>The node that takes the drag (the nearest drag handler above the pressed point).</summary>
    public Node? DraggedNode { get; internal set; }

    /// <summary>The node the pointer is over, as the last enter event told.</summary>
    public Node? HoveredNode { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>What is under the pointer now.</summary>
    public PointerHit Hit { get; internal set; }

    /// <summary>What was under the pointer at the press.</summary>
    public PointerHit PressHit { get; internal set; }

    /// <summary>Wheel movement of a scroll event; y positive is away from the player (scroll up).</summary>
    public Vec2 ScrollDelta { get; internal set; }

    /// <summary>
    /// Whether a press may still end as a click: cleared when a drag begins. A handler may clear
    /// it too, to swallow the click of this press.
    /// </summary>
    public bool EligibleForClick { get; set; }

    /// <summary>
    /// Set by a down handler that wants every movement at once (a slider): its drag then begins
    /// with the first movement instead of after the threshold.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by <see cref="Use"/>; reset before each event.</summary>
    public bool Used { get; private set; }

    public bool IsPointerMoving => Delta != Vec2.Zero;

    /// <summary>Marks the event handled: the remaining components of the same node do not get it.</summary>
    public void Use() => Used = true;

    internal bool IsPressActive { get; set; }

    /// <summary>The click handler found at the press; a release over the same one clicks.</summary>
    internal Node? PressClickNode { get; set; }

    internal Node? LastPressNode { get; set; }

    internal Vec2 LastPressPosition { get; set; }

    internal void ResetUsed() => Used = false;

    public override string ToString() =>
        Button + " at " + Position + (IsDragging ? " dragging" : "") + " clicks " + ClickCount + " over " + Hit;
}
