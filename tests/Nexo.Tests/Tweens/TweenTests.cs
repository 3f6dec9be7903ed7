/*
 * Checks tweens from their start to their end: when they first update, what they write to a node,
 * when the completion callback runs, and what a handle may still do afterwards. Apart from the
 * pure easing check, each test creates a HeadlessHost first, starts tweens on nodes or components,
 * then advances frames by hand with Step and reads the values back. Time therefore comes from
 * counted frames, not from the wall clock. Tests that change Clock.TimeScale, which is shared
 * static state, do so after the host exists.
 */
using Nexo.Curves;
using Nexo.Hosting;
using Nexo.Rendering;
using Nexo.Tweens;

namespace Nexo.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// A minimal colour target that is not a renderer, so TweenColor is exercised through the
    /// IColorTarget interface alone.
    /// </summary>
    private sealed class Tinted : VantaBehavior, IColorTarget
    {
        public Rgba Color { get; set; } = Rgba.White;
    }

    private sealed class Ticker : VantaBehavior
    {
        /// <summary>
        /// Run once per OnTick when set. A test can replace or clear it between frames, and null
        /// means the tick does nothing.
        /// </summary>
        public Action? Tick;

        protected override void OnTick() => Tick?.Invoke();
    }

    /// <summary>
    /// A quarter second is exact in binary floating point, so sums such as 0.25 + 0.25 reach a
    /// duration of 0.5 without rounding, and frame counts can be worked out as duration / 0.25.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void A_tween_of_duration_zero_completes_on_its_first_update_even_with_game_time_stopped()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        Clock.TimeScale = 0f;
        var node = new Node("n");
        int completed = 0;
        Tween t = node.Transform.TweenMove(new Vec3(3, 4, 5), 0f).OnComplete(() => completed++);

        // Starting the tween must not move the node, even with a zero duration: the target is
        // written by the first update, not by the TweenMove call.
        Assert.True(t.IsActive);
        Assert.Equal(Vec3.Zero, node.Transform.Position);
        host.Step();
        Assert.Equal(new Vec3(3, 4, 5), node.Transform.Position);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
        // Further frames prove that the finished tween is not updated again, which would raise the
        // count above 1.
        host.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Completes_exactly_on_the_target_once_its_duration_has_passed_and_calls_back_once()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        // Y and Z get values other than zero so that the final check shows the X tween leaves them
        // alone.
        node.Transform.LocalPosition = new Vec3(0, 7, 1);
        int completed = 0;
        node.Transform.TweenLocalMoveX(10f, 0.5f).OnComplete(() => completed++);

        // The default step is expected to make 0.5 s last 30 frames. After 29 the default easing
        // gives 1 - (1/30)² = 0.9989, so X is about 9.989: close to the target but not finished.
        host.Step(29);
        Assert.Equal(0, completed);
        Assert.InRange(node.Transform.LocalPosition.X, 9.9f, 10f);
        host.Step();
        Assert.Equal(1, completed);
        // Compared without a tolerance: the last update has to land on the target itself, not on a
        // rounded interpolation near it.
        Assert.Equal(new Vec3(10, 7, 1), node.Transform.LocalPosition);
        host.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Default_easing_is_out_quad_and_other_easings_can_be_chosen()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var a = new Node("a");
        var b = new Node("b");
        a.Transform.TweenLocalMoveX(1f, 1f);
        b.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        // Two steps are half of the 1 s duration. Out-quad gives 1 - (1 - 0.5)² = 0.75, while the
        // linear tween on the other node is at 0.5.
        Assert.Equal(0.75f, a.Transform.LocalPosition.X, 5);
        Assert.Equal(0.5f, b.Transform.LocalPosition.X, 5);
    }

    /// <summary>
    /// Rows are easing, progress, expected result. The in-out easings are sampled away from 0.5
    /// where that tells the halves apart: InOutQuad gives 2 * 0.25² = 0.125 at a quarter and the
    /// mirrored 0.875 at three quarters. OutBack passes 1 before it settles, hence 1.0877 half way,
    /// so eased progress must not be clamped to 1.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseCases => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.OutBack, 0.5f, 1.0876975f },
    };

    [Theory]
    [MemberData(nameof(EaseCases))]
    public void Easings_start_at_0_end_at_1_and_shape_the_middle(Ease ease, float t, float expected)
    {
        // The end points are checked again for each row, because a tween relies on them to begin
        // at its start value and finish at its target.
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        Assert.Equal(expected, Easing.Apply(ease, t), 5);
    }

    [Fact]
    public void A_curve_can_shape_the_progress_over_its_own_key_span()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        // Keys from 0 to 2 s: read over their span, so half the tween is the curve at 1 s.
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        // The extra key pulls the curve down to 0.1 at 1 s, where the straight line would give
        // 0.5. Half way the node is thus at 10 * 0.1 = 1. Reading the curve at 0.5 s, without
        // scaling to its span, would give a different value.
        curve.AddKey(1f, 0.1f);
        node.Transform.TweenLocalMoveX(10f, 1f).SetEase(curve);
        host.Step(2);
        Assert.Equal(1f, node.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_killed_tween_never_completes_and_killing_from_a_callback_is_safe()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var a = new Node("a");
        var b = new Node("b");
        var log = new List<string>();
        // Both handles are declared before the callback because the lambda captures the variables,
        // not their values. It sees the tb assigned further down, since it does not run until the
        // host steps.
        Tween tb = default;
        Tween ta = default;
        ta = a.Transform.TweenScale(2f, 0.25f).OnComplete(() =>
        {
            log.Add("a");
            // Both tweens are due in the same frame. The first one's callback kills the second
            // before its turn, so the second must neither call back nor write its scale. Killing
            // ta here also covers a tween that kills itself while it is completing.
            tb.Kill();
            ta.Kill();
        });
        tb = b.Transform.TweenScale(2f, 0.25f).OnComplete(() => log.Add("b"));
        Tween killedEarly = b.Transform.TweenMove(Vec3.One, 0.5f).OnComplete(() => log.Add("never"));
        killedEarly.Kill();
        // The second Kill on the same handle must be harmless.
        killedEarly.Kill();

        host.Step(4);
        Assert.Equal(new[] { "a" }, log);
        Assert.False(tb.IsActive);
        // The scale is still one and the position still zero, so a killed tween does not jump to
        // its target.
        Assert.Equal(Vec3.One, b.Transform.LocalScale);
        Assert.Equal(Vec3.Zero, b.Transform.Position);
    }

    /// <summary>
    /// Half way is the start plus half of the signed shortest difference. From 0 to 270 that
    /// difference is -90, so half way is -45, which is 315. From 300 to 60 it is +120, giving 360,
    /// the same angle as 0. An exact half turn from 0 to 180 is expected to go upwards through 90,
    /// and two full extra turns (45 to 765) count as no movement.
    /// </summary>
    public static TheoryData<float, float, float> RotationCases => new()
    {
        // from, to, angle at half way (linear)
        { 350f, 10f, 0f },
        { 10f, 350f, 0f },
        { 0f, 270f, 315f },
        { 270f, 0f, 315f },
        { 90f, 180f, 135f },
        { 300f, 60f, 0f },
        { 0f, 180f, 90f },
        { 45f, 45f + 720f, 45f },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Local_rotation_takes_the_shortest_way_across_0_and_360(float from, float to, float halfWay)
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        node.Transform.LocalEuler = new Vec3(0, 0, from);
        node.Transform.TweenLocalRotateZ(to, 1f).SetEase(Ease.Linear);
        host.Step(2);
        // Angles are compared by their difference around the circle, so 359.99 and 0.01 count as
        // close. A plain comparison would fail at the wrap.
        Assert.Equal(0f, EulerMath.DeltaAngle(halfWay, node.Transform.LocalEuler.Z), 2);
        host.Step(2);
        Assert.Equal(0f, EulerMath.DeltaAngle(to, node.Transform.LocalEuler.Z), 2);
    }

    [Fact]
    public void Game_time_tweens_stop_with_the_time_scale_and_real_time_tweens_go_on()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var game = new Node("game");
        var real = new Node("real");
        Clock.TimeScale = 0f;
        game.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        real.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).UseRealTime();
        // Two frames add 0.5 s of real time but no game time, so the linear tweens stand at 0.5
        // and 0.
        host.Step(2);
        Assert.Equal(0f, game.Transform.LocalPosition.X);
        Assert.Equal(0.5f, real.Transform.LocalPosition.X, 5);
        // At double speed one 0.25 s frame counts as 0.5 s of game time, which takes the halted
        // tween straight to its half way point. It resumes from where it stood and does not catch
        // up on the halted frames.
        Clock.TimeScale = 2f;
        host.Step();
        Assert.Equal(0.5f, game.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void A_tween_whose_node_is_gone_ends_quietly_without_its_callback()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        int completed = 0;
        Tween t = node.Transform.TweenMove(Vec3.One, 1f).OnComplete(() => completed++);
        host.Step();
        node.Destroy();
        using LogCapture log = Log.Capture();
        // One frame ran before the node was destroyed, so the tween was already under way. Six
        // more frames go past its 1 s duration, which shows that it neither completes late nor
        // logs anything about the missing node.
        host.Step(6);
        Assert.False(t.IsActive);
        Assert.Equal(0, completed);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_tween_started_in_the_tween_phase_first_updates_in_the_next_frame()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        var log = new List<string>();
        node.Transform.TweenLocalMoveX(1f, 0f).OnComplete(() =>
        {
            log.Add("first " + Clock.FrameCount);
            // This tween starts while tweens are being updated. It has zero duration, so it would
            // finish in frame 1 if the running pass picked it up. Waiting for frame 2 also keeps a
            // chain of zero-length tweens from looping for ever within one frame.
            node.Transform.TweenLocalMoveX(2f, 0f).OnComplete(() => log.Add("second " + Clock.FrameCount));
        });
        host.Step(3);
        Assert.Equal(new[] { "first 1", "second 2" }, log);
    }

    [Fact]
    public void A_tween_started_in_an_update_takes_its_first_step_in_the_same_frame()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        Ticker ticker = new Node("n").Add<Ticker>();
        int? completedAt = null;
        // Frame 1 passes with no action set, so the tween is started by the tick of frame 2. Its
        // completion in frame 2 shows that tweens are updated after behaviours tick.
        host.Step();
        ticker.Tick = () =>
        {
            // Cleared first so that the second of the two steps does not start another tween and
            // overwrite completedAt with 3.
            ticker.Tick = null;
            ticker.Transform.TweenScale(3f, 0f).OnComplete(() => completedAt = Clock.FrameCount);
        };
        host.Step(2);
        Assert.Equal(2, completedAt);
    }

    [Fact]
    public void An_old_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        Tween old = node.Transform.TweenLocalMoveX(1f, 0f);
        host.Step(2);
        Assert.False(old.IsActive);

        int completed = 0;
        Tween fresh = node.Transform.TweenLocalMoveX(5f, 0.5f).OnComplete(() => completed++);
        old.Kill();
        // Either setting leaking through the old handle would show: the callback would add 100 to
        // the count, and a 10 s delay would keep the new tween from finishing within two frames.
        old.OnComplete(() => completed += 100).SetDelay(10f);
        Assert.True(fresh.IsActive);
        // Handles are told apart by more than the slot they point to, so two users of one slot do
        // not compare equal.
        Assert.NotEqual(old, fresh);
        host.Step(2);
        Assert.Equal(1, completed);
        Assert.Equal(5f, node.Transform.LocalPosition.X);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_starts()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        node.Transform.TweenLocalMoveX(10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step();
        // Moves the node while the 0.5 s delay is still running. The tween has to start from X =
        // 2, not from the 0 it had when the tween was created.
        node.Transform.LocalPosition = new Vec3(2, 0, 0);
        host.Step();
        Assert.Equal(2f, node.Transform.LocalPosition.X, 5);
        host.Step();
        // One frame after the delay the tween is half way from 2 to 10: 2 + 8 * 0.5 = 6. A start
        // value of 0 would give 5.
        Assert.Equal(6f, node.Transform.LocalPosition.X, 5);
        host.Step();
        Assert.Equal(10f, node.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Colour_size_world_move_and_scale_tweens_reach_their_targets()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var parent = new Node("parent");
        parent.Transform.LocalPosition = new Vec3(10, 0, 0);
        var child = new Node("child", parent);
        Tinted tinted = new Node("t").Add<Tinted>();
        Node ui = Node.CreateUI("ui");
        var shape = new Node("shape").Add<ShapeRenderer>();

        child.Transform.TweenMove(new Vec3(1, 2, 3), 0.5f);
        child.Transform.TweenScale(new Vec3(2, 3, 1), 0.5f);
        tinted.TweenColor(Rgba.Red.WithAlpha(0f), 0.5f);
        shape.TweenColor(Rgba.Blue, 0.5f);
        ui.Rect!.TweenSize(new Vec2(300, 40), 0.5f);
        host.Step(2);

        Assert.True(Vec3.Distance(new Vec3(1, 2, 3), child.Transform.Position) < 1e-4f);
        // The move is given in world space. With the parent at X = 10, reaching world X = 1 means
        // a local X of 1 - 10 = -9.
        Assert.Equal(new Vec3(-9, 2, 3), child.Transform.LocalPosition);
        Assert.Equal(new Vec3(2, 3, 1), child.Transform.LocalScale);
        Assert.Equal(new Rgba(1, 0, 0, 0), tinted.Color);
        Assert.Equal(Rgba.Blue, shape.Color);
        Assert.Equal(new Vec2(300, 40), ui.Rect!.SizeDelta);
    }

    [Fact]
    public void Kill_all_of_a_target_kills_its_tweens_only()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var a = new Node("a");
        var b = new Node("b");
        Tinted tinted = a.Add<Tinted>();
        int completed = 0;
        a.Transform.TweenMove(Vec3.One, 0.5f).OnComplete(() => completed++);
        a.Transform.TweenScale(2f, 0.5f).OnComplete(() => completed++);
        tinted.TweenColor(Rgba.Black, 0.5f).OnComplete(() => completed++);
        b.Transform.TweenMove(Vec3.One, 0.5f).OnComplete(() => completed += 10);

        // The count is three because the colour tween belongs to a component on node a and is
        // found through that node. The second call returns 0, so killed tweens are not counted
        // twice.
        Assert.Equal(3, host.World.Tweens.KillAll(a));
        Assert.Equal(0, host.World.Tweens.KillAll(a));
        host.Step(3);
        // The sum names the culprit: 10 comes from node b alone, and any callback from node a
        // would add 1.
        Assert.Equal(10, completed);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var host = new HeadlessHost(fixedDelta: Step);
        var node = new Node("n");
        int completed = 0;
        // Started before the healthy tween, so that the exception has a chance to cut the update
        // pass short before the second tween gets its turn.
        node.Transform.TweenScale(2f, 0f).OnComplete(() => throw new InvalidOperationException("bad callback"));
        node.Transform.TweenMove(Vec3.One, 0f).OnComplete(() => completed++);
        using LogCapture log = Log.Capture();
        host.Step();
        Assert.Equal(1, completed);
        Assert.True(log.Contains("bad callback"));
    }
}
