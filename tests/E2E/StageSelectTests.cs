using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.StageSelect;
using DQ.MZ.Scenes.Title;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The stage select and the result in a real window with real input, on a profile whose first nine
/// stages are cleared (written with the game's own store code before the start): a locked stage's
/// message, the tenth stage played to its clear, the next group's release announced before the
/// stars arrive one by one, and back on the stage select the new stars and the opened group.
/// </summary>
public class StageSelectTests
{
    private const int StageNum = 100;
    private const int GroupSize = 10;

    private readonly ITestOutputHelper _out;
    private readonly MenuRun _run;

    public StageSelectTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    private static RefRect Button(int stageIdx) => StageSelectSceneBuilder.ButtonRect(stageIdx, StageNum, GroupSize);

    // The three award stars in the middle of the result screen.
    private static readonly RefRect Stars = new(140f, 480f, 800f, 420f);

    private static (int State, int Stars) Record(string home, int stageIdx)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(MenuRun.Stored(home, "MZ_L0_S" + stageIdx + "_S"));
        return (doc.RootElement.GetProperty("State").GetInt32(), doc.RootElement.GetProperty("StarNum").GetInt32());
    }

    [SkippableFact]
    public void A_locked_stage_tells_its_condition_and_the_tenth_clear_releases_the_next_group_before_the_stars()
    {
        Tools.Require();
        string home = MenuRun.SeededHome("lumaze-stages", 9);
        try
        {
            using GameSession game = GameSession.StartIn(home);
            _run.AgreeToTitle(game);
            game.Click(TitleSceneBuilder.StartRect);
            _run.Arrive(game, "scene: TitleScene -> LevelSelectScene", LevelSelectSceneBuilder.SelectRect);
            game.Click(LevelSelectSceneBuilder.SelectRect);
            Shot before = _run.Arrive(game, "scene: LevelSelectScene -> StageSelectScene", Button(9));
            MenuRun.Keep(before, "stages-1-before");

            game.Click(Button(14));
            _run.Expect(game, MenuRun.MessageShown);
            Shot locked = game.CaptureSettled(MenuRun.MessageText);
            MenuRun.Keep(locked, "stages-2-locked");
            Assert.True(locked.CountBright(MenuRun.MessageText, 150f) > 1500, "the locked stage's condition is not written");
            game.Key("Escape");
            _run.Expect(game, MenuRun.MessageHidden);
            Thread.Sleep(600);
            Assert.DoesNotContain("play: level 0, stage 14", game.Output, StringComparison.Ordinal);

            game.Click(Button(9));
            _run.Expect(game, "stage: loaded 0-9");
            game.CaptureSettled(new RefRect(40f, 300f, 1000f, 1040f));
            _run.PlayByMouse(game, 0, 9);
            _run.Expect(game, "scene: GameScene -> ResultScene");

            // The release message comes first; no star is given while it is up.
            _run.Expect(game, "result: stages 11-20 released");
            _run.Expect(game, MenuRun.MessageShown);
            Shot released = game.CaptureSettled(MenuRun.MessageText);
            MenuRun.Keep(released, "stages-3-released");
            Assert.True(released.CountBright(MenuRun.MessageText, 150f) > 1000, "the release message is not written");
            Thread.Sleep(1500);
            Assert.DoesNotContain("result: star 1 awarded", game.Output, StringComparison.Ordinal);
            game.Key("Return");
            _run.Expect(game, "result: star 1 awarded");
            Shot one = game.Capture();
            _run.Expect(game, "result: star 3 awarded");
            Thread.Sleep(700);
            Shot three = game.Capture();
            MenuRun.Keep(three, "stages-4-result");
            string log = game.Output;
            int hidden = log.IndexOf(MenuRun.MessageHidden, log.IndexOf("result: stages 11-20 released", StringComparison.Ordinal), StringComparison.Ordinal);
            int star1 = log.IndexOf("result: star 1 awarded", StringComparison.Ordinal);
            int star2 = log.IndexOf("result: star 2 awarded", StringComparison.Ordinal);
            int star3 = log.IndexOf("result: star 3 awarded", StringComparison.Ordinal);
            Assert.True(hidden >= 0 && hidden < star1 && star1 < star2 && star2 < star3, "the stars do not come one by one after the message");
            Assert.True(_run.Changed(one, three, Stars, "stars") > 300, "the second and third stars are not drawn after the first");

            game.Click(ResultSceneBuilder.StagesRect);
            Shot after = _run.Arrive(game, "scene: ResultScene -> StageSelectScene", Button(9));
            MenuRun.Keep(after, "stages-5-after");
            Assert.True(_run.Changed(before, after, Button(9), "stage 10") > 150, "the stars of the stage just played are not shown");
            Assert.True(_run.Changed(before, after, Button(10), "stage 11") > 150, "the released stage still looks locked");
            Assert.True(_run.Changed(before, after, Button(0), "stage 1") < 60, "a stage that was not played changed");
            Assert.True(_run.Changed(before, after, Button(20), "stage 21") < 60, "a stage of a group still shut changed");
            // What the screens showed is what was stored: the tenth stage cleared with three stars, the eleventh open.
            Assert.Equal((3, 3), Record(home, 9));
            Assert.Equal((2, 0), Record(home, 10));
            Assert.Equal((1, 0), Record(home, 20));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
