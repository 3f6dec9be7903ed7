using Nexo.Physics;
using Nexo.UI;

namespace Nexo.Input;

/// <summary>
/// What lies under the pointer: a UI graphic (then the world was not tried) or the nearest
/// world collider through the main camera, or nothing.
/// </summary>
public readonly struct PointerHit
{
    private PointerHit(Node? node, Graphic? graphic, BoxCollider? collider, Vec3 worldPoint, float distance, Vec2 screenPosition)
    {
        Node = node;
        Graphic = graphic;
        Collider = collider;
        WorldPoint = worldPoint;
        Distance = distance;
        ScreenPosition = screenPosition;
    }

    /// <summary>The node hit, or null.</summary>
    public Node? Node { get; }

    /// <summary>The UI graphic hit, when the hit is on the UI.</summary>
    public Graphic? Graphic { get; }

    /// <summary>The world collider hit, when the hit is in the world.</summary>
    public BoxCollider? Collider { get; }

    /// <summary>World point of a world hit; for a UI hit the point in UI space (pixels, y up).</summary>
    public Vec3 WorldPoint { get; }

    /// <summary>Distance along the camera ray for a world hit; 0 on the UI.</summary>
    public float Distance { get; }

    /// <summary>The window pixel (y down) that was tested.</summary>
    public Vec2 ScreenPosition { get; }

    public bool IsValid => Node != null;

    public bool IsUI => Graphic != null;

    internal static PointerHit None(Vec2 screenPx) => new(null, null, null, default, 0f, screenPx);

    internal static PointerHit OnUI(Graphic graphic, Vec2 screenPx) =>
        new(graphic.Node, graphic, null, RectTransform.ScreenToUi(screenPx), 0f, screenPx);

    internal static PointerHit InWorld(RaycastHit hit, Vec2 screenPx) =>
        new(hit.Node, null, hit.Collider, hit.Point, hit.Distance, screenPx);

    public override string ToString() => Node == null ? "nothing" : (IsUI ? "UI " : "world ") + Node.Name;
}
