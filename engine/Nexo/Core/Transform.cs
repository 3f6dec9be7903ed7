using System.Numerics;

namespace Nexo;

/// <summary>
/// Placement of a node relative to its parent. World values are derived on demand and cached
/// until this transform or one of its ancestors changes.
/// </summary>
public class Transform
{
    private Vec3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vec3 _localScale = Vec3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    public Transform(Node node) => Node = node;

    public Node Node { get; }

    public Transform? Parent => Node.Parent?.Transform;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches see movement.</summary>
    public int Version { get; private set; }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees in [0, 360).</summary>
    public Vec3 LocalEuler
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.ToQuaternion(value);
    }

    public Vec3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            Transform? parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            Transform? parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees in [0, 360).</summary>
    public Vec3 Euler
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>Scale in the world, ignoring any skew a rotated parent may add.</summary>
    public Vec3 LossyScale
    {
        get
        {
            Vec3 s = _localScale;
            for (Transform? p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(_localToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(_localPosition);

    public Vec3 TransformPoint(Vec3 local) => Vector3.Transform(local, LocalToWorld);

    public Vec3 InverseTransformPoint(Vec3 world) => Vector3.Transform(world, WorldToLocal);

    public Vec3 TransformDirection(Vec3 local) => Vector3.Transform(local, Rotation);

    public Vec3 Right => TransformDirection(Vector3.UnitX);

    public Vec3 Up => TransformDirection(Vector3.UnitY);

    public Vec3 Forward => TransformDirection(Vector3.UnitZ);

    /// <summary>Sets position and rotation together relative to the parent.</summary>
    public void SetLocal(Vec3 position, Quaternion rotation, Vec3 scale)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        _localScale = scale;
        MarkDirty();
    }

    /// <summary>Copies another transform's local placement (position, rotation, scale).</summary>
    public void CopyLocalFrom(Transform other) => SetLocal(other._localPosition, other._localRotation, other._localScale);

    internal void MarkDirty()
    {
        _dirty = true;
        Version++;
        OnChanged();
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).Transform.MarkDirty();
    }

    /// <summary>Hook for derived transforms (UI rectangles) that keep their own derived state.</summary>
    protected virtual void OnChanged()
    {
    }

    private void Refresh()
    {
        if (!_dirty) return;
        Transform? parent = Parent;
        Matrix4x4 local = LocalMatrix;
        if (parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
