using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Result;
using DQ.MZ.StageSelect;
using DQ.MZ.Tests.TestSupport;
using DQ_Tool.IO;
using Nexo;
using Nexo.Input;

namespace DQ.MZ.Tests.Play;

/// <summary>
/// The statistics of a play, counted on the real play screen with pointer and keys, stored at the
/// clear and shown on the result and the stage select.
/// </summary>
public sealed class StatsPlayTests : GameTest
{
    // Level 1, stage 2 of the packaged content: pallet plate 1 belongs on (0, 3), plate 0 on (3, 0), neither turned.
    private const int Level = 1;
    private const int Stage = 1;

    private static void PlaceAnswer(PlayHarness h)
    {
        h.Drag(h.Slot(1), h.Cell(0, 3));
        h.Drag(h.Slot(0), h.Cell(3, 0));
    }

    private static ResultScene Launch_to_the_result(PlayHarness h)
    {
        h.Press(Key.Space);
        h.Shell.Until(() => h.Shell.IsCurrent<ResultScene>() && !h.Shell.Game.Fade.IsCovering, "the result");
        return h.Shell.Game.Result;
    }

    private static (int, int, int, int) Figures(StageStatsInfo info) => (info.PlaceNum, info.TryNum, info.TimeMs, info.ClearNum);

    [Fact]
    public void A_first_clear_records_the_placements_the_tries_and_the_time_in_play()
    {
        using var h = new PlayHarness(Level, Stage);
        float shown = Clock.UnscaledTime;
        // A plate put down on the wrong cell, launched without the second one: one placement, one try.
        h.Drag(h.Slot(1), h.Cell(0, 0));
        h.Press(Key.Space);
        h.Shell.Until(() => h.Scene.GetState() == GameSceneState.Normal && h.Scene.LaunchId == 1, "the failed try restored");
        // Moved to its cell: a placement. A turn and its undo are none, and neither is a drop back onto the pallet.
        h.Drag(h.Cell(0, 0), h.Cell(0, 3));
        h.Click(h.Cell(0, 3), PointerButton.Right);
        h.Settle();
        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        h.Drag(h.Slot(0), h.Slot(0));
        h.Drag(h.Slot(0), h.Cell(3, 0));
        Assert.Equal((3, 1), (h.Scene.Figures.Placements, h.Scene.Figures.Tries));

        ResultScene result = Launch_to_the_result(h);
        StageStatsInfo stored = PXSaveUtil.GetStageStats(Level, Stage)!;
        Assert.Equal((3, 2, 1), (stored.PlaceNum, stored.TryNum, stored.ClearNum));
        // The clock ran from the board being shown to the clear, a few frames either way.
        float inPlay = h.Scene.LastStats!.Value.Play.TimeMs / 1000f;
        Assert.InRange(inPlay, 1f, Clock.UnscaledTime - shown);
        Assert.Equal(stored.TimeMs, h.Scene.LastStats.Value.Play.TimeMs);
        // The store reaches the file with the clear, under the new key only.
        Assert.Contains(PXSaveUtil.GetStageStatsKey(Level, Stage), SaveUtil.GetKeys());

        // The first clear beats no best; the result says it is the first.
        Assert.True(result._stats!.Node.ActiveInHierarchy);
        Assert.Equal([false, false, false, true], result._stats.Tagged);
        Assert.Equal(["3", "2", StageStats.FormatTime(stored.TimeMs), "1"], result._stats._values!.Select(v => v!.Text));
        Assert.Equal("First clear!", result._stats._tags![3]!.Text);
        Assert.Equal(["Placements", "Tries", "Time", "Clears"], result._stats._captions!.Select(c => c!.Text));
    }

