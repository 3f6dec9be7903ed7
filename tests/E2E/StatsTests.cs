using DQ.MZ.Scenes.Play;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.StageSelect;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The statistics of a stage in a real window from a fresh profile: a first clear with a failed
/// try, its figures on the result, the statistics line on the stage select, then a faster clear in
/// one try whose result says "new best", and the record in the decrypted save. The screens are
/// kept as PNG in the folder named by LUMAZE_SHOTS (the temporary folder otherwise).
/// </summary>
public class StatsTests
{
    // The play camera shows 80 world units over the 1920 reference rows; the board is 40 wide round (0, 6).
    private const float RefPerUnit = 1920f / 80f;
    private const string Key = "MZ_L1_S0_ST";

    private readonly ITestOutputHelper _out;

    public StatsTests(ITestOutputHelper output) => _out = output;

    private static Vec2 World(float x, float y) => new(540f + x * RefPerUnit, 960f - y * RefPerUnit);

    private static Vec2 Cell(int side, int x, int y) => World(-20f + (x + 0.5f) * 40f / side, 6f - 20f + (y + 0.5f) * 40f / side);

    private static readonly Vec2 Slot0 = World(0f, -23f);

    private void Expect(GameSession game, string fragment, int count = 1, int ms = 20_000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            if (Count(game.Output, fragment) >= count) return;
            if (game.HasExited) break;
            Thread.Sleep(100);
        }
        _out.WriteLine(game.Output);
        Assert.Fail("The log never said \"" + fragment + "\"" + (count > 1 ? " " + count + " times." : "."));
    }

    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + fragment.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static void Keep(Shot shot, string name)
    {
        string folder = Environment.GetEnvironmentVariable("LUMAZE_SHOTS") ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, "lumaze-" + name + ".png"));
    }

    /// <summary>Stage 1 of Normal: its one pallet plate on (1, 3), turned right once.</summary>
    private static void PlaceAndTurn(GameSession game)
    {
        Vec2 answer = Cell(4, 1, 3);
        game.Drag(Slot0, answer);
        Thread.Sleep(500);
        game.RightClick(answer.X, answer.Y);
        Thread.Sleep(600);
    }

    [SkippableFact]
    public void A_clear_shows_its_figures_the_stage_select_shows_the_bests_and_a_faster_clear_says_new_best()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-stats").FullName;
        try
        {
            GameTuning tuning = GameTuning.Default;
            using (GameSession game = GameSession.StartIn(home, "--play", "1", "0"))
            {
                Expect(game, "dialog: Privacy Policy shown");
                Thread.Sleep(700);
                game.Key("Return");
                Expect(game, "stage: loaded 1-0");
                Thread.Sleep(1200);

                // The first play: placed unturned, a failed try, then turned and cleared.
                Vec2 answer = Cell(4, 1, 3);
                game.Drag(Slot0, answer);
                Thread.Sleep(500);
                game.Click(PlayLayout.Launch);
                Expect(game, "stage: failed 1-0");
                Thread.Sleep(1200);
                game.RightClick(answer.X, answer.Y);
                Thread.Sleep(600);
                game.Click(PlayLayout.Launch);
                Expect(game, "stats: 1-0 cleared with 1 placements, 2 tries");
                Expect(game, "(first clear)");
                Expect(game, "result: star 3 awarded");
                Thread.Sleep(600);
                Shot first = game.Capture();
                Keep(first, "stats-1-result-first");
                Assert.True(first.CountBright(ResultSceneBuilder.StatsRect, 120f) > 1500, "the figures are not drawn on the result");

                game.Click(ResultSceneBuilder.StagesRect);
                Expect(game, "scene: ResultScene -> StageSelectScene");
                Thread.Sleep(900);
                Shot select = game.Capture();
                Keep(select, "stats-2-stage-select");
                Assert.True(select.CountBright(StageSelectSceneBuilder.StatsRect, 100f) > 1200, "the statistics line is not drawn on the stage select");

                // The second play from a fresh board, in one try: fewer tries and less time than the first.
                game.Click(StageSelectSceneBuilder.ButtonRect(0, tuning.StageNum, tuning.ReleaseNum));
                Expect(game, "stage: loaded 1-0", count: 2);
                Thread.Sleep(1200);
                PlaceAndTurn(game);
                game.Click(PlayLayout.Launch);
                Expect(game, "stats: 1-0 cleared with 1 placements, 1 tries");
                Expect(game, "2 clears");
                Expect(game, "result: star 3 awarded", count: 2);
                Thread.Sleep(600);
                Shot best = game.Capture();
                Keep(best, "stats-3-result-new-best");
                // The new-best tags are drawn in yellow under the tries and the time, where the first result had none.
                RefRect tags = new(ResultSceneBuilder.StatsRect.X, ResultSceneBuilder.StatsRect.Y + 118f, ResultSceneBuilder.StatsRect.W, 50f);
                Assert.True(best.CountChanged(first, tags) > 400, "no new-best tag appeared under the figures");

                game.Click(ResultSceneBuilder.StagesRect);
                Expect(game, "scene: ResultScene -> StageSelectScene", count: 2);
                Thread.Sleep(900);
                Shot again = game.Capture();
                Keep(again, "stats-4-stage-select-again");
                Assert.True(again.CountChanged(select, StageSelectSceneBuilder.StatsRect) > 150, "the statistics line did not change with the new bests");
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }

            Dictionary<string, string> stored = StoredSave.Read(home);
            _out.WriteLine(Key + " = " + stored[Key]);
            var record = System.Text.Json.JsonDocument.Parse(stored[Key]).RootElement;
            Assert.Equal(1, record.GetProperty("PlaceNum").GetInt32());
            Assert.Equal(1, record.GetProperty("TryNum").GetInt32());
            Assert.Equal(2, record.GetProperty("ClearNum").GetInt32());
            Assert.InRange(record.GetProperty("TimeMs").GetInt32(), 1000, 60_000);
            // The stage record keeps its old form next to it.
            Assert.Equal("{\"State\":3,\"StarNum\":3}", stored["MZ_L1_S0_S"]);
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
