namespace Nexo.Input;

/// <summary>The button of a drag that began on this node was released, wherever the pointer is.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