    [Fact]
    public void The_game_menu_and_its_dialog_stop_the_clock()
    {
        using var h = new PlayHarness(Level, Stage);
        h.Host.RunFor(1f);
        int before = h.Scene.Figures.TimeMs;
        h.Scene.OnClickMenu();
        h.Shell.Until(() => h.Shell.Game.Dialogs.IsAnyDialogOpen && !h.Shell.Game.Dialogs.IsSliding, "the game menu");
        h.Host.RunFor(5f);
        Assert.False(h.Scene.IsPlayClockRunning);
        h.Press(Key.Escape);
        h.Shell.Until(() => !h.Shell.Game.Dialogs.IsAnyDialogOpen, "the game menu closed");
        int paused = h.Scene.Figures.TimeMs - before;
        Assert.InRange(paused, 0, 500);
        h.Host.RunFor(1f);
        Assert.InRange(h.Scene.Figures.TimeMs - before - paused, 900, 1100);
    }

    public static TheoryData<string, (int, int, int, int), (int, int, int, int)?, bool[]> Stored() => new()
    {
        // the stored record before, what it is after (null: the play's own figures and one clear more), the new-best tags
        { "a worse clear keeps the bests", (1, 1, 1, 3), (1, 1, 1, 4), [false, false, false, false] },
        { "a better clear replaces them", (99, 99, 3_600_000, 2), null, [true, true, true, false] },
        { "only the fewer placements beat", (3, 1, 1, 1), (2, 1, 1, 2), [true, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_later_clear_keeps_each_best_or_beats_it_adds_a_clear_and_tags_what_it_beat(string _, (int, int, int, int) before, (int, int, int, int)? after, bool[] tags)
    {
        using var h = new PlayHarness(Level, Stage);
        var (p, t, ms, c) = before;
        PXSaveUtil.SetStageStats(Level, Stage, new StageStatsInfo(p, t, ms, c));
        PlaceAnswer(h);

        ResultScene result = Launch_to_the_result(h);
        PlayFigures play = h.Scene.LastStats!.Value.Play;
        Assert.Equal((2, 1), (play.Placements, play.Tries));
        Assert.Equal(after ?? (play.Placements, play.Tries, play.TimeMs, c + 1), Figures(PXSaveUtil.GetStageStats(Level, Stage)!));
        Assert.Equal(tags, result._stats!.Tagged);
        Assert.Equal(tags.Take(3).Select(b => b ? "New best!" : ""), result._stats._tags!.Take(3).Select(l => l!.Text));
        // The stage record keeps its meaning: a clear with its stars.
        Assert.Equal(StageState.Clear, PXSaveUtil.GetStageSaveInfo(Level, Stage)!.State);
    }

    [Fact]
    public void A_retry_goes_on_counting_the_play_it_retries_and_a_fresh_entry_starts_again()
    {
        using var h = new PlayHarness(Level, Stage);
        PlaceAnswer(h);
        ResultScene result = Launch_to_the_result(h);
        PlayFigures first = h.Scene.LastStats!.Value.Play;

        h.Shell.Click(result._retryButton!.Node);
        h.Shell.Until(() => h.Shell.IsCurrent<GameScene>() && !h.Shell.Game.Fade.IsCovering && h.Scene.GetState() == GameSceneState.Normal, "the retry");
        h.Settle();
        // The board is kept: a launch stopped at once and one more clear it, as tries two and three of the same play.
        Assert.Equal(2, h.Scene.GetCurrentPlaceNum());
        int launches = h.Scene.LaunchId;
        h.Press(Key.Space);
        h.Host.Step(3);
        h.Press(Key.Space);
        h.Shell.Until(() => h.Scene.GetState() == GameSceneState.Normal && h.Scene.LaunchId == launches + 1, "the stopped launch");
        Launch_to_the_result(h);
        PlayFigures second = h.Scene.LastStats!.Value.Play;
        Assert.Equal((first.Placements, first.Tries + 2), (second.Placements, second.Tries));
        Assert.True(second.TimeMs > first.TimeMs);
        Assert.Equal((first.Placements, first.Tries, first.TimeMs, 2), Figures(PXSaveUtil.GetStageStats(Level, Stage)!));
        Assert.Equal([false, false, false, false], result._stats!.Tagged);

        // From the stage select the board is fresh, and so are the figures.
        PlayEntry.Enter(Level, Stage, cleanAll: true);
        h.Shell.Until(() => h.Shell.IsCurrent<GameScene>() && !h.Shell.Game.Fade.IsCovering, "a fresh entry");
        Assert.Equal((0, 0), (h.Scene.Figures.Placements, h.Scene.Figures.Tries));
        Assert.InRange(h.Scene.Figures.TimeMs, 0, 200);
    }

    [Fact]
    public void A_code_stage_records_no_statistics_and_its_result_shows_none()
    {
        using var h = new PlayHarness(level: -1);
        StageReadResult read = StageFile.Read(File.ReadAllBytes(Path.Combine(Shell.ShellHarness.ContentFolder, "StageAssets", "Level" + Level, "Stage" + Stage + ".json")));
        string code = StageCode.Encode(read.Stage!.Value);
        PlayEntry.EnterCode(StageCode.Decode(code).Stage!.Value, code);
        h.Shell.Until(() => h.Shell.IsCurrent<GameScene>() && !h.Shell.Game.Fade.IsCovering, "the code stage");
        h.Settle();
        PlaceAnswer(h);

        ResultScene result = Launch_to_the_result(h);
        Assert.Null(h.Scene.LastStats);
        Assert.DoesNotContain(SaveUtil.GetKeys(), k => k.EndsWith("_ST", StringComparison.Ordinal));
        Assert.False(result._stats!.Node.ActiveInHierarchy);
        Assert.Null(h.Scene.PackagedStage);
    }

    [Fact]
    public void The_stage_select_line_follows_the_pointer_the_focus_and_else_the_stage_played_last()
    {
        using var h = new PlayHarness(Level, Stage);
        PXSaveUtil.SetStageStats(Level, 0, new StageStatsInfo(4, 3, 75_500, 6));
        PlaceAnswer(h);
        Launch_to_the_result(h);
        StageStatsInfo played = PXSaveUtil.GetStageStats(Level, Stage)!;
        h.Shell.Click(h.Shell.Game.Result._stageSelectButton!.Node);
        h.Shell.Until(() => h.Shell.IsCurrent<StageSelectScene>() && !h.Shell.Game.Fade.IsCovering, "the stage select");
        StageStatsLine line = h.Shell.Game.StageSelect._statsLine!;
        StageButton[] buttons = h.Shell.Game.StageSelect._stageButtonGenerator!._stageButtons!.Select(b => b!).ToArray();
        // The pointer still rests where the result's button was, over stage 77: until it moves, it points at nothing.
        Vec2 rest = h.Host.Input.PointerPosition;
        Assert.Equal(76, Array.FindIndex(buttons, b => b._selfButton!.Node.Rect!.GetScreenRect().Contains(rest)));
        h.Host.Step(5);
        Assert.Equal(Stage, line.ShownStage);
        h.Host.MovePointer(5f, 5f);
        h.Host.Step(2);
        Assert.Equal(Stage, line.ShownStage);
        Assert.Equal("Stage 2 best: placements 2 · tries 1 · time " + StageStats.FormatTime(played.TimeMs) + " · clears 1", line.Text);

        Vec2 over = h.Shell.Centre(buttons[0].Node);
        h.Host.MovePointer(over.X, over.Y);
        h.Host.Step(2);
        Assert.Equal("Stage 1 best: placements 4 · tries 3 · time 1:15.5 · clears 6", line.Text);

        h.Shell.Game.Focus.Focus(buttons[5]._selfButton);
        h.Host.Step(2);
        Assert.Equal("Stage 6: not cleared yet", line.Text);

        // The pointer gone, the focus still speaks; without it, the stage played last again.
        h.Host.MovePointer(5f, 5f);
        h.Host.Step(2);
        Assert.Equal(5, line.ShownStage);
        h.Shell.Game.Focus.Focus(null);
        h.Host.Step(2);
        Assert.Equal(Stage, line.ShownStage);
    }
}
