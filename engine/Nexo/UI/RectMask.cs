namespace Nexo.UI;

/// <summary>
/// Clips everything below its node to its rectangle, both when drawn and when hit by the
/// pointer. Clip rectangles are axis-aligned in window pixels; a rotated mask clips to the box
/// around it.
/// </summary>
public sealed class RectMask : VantaBehavior
{
    /// <summary>The clip rectangle in window pixels (y down), or null when the node has no rectangle.</summary>
    public UiRect? GetScreenClipRect() => Node.Rect?.GetScreenRect();

    internal static RectMask? Find(Node node)
    {
        List<VantaBehavior> list = node.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is RectMask m && m.IsActiveAndEnabled) return m;
        }
        return null;
    }
}
