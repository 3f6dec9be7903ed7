/*
 * Checks a single ball's movement, its end report, its restore and its colour rule. Launched
 * prepares the tutorial board with the mirror in place and hands over a ball that has just been
 * launched together with its expected path; the movement tests then set the frame length to decide
 * where one step takes it. A ball goes from LAUNCH to END_SIMULATE on arrival and to END_ACTION
 * when it reports in a later frame, and a restore returns it to STAY.
 */
using DQ.MZ.Ball;
using DQ.MZ.Game;
using DQ.MZ.StageEvaluate;
using Nexo;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class LightBallTests : GameTest
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it. No frame is stepped after the
    /// launch, so the ball is still at the first point of its path.
    /// </summary>
    private static (BoardHarness H, LightBall Ball, BallTrace Trace) Launched()
    {
        var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        h.Scene.OnClickLaunch();
        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        LightBallResult result = launcher.FindResult(h.Scene.SimulatedData!.LightBallResults)!;
        return (h, launcher.LightBall!, new BallTrace(launcher.LightBall!, result, h));
    }

    [Fact]
    public void A_long_frame_carries_the_ball_past_a_turning_point_onto_the_next_segment()
    {
        var (h, ball, trace) = Launched();
        using (h)
        {
            float speed = h.Board.Parameters.LightBallSpeed;
            float first = Vec2.Distance(trace.Points[0], trace.Points[1]);
            float second = Vec2.Distance(trace.Points[1], trace.Points[2]);
            // Chosen so that one step covers the first segment and half of the second. With
            // segments of 6 and 4 units and a speed of 8, the frame lasts (6 + 2) / 8 = 1 second.
            float dt = (first + second * 0.5f) / speed;
            h.Host.FixedDelta = dt;
            h.Host.Step();

            Vec3 p = ball.Transform.Position;
            (float along, float off) = trace.Locate(new Vec2(p.X, p.Y));
            Assert.True(off < 1e-3f);
            Assert.Equal(first + second * 0.5f, along, 2);
            // Point 1 was passed within the step, so the ball now heads for point 2. Stopping at
            // the corner would lose the rest of the frame's distance.
            Assert.Equal(2, ball.NextMoveInfoIdx);
            Assert.Equal(LightBall.LightBallState.LAUNCH, ball.State);
        }
    }

    [Fact]
    public void A_frame_longer_than_the_whole_path_ends_on_its_last_point_not_at_a_skipped_corner()
    {
        var (h, ball, trace) = Launched();
        using (h)
        {
            // Ten seconds is far more than the path needs, so the leftover distance must be
            // dropped at the last point.
            h.Host.FixedDelta = 10f;
            h.Host.Step();

            Assert.Equal(LightBall.LightBallState.END_SIMULATE, ball.State);
            Assert.Equal(trace.Points[^1].X, ball.Transform.Position.X, 3);
            Assert.Equal(trace.Points[^1].Y, ball.Transform.Position.Y, 3);
            // Even in such a long frame, arrival and report stay separate, and the report needs
            // one more step.
            Assert.Equal(0, h.Holder.DoneLauncherNum);
            h.Host.FixedDelta = 1f / 60f;
            h.Host.Step();
            Assert.Equal(1, h.Holder.DoneLauncherNum);
        }
    }

    /// <summary>
    /// Reactivating the node and calling both finishing methods again must not add a report,
    /// because a second one would count the launcher's plate as further along than it is.
    /// </summary>
    [Fact]
    public void A_ball_reports_its_end_once_however_often_its_node_comes_back()
    {
        var (h, ball, _) = Launched();
        using (h)
        {
            h.Host.RunUntil(() => ball.State == LightBall.LightBallState.END_ACTION);
            Assert.Equal(1, h.Holder.DoneLauncherNum);
            Assert.True(ball.HasReported);

            ball.Node.Active = false;
            ball.Node.Active = true;
            ball.ActOnResult();
            ball.FinishByDestroy();
            h.Host.Step(3);

            Assert.Equal(1, h.Holder.DoneLauncherNum);
            Assert.Equal(1, ((LauncherUnit)ball.LauncherUnit!).BelongPlate!.DoneActionCnt);
        }
    }

    /// <summary>
    /// A restore has to undo the whole run, including a burst that is still playing, so that the
    /// next launch starts from a resting ball.
    /// </summary>
    [Fact]
    public void Restore_puts_the_ball_back_on_its_launcher_ready_and_hides_a_running_burst()
    {
        var (h, ball, _) = Launched();
        using (h)
        {
            h.Host.RunUntil(() => ball.State == LightBall.LightBallState.END_ACTION);
            Assert.True(ball.GoalEffect!.IsFiring);

            h.Scene.RestoreGame();

            LauncherUnit launcher = ball.LauncherUnit!;
            Assert.Equal(LightBall.LightBallState.STAY, ball.State);
            Assert.False(ball.GoalEffect.IsFiring);
            Assert.False(ball.GoalEffect.Node.Active);
            Assert.Equal(0f, ball.Speed);
            Vec3 l = launcher.Transform.Position, b = ball.Transform.Position;
            Assert.Equal(l.X, b.X, 3);
            Assert.Equal(l.Y, b.Y, 3);
            // Shifting by half the difference in Z scale keeps the near-side offset independent of
            // size: a ball of scale 2 on a launcher of scale 1 sits 0.5 higher in Z.
            Assert.Equal(l.Z + (ball.Transform.LossyScale.Z - launcher.Transform.LossyScale.Z) * 0.5f, b.Z, 3);
            Assert.True(ball.Particle!.IsPlaying);
            Assert.True(ball.Particle.ForceEnabled);
            Assert.True(launcher.LaunchMark!.IsEnableBounce);
        }
    }

    [Fact]
    public void A_ball_without_a_particle_system_warns_and_otherwise_works()
    {
        using var h = new BoardHarness(Tutorial());
        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        LightBall ball = launcher.LightBall!;
        ball.Particle!.Destroy();
        // The step lets the destruction take effect before Init runs again. The log capture opens
        // after Init, so the two warnings counted come from the two calls below it.
        h.Host.Step();
        ball.Init(launcher);
        using LogCapture log = Log.Capture();

        ball.PlayParticle();
        ball.SetForceParticle(true);

        Assert.Equal(2, log.Warnings.Count(w => w == "LightBall Particle is null!"));
    }

    /// <summary>
    /// Equal attributes match, and the mixed pairs listed do not. Almighty with Rejector is tried
    /// in both orders because the result must not depend on which side is the ball.
    /// </summary>
    [Theory]
    [InlineData(DQ.MZ.DataModel.LightAttribute.Almighty, DQ.MZ.DataModel.LightAttribute.Rejector, false)]
    [InlineData(DQ.MZ.DataModel.LightAttribute.Rejector, DQ.MZ.DataModel.LightAttribute.Almighty, false)]
    [InlineData(DQ.MZ.DataModel.LightAttribute.Almighty, DQ.MZ.DataModel.LightAttribute.Almighty, true)]
    [InlineData(DQ.MZ.DataModel.LightAttribute.Red, DQ.MZ.DataModel.LightAttribute.Blue, false)]
    [InlineData(DQ.MZ.DataModel.LightAttribute.Blue, DQ.MZ.DataModel.LightAttribute.Blue, true)]
    public void The_ball_uses_the_colour_rule_of_the_stage_model(DQ.MZ.DataModel.LightAttribute a, DQ.MZ.DataModel.LightAttribute b, bool match) =>
        Assert.Equal(match, LightBall.IsMatchAttribute(a, b));
}
