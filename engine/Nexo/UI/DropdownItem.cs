using Nexo.Input;

namespace Nexo.UI;

/// <summary>An entry of an open drop-down list: a click chooses it.</summary>
internal sealed class DropdownItem : VantaBehavior, IPointerClickHandler
{
    public Dropdown? Owner;
    public int Index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Owner == null || !Owner.IsAlive) return;
        Owner.Choose(Index);
    }
}
