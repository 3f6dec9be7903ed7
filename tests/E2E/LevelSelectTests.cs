using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Title;
using Nexo;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The level select in a real window with real input: the focus moved by the arrow buttons, a drag
/// swipe, the Left/Right keys and the wheel, each landing on the level the others reach; a locked
/// level answers with its release condition and stays on the screen, an open one leads on.
/// </summary>
public class LevelSelectTests
{
    private const string ToLevels = "scene: TitleScene -> LevelSelectScene";

    // The header's level name, the one thing on the screen that says which level has the focus.
    private static readonly RefRect LevelName = new(180f, 80f, 720f, 150f);

    private readonly ITestOutputHelper _out;
    private readonly MenuRun _run;

    public LevelSelectTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    private Shot Name(GameSession game) => game.CaptureSettled(LevelName);

    private void Shows(Shot expected, Shot actual, string what) =>
        Assert.True(_run.Changed(expected, actual, LevelName, what) < 120, what + ": the header does not name the level the other input reached");

    private void Moved(Shot before, Shot after, string what) =>
        Assert.True(_run.Changed(before, after, LevelName, what) > 400, what + ": the header still names the same level");

    [SkippableFact]
    public void Arrows_drag_keys_and_wheel_move_the_focus_and_a_locked_level_tells_its_condition()
    {
        Tools.Require();
        string home = MenuRun.SeededHome("lumaze-levels", 2);
        try
        {
            using GameSession game = GameSession.StartIn(home);
            _run.AgreeToTitle(game);
            game.Click(TitleSceneBuilder.StartRect);
            _run.Expect(game, ToLevels);
            Shot easy = Name(game);
            MenuRun.Keep(easy, "levels-1-easy");
            // The first level has nothing to its left: no left arrow, a right one.
            Assert.True(easy.CountBright(LevelSelectSceneBuilder.LeftRect, 120f) < 100, "the left arrow is shown on the first level");
            Assert.True(easy.CountBright(LevelSelectSceneBuilder.RightRect, 120f) > 300, "the right arrow is not shown");
            Assert.True(easy.CountBright(LevelName, 120f) > 500, "the level's name is not drawn");

            game.Click(LevelSelectSceneBuilder.RightRect);
            Shot normal = Name(game);
            Moved(easy, normal, "right arrow");
            Assert.True(normal.CountBright(LevelSelectSceneBuilder.LeftRect, 120f) > 300, "the left arrow did not appear on the second level");
            game.Click(LevelSelectSceneBuilder.LeftRect);
            Shows(easy, Name(game), "left arrow");

            // A flick to the left brings the next level in, one to the right the previous one.
            RefRect swipe = LevelSelectSceneBuilder.SwipeRect;
            float y = swipe.CenterY;
            game.Drag(new Vec2(860f, y), new Vec2(260f, y), 8);
            Shows(normal, Name(game), "drag to the left");
            game.Drag(new Vec2(260f, y), new Vec2(860f, y), 8);
            Shows(easy, Name(game), "drag to the right");

            game.Key("Right");
            Shows(normal, Name(game), "Right key");
            game.Key("Left");
            Shows(easy, Name(game), "Left key");

            // The wheel turned down asks for the next level, as scrolling a list down would.
            game.Wheel(swipe.CenterX, y, 1, down: true);
            Shows(normal, Name(game), "wheel down");
            game.Wheel(swipe.CenterX, y, 1, down: true);
            Shot hard = Name(game);
            Moved(normal, hard, "wheel down again");
            Moved(easy, hard, "third level against the first");
            MenuRun.Keep(hard, "levels-2-hard");

            // The third level is locked on a fresh profile: its condition, and no way on.
            game.Click(LevelSelectSceneBuilder.SelectRect);
            _run.Expect(game, MenuRun.MessageShown);
            Shot condition = game.CaptureSettled(MenuRun.MessageText);
            MenuRun.Keep(condition, "levels-3-locked");
            Assert.True(condition.CountBright(MenuRun.MessageText, 150f) > 1500, "the release condition is not written in the message");
            Assert.True(condition.CountBright(MenuRun.MessageTitle, 150f) > 400, "the message has no title");
            game.Key("Return");
            _run.Expect(game, MenuRun.MessageHidden);
            Thread.Sleep(600);
            Assert.DoesNotContain("-> StageSelectScene", game.Output, StringComparison.Ordinal);

            game.Wheel(swipe.CenterX, y, 1, down: false);
            Shows(normal, Name(game), "wheel up");
            game.Click(LevelSelectSceneBuilder.SelectRect);
            _run.Expect(game, "scene: LevelSelectScene -> StageSelectScene");
            _out.WriteLine(game.Output);
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
