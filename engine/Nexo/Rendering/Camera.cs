using System.Numerics;
using Nexo.Physics;

namespace Nexo.Rendering;

/// <summary>
/// An orthographic camera. It looks along its node's +z (smaller z is nearer), world y is up;
/// <see cref="OrthographicSize"/> is half the height of the view in world units and the width
/// follows the window's aspect. Screen points are window pixels, origin top left, y down.
/// </summary>
public sealed class Camera : VantaBehavior
{
    private static readonly List<Camera> Registered = new();

    /// <summary>The tag that marks the camera <see cref="Main"/> prefers.</summary>
    public const string MainTag = "MainCamera";

    private float _size = 5f;

    /// <summary>Half the view height in world units; must be positive.</summary>
    public float OrthographicSize
    {
        get => _size;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning("Camera size " + value + " refused on " + Node.Name + "; it must be a positive number. It stays " + _size + ".");
                return;
            }
            _size = value;
        }
    }

    /// <summary>Colour the view is cleared to before the world is drawn.</summary>
    public Rgba BackgroundColor { get; set; } = new(0.02f, 0.03f, 0.09f, 1f);

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.All;

    /// <summary>Layers the pointer can reach through this camera.</summary>
    public int EventMask { get; set; } = Layers.All;

    /// <summary>Cameras are drawn by increasing depth.</summary>
    public float Depth { get; set; }

    /// <summary>How far the pointer's ray reaches, in world units.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Width over height of the window.</summary>
    public static float Aspect => Screen.Width / (float)Screen.Height;

    public float ViewHeight => _size * 2f;

    public float ViewWidth => _size * 2f * Aspect;

    /// <summary>
    /// The camera of the current world the pointer and the game use: the first active, enabled
    /// camera tagged "MainCamera", otherwise the first active, enabled camera; null when none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            World? world = World.Current;
            if (world == null) return null;
            Camera? fallback = null;
            for (int i = 0; i < Registered.Count; i++)
            {
                Camera c = Registered[i];
                if (c.World != world || !c.IsActiveAndEnabled || c.IsDestroyPending) continue;
                if (c.Node.Tag == MainTag) return c;
                fallback ??= c;
            }
            return fallback;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the active cameras of the current world by increasing depth.</summary>
    public static void CollectDrawOrder(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        World? world = World.Current;
        if (world == null) return;
        foreach (Camera c in Registered)
        {
            if (c.World != world || !c.IsActiveAndEnabled || c.IsDestroyPending) continue;
            int i = into.Count;
            into.Add(c);
            while (i > 0 && into[i - 1].Depth > c.Depth)
            {
                into[i] = into[i - 1];
                i--;
            }
            into[i] = c;
        }
    }

    /// <summary>The world point under a screen pixel, on the camera's own plane (where its rays start).</summary>
    public Vec3 ScreenToWorld(Vec2 screenPx)
    {
        Vec2 view = ScreenToView(screenPx);
        return Transform.Position + Vector3.Transform(new Vec3(view.X, view.Y, 0f), Transform.Rotation);
    }

    /// <summary>The world point under a screen pixel where the view meets the plane z = <paramref name="worldZ"/>.</summary>
    public Vec3 ScreenToWorld(Vec2 screenPx, float worldZ)
    {
        Ray ray = ScreenPointToRay(screenPx);
        float dz = ray.Direction.Z;
        if (MathF.Abs(dz) < 1e-6f) return ray.Origin;
        return ray.GetPoint((worldZ - ray.Origin.Z) / dz);
    }

    /// <summary>Screen pixels (x, y) of a world point; z is its depth in front of the camera.</summary>
    public Vec3 WorldToScreen(Vec3 world)
    {
        Vec3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float w = Screen.Width, h = Screen.Height;
        float x = (local.X / ViewWidth + 0.5f) * w;
        float y = (0.5f - local.Y / ViewHeight) * h;
        return new Vec3(x, y, local.Z);
    }

    /// <summary>The ray through a screen pixel: it starts on the camera's plane and runs along the view.</summary>
    public Ray ScreenPointToRay(Vec2 screenPx) =>
        new(ScreenToWorld(screenPx), Vector3.Transform(Vector3.UnitZ, Transform.Rotation));

    protected override void OnSpawn()
    {
        if (!Registered.Contains(this)) Registered.Add(this);
    }

    protected override void OnDespawn() => Registered.Remove(this);

    private Vec2 ScreenToView(Vec2 px) =>
        new((px.X / Screen.Width - 0.5f) * ViewWidth, (0.5f - px.Y / Screen.Height) * ViewHeight);
}
