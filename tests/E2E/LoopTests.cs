using DQ.MZ.Scenes.Play;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.Title;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The game's loop in a real window from a fresh profile: the privacy question, the title with its
/// demonstration running behind the menu, Start into the first tutorial, its clear and the result's
/// stars one by one, then the stage select with the new stars. Once with the mouse, once by keys alone.
/// Every screen is kept as a PNG in the folder named by LUMAZE_SHOTS (the temporary folder otherwise).
/// </summary>
public class LoopTests
{
    private const string ToTitle = "scene: ConfirmScene -> TitleScene";

    // The play camera shows 80 world units over the 1920 reference rows; the board is 40 wide round (0, 6).
    private const float RefPerUnit = 1920f / 80f;

    private static readonly RefRect Board = new(40f, 300f, 1000f, 1040f);

    private readonly ITestOutputHelper _out;

    public LoopTests(ITestOutputHelper output) => _out = output;

    private static Vec2 World(float x, float y) => new(540f + x * RefPerUnit, 960f - y * RefPerUnit);

    private static Vec2 Cell(int side, int x, int y) => World(-20f + (x + 0.5f) * 40f / side, 6f - 20f + (y + 0.5f) * 40f / side);

    private void Expect(GameSession game, string fragment, int ms = 20_000)
    {
        if (game.WaitForLog(fragment, ms)) return;
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\".");
    }

    private static void Keep(Shot shot, string name)
    {
        string folder = Environment.GetEnvironmentVariable("LUMAZE_SHOTS") ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, "lumaze-" + name + ".png"));
    }

    /// <summary>Agrees to the policy and checks that the demonstration moves behind a readable menu.</summary>
    private void TitleWithDemo(GameSession game, string mode)
    {
        Expect(game, "dialog: Privacy Policy shown");
        Thread.Sleep(700);
        game.Key("Return");
        Expect(game, ToTitle);
        Thread.Sleep(900);
        List<Shot> shots = game.CaptureSeveral(3, 500);
        Keep(shots[0], mode + "-1-title");
        // The balls fly and the camera follows the green one: the board behind the menu keeps changing.
        Assert.True(shots[1].CountChanged(shots[0], Board) > 400, "the demonstration does not move between two captures");
        Assert.True(shots[2].CountChanged(shots[1], Board) > 400, "the demonstration stopped");
        // The menu stays drawn over it.
        Assert.True(shots[2].CountBright(TitleSceneBuilder.StartRect, 120f) > 800, "the Start button is not drawn over the board");
    }

    [SkippableFact]
    public void With_the_mouse_from_the_title_through_the_tutorial_to_the_result_and_back()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-loop").FullName;
        try
        {
            using GameSession game = GameSession.StartIn(home);
            TitleWithDemo(game, "mouse");
            game.Click(TitleSceneBuilder.StartRect);
            Expect(game, "stage: loaded 0-0");
            Thread.Sleep(1200);
            Keep(game.Capture(), "mouse-2-tutorial");
            game.Drag(World(0f, -23f), Cell(3, 1, 0));
            Thread.Sleep(500);
            game.Click(PlayLayout.Launch);
            Expect(game, "stage: cleared 0-0 with 3 stars");
            Expect(game, "scene: GameScene -> ResultScene");
            Expect(game, "result: star 1 awarded");
            Shot one = game.Capture();
            Expect(game, "result: star 3 awarded");
            Thread.Sleep(600);
            Shot three = game.Capture();
            Keep(three, "mouse-3-result");
            Assert.True(three.CountChanged(one, new RefRect(140f, 500f, 800f, 400f)) > 300, "the stars do not arrive one by one");
            // The tutorial's result offers Next and the title; back on the title the demonstration runs again.
            game.Click(ResultSceneBuilder.TitleRect);
            Expect(game, "scene: ResultScene -> TitleScene");
            Thread.Sleep(900);
            List<Shot> again = game.CaptureSeveral(2, 500);
            Keep(again[0], "mouse-4-title-again");
            Assert.True(again[1].CountChanged(again[0], Board) > 400, "the demonstration does not run again after a play");
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    [SkippableFact]
    public void By_keys_alone_from_the_title_through_the_tutorial_to_the_result_and_back()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-loop-keys").FullName;
        try
        {
            using GameSession game = GameSession.StartIn(home);
            TitleWithDemo(game, "keys");
            // Tab marks the first control in reading order (the trophy); Down moves the ring to Start.
            game.Key("Tab");
            game.Key("Down");
            Thread.Sleep(300);
            Keep(game.Capture(), "keys-1-title-focus");
            game.Key("Return");
            Expect(game, "stage: loaded 0-0");
            Thread.Sleep(1200);
            foreach (string key in new[] { "Return", "Tab", "Right", "Return" }) game.Key(key);
            Thread.Sleep(500);
            game.Key("space");
            Expect(game, "stage: cleared 0-0 with 3 stars");
            Expect(game, "result: star 3 awarded");
            Thread.Sleep(600);
            Keep(game.Capture(), "keys-2-result");
            // Tab marks the share button at the top; Down goes to Next, then to Back to Title.
            game.Key("Tab");
            game.Key("Down");
            game.Key("Down");
            Thread.Sleep(300);
            Keep(game.Capture(), "keys-3-result-focus");
            game.Key("Return");
            Expect(game, "scene: ResultScene -> TitleScene");
            Thread.Sleep(900);
            List<Shot> again = game.CaptureSeveral(2, 500);
            Assert.True(again[1].CountChanged(again[0], Board) > 400, "the demonstration does not run again after a play");
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
