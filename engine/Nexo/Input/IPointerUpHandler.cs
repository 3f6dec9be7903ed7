namespace Nexo.Input;

/// <summary>The button pressed on this node was released, wherever the pointer is now; also when a drag taken by another node begins.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
