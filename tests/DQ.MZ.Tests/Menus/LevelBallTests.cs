using DQ.MZ.Common;
using DQ.MZ.LevelSelect;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.Menus;

public sealed class LevelBallTests : GameTest
{
    [Fact]
    public void Each_level_ball_shows_its_lock_only_while_its_level_is_shut()
    {
        using var h = new MenuHarness();
        PXSaveUtil.SetLevelSaveInfo(3, LevelState.Unlocked, 0, 0, 0);
        h.Change<LevelSelectScene>();
        LevelSelectBallHolder holder = h.Game.LevelSelect._ballHolder!;
        Assert.Equal(h.GM.LevelNum_____notReplaced, holder._balls!.Length);
        for (int level = 0; level < holder._balls.Length; level++)
        {
            LevelBall ball = holder._balls[level]!;
            Assert.NotNull(ball);
            Assert.Same(holder._ballParents![level], ball.Node);
            bool shut = PXSaveUtil.GetLevelSaveInfo(level)!.State is LevelState.Locked or LevelState.Null;
            Assert.Equal(shut, ball.IsLocked);
            Assert.Equal(shut, ball._lock!.Node.Active);
        }
        // A fresh profile opens the first two levels; the fourth was opened above.
        Assert.False(holder._balls[0]!.IsLocked);
        Assert.False(holder._balls[3]!.IsLocked);
        Assert.True(holder._balls[2]!.IsLocked);
    }
}
