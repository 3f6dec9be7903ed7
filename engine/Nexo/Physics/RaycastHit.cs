namespace Nexo.Physics;

/// <summary>One collider met by a ray: where and how far along the ray.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(BoxCollider collider, float distance, Vec3 point)
    {
        Collider = collider;
        Distance = distance;
        Point = point;
    }

    public BoxCollider Collider { get; }

    public Node Node => Collider.Node;

    /// <summary>Distance from the ray's origin to the point where it enters the collider.</summary>
    public float Distance { get; }

    /// <summary>World point where the ray enters the collider.</summary>
    public Vec3 Point { get; }

    public override string ToString() => "Hit " + Collider.Node.Name + " at " + Distance;
}
