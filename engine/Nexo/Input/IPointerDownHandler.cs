namespace Nexo.Input;

/// <summary>A button was pressed over this node (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
