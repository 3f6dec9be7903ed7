using Nexo.Input;

namespace Nexo.UI;

/// <summary>The invisible cover behind an open drop-down list: a press on it (outside the list) closes the list.</summary>
internal sealed class DropdownBlocker : VantaBehavior, IPointerDownHandler
{
    public Dropdown? Owner;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Owner != null && Owner.IsAlive) Owner.Hide();
    }
}
