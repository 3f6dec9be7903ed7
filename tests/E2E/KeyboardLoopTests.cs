using System.Globalization;
using DQ_Tool.Translate;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The whole loop by keyboard alone, past the tutorial: title, level select, stage select, a stage
/// played to its clear, the result's Next into the following stage, then from the play's menu the
/// settings (a slider nudged) and the language dialog (German chosen). Every step is checked in
/// the log, the slider and the language in the save.
/// </summary>
public class KeyboardLoopTests
{
    private readonly ITestOutputHelper _out;
    private readonly MenuRun _run;
    private int _shot;

    public KeyboardLoopTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    private void Keys(GameSession game, params string[] keys)
    {
        foreach (string k in keys) game.Key(k);
        Thread.Sleep(300);
        MenuRun.Keep(game.Capture(), "keys-loop-" + (++_shot).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>Plays a packaged one-plate stage by keys: pick the pallet plate, Tab to the board, walk to the answer cell, drop, turn with E, launch with Space.</summary>
    private void PlayByKeys(GameSession game, int level, int stage)
    {
        (_, int x, int y, int turns) = MenuRun.Answer(level, stage);
        var keys = new List<string> { "Return", "Tab" };
        for (int i = 0; i < x; i++) keys.Add("Right");
        for (int i = 0; i < y; i++) keys.Add("Up");
        keys.Add("Return");
        for (int i = 0; i < turns; i++) keys.Add("e");
        Keys(game, [.. keys]);
        Thread.Sleep(400);
        game.Key("space");
        _run.Expect(game, "stage: cleared " + level + "-" + stage + " with 3 stars");
    }

    [SkippableFact]
    public void Title_levels_stages_play_result_next_settings_and_language_by_keys_alone()
    {
        Tools.Require();
        string home = MenuRun.SeededHome("lumaze-keys-loop", 2);
        try
        {
            using GameSession game = GameSession.StartIn(home);
            _run.AgreeToTitle(game);
            // With nothing focused, Return presses the title's way forward: Start.
            Keys(game, "Return");
            _run.Expect(game, "scene: TitleScene -> LevelSelectScene");
            Thread.Sleep(600);
            // Shift+Tab from nothing marks the last control, the select button at the bottom.
            Keys(game, "shift+Tab", "Return");
            _run.Expect(game, "scene: LevelSelectScene -> StageSelectScene");
            Thread.Sleep(600);
            // Tab marks the back button; Down reaches the first stage, Right walks to the third, the first not yet played.
            Keys(game, "Tab", "Down", "Right", "Right");
            Keys(game, "Return");
            _run.Expect(game, "stage: loaded 0-2");
            Thread.Sleep(1200);
            PlayByKeys(game, 0, 2);
            _run.Expect(game, "result: star 3 awarded");
            Thread.Sleep(600);
            // Shift+Tab marks the last control, Back to Title at the bottom; Up goes to Next above it.
            Keys(game, "shift+Tab", "Up");
            Keys(game, "Return");
            _run.Expect(game, "stage: loaded 0-3");
            Thread.Sleep(1200);

            Shot english = game.CaptureSettled(DQ.MZ.Scenes.Play.PlayLayout.Level);
            // Esc on the play opens its menu; the settings are its last entry.
            Keys(game, "Escape");
            _run.Expect(game, "dialog: Game Menu shown");
            Keys(game, "shift+Tab", "Return");
            _run.Expect(game, "dialog: Settings shown");
            Thread.Sleep(500);
            // The close button has the ring; Tab moves it to the music switch, Right onto its slider, whose Left takes steps off.
            Keys(game, "Tab", "Right", "Left", "Left");
            // Down walks the sliders to the language button below them.
            Keys(game, "Down", "Down", "Down", "Down", "Down");
            Keys(game, "Return");
            _run.Expect(game, "dialog: Language shown");
            Thread.Sleep(500);
            // The chooser opens with the ring on its close button; Tab reaches English, three rows down is German.
            Keys(game, "Tab", "Down", "Down", "Down");
            Keys(game, "Return");
            _run.Expect(game, "language: " + TranslateLanguage.German);
            Thread.Sleep(800);
            Keys(game, "Escape");
            _run.Expect(game, "dialog: Language hidden");
            Keys(game, "Escape");
            _run.Expect(game, "dialog: Settings hidden, result -1");
            Thread.Sleep(500);

            // The play screen behind the dialogs was relabelled too: its header names the level in German.
            Shot german = game.CaptureSettled(DQ.MZ.Scenes.Play.PlayLayout.Level);
            Assert.True(_run.Changed(english, german, DQ.MZ.Scenes.Play.PlayLayout.Level, "play header") > 300, "the play header still reads in English");
            Dictionary<string, string> saved = StoredSave.Read(home);
            Assert.Equal(((int)TranslateLanguage.German).ToString(CultureInfo.InvariantCulture), saved["MZ_LANGUAGE"]);
            Assert.Equal(70f, float.Parse(saved["MZ_BGM_VOL"], CultureInfo.InvariantCulture));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
