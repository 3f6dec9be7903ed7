/*
 * Verifies how ScaledButton animates its node's scale: a press shrinks it to nine tenths, and a
 * release brings it back to full size with any mirroring kept. NewButton builds a button at 540,
 * 960 with a chosen starting scale, and the tests then send pointer events and advance the host's
 * time by fixed amounts. Interrupted tweens, releases elsewhere, deactivation while pressed and
 * other mouse buttons are covered too.
 */
using DQ_Tool.UI;
using Nexo;
using Nexo.Input;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.UI;

public class ScaledButtonTests : ToolkitTest
{
    /// <summary>Catches the pointer anywhere, so a button can be pressed even while its scale is 0 (growing in).</summary>
    private sealed class HitAnywhere : Image
    {
        public override bool IsHitAt(Vec2 screenPx) => true;
    }

    private static ScaledButton NewButton(Vec3 scale, bool hitAnywhere = false)
    {
        Node canvas = UiScene.Canvas().Node;
        using (canvas.World.BuildBatch())
        {
            // The box is 300 by 120 around 540, 960, so presses there hit it while 100, 100 lies
            // outside.
            Node node = UiScene.Box(canvas, "Button", 540, 960, 300, 120);
            if (hitAnywhere) node.Add<HitAnywhere>();
            else node.Add<Image>();
            node.Add<Button>();
            // The starting scale is set before ScaledButton is added, so the component meets the
            // node already mirrored or shrunk.
            node.Transform.LocalScale = scale;
            return node.Add<ScaledButton>();
        }
    }

    /// <summary>
    /// Compares to four decimals, because a tween works in floats and need not end on exactly 0.9.
    /// </summary>
    private static void AssertScale(Vec3 expected, Vec3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// Each row gives the scale at the start, after the press and after the release, as x and y
    /// pairs. Only the sign of the start is kept, not its size: 0.5 goes to 0.9 and then to 1, and
    /// -1 goes to -0.9 and back to -1. A zero has no sign and counts as positive.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.9f, 0.9f, 1f, 1f)]
    [InlineData(-1f, 1f, -0.9f, 0.9f, -1f, 1f)]
    [InlineData(1f, -1f, 0.9f, -0.9f, 1f, -1f)]
    [InlineData(-1f, -1f, -0.9f, -0.9f, -1f, -1f)]
    [InlineData(0f, 0f, 0.9f, 0.9f, 1f, 1f)]   // pressed while growing in: not mirrored
    [InlineData(0.5f, 0.5f, 0.9f, 0.9f, 1f, 1f)]
    public void A_press_shrinks_to_nine_tenths_and_the_release_restores_full_size_keeping_mirroring(
        float sx, float sy, float pressedX, float pressedY, float releasedX, float releasedY)
    {
        using var host = UiScene.Host();
        ScaledButton button = NewButton(new Vec3(sx, sy, 1f), hitAnywhere: true);
        host.Step();

        host.PointerDown(540, 960);
        // A quarter of a second is longer than the tween's fifth, so the scale has settled when it
        // is checked.
        host.RunFor(0.25f);
        AssertScale(new Vec3(pressedX, pressedY, 1f), button.Transform.LocalScale);

        host.PointerUp(540, 960);
        host.RunFor(0.25f);
        AssertScale(new Vec3(releasedX, releasedY, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void The_scale_moves_over_a_fifth_of_a_second()
    {
        using var host = UiScene.Host();
        ScaledButton button = NewButton(Vec3.One);
        host.Step();

        host.PointerDown(540, 960);
        host.RunFor(0.1f);
        float midway = button.Transform.LocalScale.X;
        // Together with the first 0.1 this makes 0.22 seconds, just past the end of the tween.
        host.RunFor(0.12f);

        // The range leaves out both 1 and 0.9, so neither a scale that has not moved nor one that
        // jumped to its target passes.
        Assert.InRange(midway, 0.901f, 0.999f);
        AssertScale(new Vec3(0.9f, 0.9f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_press_during_the_release_replaces_the_running_tween()
    {
        using var host = UiScene.Host();
        ScaledButton button = NewButton(Vec3.One);
        host.Step();

        host.PointerDown(540, 960);
        host.RunFor(0.25f);
        host.PointerUp(540, 960);
        // After 0.05 seconds the release tween is still under way when the next press arrives.
        host.RunFor(0.05f);
        host.PointerDown(540, 960);

        // One active tween means that the old one was stopped. Two would pull the same scale
        // towards 1 and 0.9 at once.
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        host.RunFor(0.25f);
        AssertScale(new Vec3(0.9f, 0.9f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_release_outside_the_button_still_restores_it()
    {
        using var host = UiScene.Host();
        ScaledButton button = NewButton(Vec3.One);
        host.Step();

        host.PointerDown(540, 960);
        // The pointer leaves the button while still held down, so the release happens where the
        // button is not hit.
        host.MovePointer(100, 100);
        host.Step();
        host.PointerUp(100, 100);
        host.RunFor(0.25f);

        AssertScale(Vec3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_switched_off_while_pressed_comes_back_full_size()
    {
        using var host = UiScene.Host();
        // The mirrored start makes a reset to a plain scale of one fail, since the x sign would be
        // lost.
        ScaledButton button = NewButton(new Vec3(-1f, 1f, 1f));
        host.Step();

        host.PointerDown(540, 960);
        host.RunFor(0.1f);
        // Switched off halfway through the shrink. The scale must be back at full size while the
        // node is still inactive, not only once it returns.
        button.Node.Active = false;
        host.RunFor(0.25f);

        AssertScale(new Vec3(-1f, 1f, 1f), button.Transform.LocalScale);
        button.Node.Active = true;
        // The late release of the earlier press must leave the restored scale as it is.
        host.PointerUp(540, 960);
        host.RunFor(0.25f);
        AssertScale(new Vec3(-1f, 1f, 1f), button.Transform.LocalScale);
    }

    [Fact]
    public void Other_mouse_buttons_do_not_press_it()
    {
        using var host = UiScene.Host();
        ScaledButton button = NewButton(Vec3.One);
        host.Step();

        host.PointerDown(540, 960, PointerButton.Right);
        // The wait would be long enough for a full shrink, so an unchanged scale shows that the
        // right button started none.
        host.RunFor(0.25f);

        AssertScale(Vec3.One, button.Transform.LocalScale);
    }
}
