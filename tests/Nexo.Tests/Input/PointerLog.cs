/*
 * Records pointer events for tests to compare: each handler appends Label plus an event suffix to
 * Events, so components handed the same list leave one interleaved order. Clicks and BeginDeltas
 * keep the event data that the strings leave out.
 */
using Nexo.Input;

namespace Nexo.Tests.Input;

/// <summary>A component that writes every pointer event it gets into one shared list.</summary>
internal sealed class PointerLog : VantaBehavior,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events = new();
    public string Label = "";
    public List<PointerEventData> Clicks = new();
    public List<Vec2> BeginDeltas = new();

    private void Add(string what) => Events.Add(Label + what);

    public void OnPointerDown(PointerEventData e) => Add(":down");

    public void OnPointerUp(PointerEventData e) => Add(":up");

    public void OnPointerClick(PointerEventData e)
    {
        Add(":click" + e.ClickCount);
        Clicks.Add(e);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        Add(":begin");
        BeginDeltas.Add(e.Delta);
    }

    public void OnDrag(PointerEventData e) => Add(":drag");

    public void OnEndDrag(PointerEventData e) => Add(":end");

    /// <summary>
    /// Concatenation formats the float with the current culture: 1 gives ":scroll1", while the
    /// decimal separator of a fraction depends on that culture.
    /// </summary>
    public void OnScroll(PointerEventData e) => Add(":scroll" + e.ScrollDelta.Y);

    public void OnPointerEnter(PointerEventData e) => Add(":enter");

    public void OnPointerExit(PointerEventData e) => Add(":exit");
}
