/*
 * Checks what a canvas hands over for drawing and what the pointer can hit, without rendering
 * anything. The scenes are built from the Ui helpers, then read back through CollectDrawItems,
 * CollectDrawOrder, HitTest and GetDrawRect. Draw items and clips are in window pixels from the
 * top left, whereas GetDrawRect is relative to the image's own centre here.
 */
using Nexo.UI;

namespace Nexo.Tests.UI;

public class UiDrawTests
{
    [Fact]
    public void Draw_items_come_in_hierarchy_order_with_group_alpha_and_mask_clipping()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Image back = Ui.Panel(canvas.Node, "back", 540f, 960f, 1080f, 1920f);
        Image dialog = Ui.Panel(canvas.Node, "dialog", 540f, 960f, 600f, 600f);
        // The group's alpha reaches the dialog and what lies under it, but not its siblings back
        // and top.
        CanvasGroup fade = dialog.Node.Add<CanvasGroup>();
        fade.Alpha = 0.5f;
        Node viewport = Node.CreateUI("viewport", dialog.Node);
        viewport.Rect!.SizeDelta = new Vec2(200f, 200f);
        viewport.Add<RectMask>();
        Image inside = Node.CreateUI("inside", viewport).Add<Image>();
        inside.Color = new Rgba(1f, 0f, 0f, 0.8f);
        Image hidden = Node.CreateUI("hidden", dialog.Node).Add<Image>();
        // Two ways to drop out of the draw list: a disabled image here, and an inactive node
        // below.
        hidden.Enabled = false;
        Node off = Node.CreateUI("off", dialog.Node);
        off.Add<Image>();
        off.Active = false;
        Image top = Ui.Panel(canvas.Node, "top", 100f, 100f, 50f, 50f);

        var items = new List<UiDrawItem>();
        canvas.CollectDrawItems(items);
        Assert.Equal(new[] { "back", "dialog", "inside", "top" }, items.Select(i => i.Graphic.Node.Name));
        Assert.Equal(new[] { 1f, 0.5f, 0.5f, 1f }, items.Select(i => i.Alpha));
        // The image's own alpha times the group's: 0.8 * 0.5 = 0.4.
        Assert.Equal(new Rgba(1f, 0f, 0f, 0.4f), items[2].Color);
        Assert.Equal(inside.DrawColor, items[2].Color);
        Assert.Equal(new[] { false, false, true, false }, items.Select(i => i.IsClipped));
        // The 200 x 200 viewport is centred at (540, 960), so its corner is at (440, 860).
        Assert.Equal(new UiRect(440f, 860f, 200f, 200f), items[2].Clip);
        Assert.True(inside.TryGetClipRect(out UiRect clip));
        Assert.Equal(items[2].Clip, clip);

        var canvases = new List<Canvas>();
        Canvas overlay = Ui.Canvas("overlay", sortOrder: 10);
        Canvas under = Ui.Canvas("under", sortOrder: -1);
        Canvas.CollectDrawOrder(canvases);
        // Sorted by SortOrder (-1, 0, 10), although under was created last.
        Assert.Equal(new[] { under, canvas, overlay }, canvases);
    }

    [Fact]
    public void A_mask_clips_hits_of_its_children_but_not_its_own()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Image viewport = Ui.Panel(canvas.Node, "viewport", 540f, 960f, 200f, 200f);
        viewport.Node.Add<RectMask>();
        Node wide = Node.CreateUI("wide", viewport.Node);
        wide.Rect!.SizeDelta = new Vec2(800f, 100f);
        wide.Add<Image>();

        // The child covers x 140..940 and y 910..1010, the mask x 440..640 and y 860..1060. The
        // first point is in both, the second only in the mask's own image, and the third in the
        // child but outside the mask, so it hits nothing.
        Assert.Same(wide, host.World.Events.HitTest(new Vec2(540f, 960f)).Node);
        Assert.Same(viewport.Node, host.World.Events.HitTest(new Vec2(540f, 1040f)).Node);
        Assert.False(host.World.Events.HitTest(new Vec2(800f, 960f)).IsValid);
    }

    [Fact]
    public void An_image_fits_its_sprite_when_asked_to_keep_the_aspect()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Image image = Ui.Panel(canvas.Node, "picture", 540f, 960f, 400f, 100f);
        var texture = new Nexo.Rendering.Texture(20, 10);
        image.Sprite = Nexo.Rendering.Sprite.FromTexture(texture);
        Assert.Equal(new UiRect(-200f, -50f, 400f, 100f), image.GetDrawRect());
        image.PreserveAspect = true;
        // The sprite is 2:1. In 400 x 100 the height is the limit and gives 200 x 100; in 100 x
        // 400 the width is, and gives 100 x 50.
        Assert.Equal(new UiRect(-100f, -50f, 200f, 100f), image.GetDrawRect());
        image.Rect!.SizeDelta = new Vec2(100f, 400f);
        Assert.Equal(new UiRect(-50f, -25f, 100f, 50f), image.GetDrawRect());
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
    }
}
