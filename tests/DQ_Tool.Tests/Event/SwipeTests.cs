/*
 * Sends simulated pointer, wheel and key input to a Swipe component and checks which directions it
 * reports and where it leaves the node it moves. The gesture tests build a SwipeScene, tune it
 * through the configure callback if needed, and act through scene.Host. They then compare
 * scene.Reported, in order, and the moved node's position with scene.Start. The rubber band and
 * polar tests skip the gesture and call CalcSwipeMoveDistance and MoveTo on a bare Swipe.
 */
using CsCheck;
using DQ_Tool.Event;
using DQ_Tool.Tests.UI;
using Nexo;
using Nexo.Input;
using Nexo.UI;
using DQ_Tool.Tests.TestSupport;

namespace DQ_Tool.Tests.Event;

public class SwipeTests : ToolkitTest
{
    /// <summary>
    /// Reported directions have y growing upward, the reverse of window pixels, so a pointer moved
    /// to a smaller window y is expected as (0, 1).
    /// </summary>
    private static readonly Vec2 Right = new(1, 0), Left = new(-1, 0), Up = new(0, 1), Down = new(0, -1);

    // Window pixels grow downward: a negative dy moves the pointer up the screen.
    [Theory]
    [InlineData(300, 0, true, "right")]
    [InlineData(-300, 0, true, "left")]
    [InlineData(250, 0, true, "none")]    // 1080 × 0.25 = 270 pixels are needed
    [InlineData(0, -300, true, "up")]
    [InlineData(0, 300, true, "down")]
    [InlineData(300, -300, true, "up")]   // |dx| = |dy| is judged vertically
    [InlineData(-300, 300, true, "down")]
    [InlineData(200, 200, true, "none")]
    [InlineData(0, -300, false, "none")]  // against the height: 1920 × 0.25 = 480 pixels
    [InlineData(0, -500, false, "up")]
    [InlineData(500, 0, false, "right")]
    public void A_quick_release_reports_the_dominant_direction_beyond_a_quarter_of_the_view(float dx, float dy, bool widthReference, string expected)
    {
        // One reference side serves both axes: with the height chosen, a sideways 500 is measured
        // against 480 as well. The row (200, 200) covers about 283 pixels diagonally and still
        // reports nothing, because the larger axis is measured and not the length.
        using var scene = new SwipeScene(configure: s => s.m_WidthReference = widthReference);

        scene.Flick(dx, dy);

        Vec2[] want = expected switch
        {
            "right" => new[] { Right },
            "left" => new[] { Left },
            "up" => new[] { Up },
            "down" => new[] { Down },
            _ => Array.Empty<Vec2>(),
        };
        // Comparing whole lists also catches a gesture that is reported twice.
        Assert.Equal(want, scene.Reported);
    }

    /// <summary>
    /// The drag is the same 460 pixels in each row, and the first two rows show that it is long
    /// enough, so the time held decides the last two. The limit lies between 0.45 and 0.55 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    [InlineData(3f, false)]
    public void A_release_after_the_timeout_reports_nothing_however_far(float heldSeconds, bool reports)
    {
        using var scene = new SwipeScene();

        scene.Host.PointerDown(540, 960);
        scene.Host.MovePointer(1000, 960);
        scene.Host.Step();
        scene.Host.RunFor(heldSeconds);
        scene.Host.PointerUp(1000, 960);

        Assert.Equal(reports ? new[] { Right } : Array.Empty<Vec2>(), scene.Reported);
    }

    [Fact]
    public void A_quick_short_drag_right_after_a_swipe_reports_nothing()
    {
        using var scene = new SwipeScene();

        scene.Flick(300, 0);
        // Gives the node time to spring back. A drag begun during the spring-back is ignored, and
        // the short drag would then report nothing for the wrong reason.
        scene.Host.RunFor(0.3f);
        scene.Flick(60, 0, steps: 3);

        Assert.Equal(new[] { Right }, scene.Reported);
    }

