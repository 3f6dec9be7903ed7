namespace Nexo.UI;

/// <summary>
/// Finds the top-most graphic under a window pixel on one canvas: later in the hierarchy is
/// on top, graphics that are not hit targets are skipped, masks clip hits, and canvas groups
/// that do not block let the pointer through.
/// </summary>
internal static class UiHitTester
{
    public static Graphic? Hit(Canvas canvas, Vec2 screenPx)
    {
        if (!canvas.ReceivesHits) return null;
        return Visit(canvas.Node, screenPx, blocked: false, clipped: false, default);
    }

    private static Graphic? Visit(Node node, Vec2 px, bool blocked, bool clipped, UiRect clip)
    {
        if (!node.IsAlive || node.IsDestroyPending || !node.ActiveInHierarchy) return null;
        List<VantaBehavior> comps = node.ComponentList;
        CanvasGroup? group = CanvasGroup.Find(node);
        if (group != null) blocked = group.IgnoreParentGroups ? !group.BlocksHits : blocked || !group.BlocksHits;

        bool childClipped = clipped;
        UiRect childClip = clip;
        bool childrenReachable = true;
        RectMask? mask = RectMask.Find(node);
        if (mask?.GetScreenClipRect() is UiRect maskRect)
        {
            childClip = clipped ? clip.Intersect(maskRect) : maskRect;
            childClipped = true;
            childrenReachable = childClip.Contains(px);
        }

        if (childrenReachable)
        {
            List<Node> children = node.ChildList;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                Graphic? g = Visit(children[i], px, blocked, childClipped, childClip);
                if (g != null) return g;
            }
        }

        if (blocked || (clipped && !clip.Contains(px))) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic graphic && graphic.HitTarget && graphic.IsActiveAndEnabled && !graphic.IsDestroyPending && graphic.IsHitAt(px))
                return graphic;
        }
        return null;
    }
}
