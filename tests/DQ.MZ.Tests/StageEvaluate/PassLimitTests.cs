using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using Nexo;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

/// <summary>
/// The pass-count guard: a ball trapped in a loop that never passes its launcher would step for
/// ever. After side × side × 8 passes (no valid stage needs more) the balls still moving end as Destroyed.
/// </summary>
public class PassLimitTests
{
    /// <summary>
    /// A 30° mirror at (2, 2) turns the ball from its launcher at (1, 1) (heading 45°) east; the
    /// back-reflecting board at (3, 2) sends it west, the mirror sends it south, the board at (2, 1) sends
    /// it north, the mirror sends it east again: a loop that never comes back to (1, 1).
    /// </summary>
    private static UnitInfo[] TrapUnits() =>
    [
        Launcher(1, 1, 45f),
        Board(2, 2, 30f),
        Board(3, 2, 0f, BoardType.AllReclect),
        Board(2, 1, 0f, BoardType.AllReclect),
        Launcher(0, 4, 0f, LightAttribute.Blue), // a second ball that ends normally
    ];

    [Fact]
    public void A_ball_trapped_by_an_off_grid_heading_ends_as_Destroyed_with_one_warning()
    {
        using var log = Log.Capture();
        var result = RunSingle(5, TrapUnits());

        var trapped = result.LightBallResults[0];
        Assert.Equal(LightBallResultState.Destroyed, trapped.ResultState);
        Assert.Equal(StageEvaluator.GetPassLimit(5), trapped.TotalMoveDistance);
        Assert.Equal(200, trapped.TotalMoveDistance);
        // The loop: (2, 2) → (3, 2) → (2, 2) → (2, 1) → (2, 2) …, never (1, 1) again.
        Assert.Equal([V(1, 1), V(2, 2), V(3, 2), V(2, 2), V(2, 1), V(2, 2)], Cells(trapped).Take(6));
        Assert.Equal([V(1, 1), V(1, 0), V(-1, 0), V(0, -1), V(0, 1), V(1, 0)], Progresses(trapped).Take(6));
        Assert.DoesNotContain(V(1, 1), Cells(trapped).Skip(1));
        // The path still ends where the ball stopped, so its straight runs add up to its distance.
        Assert.Equal(trapped.TotalMoveDistance, PathLength(trapped));

        var other = result.LightBallResults[1];
        Assert.Equal(LightBallResultState.Destroyed, other.ResultState);
        Assert.Equal(5, other.TotalMoveDistance);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("1 ball(s) still moving after 200 passes", warning);
        Assert.False(result.CanClear);
    }

    [Fact]
    public void Plates_sharing_the_launchers_cell_trap_a_ball_on_a_45_degree_board_too()
    {
        // The Roop square of the stepping tests, with a second plate whose colour changer replaces the launcher in the space.
        using var log = Log.Capture();
        var result = StageEvaluator.EvaluatePlates(
        [
            FixedPlate(0, 0, 0f, Launcher(3, 3, 0f), Board(4, 3, 45f), Board(4, 5, 135f), Board(2, 5, 225f), Board(2, 3, 315f)),
            FixedPlate(0, 0, 0f, Changer(3, 3)),
        ], 1, 7)!;
        var ball = Assert.Single(result.LightBallResults);
        Assert.Equal(LightBallResultState.Destroyed, ball.ResultState);
        Assert.Equal(7 * 7 * 8, ball.TotalMoveDistance);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_valid_stage_never_reaches_the_limit()
    {
        using var log = Log.Capture();
        RunSingle(1, Launcher(0, 0, 0f));
        RunSingle(7, Launcher(3, 3, 0f), Board(4, 3, 45f), Board(4, 5, 135f), Board(2, 5, 225f), Board(2, 3, 315f));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(5, 200)]
    [InlineData(25, 5000)]
    [InlineData(0, 1)]
    public void The_limit_is_one_pass_per_cell_and_step(int side, int limit)
    {
        Assert.Equal(limit, StageEvaluator.GetPassLimit(side));
    }

    private static int PathLength(LightBallResult r)
    {
        int length = 0;
        for (int i = 1; i < r.MoveInfos.Count; i++)
        {
            var d = r.MoveInfos[i].UnitInfoSpacePosition - r.MoveInfos[i - 1].UnitInfoSpacePosition;
            length += Math.Max(Math.Abs(d.x), Math.Abs(d.y));
        }
        return length;
    }
}