    [Fact]
    public void A_world_node_pulled_a_hundred_units_stays_just_under_the_limit_and_springs_back()
    {
        using var scene = new SwipeScene(worldNode: true, configure: s => s.m_ConstrainY = true);
        // One world unit is 192 pixels here, so the pull below takes the pointer 19200 pixels to
        // the right, far beyond the window.
        const float pixelsPerUnit = 1920f / 10f;

        scene.Host.PointerDown(540, 960);
        scene.Host.MovePointer(540 + 100 * pixelsPerUnit, 900);
        scene.Host.Step();

        // The pull comes close to a limit of 2 units without reaching it. The pointer also rises
        // by 60 pixels, about 0.31 units, which the y constraint has to swallow completely.
        Vec3 pulled = scene.Moving.Position;
        Assert.InRange(pulled.X, 1.98f, 1.9999f);
        Assert.Equal(0f, pulled.Y);
        Assert.True(scene.Swipe.IsSwiping);

        scene.Host.PointerUp(540 + 100 * pixelsPerUnit, 900);
        // The gesture does not end with the release: IsSwiping stays true until the spring-back is
        // over. The node must then be exactly at its start, as rounding left over from each swipe
        // would add up.
        Assert.True(scene.Swipe.IsSwiping);
        scene.Host.RunFor(0.25f);
        Assert.False(scene.Swipe.IsSwiping);
        Assert.Equal(scene.Start, scene.Moving.Position);
    }

    [Fact]
    public void A_small_pull_follows_the_pointer_almost_one_to_one()
    {
        // A limit of 400 is far above the 20 pixels pulled, so the band should hardly be felt: at
        // most one percent may be lost on either axis.
        using var scene = new SwipeScene(configure: s =>
        {
            s.m_SwipeMoveLimitDistance = 400f;
            s.m_SwipeMoveReductionRate = 1f / 256f;
        });

        scene.Host.PointerDown(540, 960);
        scene.Host.MovePointer(560, 950);
        scene.Host.Step();

        // From the press, not from where the drag threshold was passed.
        Vec3 moved = scene.Moving.LocalPosition - scene.Start;
        Assert.InRange(moved.X, 19.8f, 20f);
        Assert.InRange(moved.Y, 9.9f, 10f);
    }

    [Fact]
    public void The_rubber_band_keeps_the_sign_never_passes_the_limit_and_never_pulls_back()
    {
        using var host = UiScene.Host();
        Swipe swipe = new Node("Area").Add<Swipe>();
        // The ranges for limit and rate begin at 0, so the property also has to hold for a band
        // that allows no movement.
        Gen.Select(Gen.Float[-1e4f, 1e4f], Gen.Float[-1e4f, 1e4f], Gen.Float[0f, 50f], Gen.Float[0f, 5f])
            .Sample((a, b, limit, rate) =>
            {
                // The samples retune one shared Swipe, which is why they run on a single thread:
                // parallel samples would overwrite each other's limit and rate.
                swipe.m_SwipeMoveLimitDistance = limit;
                swipe.m_SwipeMoveReductionRate = rate;
                float fa = swipe.CalcSwipeMoveDistance(a), fb = swipe.CalcSwipeMoveDistance(b);
                // The limit gets a slack of 0.01 percent for rounding. A result of 0 is exempt
                // from the sign check, since a limit of 0 flattens any pull. The order check
                // allows equal results, because far pulls can round to the same value near the
                // limit.
                return MathF.Abs(fa) <= limit * 1.0001f
                       && (fa == 0f || MathF.Sign(fa) == MathF.Sign(a))
                       && (a > b ? fa >= fb : a < b ? fa <= fb : fa == fb);
            }, iter: 2000, threads: 1);
    }

