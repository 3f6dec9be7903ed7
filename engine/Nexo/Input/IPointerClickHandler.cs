namespace Nexo.Input;

/// <summary>The button was pressed and released over this node without a drag in between; see PointerEventData.ClickCount.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
