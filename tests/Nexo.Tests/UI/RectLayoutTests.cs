/*
 * Checks how a RectTransform derives its rectangle from anchors, pivot, anchored position and size
 * delta, and how this stays in step with the plain transform, the canvas and the screen. Parent
 * and Child build a 400 x 200 parent and a child with given layout values; the tests then resize,
 * move, turn or reparent nodes and read the result. RectInParent is given in the parent's own
 * space, whose origin is the parent's pivot, while Rect is measured from the rectangle's own
 * pivot. Most reads follow a change directly, with no frame between.
 */
using Nexo.UI;

namespace Nexo.Tests.UI;

public class RectLayoutTests
{
    // A 400 x 200 parent with its pivot in the middle: its own space runs from (-200, -100) to (200, 100).
    private static Node Parent()
    {
        Node parent = Node.CreateUI("parent");
        parent.Rect!.SizeDelta = new Vec2(400f, 200f);
        return parent;
    }

    private static RectTransform Child(Node parent, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 anchored, Vec2 sizeDelta)
    {
        RectTransform r = Node.CreateUI("child", parent).Rect!;
        r.SetAnchors(anchorMin, anchorMax);
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = anchored;
        return r;
    }

    /// <summary>
    /// The size is the anchor span times the parent's size, plus the size delta; the pivot lies at
    /// the anchor point plus the anchored position. In the row with size delta (-40, 60) the
    /// anchors span the full width at half height, so the size is 400 - 40 = 360 by 60. The pivot,
    /// at the middle of the top edge, falls on (0, 0), which puts the corner at (-180, -60).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta => rectangle in the parent (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -40f, -5f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 100f, 50f, -195f, -95f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 90f, 40f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0f, 0f, 100f, 50f, -200f, 50f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 1f, 0f, 0f, -40f, 60f, -180f, -60f, 360f, 60f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0.5f, 0.5f, 0f, 0f, 10f, 10f, -105f, -55f, 210f, 110f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 30f, 0f, -60f, 0f, -170f, -100f, 340f, 200f)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var host = Ui.Host();
        RectTransform r = Child(Parent(), new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivX, pivY), new(posX, posY), new(sizeX, sizeY));
        Assert.Equal(new UiRect(x, y, w, h), r.RectInParent);
        Assert.Equal(new Vec2(w, h), r.Size);
        Assert.Equal(new UiRect(-pivX * w, -pivY * h, w, h), r.Rect);
    }

    [Fact]
    public void A_resized_parent_re_places_children_by_their_anchors_and_keeps_their_positions()
    {
        using var host = Ui.Host();
        Node parent = Parent();
        RectTransform stretched = Child(parent, Vec2.Zero, Vec2.One, new(0.5f, 0.5f), Vec2.Zero, new(-20f, -40f));
        RectTransform corner = Child(parent, Vec2.One, Vec2.One, Vec2.One, new(-10f, -10f), new(100f, 50f));
        RectTransform grandChild = Child(stretched.Node, Vec2.Zero, Vec2.Zero, Vec2.Zero, Vec2.Zero, new(10f, 10f));

        parent.Rect!.SizeDelta = new Vec2(800f, 400f);

        // The size delta of (-20, -40) is kept, so the stretched child grows with its parent to
        // 800 - 20 by 400 - 40.
        Assert.Equal(new UiRect(-390f, -180f, 780f, 360f), stretched.RectInParent);
        // The parent's upper right corner moves to (400, 200), and the child's pivot stays 10
        // short of it on both axes, at (390, 190).
        Assert.Equal(new UiRect(290f, 140f, 100f, 50f), corner.RectInParent);
        Assert.Equal(new Vec2(-10f, -10f), corner.AnchoredPosition);
        // Shows that the resize reaches deeper levels: the grandchild sits on the lower left
        // corner of the stretched child, whose own space now starts at (-390, -180).
        Assert.Equal(new UiRect(-390f, -180f, 10f, 10f), grandChild.RectInParent);
        // The transform follows at once: world reads need no layout call.
        Assert.Equal(new Vec3(390f, 190f, 0f), corner.LocalPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_so_tweens_and_layout_agree()
    {
        using var host = Ui.Host();
        Node parent = Parent();
        RectTransform corner = Child(parent, Vec2.One, Vec2.One, Vec2.One, new(-10f, -10f), new(100f, 50f));
        // The pivot starts at (200 - 10, 100 - 10) = (190, 90) and goes to (185, 93), which is
        // (-15, -7) from the anchor in the corner.
        corner.LocalPosition += new Vec3(-5f, 3f, 7f);
        Assert.Equal(new Vec2(-15f, -7f), corner.AnchoredPosition);

        parent.Rect!.SizeDelta = new Vec2(600f, 200f);
        // The moved position survives the new layout, measured from the new corner at (300, 100).
        // The layout sets x and y only, so the z of 7 stays.
        Assert.Equal(new Vec3(300f - 15f, 100f - 7f, 7f), corner.LocalPosition);
    }

    /// <summary>
    /// Both children get the same insets by different routes. The left edge is -200 + 10 = -190 and
    /// the right 200 - 30 = 170, so the width is 360; the bottom is -80 and the top 60, so the
    /// height is 140. The off-centre pivot must not shift the result.
    /// </summary>
    [Fact]
    public void Offsets_and_stretch_describe_the_same_inset_rectangle()
    {
        using var host = Ui.Host();
        Node parent = Parent();
        RectTransform byOffsets = Child(parent, Vec2.Zero, Vec2.One, new(0.3f, 0.8f), Vec2.Zero, Vec2.Zero);
        byOffsets.OffsetMin = new Vec2(10f, 20f);
        byOffsets.OffsetMax = new Vec2(-30f, -40f);
        RectTransform byStretch = Child(parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.3f, 0.8f), Vec2.Zero, Vec2.Zero);
        // Stretch also moves the anchors from the middle to the parent's corners. Its right and
        // top insets are given as positive numbers, but read back as a negative OffsetMax.
        byStretch.Stretch(left: 10f, bottom: 20f, right: 30f, top: 40f);

        var expected = new UiRect(-190f, -80f, 360f, 140f);
        Assert.Equal(expected, byOffsets.RectInParent);
        Assert.Equal(expected, byStretch.RectInParent);
        Assert.Equal(new Vec2(10f, 20f), byStretch.OffsetMin);
        Assert.Equal(new Vec2(-30f, -40f), byStretch.OffsetMax);

        // SetSize gives the final size whatever the anchors are; under these stretched anchors a
        // size delta of (50, 60) would make the rectangle 450 by 260.
        byStretch.SetSize(new Vec2(50f, 60f));
        Assert.Equal(new Vec2(50f, 60f), byStretch.Size);
    }

    [Fact]
    public void Screen_corners_follow_the_canvas_and_the_parents_rotation()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Node box = Ui.Box(canvas.Node, "box", 540f, 960f, 200f, 100f);
        Assert.Equal(new UiRect(440f, 910f, 200f, 100f), box.Rect!.GetScreenRect());

        Node holder = Ui.Box(canvas.Node, "holder", 300f, 300f, 10f, 10f);
        RectTransform inner = Node.CreateUI("inner", holder).Rect!;
        inner.SizeDelta = new Vec2(200f, 100f);
        holder.Transform.LocalEuler = new Vec3(0f, 0f, 90f);
        UiRect turned = inner.GetScreenRect();
        // The quarter turn swaps the sides, so 200 x 100 around (300, 300) covers 250 to 350
        // across and 200 to 400 down the other axis. The last argument in these checks is a number
        // of decimal places, not a tolerance.
        Assert.Equal(250f, turned.X, 3);
        Assert.Equal(200f, turned.Y, 3);
        Assert.Equal(100f, turned.Width, 3);
        Assert.Equal(200f, turned.Height, 3);

        // Without the turn these two answers would be the other way round, since the rectangle
        // would then reach from 200 to 400 in x.
        Assert.True(inner.ContainsScreenPoint(new Vec2(300f, 390f)));
        Assert.False(inner.ContainsScreenPoint(new Vec2(390f, 300f)));
        // The point (300, 200) is the middle of one short side, which in the unturned local space
        // lies at (100, 0), half the width from the pivot. The way back must return the same
        // point.
        Assert.True(inner.ScreenToLocal(new Vec2(300f, 200f), out Vec2 local));
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        Vec2 back = inner.LocalToScreen(local);
        Assert.Equal(300f, back.X, 3);
        Assert.Equal(200f, back.Y, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_place_on_screen_and_copies_keep_the_layout()
    {
        using var host = Ui.Host();
        Canvas canvas = Ui.Canvas();
        Node a = Ui.Box(canvas.Node, "a", 200f, 200f, 300f, 300f);
        // The new parent differs from the canvas in size and pivot, so the anchored position has
        // to be worked out anew for the child to stay in place.
        a.Rect!.Pivot = new Vec2(0f, 0f);
        RectTransform moving = Node.CreateUI("moving", canvas.Node).Rect!;
        moving.SetAnchors(new Vec2(0.2f, 0.3f), new Vec2(0.2f, 0.3f));
        moving.SizeDelta = new Vec2(50f, 40f);
        UiRect before = moving.GetScreenRect();

        moving.Node.SetParent(a);
        UiRect after = moving.GetScreenRect();
        Assert.Equal(before.X, after.X, 0.01f);
        Assert.Equal(before.Y, after.Y, 0.01f);
        Assert.Equal(before.Width, after.Width, 0.01f);
        Assert.Equal(before.Height, after.Height, 0.01f);

        // Copying differs from reparenting: the copy takes the layout values as they are, although
        // its parent is the canvas and not the node a.
        RectTransform copy = moving.Node.Copy(canvas.Node).Rect!;
        Assert.Equal(moving.AnchorMin, copy.AnchorMin);
        Assert.Equal(moving.AnchorMax, copy.AnchorMax);
        Assert.Equal(moving.Pivot, copy.Pivot);
        Assert.Equal(moving.SizeDelta, copy.SizeDelta);
        Assert.Equal(moving.AnchoredPosition, copy.AnchoredPosition);
    }

    [Fact]
    public void A_new_rectangle_is_laid_out_on_first_use_or_at_the_next_frame()
    {
        using var host = Ui.Host();
        Node parent = Parent();
        parent.Rect!.Pivot = Vec2.Zero;
        Node first = Node.CreateUI("first", parent);
        // With the parent's pivot at its lower left corner, its space runs from (0, 0) to (400,
        // 200). A new node is 100 x 100 and centred, so it starts at (150, 50).
        Assert.Equal(new UiRect(150f, 50f, 100f, 100f), first.Rect!.RectInParent);

        Node second = Node.CreateUI("second", parent);
        // The plain transform is read after this, not a layout property that might do the work on
        // demand, so the frame itself must have placed the node at the middle, (200, 100).
        host.Step();
        Assert.Equal(new Vec3(200f, 100f, 0f), second.Transform.LocalPosition);
    }
}
