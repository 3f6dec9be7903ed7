using System.Globalization;
using DQ.MZ.Scenes.Settings;
using DQ.MZ.Scenes.Title;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// The settings dialog in a real window with real input: each of the five sliders set with a click
/// on its track and nudged with the arrow keys, the values read back from the save the close wrote,
/// then Reset to defaults bringing back both the stored values and the dialog's first look.
/// </summary>
public class SettingsTests
{
    private readonly ITestOutputHelper _out;
    private readonly MenuRun _run;

    public SettingsTests(ITestOutputHelper output)
    {
        _out = output;
        _run = new MenuRun(output);
    }

    // Where the dialog sits on the reference canvas.
    private const float DialogX = (1080f - SettingsDialogBuilder.Width) * 0.5f;
    private const float DialogY = (1920f - SettingsDialogBuilder.Height) * 0.5f;

    /// <summary>A row on the reference canvas.</summary>
    private static RefRect RowOnCanvas(int row)
    {
        RefRect r = SettingsDialogBuilder.Row(row);
        return new RefRect(DialogX + r.X, DialogY + r.Y, r.W, r.H);
    }

    /// <summary>
    /// The point at <paramref name="fraction"/> along a row's slider track: the volume rows have the
    /// mute switch at their left, the tuning rows a help button at their right; the track runs
    /// below the caption, half a handle in from each end.
    /// </summary>
    private static (float X, float Y) Track(int row, float fraction)
    {
        const float side = 110f, handle = 64f;
        RefRect r = RowOnCanvas(row);
        float x = row < 2 ? r.X + side + 30f : r.X;
        float w = r.W - side - 30f;
        float textH = MathF.Round(r.H * 0.42f);
        return (x + handle * 0.5f + fraction * (w - handle), r.Y + textH + (r.H - textH) * 0.5f);
    }

    // The language button under the sliders, and the reset button under it.
    private static readonly RefRect LanguageButton = new(DialogX + 70f, DialogY + 170f + 5f * 170f + 40f, SettingsDialogBuilder.Width - 140f, 124f);
    private static readonly RefRect ResetButton = new(LanguageButton.X, LanguageButton.Y + 160f, LanguageButton.W, LanguageButton.H);

    private static float Number(Dictionary<string, string> save, string key) => float.Parse(save[key], CultureInfo.InvariantCulture);

    // Each row's store key, the track fraction clicked, the value that click gives and one key's step.
    private static readonly (int Row, string Key, float Fraction, float Value, float Step)[] Sliders =
    [
        (0, "MZ_BGM_VOL", 0.3f, 30f, 5f),
        (1, "MZ_SE_VOL", 0.6f, 60f, 5f),
        (2, "MZ_DRAG_THRESH", 0.5f, 1f + 0.5f * 49f, 2f),
        (3, "MZ_BALL_SPD", 0.75f, 5f + 0.75f * 35f, 2f),
        (4, "MZ_BLOOM_INT", 0.5f, 5f, 1f),
    ];

    [SkippableFact]
    public void Five_sliders_set_by_mouse_and_keys_are_stored_and_reset_brings_back_the_defaults()
    {
        Tools.Require();
        string home = Directory.CreateTempSubdirectory("lumaze-settings").FullName;
        try
        {
            using GameSession game = GameSession.StartIn(home);
            _run.AgreeToTitle(game);
            game.Click(TitleSceneBuilder.SettingRect);
            _run.Expect(game, "dialog: Settings shown");
            Shot defaults = game.CaptureSettled(RowOnCanvas(4));
            MenuRun.Keep(defaults, "settings-1-defaults");
            // Every button says what it does, the language and reset buttons too.
            foreach (RefRect button in new[] { LanguageButton, ResetButton })
                Assert.True(defaults.CountBright(button, 200f) > 300, "a button of the settings has no caption");

            var expected = new Dictionary<string, float>();
            foreach ((int r, string key, float fraction, float value, float step) in Sliders)
            {
                (float x, float y) = Track(r, fraction);
                Shot before = game.Capture();
                game.Click(x, y);
                // The click gave the slider the focus: Right and Left nudge it, three steps up and one down.
                foreach (string k in new[] { "Right", "Right", "Right", "Left" }) game.Key(k);
                Shot after = game.CaptureSettled(RowOnCanvas(r));
                Assert.True(_run.Changed(before, after, RowOnCanvas(r), key) > 200, "the " + key + " slider and its read-out did not move");
                expected[key] = value + 2f * step;
            }
            MenuRun.Keep(game.Capture(), "settings-2-moved");
            game.Click(SettingsDialogBuilder.CloseOnCanvas);
            _run.Expect(game, "dialog: Settings hidden, result -1");
            Thread.Sleep(500);

            Dictionary<string, string> saved = StoredSave.Read(home);
            foreach ((string key, float value) in expected)
            {
                _out.WriteLine(key + ": stored " + saved[key] + ", expected about " + value);
                // Whole-number sliders store whole numbers; a click lands within a unit or so of its mark.
                Assert.InRange(Number(saved, key), value - 1.6f, value + 1.6f);
            }

            game.Click(TitleSceneBuilder.SettingRect);
            _run.Expect(game, "dialog: Settings shown");
            game.CaptureSettled(RowOnCanvas(4));
            game.Click(ResetButton);
            _run.Expect(game, "settings: reset to defaults");
            Shot resetShot = game.CaptureSettled(RowOnCanvas(4));
            MenuRun.Keep(resetShot, "settings-3-reset");
            for (int r = 0; r < 5; r++)
                Assert.True(_run.Changed(defaults, resetShot, RowOnCanvas(r), "row " + r + " after reset") < 150, "row " + r + " does not look as it did with the defaults");
            game.Key("Escape");
            _run.Expect(game, "dialog: Settings hidden, result -1");
            Thread.Sleep(500);
            saved = StoredSave.Read(home);
            foreach ((string key, float value) in new[] { ("MZ_BGM_VOL", 80f), ("MZ_SE_VOL", 80f), ("MZ_DRAG_THRESH", 10f), ("MZ_BALL_SPD", 20f), ("MZ_BLOOM_INT", 3f) })
                Assert.Equal(value, Number(saved, key));
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
