namespace Nexo.Input;

/// <summary>The pointer moved during a drag that began on this node; receiving drags is what makes a node draggable.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
