/*
 * Checks how a board changes the step of a ball that hits it. Each case sets a launcher and one
 * board on a 5 × 5 plate, plays it through RunSingle and reads the path: MoveInfos[0] is the
 * launch, MoveInfos[1] the entry written at the board. One theory derives its expected steps by
 * arithmetic on indexes into Steps; the other tests write them out as vectors, which checks the
 * arithmetic independently.
 */
using DQ.MZ.DataModel;
using DQ.MZ.StageEvaluate;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.StageEvaluate;

public class ReflectionTests
{
    /// <summary>
    /// Every kind × every 45° heading of the board × every one of the eight steps. In heading indexes
    /// (k × 45°): a mirror along heading h sends step s to 2h − s, across it to 2h − s + 4, and the
    /// back-reflecting board to s + 4.
    /// </summary>
    public static TheoryData<BoardType, int, int, int> AllReflections()
    {
        var data = new TheoryData<BoardType, int, int, int>();
        foreach (var kind in new[] { BoardType.Reflection, BoardType.Fond, BoardType.AllReclect })
        {
            for (int h = 0; h < 8; h++)
            {
                for (int s = 0; s < 8; s++)
                {
                    int expected = kind switch
                    {
                        BoardType.Reflection => 2 * h - s,
                        BoardType.Fond => 2 * h - s + 4,
                        _ => s + 4,
                    };
                    // % keeps the sign of the dividend, so h = 0, s = 7 gives −7; adding 8 makes
                    // it 1. The second % 8 brings sums of 8 and more back into 0..7, the range of
                    // Steps.
                    data.Add(kind, h, s, ((expected % 8) + 8) % 8);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllReflections))]
    public void A_matching_board_turns_each_step_as_its_kind_says(BoardType kind, int boardHeading, int step, int expectedStep)
    {
        // The second heading is the same direction one full turn lower, such as −315° for 45°, and
        // must reflect alike.
        foreach (float heading in new[] { boardHeading * 45f, boardHeading * 45f - 360f })
        {
            // One step short of the board, so the first move lands on it: step 3 is (−1, 1), which
            // puts the launcher at (3, 1).
            var launcherCell = V(2, 2) - Steps[step];
            var result = RunSingle(5, Launcher(launcherCell.x, launcherCell.y, step * 45f), Board(2, 2, heading, kind));
            var turn = result.LightBallResults[0].MoveInfos[1];
            Assert.Equal(V(2, 2), turn.UnitInfoSpacePosition);
            Assert.Equal(Steps[expectedStep], turn.Progress);
        }
    }

    [Theory]
    // The worked reflections of the stepping rules.
    [InlineData(BoardType.Reflection, 45f, 1, 0, 0, 1)]
    [InlineData(BoardType.Fond, 45f, 1, 0, 0, -1)]
    [InlineData(BoardType.AllReclect, 45f, 1, 0, -1, 0)]
    [InlineData(BoardType.Reflection, 0f, 1, 0, 1, 0)]
    [InlineData(BoardType.Reflection, 0f, 0, 1, 0, -1)]
    [InlineData(BoardType.Reflection, 0f, 1, 1, 1, -1)]
    public void Worked_reflections(BoardType kind, float heading, int vx, int vy, int rx, int ry)
    {
        // Radians to degrees: (1, 1) gives about 45, (0, 1) about 90.
        float launchHeading = MathF.Atan2(vy, vx) / 0.017453292f;
        var result = RunSingle(5, Launcher(2 - vx, 2 - vy, launchHeading), Board(2, 2, heading, kind));
        Assert.Equal(V(rx, ry), result.LightBallResults[0].MoveInfos[1].Progress);
    }

    [Fact]
    public void A_ball_running_along_a_mirror_keeps_its_step_but_gets_a_turning_point()
    {
        // Heading index 0 and step 0 give 2 · 0 − 0 = 0: the direction stays, yet the board still
        // adds a path entry.
        var ball = RunSingle(5, Launcher(0, 2, 0f), Board(2, 2, 0f)).LightBallResults[0];
        Assert.Equal([V(0, 2), V(2, 2), V(5, 2)], Cells(ball));
        Assert.Equal([V(1, 0), V(1, 0), V(1, 0)], Progresses(ball));
        Assert.Equal(5, ball.TotalMoveDistance);
    }

    [Fact]
    public void An_unknown_board_kind_reflects_like_a_mirror_along_its_heading()
    {
        var ball = RunSingle(5, Launcher(0, 2, 0f), Board(2, 2, 45f, (BoardType)7)).LightBallResults[0];
        Assert.Equal(V(0, 1), ball.MoveInfos[1].Progress);
    }
}
