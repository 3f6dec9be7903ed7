namespace Nexo.Input;

/// <summary>The pointer pressed on this node moved beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
