using Nexo.Hosting;
using Nexo.Physics;
using Nexo.Rendering;
using Nexo.UI;

namespace Nexo.Tests.UI;

/// <summary>
/// Small builders for UI scenes. With the default 1080 × 1920 window the canvas scale is 1, so
/// canvas units are window pixels and a box can be placed by its centre in window pixels.
/// </summary>
internal static class Ui
{
    public static HeadlessHost Host(int width = 1080, int height = 1920) => new(width: width, height: height);

    /// <summary>A root canvas that has spawned, so it is laid out over the window at once.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        Node node = Node.CreateUI(name);
        Canvas canvas = node.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        node.World.FlushSpawns();
        return canvas;
    }

    /// <summary>A child of a scale-1 canvas centred on window pixel (x, y) with the given size.</summary>
    public static Node Box(Node canvasNode, string name, float x, float y, float width, float height)
    {
        Node node = Node.CreateUI(name, canvasNode);
        node.Rect!.SizeDelta = new Vec2(width, height);
        node.Rect.AnchoredPosition = new Vec2(x - Screen.Width / 2f, Screen.Height / 2f - y);
        return node;
    }

    /// <summary>A box with an image, so it catches the pointer.</summary>
    public static Image Panel(Node canvasNode, string name, float x, float y, float width, float height) =>
        Box(canvasNode, name, x, y, width, height).Add<Image>();

    /// <summary>A camera at z = -10 looking along +z, half height 5, tagged as the main camera.</summary>
    public static Camera Camera(float size = 5f)
    {
        var node = new Node("Camera") { Tag = Nexo.Rendering.Camera.MainTag };
        node.Transform.Position = new Vec3(0f, 0f, -10f);
        Camera camera = node.Add<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>A world box collider centred at <paramref name="position"/>.</summary>
    public static BoxCollider WorldBox(string name, Vec3 position, Vec3 size, int layer = 0)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = position;
        BoxCollider box = node.Add<BoxCollider>();
        box.Size = size;
        return box;
    }
}
