namespace Nexo.Physics;

/// <summary>
/// A box the ray casts can meet: a centre and a size (with depth) in the node's own space.
/// Its world <see cref="Bounds"/> are the axis-aligned box around the transformed box.
/// </summary>
/// <remarks>
/// Only colliders that exist, are enabled and whose node is active in the hierarchy are hit;
/// one waiting to be destroyed is not hit either. Colliders in templates never are.
/// </remarks>
public sealed class BoxCollider : VantaBehavior
{
    private Vec3 _center;
    private Vec3 _size = Vec3.One;

    [NonCopied] private Bounds _cachedBounds;
    [NonCopied] private int _cachedVersion = -1;
    [NonCopied] private bool _cacheValid;
    [NonCopied] internal int RegistryIndex = -1;

    /// <summary>Centre of the box in the node's own space.</summary>
    public Vec3 Center
    {
        get => _center;
        set { _center = value; _cacheValid = false; }
    }

    /// <summary>Size of the box in the node's own space; negative sizes count as positive.</summary>
    public Vec3 Size
    {
        get => _size;
        set { _size = Vec3.Abs(value); _cacheValid = false; }
    }

    /// <summary>World-space box around the transformed collider (cached until the node moves).</summary>
    public Bounds Bounds
    {
        get
        {
            int version = Transform.Version;
            if (_cacheValid && version == _cachedVersion) return _cachedBounds;
            _cachedBounds = ComputeBounds();
            _cachedVersion = version;
            _cacheValid = true;
            return _cachedBounds;
        }
    }

    /// <summary>Whether ray casts can meet this collider now.</summary>
    public bool IsHittable => IsAlive && !IsDestroyPending && IsActiveAndEnabled;

    protected override void OnSpawn() => World.Physics.Register(this);

    protected override void OnDespawn() => World.Physics.Unregister(this);

    private Bounds ComputeBounds()
    {
        System.Numerics.Matrix4x4 m = Transform.LocalToWorld;
        Vec3 center = Vec3.Transform(_center, m);
        Vec3 h = _size * 0.5f;
        // Extents of a transformed box: each world axis gathers the absolute contributions of the local axes.
        var extents = new Vec3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(center, extents * 2f);
    }
}
