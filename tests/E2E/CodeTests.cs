/*
 * Plays one packaged stage through its share code, with the stage and its code worked out in the
 * test process and the game driven from outside. PackagedStage reads the stage from the content
 * folder beside the game, and the test encodes it, puts the code on the clipboard and presses the
 * keys that AnswerKeys derives from the same stage. Each step waits for a line in the game's log,
 * or for pixels to change, before the next input is sent. The save is read only after the game has
 * ended.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Scenes.Dialogs;
using DQ.MZ.Scenes.LevelSelect;
using DQ.MZ.Scenes.Result;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Tests.Endless;
using Xunit.Abstractions;

namespace E2E;

/// <summary>
/// A share code in a real window: put on the X clipboard, pasted into level select's "Play a code",
/// played to a clear with the keys, and copied back from the result.
/// </summary>
public class CodeTests
{
    private readonly MenuRun _run;

    public CodeTests(ITestOutputHelper output) => _run = new MenuRun(output);

    private void Expect(GameSession game, string fragment, int milliseconds = 20_000) => _run.Expect(game, fragment, milliseconds);

    private static void Keep(Shot shot, string name) => MenuRun.Keep(shot, "code-" + name);

    /// <summary>
    /// Click and CountChanged work in canvas coordinates, so a rect laid out inside the code dialog
    /// is first converted using the dialog's size.
    /// </summary>
    private static RefRect InCodeDialog(RefRect r) => DialogsBuilder.OnCanvas(r, LevelSelectSceneBuilder.CodeDialogWidth, LevelSelectSceneBuilder.CodeDialogHeight);

    /// <summary>
    /// Level1 with index 4 reads content/StageAssets/Level1/Stage4.json beside the game. A file
    /// that cannot be read fails the test with the reader's own error.
    /// </summary>
    private static StageInfo PackagedStage(string level, int index)
    {
        string content = Path.Combine(Path.GetDirectoryName(GameSession.GamePath)!, "content");
        StageReadResult read = StageFile.ReadFile(Path.Combine(content, "StageAssets", level, "Stage" + index + ".json"));
        Assert.True(read.Succeeded, read.Error);
        return read.Stage!.Value;
    }

    [SkippableFact]
    public void A_code_on_the_clipboard_is_pasted_played_to_a_clear_and_copied_back_from_the_result()
    {
        Tools.Require();
        StageInfo stage = PackagedStage("Level1", 4);
        string code = StageCode.Encode(stage);
        string home = Directory.CreateTempSubdirectory("lumaze-code").FullName;
        try
        {
            using (GameSession game = GameSession.StartIn(home, "--play", "0", "2"))
            {
                _run.LevelSelectFromStage(game);

                game.WriteClipboard(code);
                game.Click(LevelSelectSceneBuilder.PlayCodeRect);
                Expect(game, "dialog: Play Code shown");
                Thread.Sleep(700);
                // Esc while typing only ends the typing; the dialog stays for the paste.
                game.Click(InCodeDialog(LevelSelectSceneBuilder.CodeFieldRect));
                game.Type("ab");
                game.Key("Escape");
                Thread.Sleep(700);
                // Output is the whole log since the start, so this holds only if the dialog has
                // not been hidden even once; the pause above gives a wrong hide time to be logged.
                Assert.DoesNotContain("dialog: Play Code hidden", game.Output);
                Shot empty = game.Capture();
                game.Click(InCodeDialog(LevelSelectSceneBuilder.CodePasteRect));
                // CaptureUntil returns its last picture even when time runs out, so the same
                // condition is asserted again below.
                Shot pasted = game.CaptureUntil(s => s.CountChanged(empty, InCodeDialog(LevelSelectSceneBuilder.CodeFieldRect)) > 300, 5000);
                Keep(pasted, "1-pasted");
                Assert.True(pasted.CountChanged(empty, InCodeDialog(LevelSelectSceneBuilder.CodeFieldRect)) > 300, "the pasted code is not shown in the field");
                game.Click(InCodeDialog(LevelSelectSceneBuilder.CodePlayRect));
                Expect(game, "play: a stage code");
                Expect(game, "scene: LevelSelectScene -> GameScene");
                Thread.Sleep(1200);
                Keep(game.Capture(), "2-play");

                foreach (string key in AnswerKeys.For(stage))
                {
                    game.Key(key);
                    Thread.Sleep(150);
                }
                Expect(game, "scene: GameScene -> ResultScene", 30_000);
                Thread.Sleep(2500);
                Shot result = game.Capture();
                game.Click(ResultSceneBuilder.CopyCodeRect);
                Expect(game, "result: the stage code is on the clipboard");
                Shot copied = game.CaptureUntil(s => s.CountChanged(result, ResultSceneBuilder.CopyCodeRect) > 100, 5000);
                Keep(copied, "3-result-copied");
                Assert.True(copied.CountChanged(result, ResultSceneBuilder.CopyCodeRect) > 100, "the copy button does not say the code was copied");
                // An X clipboard is answered by the program that owns it, so it is read while the
                // game still runs.
                Assert.Equal(code, game.ReadClipboard()?.Trim());
                Assert.Equal(0, game.SignalAndWait(15, TimeSpan.FromSeconds(15)));
            }
            // A code stage stores nothing in the packaged stage's record or figures.
            Dictionary<string, string> save = StoredSave.Read(home);
            Assert.DoesNotContain("MZ_L1_S4_ST", save.Keys);
            // A missing record counts as empty text and passes; only a stored three-star figure
            // fails.
            Assert.DoesNotContain("\"StarNum\":3", save.GetValueOrDefault("MZ_L1_S4_S") ?? "");
        }
        finally
        {
            Tools.DeleteFolder(home);
        }
    }
}
