namespace Nexo.Input;

/// <summary>
/// A press landed where this node would take the drag (it is the nearest drag handler above
/// the pressed point), before any drag began. A scroll view stops gliding here; a handler may
/// clear <see cref="PointerEventData.UseDragThreshold"/> to get every movement at once.
/// </summary>
public interface IDragPressHandler
{
    void OnDragPress(PointerEventData eventData);
}
