using Nexo;
using Nexo.Hosting;
using Nexo.Rendering;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.UI;

/// <summary>
/// Small UI scenes for widget tests. The 1080 × 1920 window matches the canvas reference, so
/// canvas units are window pixels and a box is placed by its centre in window pixels.
/// </summary>
internal static class UiScene
{
    public const int Width = 1080;
    public const int Height = 1920;

    public static HeadlessHost Host() => ToolkitTest.NewHost(width: Width, height: Height);

    public static Canvas Canvas(int sortOrder = 0)
    {
        Canvas canvas = Node.CreateUI("Canvas").Add<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A UI node centred on window pixel (x, y) with the given size.</summary>
    public static Node Box(Node parent, string name, float x, float y, float width, float height)
    {
        Node node = Node.CreateUI(name, parent);
        node.Rect!.SizeDelta = new Vec2(width, height);
        node.Rect.AnchoredPosition = new Vec2(x - Screen.Width / 2f, Screen.Height / 2f - y);
        return node;
    }

    /// <summary>A box with an image, so it catches the pointer.</summary>
    public static Image Panel(Node parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height).Add<Image>();

    /// <summary>A main camera at z = -10 with half height 5: 192 window pixels per world unit.</summary>
    public static Camera Camera()
    {
        var node = new Node("Camera") { Tag = Nexo.Rendering.Camera.MainTag };
        node.Transform.Position = new Vec3(0f, 0f, -10f);
        Camera camera = node.Add<Camera>();
        camera.OrthographicSize = 5f;
        return camera;
    }

    public static Sprite Sprite(string name) => Nexo.Rendering.Sprite.FromTexture(new Texture(4, 4, name));
}
