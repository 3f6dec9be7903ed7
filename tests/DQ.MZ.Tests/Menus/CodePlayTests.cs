/*
 * Plays stages that come from a share code through the real screens and checks what the play and
 * result screens show for them. Each test reads a packaged stage, encodes it, decodes the code
 * again and enters play through PlayEntry.EnterCode. The result screen is then fed a made-up
 * outcome, so no test here has to solve a stage. DesktopExtras.Clipboard is shared by the whole
 * process, so a test that swaps it puts the old one back in a finally block.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Result;
using DQ.MZ.Tests.DataModel;
using DQ.MZ.Tests.Platform;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using Nexo.Platform;

namespace DQ.MZ.Tests.Menus;

public sealed class CodePlayTests : GameTest
{
    [Fact]
    public void A_code_stage_is_played_on_the_play_screen_and_leaves_progress_as_it_was()
    {
        using var h = new MenuHarness();
        string code = StageCode.Encode(Stage("Level2", 7));
        StageInfo stage = StageCode.Decode(code).Stage!.Value;
        // Taken before the stage is entered, so that anything the play screen writes on the way in
        // shows up in the later comparison.
        string progressBefore = Progress();
        using LogCapture log = Log.Capture();

        PlayEntry.EnterCode(stage, code);
        h.WaitFor<GameScene>();
        // This compares array references, so it holds only when the board has this very decoded
        // stage and not an equal one loaded from a file.
        h.Shell.Until(() => h.Play!.HasStage && h.Play.StageInfo.SourcePlateInfos == stage.SourcePlateInfos, "the code's stage on the board");
        // Its header shows the code's own title: no level name is looked for.
        Assert.DoesNotContain(log.Warnings, w => w.Contains("has no name", StringComparison.Ordinal));

        RecordAssert.Equal(stage, h.Play!.StageInfo);
        Assert.True(PlayEntry.IsCodeStage);
        Assert.Equal(code, PlayEntry.StageCodeText);
        Assert.Equal(PlayEntry.CodeLevelIdx, h.GM.CurrentLevelIdx_____notReplaced);
        Assert.Equal(progressBefore, Progress());

        // A packaged stage afterwards is no code stage any more.
        PlayEntry.Enter(0, 0, cleanAll: true);
        // Asserted without a wait: Enter must drop the code at once, before the screen has
        // changed.
        Assert.False(PlayEntry.IsCodeStage);
        Assert.Null(PlayEntry.StageCodeText);
        h.Shell.Until(() => h.Shell.IsCurrent<GameScene>() && h.Settled && h.GM.CurrentLevelIdx_____notReplaced == 0, "the packaged stage");
    }

    [Fact]
    public void The_result_of_a_code_stage_copies_its_code_retries_it_and_offers_no_next_stage()
    {
        using var h = new MenuHarness();
        string code = StageCode.Encode(Stage("Level0", 3));
        StageInfo stage = StageCode.Decode(code).Stage!.Value;
        PlayEntry.EnterCode(stage, code);
        h.WaitFor<GameScene>();
        var clipboard = new FakeClipboard();
        IClipboard? before = DesktopExtras.Clipboard;
        DesktopExtras.Clipboard = clipboard;
        try
        {
            // The result screen takes its outcome from this delegate, which stands in for playing
            // the stage to its end.
            h.Game.Result.OutcomeSource = () => new PlayOutcome(true, true, true, 0, false);
            h.Change<ResultScene>();
            ResultScene result = h.Game.Result;

            Assert.True(result._copyCodeButton!.Node.ActiveInHierarchy);
            Assert.False(result._nextButton!.Node.ActiveInHierarchy);
            Assert.Equal("Copy code", result._copyCodeLabel!.Text);
            // Named as a shared stage, with its code cut short under the heading.
            Assert.Equal("Shared stage", result._stageLabel!.Text);
            // The label shows the first ten and the last six characters of the code, while the
            // copy button must deliver all of it.
            Assert.Equal(code[..10] + "…" + code[^6..], result._endlessLabel!.Text);
            h.Click(result._copyCodeButton);
            Assert.Equal(code, clipboard.Text);
            // The button tells the player it worked.
            Assert.Equal("Code copied", result._copyCodeLabel.Text);

            h.Click(result._retryButton!);
            h.WaitFor<GameScene>();
            // The same array reference again: a retry plays the stage already decoded.
            h.Shell.Until(() => h.Play!.StageInfo.SourcePlateInfos == stage.SourcePlateInfos, "the code's stage again");
            Assert.True(PlayEntry.IsCodeStage);

            // A packaged stage's result has no code to copy.
            PlayEntry.Enter(0, 0, cleanAll: true);
            h.WaitFor<GameScene>();
            h.Change<ResultScene>();
            Assert.False(result._copyCodeButton.Node.ActiveInHierarchy);
        }
        finally
        {
            DesktopExtras.Clipboard = before;
        }
    }

    /// <summary>
    /// Puts the state of six levels, the stars of 100 stages of level 0 and the kiren count into
    /// one string, to be compared before and after. A missing record is written as - or -1, so a
    /// record that is newly created also counts as a change.
    /// </summary>
    private static string Progress() =>
        string.Join(",", Enumerable.Range(0, 6).Select(l => PXSaveUtil.GetLevelSaveInfo(l)?.State.ToString() ?? "-")) + "|" +
        string.Join(",", Enumerable.Range(0, 100).Select(s => PXSaveUtil.GetStageSaveInfo(0, s)?.StarNum ?? -1)) + "|" + PXSaveUtil.GetKiren();

    private static StageInfo Stage(string level, int index)
    {
        StageReadResult read = StageFile.Read(File.ReadAllBytes(Path.Combine(Shell.ShellHarness.ContentFolder, "StageAssets", level, "Stage" + index + ".json")));
        // A file that cannot be read fails here with the reader's own message, before the empty
        // result is used.
        Assert.True(read.Succeeded, read.Error);
        return read.Stage!.Value;
    }

    [Fact]
    public void A_refused_copy_says_so_on_the_button_and_the_next_result_asks_again()
    {
        using var h = new MenuHarness();
        string code = StageCode.Encode(Stage("Level0", 3));
        PlayEntry.EnterCode(StageCode.Decode(code).Stage!.Value, code);
        h.WaitFor<GameScene>();
        IClipboard? before = DesktopExtras.Clipboard;
        // The fake declines the text, which takes the button down its failure path.
        DesktopExtras.Clipboard = new FakeClipboard { Refuse = true };
        try
        {
            h.Game.Result.OutcomeSource = () => new PlayOutcome(true, true, true, 0, false);
            h.Change<ResultScene>();
            ResultScene result = h.Game.Result;
            h.Click(result._copyCodeButton!);
            Assert.Equal("Could not copy", result._copyCodeLabel!.Text);

            // The same ResultScene object is shown again, so the failure text would still stand on
            // the button if the screen did not set it anew on entry.
            h.Change<GameScene>();
            h.Change<ResultScene>();
            Assert.Equal("Copy code", result._copyCodeLabel.Text);
        }
        finally
        {
            DesktopExtras.Clipboard = before;
        }
    }
}
