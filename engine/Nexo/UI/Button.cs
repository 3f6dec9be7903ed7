using Nexo.Events;
using Nexo.Input;

namespace Nexo.UI;

/// <summary>A push button: a left click while usable raises <see cref="OnClick"/>.</summary>
public class Button : Control, IPointerClickHandler
{
    /// <summary>Raised for every click of the left button while the button is usable.</summary>
    public NexoEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractableInHierarchy) return;
        Click();
    }

    /// <summary>Clicks the button from code, as the player would (nothing happens while it is not usable).</summary>
    public void Click()
    {
        if (!IsInteractableInHierarchy) return;
        OnClick.Invoke();
    }
}
