using Nexo;
using Nexo.Input;

namespace DQ.MZ.Editing;

/// <summary>
/// Mouse drags over an editor's square grid of cells: a drag that starts on one cell and ends on
/// another (or off the grid) is handed on as a drop. Row 0 is at the bottom, as in the layouts.
/// A drag swallows the click of its press, so a drag never also selects the cell it ends on.
/// </summary>
public sealed class GridDrag : VantaBehavior, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Cells per side now (the grid can change size between drags).</summary>
    [NonCopied] public Func<int>? Side;

    /// <summary>From a cell to a cell, or to null when the pointer was let go off the grid.</summary>
    [NonCopied] public Action<Vec2i, Vec2i?>? Dropped;

    [NonCopied] private Vec2i? _from;

    public void OnBeginDrag(PointerEventData eventData) => _from = CellAt(eventData.PressPosition);

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Vec2i? from = _from;
        _from = null;
        if (from is not Vec2i start) return;
        Vec2i? to = CellAt(eventData.Position);
        if (to == start) return;
        Dropped?.Invoke(start, to);
    }

    /// <summary>The grid cell under a window pixel; null off the grid.</summary>
    public Vec2i? CellAt(Vec2 screenPx)
    {
        int n = Side?.Invoke() ?? 0;
        if (n <= 0 || Node.Rect is not { } rect || !rect.ScreenToLocal(screenPx, out Vec2 local)) return null;
        Nexo.UI.UiRect r = rect.Rect;
        if (r.Width <= 0f || r.Height <= 0f || !r.Contains(local)) return null;
        int x = Math.Clamp((int)((local.X - r.X) / r.Width * n), 0, n - 1);
        int y = Math.Clamp((int)((local.Y - r.Y) / r.Height * n), 0, n - 1);
        return new Vec2i(x, y);
    }
}
