/*
 * Opens the level select on a profile with one extra level unlocked and compares each ball with
 * the saved state of its level. Lock, colour and the contrast of the number must agree with that
 * state.
 */
using DQ.MZ.Common;
using DQ.MZ.LevelSelect;
using DQ.MZ.Tests.TestSupport;
using Nexo;

namespace DQ.MZ.Tests.Menus;

public sealed class LevelBallTests : GameTest
{
    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0, with green counting most.
    /// </summary>
    private static float Luminance(Rgba c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Fact]
    public void Each_level_ball_shows_its_lock_only_while_its_level_is_shut()
    {
        using var h = new MenuHarness();
        // Saved before the screen is entered, so that the balls are shown with this state.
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
            // An open level glows in its own colour, the bright one its stage buttons wear, under the dark number.
            Rgba expected = shut ? ball._lockedColor : h.GM.GetLevelColorSet_____notReplaced(level)!.Back;
            Assert.Equal(expected, ball._core!.Color);
            // A number of luminance 0.1 needs a ball brighter than 0.4.
            if (!shut) Assert.True(Luminance(ball._core.Color) > Luminance(ball._number!.Color) + 0.3f, "level " + level + "'s number does not stand out on its ball");
        }
        // A fresh profile opens the first two levels; the fourth was opened above.
        Assert.False(holder._balls[0]!.IsLocked);
        Assert.False(holder._balls[3]!.IsLocked);
        // Level 2 stays shut although level 3 is open, so each lock follows its own level's
        // record.
        Assert.True(holder._balls[2]!.IsLocked);
    }
}
