/*
 * Follows a launch from the button to the end of the run: the scene simulates the board, each
 * launcher finds its own result, its ball flies that path, and the plate reports to the holder
 * once its balls are done. The Launch helper pairs balls with results before a frame is stepped,
 * and Run records positions frame by frame so that a flown path can be compared with the simulated
 * one. Other tests call the holder directly to force cases that the launch button does not
 * produce. The scene leaves Trace when the finished count reaches the launcher plate count, so the
 * asserts depend on which frame a report arrives in.
 */
using DQ.MZ.Ball;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.StageEvaluate;
using Nexo;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class LaunchTests : GameTest
{
    /// <summary>
    /// Asserts that the launch was accepted, then builds one trace for each launcher on the board
    /// that has a matching result. A launcher without a match is left out, so callers check the
    /// number of traces themselves.
    /// </summary>
    private static List<BallTrace> Launch(BoardHarness h)
    {
        h.Scene.OnClickLaunch();
        Assert.Equal(GameSceneState.Trace, h.Scene.GetState());
        StageSimpleResult result = h.Scene.SimulatedData!;
        var traces = new List<BallTrace>();
        foreach (Plate plate in h.LivePlates.Where(p => p.IsOnBoard()))
        {
            foreach (LauncherUnit launcher in plate.Units.OfType<LauncherUnit>())
            {
                LightBallResult? own = launcher.FindResult(result.LightBallResults);
                if (own != null) traces.Add(new BallTrace(launcher.LightBall!, own, h));
            }
        }
        return traces;
    }

    /// <summary>
    /// Stops as soon as the scene leaves Trace, or after the given number of frames so that a ball
    /// that does not finish cannot hang the test. Positions are recorded after each step, so the
    /// last one seen belongs to the frame that ended the run.
    /// </summary>
    private static void Run(BoardHarness h, List<BallTrace> traces, int frames)
    {
        for (int i = 0; i < frames && h.Scene.GetState() == GameSceneState.Trace; i++)
        {
            h.Host.Step();
            foreach (BallTrace t in traces) t.Record();
        }
    }

    /// <summary>
    /// The path has three points: the launcher, the mirror where it turns, and the goal. The ball
    /// must stop on the last of them, stay visible and fire its burst.
    /// </summary>
    [Fact]
    public void A_solved_board_sends_the_ball_along_its_turning_points_into_the_goal_and_the_run_ends_once()
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        int cleared = 0;
        h.Scene.OnStageCleared.AddListener(() => cleared++);
        using LogCapture log = Log.Capture();

        List<BallTrace> traces = Launch(h);
        Assert.True(h.Scene.SimulatedData!.CanClear);
        BallTrace ball = Assert.Single(traces);
        Assert.Equal(3, ball.Points.Length);
        Run(h, traces, 600);

        ball.AssertFollowedInOrder();
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
        Assert.Equal(LightBall.LightBallState.END_ACTION, ball.Ball.State);
        Vec3 end = ball.Ball.Transform.Position;
        Assert.Equal(ball.Points[^1].X, end.X, 3);
        Assert.Equal(ball.Points[^1].Y, end.Y, 3);
        Assert.True(ball.Ball.Node.ActiveInHierarchy);
        Assert.True(ball.Ball.GoalEffect!.IsFiring);
        Assert.Equal(1, h.Holder.DoneLauncherNum);

        // The cleared event is checked after another 1.5 seconds, which would also expose a second
        // call. A solved board stays in DoneAction, while a failed run goes back to Normal by
        // itself.
        h.Host.RunFor(1.5f);
        Assert.True(!log.Errors.Any(), string.Join(" | ", log.Entries.Select(e => e.Message)));
        Assert.Equal(1, cleared);
        Assert.Equal(3, h.Scene.EvaluatePlay());
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
    }

    [Theory]
    [InlineData(1)] // a quarter turn left: the mirror lies across the other diagonal and sends the ball down off the board
    [InlineData(3)] // three quarter turns: the same diagonal
    public void A_ball_whose_path_leaves_the_board_goes_out_at_the_edge_and_the_board_is_restored(int leftTurns)
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate mirror = h.PlateOnCell(2, 1)!;
        for (int i = 0; i < leftTurns; i++)
        {
            h.Scene.RotatePlate(mirror, true);
            h.Settle();
        }
        // Taken before the launch, because the failed run must add exactly one try.
        int tries = h.Scene.TryCount;

        List<BallTrace> traces = Launch(h);
        BallTrace ball = Assert.Single(traces);
        Assert.Equal(LightBallResultState.Destroyed, ball.Result.ResultState);
        Run(h, traces, 600);

        ball.AssertFollowedInOrder();
        Assert.False(ball.Ball.Node.ActiveInHierarchy);
        Vec3 min = h.Board.Board.MainBackCollider!.Bounds.Min, max = h.Board.Board.MainBackCollider.Bounds.Max;
        Vec2 last = ball.Seen[^1];
        // The last recorded position has to lie beyond the back collider, so the ball was not put
        // out while still over the board.
        Assert.True(last.X < min.X || last.X > max.X || last.Y < min.Y || last.Y > max.Y, "the ball went out inside the board at " + last);
        // Along is the distance travelled on the path. A smaller value than that of the final
        // point shows that the ball went out at the edge, before reaching the cell outside where
        // the simulated path ends.
        float lastStep = ball.Locate(last).Along, pathLength = ball.Locate(ball.Points[^1]).Along;
        Assert.True(lastStep < pathLength, "the ball reached the outside cell instead of going out at the edge");

        // The restore follows by itself after a short delay, which 0.6 seconds covers. The hidden
        // ball is then active again and back in STAY.
        h.Host.RunFor(0.6f);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(tries + 1, h.Scene.TryCount);
        Assert.True(ball.Ball.Node.ActiveInHierarchy);
        Assert.Equal(LightBall.LightBallState.STAY, ball.Ball.State);
    }

    /// <summary>
    /// Arrival and disappearance happen in separate frames: the ball is first shown on the
    /// obstacle's cell, then hidden and reported in the next step.
    /// </summary>
    [Fact]
    public void A_ball_destroyed_by_an_obstacle_stops_on_its_cell_and_goes_out_in_the_next_frame()
    {
        StageInfo stage = Stage(3, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f)), Fixed(1, 1, 0f, Obstacle(1, 1, LightAttribute.Blue))], []);
        using var h = new BoardHarness(stage);

        List<BallTrace> traces = Launch(h);
        BallTrace ball = Assert.Single(traces);
        // Stepping by ball state instead of using Run stops on the arrival frame. Run would
        // continue until the scene left Trace, when the ball is already hidden.
        for (int i = 0; i < 600 && ball.Ball.State != LightBall.LightBallState.END_SIMULATE; i++) h.Host.Step();

        Assert.True(ball.Ball.Node.ActiveInHierarchy);
        Vec3 at = ball.Ball.Transform.Position;
        Assert.Equal(ball.Points[^1].X, at.X, 3);
        Assert.Equal(ball.Points[^1].Y, at.Y, 3);
        h.Host.Step();
        Assert.False(ball.Ball.Node.ActiveInHierarchy);
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
    }

    /// <summary>
    /// The four mirrors stand in the corners of a 5 by 5 plate. From (2, 0) the ball passes (4, 0),
    /// (4, 4), (0, 4) and (0, 0) and comes back to where it started, so its result is Roop and no
    /// report is due.
    /// </summary>
    [Fact]
    public void A_looping_ball_goes_round_its_path_and_never_ends_the_run_until_stopped()
    {
        StageInfo stage = Stage(1, 5,
            [Fixed(0, 0, 0f, Launcher(2, 0, 0f), Board(4, 0, 45f), Board(4, 4, 135f), Board(0, 4, 45f), Board(0, 0, 135f))], []);
        using var h = new BoardHarness(stage);

        List<BallTrace> traces = Launch(h);
        BallTrace ball = Assert.Single(traces);
        Assert.Equal(LightBallResultState.Roop, ball.Result.ResultState);
        Run(h, traces, 60 * 12);

        Assert.Equal(GameSceneState.Trace, h.Scene.GetState());
        Assert.Equal(LightBall.LightBallState.LAUNCH, ball.Ball.State);
        Assert.Equal(0, h.Holder.DoneLauncherNum);
        // Checking the distance from the path at each recorded position also covers the moments
        // when the ball starts a new round, where a wrong jump would take it off the line.
        Assert.All(ball.Seen, q => Assert.True(ball.Locate(q).Off < 1e-3f));

        int tries = h.Scene.TryCount;
        // During a run the launch button stops it instead of starting another. The stopped run
        // still counts as a try.
        h.Scene.OnClickLaunch();
        h.Host.Step(2);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(tries + 1, h.Scene.TryCount);
        Assert.Equal(LightBall.LightBallState.STAY, ball.Ball.State);
    }

    /// <summary>
    /// Each plate is three units wide, so one ball flies from column 0 to column 5 and the other
    /// from column 0 to column 3. They arrive at different times, and the plate must wait for the
    /// second before it reports.
    /// </summary>
    [Fact]
    public void Two_launchers_on_one_plate_fly_their_own_paths_and_the_plate_reports_once_after_both()
    {
        StageInfo stage = Stage(2, 3,
            [Fixed(0, 0, 0f, Launcher(0, 0, 0f), Launcher(0, 2, 0f)), Fixed(1, 0, 0f, Goal(2, 0), Goal(0, 2))], []);
        using var h = new BoardHarness(stage);
        Assert.Equal(1, h.Holder.LauncherNum);
        Plate launchers = h.PlateOnCell(0, 0)!;
        Assert.Equal(2, launchers.LauncherNum);

        List<BallTrace> traces = Launch(h);
        Assert.Equal(2, traces.Count);
        // Two launchers on one plate share the plate's position, so the unit position has to tell
        // their results apart.
        Assert.NotEqual(traces[0].Result, traces[1].Result);
        Run(h, traces, 600);

        foreach (BallTrace t in traces) t.AssertFollowedInOrder();
        Assert.Equal(2, launchers.DoneActionCnt);
        Assert.Equal(1, h.Holder.DoneLauncherNum);
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
        Assert.False(h.Scene.IsAtSameGoal());
        Assert.True(h.Scene.IsClear());
    }

    /// <summary>
    /// An empty result list leaves the launcher without a path. It still has to report, or the run
    /// would stay in Trace for good.
    /// </summary>
    [Fact]
    public void A_launcher_with_no_matching_result_keeps_its_ball_logs_once_and_reports_in_the_next_frame()
    {
        StageInfo stage = Stage(3, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f))], []);
        using var h = new BoardHarness(stage);
        Plate plate = h.PlateOnCell(0, 1)!;
        var launcher = (LauncherUnit)plate.Units[0];
        Vec3 rest = launcher.LightBall!.Transform.Position;
        using LogCapture log = Log.Capture();

        // The holder is called directly because the launch button would run a real simulation. The
        // report is held back for one frame, so it arrives after the scene has been set to Trace.
        h.Holder.OnLauncherGame([]);
        h.Scene.SetState(GameSceneState.Trace);

        Assert.Equal(0, h.Holder.DoneLauncherNum);
        Assert.Single(log.Warnings, w => w.Contains("no simulated path", StringComparison.Ordinal));
        h.Host.Step();
        Assert.Equal(1, h.Holder.DoneLauncherNum);
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
        Assert.Equal(rest, launcher.LightBall.Transform.Position);
        Assert.True(launcher.LightBall.Node.ActiveInHierarchy);
        // Further frames must not deliver the report again.
        h.Host.Step(5);
        Assert.Equal(1, h.Holder.DoneLauncherNum);
    }

    /// <summary>
    /// A launcher without a ball has nothing that could finish, so it reports for itself one frame
    /// later. Without that report the plate would hold up the run.
    /// </summary>
    [Fact]
    public void A_launcher_without_a_ball_counts_as_finished_in_the_next_frame_unless_restored_first()
    {
        StageInfo stage = Stage(3, 3, [Fixed(0, 1, 0f, Launcher(0, 1, 0f))], []);
        using var h = new BoardHarness(stage);
        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        launcher._lightBall!.Node.Destroy();
        launcher._lightBall = null;

        h.Holder.OnLauncherGame([]);
        h.Scene.SetState(GameSceneState.Trace);
        Assert.Equal(0, h.Holder.DoneLauncherNum);
        h.Host.Step();
        Assert.Equal(1, h.Holder.DoneLauncherNum);
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());

        // A restore before the report ends that launch: no late report reaches the next one.
        h.Holder.OnRestoreGame();
        h.Holder.OnLauncherGame([]);
        h.Holder.OnRestoreGame();
        h.Host.Step(3);
        Assert.Equal(0, h.Holder.DoneLauncherNum);
    }

    /// <summary>
    /// The result's origin is moved instead of the plate, which gives the same mismatch. FindResult
    /// compares the stored origin with the launcher's present place, so a stale result is not
    /// flown.
    /// </summary>
    [Fact]
    public void A_launcher_whose_plate_moved_since_the_simulation_finds_no_result()
    {
        using var h = new BoardHarness(Tutorial());
        h.Scene.OnClickLaunch();
        List<LightBallResult> results = h.Scene.SimulatedData!.LightBallResults;
        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        Assert.NotNull(launcher.FindResult(results));

        results[0].SetOriginPosition(new PlateTransform(new Vec2i(1, 1), 0f), results[0].OriginUnitPosition);

        Assert.Null(launcher.FindResult(results));
    }

    /// <summary>
    /// Both refusals come before the simulation, as SimulatedData stays null. A launcher plate in
    /// the pallet does not count, and a plate in motion blocks the launch until it has come to
    /// rest.
    /// </summary>
    [Fact]
    public void Launch_is_refused_without_a_launcher_plate_and_while_a_plate_still_moves()
    {
        StageInfo noLauncher = Stage(3, 3, [Fixed(2, 2, 0f, Goal(1, 1))], [Pallet(Launcher(0, 1, 0f))]);
        using (var h = new BoardHarness(noLauncher))
        {
            h.Scene.OnClickLaunch();
            Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
            Assert.Null(h.Scene.SimulatedData);
        }
        using (var h = new BoardHarness(Tutorial()))
        {
            h.Drag(h.Slot(0), h.Cell(2, 1));
            Plate mirror = h.PlateOnCell(2, 1)!;
            mirror.ApplyTransform(h.CellBase(2, 1), 1f, 0f);
            Assert.True(mirror.IsMoving);

            h.Scene.OnClickLaunch();

            Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
            Assert.Null(h.Scene.SimulatedData);
            h.Settle();
            h.Host.RunFor(1f);
            h.Scene.OnClickLaunch();
            Assert.Equal(GameSceneState.Trace, h.Scene.GetState());
        }
    }

    /// <summary>
    /// One gesture both ends the run and does its usual work: the tap also selects the plate under
    /// it, and the drag also places the blank. The player does not have to repeat it.
    /// </summary>
    [Fact]
    public void A_tap_or_drag_during_a_run_restores_the_board_first()
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Launch(h);
        // Ten frames leave the ball in flight, which the next assert confirms, so the tap really
        // interrupts a run.
        h.Host.Step(10);
        var launcher = (LauncherUnit)h.PlateOnCell(0, 1)!.Units[0];
        Assert.Equal(LightBall.LightBallState.LAUNCH, launcher.LightBall!.State);

        h.Click(h.Cell(2, 1));

        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(LightBall.LightBallState.STAY, launcher.LightBall.State);
        Assert.Same(h.PlateOnCell(2, 1), h.Scene.SelectedPlateSet);

        Launch(h);
        h.Host.Step(10);
        h.Drag(h.Slot(1), h.Cell(1, 0));
        Assert.Equal(LightBall.LightBallState.STAY, launcher.LightBall.State);
        Assert.NotNull(h.PlateOnCell(1, 0));
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }
}
