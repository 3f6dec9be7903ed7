/*
 * Checks how a canvas fits its 1080 x 1920 reference size to windows of other sizes, and how
 * points and rectangles convert between the two spaces. A test opens a host of a given size,
 * creates a canvas and reads its scale factor, its size in canvas units and its rectangle on
 * screen. Window points start at the top left with Y growing downwards, while canvas points start
 * at the centre with Y growing upwards. Changes to the window, the mode or a parent node are
 * followed by a frame before the layout is read.
 */
using Nexo.UI;

namespace Nexo.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// The two candidate scales are width / 1080 and height / 1920. For 1280 x 720 they are 1.185
    /// and 0.375: Expand takes the smaller, so the canvas is at least the reference size (1280 /
    /// 0.375 = 3413.3 wide), and Shrink takes the larger. A match of 0 follows the width and 1 the
    /// height. At 0.5 the scales 2 and 1 blend to their geometric mean, √2 = 1.414, not to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, CanvasScaleMode.Expand, 0f, 1f, 1080f, 1920f)]
    [InlineData(720, 1280, CanvasScaleMode.Expand, 0f, 0.666667f, 1080f, 1920f)]
    [InlineData(1080, 2160, CanvasScaleMode.Expand, 0f, 1f, 1080f, 2160f)]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0f, 0.375f, 3413.333f, 1920f)]
    [InlineData(1280, 720, CanvasScaleMode.Shrink, 0f, 1.185185f, 1080f, 607.5f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidthOrHeight, 0f, 1.185185f, 1080f, 607.5f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidthOrHeight, 1f, 0.375f, 3413.333f, 1920f)]
    [InlineData(2160, 1920, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1.414214f, 1527.351f, 1357.645f)]
    [InlineData(800, 600, CanvasScaleMode.ConstantPixelSize, 0f, 2f, 400f, 300f)]
    public void The_canvas_scales_the_reference_resolution_to_the_window(int width, int height, CanvasScaleMode mode, float match, float scale, float canvasWidth, float canvasHeight)
    {
        using var host = Ui.Host(width, height);
        Canvas canvas = Ui.Canvas();
        canvas.ScaleMode = mode;
        canvas.MatchWidthOrHeight = match;
        // Set for each row, but it shows in the ConstantPixelSize row alone: 800 x 600 at scale 2
        // gives 400 x 300 units.
        canvas.ConstantScale = 2f;
        host.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 0.0005f);
        Vec2 size = canvas.Node.Rect!.Size;
        Assert.Equal(canvasWidth, size.X, 0.01f);
        Assert.Equal(canvasHeight, size.Y, 0.01f);
        UiRect onScreen = canvas.Node.Rect.GetScreenRect();
        // Whatever the mode, canvas size times scale has to cover the window exactly, from its top
        // left corner.
        Assert.Equal(0f, onScreen.X, 0.01f);
        Assert.Equal(0f, onScreen.Y, 0.01f);
        Assert.Equal(width, onScreen.Width, 0.01f);
        Assert.Equal(height, onScreen.Height, 0.01f);
    }

    [Fact]
    public void A_resized_window_lays_the_canvas_out_again_at_the_next_frame()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        RectTransform background = Node.CreateUI("background", canvas.Node).Rect!;
        background.Stretch();
        RectTransform badge = Node.CreateUI("badge", canvas.Node).Rect!;
        badge.SetAnchors(Vec2.One, Vec2.One);
        // With anchors and pivot both at the top right, the offset of -20, -20 is the gap between
        // the badge's corner and the canvas corner. On screen that puts its left edge at 1080 - 20
        // - 100 = 960 and its top at 20.
        badge.Pivot = Vec2.One;
        badge.SizeDelta = new Vec2(100f, 100f);
        badge.AnchoredPosition = new Vec2(-20f, -20f);
        Assert.Equal(new UiRect(960f, 20f, 100f, 100f), badge.GetScreenRect());

        Screen.SetSize(1280, 720);
        host.Step();

        UiRect back = background.GetScreenRect();
        Assert.Equal(0f, back.X, 0.01f);
        Assert.Equal(1280f, back.Width, 0.01f);
        Assert.Equal(720f, back.Height, 0.01f);
        UiRect corner = badge.GetScreenRect();
        // The scale for 1280 x 720 is 720 / 1920 = 0.375, so the gap shrinks to 7.5 pixels and the
        // badge to 37.5, while the badge keeps to the new right edge.
        Assert.Equal(1280f - 0.375f * 20f, corner.XMax, 0.01f);
        Assert.Equal(0.375f * 20f, corner.Y, 0.01f);
        Assert.Equal(0.375f * 100f, corner.Width, 0.01f);
    }

    [Fact]
    public void A_window_of_the_same_shape_at_another_size_rescales_the_canvas()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        RectTransform badge = Node.CreateUI("badge", canvas.Node).Rect!;
        badge.SetAnchors(Vec2.One, Vec2.One);
        badge.Pivot = Vec2.One;
        badge.SizeDelta = new Vec2(100f, 100f);
        host.Step();
        Assert.Equal(new UiRect(980f, 0f, 100f, 100f), badge.GetScreenRect());

        // Same 9:16 shape, so the canvas keeps its size in canvas units; only its scale changes.
        Screen.SetSize(720, 1280);
        host.Step();

        Assert.Equal(0.666667f, canvas.ScaleFactor, 0.0005f);
        UiRect corner = badge.GetScreenRect();
        // The badge has no offset, so its right edge must meet the new window edge at 720. Its
        // width becomes 100 * 2/3 = 66.67 pixels.
        Assert.Equal(720f, corner.XMax, 0.01f);
        Assert.Equal(66.667f, corner.Width, 0.01f);
    }

    /// <summary>
    /// Canvas X is (px - width / 2) / scale, and Y is the same with its sign turned. In a 720 x
    /// 1280 window the bottom right corner gives 360 / 0.6667 = 540 and -640 / 0.6667 = -960.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540f, 960f, 0f, 0f)]
    [InlineData(1080, 1920, 0f, 0f, -540f, 960f)]
    [InlineData(720, 1280, 0f, 0f, -540f, 960f)]
    [InlineData(720, 1280, 720f, 1280f, 540f, -960f)]
    [InlineData(1280, 720, 640f, 0f, 0f, 960f)]
    public void Screen_and_canvas_points_convert_both_ways(int width, int height, float px, float py, float cx, float cy)
    {
        using var host = Ui.Host(width, height);
        Canvas canvas = Ui.Canvas();
        Vec2 c = canvas.ScreenToCanvas(new Vec2(px, py));
        Assert.Equal(cx, c.X, 0.01f);
        Assert.Equal(cy, c.Y, 0.01f);
        // Converting back must return the starting pixel, so the two methods stay exact inverses
        // at each tested scale.
        Vec2 back = canvas.CanvasToScreen(c);
        Assert.Equal(px, back.X, 0.01f);
        Assert.Equal(py, back.Y, 0.01f);
    }

    [Fact]
    public void A_canvas_under_a_moved_world_node_still_covers_the_window()
    {
        using var host = Ui.Host();
        var screenNode = new Node("screen");
        screenNode.Transform.Position = new Vec3(5f, 7f, 0f);
        screenNode.Transform.LocalScale = new Vec3(2f, 2f, 2f);
        Canvas canvas = Ui.Canvas();
        // With keepWorld false the canvas keeps its local values, and would therefore take on the
        // parent's offset and doubled scale if its layout did not cancel them.
        canvas.Node.SetParent(screenNode, keepWorld: false);
        host.Step();
        Assert.Equal(new UiRect(0f, 0f, 1080f, 1920f), canvas.Node.Rect!.GetScreenRect());

        // Moving the parent after the canvas has been laid out must not shift it either, so the
        // correction cannot be a one-time step at parenting.
        screenNode.Transform.Position = new Vec3(50f, 0f, 0f);
        host.Step();
        UiRect r = canvas.Node.Rect.GetScreenRect();
        Assert.Equal(0f, r.X, 0.01f);
        Assert.Equal(1080f, r.Width, 0.01f);
    }

    [Fact]
    public void A_canvas_on_a_world_node_is_refused_with_a_clear_message()
    {
        using var host = Ui.Host();
        using LogCapture logs = Log.Capture();
        Canvas canvas = new Node("not ui").Add<Canvas>();
        // Completes the pending creation now, without running a frame, so that the refusal and its
        // error message can be checked at once.
        host.World.FlushSpawns();
        Assert.False(canvas.IsRootCanvas);
        Assert.Contains(logs.Errors, m => m.Contains("needs a UI node", StringComparison.Ordinal));
        // A frame with the refused canvas still in the world has to run without throwing.
        host.Step();
    }
}
