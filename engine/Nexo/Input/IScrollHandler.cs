namespace Nexo.Input;

/// <summary>The wheel turned while the pointer was over this node; see PointerEventData.ScrollDelta.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
