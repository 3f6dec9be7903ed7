using DQ.MZ.Scenes.Ui;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.Tests.Widgets;

/// <summary>
/// A headless window the size of the reference canvas (one canvas unit is one pixel) with a kit
/// canvas and its reference area, driven by pointer and keys as a player would.
/// </summary>
internal sealed class KitStage : IDisposable
{
    private readonly TempAppServices _services = new();

    public KitStage()
    {
        Host = new HeadlessHost(_services, width: 1080, height: 1920);
        Canvas = NeonKit.CreateCanvas("Kit Canvas");
        Root = NeonKit.ReferenceArea(Canvas.Node);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Node Root { get; }

    public static Vec2 CenterOf(Node node) => node.Rect!.GetScreenRect().Center;

    public static UiRect ScreenRectOf(Node node) => node.Rect!.GetScreenRect();

    public void Click(Node node)
    {
        Vec2 c = CenterOf(node);
        Host.Click(c.X, c.Y);
    }

    public void Press(Key key, bool shift = false)
    {
        if (shift) Host.Input.SetKey(Key.LeftShift, true);
        Host.PressKey(key);
        if (shift) Host.KeyUp(Key.LeftShift);
    }

    public void Dispose()
    {
        Host.Dispose();
        _services.Dispose();
    }
}