    [Theory]
    [InlineData(3f, 1f, SwipeMoveKind.Cartesian, false, false)]
    [InlineData(3f, 1f, SwipeMoveKind.Polar, false, false)]
    [InlineData(1f, 3f, SwipeMoveKind.Polar, false, false)]
    [InlineData(-3f, 1f, SwipeMoveKind.Polar, false, false)]
    [InlineData(0f, 0f, SwipeMoveKind.Polar, false, false)]
    [InlineData(3f, 1f, SwipeMoveKind.Cartesian, true, false)]
    [InlineData(3f, 1f, SwipeMoveKind.Cartesian, false, true)]
    public void Polar_moves_keep_the_direction_but_go_only_as_far_as_the_dominant_axis(
        float tx, float ty, SwipeMoveKind kind, bool constrainX, bool constrainY)
    {
        using var host = UiScene.Host();
        var moving = new Node("Row");
        Swipe swipe = new Node("Area").Add<Swipe>();
        swipe.m_SwipeTransform = moving.Transform;
        swipe.m_SwipeMoveLimitDistance = 2f;
        swipe.m_SwipeMoveReductionRate = 1f;
        swipe.m_SwipeMoveKind = kind;
        swipe.m_ConstrainX = constrainX;
        swipe.m_ConstrainY = constrainY;
        var start = new Vec3(10f, 5f, 7f);

        // The target also lies 4 units away in z, which must not reach the node: the z check below
        // expects 0.
        swipe.MoveTo(start, start + new Vec3(tx, ty, 4f));

        Vec3 v = moving.Transform.Position - start;
        // The Cartesian answer: each axis goes through the band on its own, and a constrained axis
        // gives 0. The polar rows are checked against the same vector.
        var banded = new Vec2(constrainX ? 0f : swipe.CalcSwipeMoveDistance(tx), constrainY ? 0f : swipe.CalcSwipeMoveDistance(ty));
        Assert.Equal(0f, v.Z);
        if (kind == SwipeMoveKind.Cartesian)
        {
            Assert.Equal(banded.X, v.X, 4);
            Assert.Equal(banded.Y, v.Y, 4);
            return;
        }
        // For (1, 3) the y axis is larger, so the move must be as long as the banded 3. For (-3,
        // 1) it is x, and the outer Abs turns its negative band into a length.
        float dominant = MathF.Abs(MathF.Abs(tx) >= MathF.Abs(ty) ? banded.X : banded.Y);
        Assert.Equal(dominant, new Vec2(v.X, v.Y).Length(), 4);
        // Same direction as the banded pull.
        Assert.Equal(0f, v.X * banded.Y - v.Y * banded.X, 4);
        // The cross product above is also 0 for two opposite directions, so the dot product is
        // needed to rule out a move the wrong way.
        Assert.True(v.X * banded.X + v.Y * banded.Y >= 0f);
    }

    [Fact]
    public void Negative_tuning_counts_as_zero_and_leaves_the_node_in_place()
    {
        using var scene = new SwipeScene(configure: s =>
        {
            s.m_SwipeMoveLimitDistance = -5f;
            s.m_SwipeMoveReductionRate = -1f;
        });

        // Both values already read 0 before any input arrives, so the correction does not wait for
        // a gesture.
        Assert.Equal(0f, scene.Swipe.m_SwipeMoveLimitDistance);
        Assert.Equal(0f, scene.Swipe.m_SwipeMoveReductionRate);
        scene.Host.PointerDown(540, 960);
        scene.Host.MovePointer(800, 960);
        scene.Host.Step();
        Assert.Equal(scene.Start, scene.Moving.LocalPosition);
    }

    [Fact]
    public void While_the_node_springs_back_a_new_drag_is_ignored()
    {
        using var scene = new SwipeScene(configure: s => s.m_SwipeBackDuration = 1f);

        scene.Flick(300, 0);
        // Begins within the second that the node needs to spring back. It must be dropped and not
        // queued, or a late Left would show up in the list after the wait.
        scene.Flick(-300, 0);
        Assert.Equal(new[] { Right }, scene.Reported);

        scene.Host.RunFor(1.1f);
        scene.Flick(-300, 0);
        Assert.Equal(new[] { Right, Left }, scene.Reported);
    }

    [Fact]
    public void Switching_the_area_off_mid_drag_puts_the_node_back_and_clears_the_gesture()
    {
        using var scene = new SwipeScene();

        scene.Host.PointerDown(540, 960);
        scene.Host.MovePointer(800, 960);
        scene.Host.Step();
        // Proves that the drag had moved the node; without this the check after switching off
        // would hold even if nothing were put back.
        Assert.NotEqual(scene.Start, scene.Moving.LocalPosition);

        scene.Swipe.Node.Active = false;
        // No step runs in between, so switching off must itself restore the node instead of
        // starting a spring-back.
        Assert.Equal(scene.Start, scene.Moving.LocalPosition);
        Assert.False(scene.Swipe.IsSwiping);
        // The release arrives while the area is off. If the old gesture survived, it could still
        // end in a report after the area is switched on again.
        scene.Host.PointerUp(800, 960);
        scene.Swipe.Node.Active = true;
        scene.Host.Step();

        Assert.Empty(scene.Reported);
        scene.Flick(-300, 0);
        Assert.Equal(new[] { Left }, scene.Reported);
        scene.Host.RunFor(0.3f);
        Assert.False(scene.Swipe.IsSwiping);
        Assert.Equal(scene.Start, scene.Moving.LocalPosition);
    }

