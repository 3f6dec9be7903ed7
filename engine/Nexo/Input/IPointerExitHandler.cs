namespace Nexo.Input;

/// <summary>The pointer left this node and all its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
