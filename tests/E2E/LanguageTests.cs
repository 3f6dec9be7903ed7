using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Settings;
using DQ.MZ.Scenes.StageSelect;
using DQ.MZ.Scenes.Title;
using DQ_Tool.Translate;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// A language chosen in the language dialog, with the mouse, relabels every screen: the title, the
/// level select, the stage select, the settings and a message box are captured in English first and
/// again in the new language, in a Latin, a CJK and a Devanagari script, and their texts must differ
/// while still being drawn. The choice is in the save afterwards.
/// </summary>
public class LanguageTests
{
    private const float LanguageWidth = 940f;
    private const float LanguageHeight = 170f + 6 * (130f + 24f) + 40f;

    private readonly ITestOutputHelper _out;
    private readonly MenuRun _run;

    public LanguageTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    // Texts that every language writes differently from English (German keeps "Start" and "Normal").
    private static readonly RefRect TitleTexts = new(240f, 1400f, 600f, 330f);
    private static readonly RefRect LevelTexts = new(180f, 80f, 720f, 150f);
    private static readonly RefRect SelectCaption = LevelSelectSceneBuilder.SelectRect;
    private static readonly RefRect ProgressWord = new(180f, 200f, 720f, 64f);
    private static readonly RefRect SettingsTexts = new(110f, 240f, 860f, 900f);
    private static readonly RefRect LanguageTitle = DialogsBuilder.OnCanvas(new RefRect(126f, 34f, 688f, 96f), LanguageWidth, LanguageHeight);

    /// <summary>The button of <paramref name="language"/> in the language dialog: two columns in the enumeration's order.</summary>
    private static RefRect LanguageButton(TranslateLanguage language)
    {
        int i = (int)language;
        return DialogsBuilder.OnCanvas(new RefRect(60f + (i % 2) * 430f, 170f + (i / 2) * 154f, 390f, 130f), LanguageWidth, LanguageHeight);
    }

    private static RefRect LockedStage => StageSelectSceneBuilder.ButtonRect(14, 100, 10);

    /// <summary>The screens whose texts are compared, captured once they have settled.</summary>
    private sealed record Screens(Shot Title, Shot Levels, Shot Stages, Shot Message, Shot Settings);

    private Screens Tour(GameSession game, string name)
    {
        Shot title = game.CaptureSettled(TitleTexts);
        game.Click(TitleSceneBuilder.StartRect);
        Shot levels = _run.Arrive(game, "scene: TitleScene -> LevelSelectScene", LevelTexts);
        int from = game.Output.Length;
        game.Click(LevelSelectSceneBuilder.SelectRect);
        _run.Expect(game, "scene: LevelSelectScene -> StageSelectScene");
        Shot stages = game.CaptureSettled(ProgressWord);
        int shown = game.Output.Length;
        game.Click(LockedStage);
        Assert.True(WaitAfter(game, MenuRun.MessageShown, shown), "the locked stage's message did not open");
        Shot message = game.CaptureSettled(MenuRun.MessageText);
        game.Key("Escape");
        Assert.True(WaitAfter(game, MenuRun.MessageHidden, shown), "the message did not close");
        game.Key("Escape");
        Assert.True(WaitAfter(game, "scene: StageSelectScene -> LevelSelectScene", from), "Esc did not lead back to the level select");
        game.CaptureSettled(LevelTexts);
        game.Key("Escape");
        Assert.True(WaitAfter(game, "scene: LevelSelectScene -> TitleScene", from), "Esc did not lead back to the title");
        game.CaptureSettled(TitleTexts);
        game.Click(TitleSceneBuilder.SettingRect);
        Assert.True(WaitAfter(game, "dialog: Settings shown", from), "the settings did not open");
        Shot settings = game.CaptureSettled(SettingsTexts);
        foreach ((Shot s, string n) in new[] { (title, "title"), (levels, "levels"), (stages, "stages"), (message, "message"), (settings, "settings") })
            MenuRun.Keep(s, "language-" + name + "-" + n);
        return new Screens(title, levels, stages, message, settings);
    }

    /// <summary>Waits for <paramref name="fragment"/> to appear in the log after position <paramref name="from"/>.</summary>
    private static bool WaitAfter(GameSession game, string fragment, int from, int ms = 25_000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            string log = game.Output;
            if (log.IndexOf(fragment, Math.Min(from, log.Length), StringComparison.Ordinal) >= 0) return true;
            if (game.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    private void Relabelled(Shot english, Shot other, RefRect region, string what)
    {
        Assert.True(_run.Changed(english, other, region, what) > 500, what + " still shows the English texts");
        Assert.True(other.CountBright(region, 130f) > 300, what + " shows no text in the new language");
    }

    [SkippableTheory]
    [InlineData(TranslateLanguage.German, "de")]
    [InlineData(TranslateLanguage.Japanese, "ja")]
    [InlineData(TranslateLanguage.Hindi, "hi")]
    public void A_language_chosen_in_the_dialog_relabels_every_screen(TranslateLanguage language, string code)
    {
        Tools.Require();
        string home = MenuRun.SeededHome("lumaze-language", 2);
        try
        {
            using GameSession game = GameSession.StartIn(home);
            _run.AgreeToTitle(game);
            Screens english = Tour(game, code + "-en");

            game.Click(SettingsLanguageButton);
            _run.Expect(game, "dialog: Language shown");
            Shot chooser = game.CaptureSettled(LanguageTitle);
            MenuRun.Keep(chooser, "language-" + code + "-chooser");
            game.Click(LanguageButton(language));
            _run.Expect(game, "language: " + language);
            // The fade back in, then the chooser's own title is in the new language too.
            Shot chosen = game.CaptureSettled(LanguageTitle);
            Relabelled(chooser, chosen, LanguageTitle, "the language dialog");
            game.Key("Escape");
            _run.Expect(game, "dialog: Language hidden");
            Thread.Sleep(500);
            Shot settings = game.CaptureSettled(SettingsTexts);
            Relabelled(english.Settings, settings, SettingsTexts, "the settings");
            game.Key("Escape");
            _run.Expect(game, "dialog: Settings hidden");
            Thread.Sleep(500);

            Screens other = Tour(game, code);
            Relabelled(english.Title, other.Title, TitleTexts, "the title");
            Relabelled(english.Levels, other.Levels, LevelTexts, "the level name");
            Relabelled(english.Levels, other.Levels, SelectCaption, "the select button");
            Relabelled(english.Stages, other.Stages, ProgressWord, "the stage select");
            Relabelled(english.Message, other.Message, MenuRun.MessageText, "the locked stage's message");
            Relabelled(english.Message, other.Message, MenuRun.MessageTitle, "the message's title");
            game.Key("Escape");
            _run.Expect(game, "dialog: Settings hidden, result -1");
            Thread.Sleep(500);
            Assert.Equal(((int)language).ToString(System.Globalization.CultureInfo.InvariantCulture), MenuRun.Stored(home, "MZ_LANGUAGE"));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }

    // The settings' language button, under the five slider rows.
    private static readonly RefRect SettingsLanguageButton = new(
        (1080f - SettingsDialogBuilder.Width) * 0.5f + 70f, (1920f - SettingsDialogBuilder.Height) * 0.5f + 170f + 5f * 170f + 40f, SettingsDialogBuilder.Width - 140f, 124f);
}