    [Fact]
    public void Switching_the_area_off_during_the_spring_back_lets_the_next_drag_in_at_once()
    {
        using var scene = new SwipeScene(configure: s => s.m_SwipeBackDuration = 2f);

        scene.Flick(300, 0);
        // Off and on with no step in between cuts the 2 second spring-back short. The upward flick
        // follows at once and would be ignored if the node were still returning.
        scene.Swipe.Enabled = false;
        scene.Swipe.Enabled = true;
        Assert.Equal(scene.Start, scene.Moving.LocalPosition);
        scene.Flick(0, -300);

        Assert.Equal(new[] { Right, Up }, scene.Reported);
    }

    [Fact]
    public void Only_the_left_button_swipes()
    {
        using var scene = new SwipeScene();

        // 360 pixels would be enough with the left button, so the button is what keeps the list
        // empty.
        scene.Host.Drag(new Vec2(540, 960), new Vec2(900, 960), 10, PointerButton.Right);

        Assert.Empty(scene.Reported);
        Assert.Equal(scene.Start, scene.Moving.LocalPosition);
        Assert.False(scene.Swipe.IsSwiping);
    }

    [Theory]
    [InlineData(false, new[] { 1f }, 1f, 0f)]
    [InlineData(false, new[] { -1f }, -1f, 0f)]
    [InlineData(true, new[] { 1f }, 0f, -1f)]
    [InlineData(true, new[] { -1f }, 0f, 1f)]
    [InlineData(false, new[] { 0.4f, 0.4f, 0.4f }, 1f, 0f)]     // small trackpad steps add up to one notch
    public void The_wheel_over_the_area_reports_one_swipe_per_notch(bool vertical, float[] steps, float x, float y)
    {
        // The constrained axis decides how a notch is read: with y held, a step of 1 gives (1, 0),
        // and with x held it gives (0, -1).
        using var scene = new SwipeScene(configure: s =>
        {
            s.m_ConstrainX = vertical;
            s.m_ConstrainY = !vertical;
        });

        // Three steps of 0.4 add up to 0.8 and then 1.2. That is one whole notch, and the
        // remaining 0.2 must not bring a second report.
        foreach (float step in steps) scene.Host.Scroll(540, 960, step);

        Assert.Equal(new[] { new Vec2(x, y) }, scene.Reported);
    }

    [Fact]
    public void The_wheel_does_nothing_when_the_area_does_not_take_it_or_is_switched_off()
    {
        using var scene = new SwipeScene(configure: s => s.m_UseWheel = false);

        scene.Host.Scroll(540, 960, 1f);
        // Swaps the two obstacles, so that each is tested alone: first the wheel flag is off on an
        // enabled area, then the area is off with the flag on.
        scene.Swipe.m_UseWheel = true;
        scene.Swipe.Enabled = false;
        scene.Host.Scroll(540, 960, 1f);

        Assert.Empty(scene.Reported);
    }

    [Fact]
    public void The_arrow_keys_report_the_flick_that_brings_in_the_item_on_that_side()
    {
        using var scene = new SwipeScene();

        scene.Host.PressKey(Key.Left);
        scene.Host.PressKey(Key.Right);
        // Holding the key for 30 steps counts once. The expected list has one entry for each of
        // the two presses and one for the hold.
        scene.Host.KeyDown(Key.Right);
        scene.Host.Step(30);

        Assert.Equal(new[] { Right, Left, Left }, scene.Reported);
    }

    [Fact]
    public void The_arrow_keys_do_nothing_while_a_dialog_covers_the_area_or_when_not_taken()
    {
        using var scene = new SwipeScene();
        Canvas dialogs = UiScene.Canvas(sortOrder: 10);
        Image mask = UiScene.Panel(dialogs.Node, "Mask", 540, 960, 1080, 1920);
        scene.Host.Step();

        // The same key is pressed three times: under the mask, with the arrow flag off, and with
        // neither in the way. A single Left shows that the first two were dropped and not kept for
        // later.
        scene.Host.PressKey(Key.Right);
        mask.Node.Active = false;
        scene.Swipe.m_UseArrowKeys = false;
        scene.Host.PressKey(Key.Right);
        scene.Swipe.m_UseArrowKeys = true;
        scene.Host.PressKey(Key.Right);

        Assert.Equal(new[] { Left }, scene.Reported);
    }

    [Fact]
    public void A_swipe_without_a_node_to_move_still_reports_flicks()
    {
        // The direction must come from the pointer and not from the node's movement. With no node
        // there is nothing to spring back, so IsSwiping is false right after the release.
        using var scene = new SwipeScene(configure: s => s.m_SwipeTransform = null);

        scene.Flick(0, 300);

        Assert.Equal(new[] { Down }, scene.Reported);
        Assert.False(scene.Swipe.IsSwiping);
    }
}
