using System.Globalization;
using System.Text.RegularExpressions;
using DQ.MZ.Endless;
using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Tests.Endless;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// Endless play in a real window: the card after the levels, Easy, two stages cleared with the keys and
/// the streak on the screen and in the save. The test makes each stage again in-process from the seed the
/// game logs, which gives it the answer to place.
/// </summary>
public partial class EndlessTests
{
    private readonly ITestOutputHelper _out;

    private readonly MenuRun _run;

    public EndlessTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    [GeneratedRegex(@"play: endless band 0, seed (\d+) ")]
    private static partial Regex EndlessSeed();

    private void Expect(GameSession game, string fragment, int milliseconds = 20_000) => _run.Expect(game, fragment, milliseconds);

    private static void Keep(Shot shot, string name) => MenuRun.Keep(shot, "endless-" + name);

    private static readonly RefRect Header = new(180f, 60f, 720f, 400f);

    private static readonly RefRect ResultLine = new(40f, 372f, 1000f, 56f);

    [SkippableFact]
    public void Endless_on_Easy_two_stages_cleared_by_keys_and_the_streak_shown_and_stored()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-endless").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home, "--play", "0", "2"))
            {
                _run.LevelSelectFromStage(game);

                // Right past the six levels to the Endless card.
                for (int i = 0; i < 6; i++)
                {
                    game.Key("Right");
                    Thread.Sleep(250);
                }
                Thread.Sleep(500);
                Shot card = game.Capture();
                Keep(card, "1-card");
                Assert.True(card.CountBright(Header, 120f) > 500, "the Endless card's header is not drawn");
                game.Click(LevelSelectSceneBuilder.SelectRect);
                Expect(game, "dialog: Endless shown");
                Thread.Sleep(700);
                Keep(game.Capture(), "2-dialog");
                // The dialog opens on the band last played (Easy on a new profile), with the focus on Start.
                game.Key("Return");
                Expect(game, "endless: making a band 0 stage");

                int first = ClearNext(game, 1);
                Shot result = game.Capture();
                Keep(result, "3-result-1");
                Assert.True(result.CountBright(ResultLine, 120f) > 300, "the seed and streak line is not drawn on the result");

                game.Click(ResultSceneBuilder.NextRect);
                Expect(game, "endless: making a band 0 stage");
                int second = ClearNext(game, 2, after: first);
                Assert.NotEqual(first, second);
                Keep(game.Capture(), "4-result-2");

                // Back to the level select: the card shows the streak.
                game.Click(ResultSceneBuilder.StagesRect);
                Expect(game, "scene: ResultScene -> LevelSelectScene");
                Thread.Sleep(1000);
                Shot back = game.Capture();
                Keep(back, "5-card-streak");
                Assert.True(back.CountChanged(card, Header) > 200, "the header did not change with the streak");
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            Dictionary<string, string> save = StoredSave.Read(home);
            Assert.Equal("2", save["MZ_ENDLESS_STREAK_0"]);
            Assert.Equal("2", save["MZ_ENDLESS_BEST_0"]);
            Assert.Equal("0", save["MZ_ENDLESS_OPEN"]);
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    /// <summary>Waits for the next endless stage, places its answer with the keys, launches and waits for the result; its seed.</summary>
    private int ClearNext(GameSession game, int streak, int after = -1)
    {
        int seed = -1;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            var seeds = EndlessSeed().Matches(game.Output).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            if (seeds.Count > 0 && seeds[^1] != after)
            {
                seed = seeds[^1];
                break;
            }
            Thread.Sleep(100);
        }
        Assert.True(seed >= 0, "no endless stage was played");
        Expect(game, "scene: " + (after < 0 ? "LevelSelectScene" : "ResultScene") + " -> GameScene");
        Thread.Sleep(1200);
        if (streak == 1) Keep(game.Capture(), "2b-play");
        EndlessStage made = EndlessSource.Generate(0, seed) ?? throw new InvalidOperationException("seed " + seed + " gives no stage here");
        _out.WriteLine("seed " + seed + ": " + made.Stage.AnserPlateInfos.Length + " answer plates, " + made.Stage.SourcePlateInfos.Length + " on the pallet");
        foreach (string key in AnswerKeys.For(made.Stage))
        {
            game.Key(key);
            Thread.Sleep(150);
        }
        Expect(game, "endless: band 0 seed " + seed + " cleared; streak " + streak);
        Expect(game, "scene: GameScene -> ResultScene");
        Thread.Sleep(2500);
        return seed;
    }
}
