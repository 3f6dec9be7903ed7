/*
 * Walks one game session through the menus and two stages, collecting pictures in a list whose
 * order is the order of the tiles on the sheet. Clicks and keys move the game on, and MenuRun's
 * waits on the log keep each input from being sent before its screen is there. Once the game is
 * closed and its home deleted, the pictures in memory are checked for being blank or alike and
 * then joined. The save must be seeded before the game starts, because the walk relies on stages
 * it unlocks.
 */
using DQ.MZ.Common;
using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.Settings;
using DQ.MZ.Scenes.StageSelect;
using DQ.MZ.Scenes.Title;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// One walk through the screens in a real window, each captured once it has settled, laid out as one
/// contact sheet: the title, the settings, the language dialog, the stage select, the tenth stage's
/// release message, its result, the level select on Master and Master's hardest stage. The sheet is
/// written to the file named by LUMAZE_CONTACT_SHEET (docs/screens.png for the README), or to the
/// temporary folder.
/// </summary>
public class ContactSheetTests
{
    private const int StageNum = 100;

    private readonly ITestOutputHelper _out;
    private readonly MenuRun _run;

    public ContactSheetTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    /// <summary>
    /// Stage indexes count from zero, so Button(9) is the tenth stage and Button(99) the last of
    /// the 100.
    /// </summary>
    private static RefRect Button(int stageIdx) => StageSelectSceneBuilder.ButtonRect(stageIdx, StageNum, 10);

    private static readonly RefRect Whole = new(0f, 0f, 1080f, 1920f);

    /// <summary>
    /// The dialog is centred on the 1080 × 1920 canvas. The top of this rect lies 170 + 5 × 170 +
    /// 40 = 1060 below the dialog's top, and a click lands on its centre, 62 lower. A change to the
    /// dialog's rows must be followed here.
    /// </summary>
    private static readonly RefRect SettingsLanguage = new(
        (1080f - SettingsDialogBuilder.Width) * 0.5f + 70f, (1920f - SettingsDialogBuilder.Height) * 0.5f + 170f + 5f * 170f + 40f, SettingsDialogBuilder.Width - 140f, 124f);

    [SkippableFact]
    public void The_screens_make_one_contact_sheet()
    {
        Tools.Require();
        string home = MenuRun.SeededHome("lumaze-sheet", 9);
        // Master open with its last stage, so the hardest board is reached through the menus.
        StoredSave.Write(home, () =>
        {
            PXSaveUtil.SetLevelSaveInfo(5, LevelState.Unlocked, 0, 0, 0);
            // Level and stage both count from zero: this is the stage the log later calls 5-99.
            PXSaveUtil.SetStageSaveInfo(5, 99, StageState.Unlocked, 0);
        });
        var shots = new List<Shot>();
        try
        {
            using GameSession game = GameSession.StartIn(home);
            _run.AgreeToTitle(game);
            Thread.Sleep(800);
            shots.Add(game.Capture());

            game.Click(TitleSceneBuilder.SettingRect);
            _run.Expect(game, "dialog: Settings shown");
            shots.Add(game.CaptureSettled(Whole));
            game.Click(SettingsLanguage);
            _run.Expect(game, "dialog: Language shown");
            shots.Add(game.CaptureSettled(Whole));
            game.Key("Escape");
            _run.Expect(game, "dialog: Language hidden");
            Thread.Sleep(500);
            game.Key("Escape");
            _run.Expect(game, "dialog: Settings hidden");
            Thread.Sleep(500);

            game.Click(TitleSceneBuilder.StartRect);
            _run.Arrive(game, "scene: TitleScene -> LevelSelectScene", LevelSelectSceneBuilder.SelectRect);
            game.Click(LevelSelectSceneBuilder.SelectRect);
            _run.Arrive(game, "scene: LevelSelectScene -> StageSelectScene", Button(9));
            game.Click(Button(9));
            _run.Expect(game, "stage: loaded 0-9");
            // The picture is dropped; the call only waits for the board to stand still before the
            // mouse plays on it.
            game.CaptureSettled(new RefRect(40f, 300f, 1000f, 1040f));
            _run.PlayByMouse(game, 0, 9);
            _run.Expect(game, MenuRun.MessageShown);
            shots.Add(game.CaptureSettled(MenuRun.MessageText));
            game.Key("Return");
            _run.Expect(game, "result: star 3 awarded");
            Thread.Sleep(900);
            shots.Add(game.Capture());
            game.Click(ResultSceneBuilder.StagesRect);
            // The stage select is pictured on the way back from the result, when the list already
            // holds five shots. Index 3 puts it after the language dialog and before the release
            // message, where the sheet wants it.
            shots.Insert(3, _run.Arrive(game, "scene: ResultScene -> StageSelectScene", Button(10)));

            game.Key("Escape");
            _run.Arrive(game, "scene: StageSelectScene -> LevelSelectScene", LevelSelectSceneBuilder.SelectRect);
            RefRect swipe = LevelSelectSceneBuilder.SwipeRect;
            // Five single notches go from level 0 to level 5, with the pause inside Wheel after
            // each one.
            for (int i = 0; i < 5; i++) game.Wheel(swipe.CenterX, swipe.CenterY, 1, down: true);
            shots.Add(game.CaptureSettled(new RefRect(180f, 80f, 720f, 150f)));
            game.Click(LevelSelectSceneBuilder.SelectRect);
            _run.Arrive(game, "scene: LevelSelectScene -> StageSelectScene", Button(99));
            game.Click(Button(99));
            _run.Expect(game, "stage: loaded 5-99");
            Thread.Sleep(600);
            shots.Add(game.CaptureSettled(new RefRect(40f, 300f, 1000f, 1040f)));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }

        Assert.Equal(8, shots.Count);
        // Eight different screens, none of them blank.
        for (int i = 0; i < shots.Count; i++)
        {
            Assert.True(shots[i].CountBright(Whole, 120f) > 5000, "screen " + (i + 1) + " of the sheet is nearly blank");
            // Each pair is compared once, 28 comparisons for eight shots.
            for (int j = 0; j < i; j++) Assert.True(shots[i].CountChanged(shots[j], Whole) > 5000, "screens " + (j + 1) + " and " + (i + 1) + " look alike");
        }
        Shot sheet = Shot.Sheet(shots, columns: 4);
        // A variable that is set but empty counts as unset and leads to the temporary folder.
        string path = Environment.GetEnvironmentVariable("LUMAZE_CONTACT_SHEET") is { Length: > 0 } p ? p : Path.Combine(Path.GetTempPath(), "lumaze-screens.png");
        sheet.SavePng(path);
        _out.WriteLine("contact sheet: " + path + " (" + sheet.Width + " x " + sheet.Height + ")");
        // Tiles are half size with 8 pixels between and around them, so four columns have five
        // gaps and two rows have three. A 720 × 1280 window gives 1440 + 40 = 1480 by 1280 + 24 =
        // 1304.
        Assert.Equal((4 * shots[0].Width / 2 + 5 * 8, 2 * shots[0].Height / 2 + 3 * 8), (sheet.Width, sheet.Height));
    }
}
