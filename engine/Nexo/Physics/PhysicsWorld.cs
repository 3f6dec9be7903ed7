namespace Nexo.Physics;

/// <summary>
/// The ray casts of one world, over its box colliders.
/// </summary>
/// <remarks>
/// Hits come sorted by distance along the ray; colliders at exactly the same distance come in
/// the order they were created (the older one first), so the order never depends on how the
/// colliders happen to be stored. A ray that starts inside a collider does not hit it.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<RaycastHit> _scratch = new();
    private bool _mayHoldDead;

    internal PhysicsWorld(World world) => _world = world;

    internal World World => _world;

    /// <summary>Colliders registered in this world (hittable or not).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Every hit along the ray up to <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        Collect(ray, maxDistance, layerMask, _scratch);
        return _scratch.Count == 0 ? Array.Empty<RaycastHit>() : _scratch.ToArray();
    }

    public RaycastHit[] RaycastAll(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>
    /// The same into the caller's list (cleared first), nearest first. Allocates nothing once
    /// the list has room. Returns the number of hits.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        ArgumentNullException.ThrowIfNull(results);
        Collect(ray, maxDistance, layerMask, results);
        return results.Count;
    }

    /// <summary>
    /// The nearest hits into the caller's array, nearest first; at most its length. Returns the
    /// number written. Allocates nothing.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] buffer, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Collect(ray, maxDistance, layerMask, _scratch);
        int n = Math.Min(buffer.Length, _scratch.Count);
        for (int i = 0; i < n; i++) buffer[i] = _scratch[i];
        _scratch.Clear();
        return n;
    }

    /// <summary>The nearest hit, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All)
    {
        hit = default;
        bool found = false;
        if (!CanCast(ray, maxDistance)) return false;
        PurgeIfNeeded();
        for (int i = 0; i < _colliders.Count; i++)
        {
            BoxCollider c = _colliders[i];
            if (!Admits(c, layerMask)) continue;
            if (!c.Bounds.IntersectRay(ray, out float d) || d > maxDistance) continue;
            if (!found || d < hit.Distance || (d == hit.Distance && c.Id < hit.Collider.Id))
            {
                hit = new RaycastHit(c, d, ray.GetPoint(d));
                found = true;
            }
        }
        return found;
    }

    internal void Register(BoxCollider collider)
    {
        if (collider.RegistryIndex >= 0) return;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
    }

    internal void Unregister(BoxCollider collider)
    {
        int i = collider.RegistryIndex;
        if (i < 0 || i >= _colliders.Count || !ReferenceEquals(_colliders[i], collider)) return;
        // Storage order does not matter (hits are sorted), so the last collider fills the gap.
        int last = _colliders.Count - 1;
        BoxCollider moved = _colliders[last];
        _colliders[i] = moved;
        moved.RegistryIndex = i;
        _colliders.RemoveAt(last);
        collider.RegistryIndex = -1;
    }

    // Bounds follow the transforms' versions, so a move needs no bookkeeping here.
    internal void NotifyMoved(Node node)
    {
    }

    internal void NotifyDestroyed(Node node) => _mayHoldDead = true;

    private void Collect(Ray ray, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        into.Clear();
        if (!CanCast(ray, maxDistance)) return;
        PurgeIfNeeded();
        for (int i = 0; i < _colliders.Count; i++)
        {
            BoxCollider c = _colliders[i];
            if (!Admits(c, layerMask)) continue;
            if (!c.Bounds.IntersectRay(ray, out float d) || d > maxDistance) continue;
            Insert(into, new RaycastHit(c, d, ray.GetPoint(d)));
        }
    }

    private static bool CanCast(Ray ray, float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (ray.IsValid) return true;
        Log.Warning("A ray cast with a zero or broken direction (" + ray + ") hits nothing.");
        return false;
    }

    private static bool Admits(BoxCollider c, int layerMask) =>
        c.IsHittable && (layerMask & (1 << c.Node.Layer)) != 0;

    // Insertion keeps the list sorted: by distance, then by creation order.
    private static void Insert(List<RaycastHit> list, RaycastHit hit)
    {
        int i = list.Count;
        list.Add(hit);
        while (i > 0 && Before(hit, list[i - 1]))
        {
            list[i] = list[i - 1];
            i--;
        }
        list[i] = hit;
    }

    private static bool Before(RaycastHit a, RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Id < b.Collider.Id);

    private void PurgeIfNeeded()
    {
        if (!_mayHoldDead) return;
        _mayHoldDead = false;
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            if (!_colliders[i].IsAlive) Unregister(_colliders[i]);
        }
    }
}
