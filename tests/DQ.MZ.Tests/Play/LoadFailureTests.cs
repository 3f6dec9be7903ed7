/*
 * Checks that a stage file which is missing, broken or out of range ends in a message and a way
 * back to stage select. Each case gets a temporary asset folder with the translations and at most
 * one bad stage, and the game is started on that folder. The play scene must then report the
 * failure, hold no stage and build no plates.
 */
using DQ.MZ.StageSelect;
using DQ.MZ.Game;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using Nexo.Input;

namespace DQ.MZ.Tests.Play;

public sealed class LoadFailureTests : GameTest
{
    /// <summary>
    /// The first string only names the case in failure messages; the second is the content of the
    /// stage file, null meaning that no file is written.
    /// </summary>
    public static TheoryData<string, string?> BadStages => new()
    {
        { "missing", null },
        { "not JSON", "this is not a stage" },
        { "fails validation", """{"SeparateNum":3,"PlateSeparateNum":3,"FixedPlateInfos":[],"SourcePlateInfos":[],"AnserPlateInfos":[{"FixedInfo":{"Position":{"x":9,"y":9},"Rotation":0},"AnserIndex":4}]}""" },
        { "two billion cells a side", """{"SeparateNum":2000000000,"PlateSeparateNum":2000000000,"FixedPlateInfos":[],"SourcePlateInfos":[],"AnserPlateInfos":[]}""" },
        { "sizes below one", """{"SeparateNum":0,"PlateSeparateNum":-3,"FixedPlateInfos":[],"SourcePlateInfos":[],"AnserPlateInfos":[]}""" },
    };

    [Theory]
    [MemberData(nameof(BadStages))]
    public void A_stage_that_cannot_be_read_says_so_and_sends_the_player_back(string what, string? text)
    {
        // A new Guid keeps each run in its own folder.
        string assets = Path.Combine(Path.GetTempPath(), "lumaze-bad-stage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The failure message is looked up in the translations, so they must exist in the
            // temporary folder.
            CopyFolder(Path.Combine(ShellHarness.ContentFolder, "Translations"), Path.Combine(assets, "Translations"));
            string level = Path.Combine(assets, "StageAssets", "Level1");
            Directory.CreateDirectory(level);
            if (text != null) File.WriteAllText(Path.Combine(level, "Stage0.json"), text);

            // A negative level makes the harness stop at the title, so the bad stage is loaded
            // only by the scene change below.
            using var h = new PlayHarness(level: -1, assets: assets);
            GameScene scene = h.Scene;
            // The indices name Level1 and Stage0.json and must be set before the scene changes.
            h.Shell.Game.Services.Parameters.CurrentLevelIdx_____notReplaced = 1;
            h.Shell.Game.Services.Parameters.CurrentStageIdx_____notReplaced = 0;
            h.Shell.Game.Scenes.ChangeScene<GameScene>();
            h.Shell.Until(() => h.Shell.Game.Dialogs._describe!.IsShowing && !h.Shell.Game.Dialogs.IsSliding, "the message for a " + what + " stage");
            Assert.True(scene.LoadFailed);
            Assert.Equal(h.Shell.Game.Translate.GetTextSet("Game_StageLoadFailed")!.Text, h.Shell.Game.Dialogs._describe!.ContentText!.Text);
            Assert.False(scene.HasStage);
            Assert.Empty(h.Holder.Plates);

            h.Press(Key.Enter);
            h.Shell.Until(() => h.Shell.IsCurrent<StageSelectScene>() && !h.Shell.Game.Fade.IsCovering, "the way back to stage select");
        }
        finally
        {
            // The harness is declared inside the try block, so it is disposed before its folder is
            // deleted.
            if (Directory.Exists(assets)) Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// Copies the files directly in the folder, not those in subfolders.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
