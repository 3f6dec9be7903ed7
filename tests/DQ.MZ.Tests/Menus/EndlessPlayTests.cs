/*
 * Drives endless play from the level select card through the dialog to the play and result
 * screens, and checks the streak, best, band and open entries in the save store. EndlessDialog
 * takes its seeds and its generator from static delegates, which the tests replace to get known
 * stages or a generation they control. StartEndless covers the way from the card to a running
 * stage, WaitForStage bridges the work done on another thread, and ClearByKeys solves the stage
 * with the key presses listed by AnswerKeys. Seeds must be queued before the start that uses them.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Endless;
using DQ.MZ.Game;
using DQ.MZ.LevelSelect;
using DQ.MZ.Result;
using DQ.MZ.Tests.Endless;
using DQ.MZ.Tests.Platform;
using DQ.MZ.Tests.TestSupport;
using Nexo.Input;
using Nexo.Platform;

namespace DQ.MZ.Tests.Menus;

/// <summary>
/// Endless play through the real screens: the card after the levels, the dialog, a stage made off the
/// main thread and played, the streak kept in the save store and the ways it ends.
/// </summary>
public sealed class EndlessPlayTests : GameTest
{
    /// <summary>
    /// Seeds are handed out in the order they were queued; once the queue is empty, each request
    /// gets 1.
    /// </summary>
    private readonly Queue<int> _seeds = new();

    public EndlessPlayTests()
    {
        // Known seeds, so each test knows the stages it will get.
        EndlessDialog.NextSeed = () => _seeds.Count > 0 ? _seeds.Dequeue() : 1;
    }

    public override void Dispose()
    {
        // The delegates are static and would outlive this test, so the real ones are put back
        // before the base class cleans up.
        EndlessDialog.NextSeed = EndlessSource.NewSeed;
        EndlessDialog.Generate = EndlessSource.GenerateAsync;
        base.Dispose();
    }

    [Fact]
    public void The_endless_card_comes_after_the_levels_and_its_start_plays_the_stage_of_the_chosen_band_and_seed()
    {
        using var h = new MenuHarness();
        LevelSelectScene ls = OpenLevelSelect(h);
        // From level 0, five presses reach the last level, index 5, and the sixth reaches the
        // card.
        for (int i = 0; i < 6; i++) Press(h, Key.Right);
        Assert.True(ls.IsEndlessFocused);
        Assert.False(ls._rightButton!.Node.Active);
        Assert.True(ls._leftButton!.Node.Active);
        Assert.Equal("Endless", ls._header!._levelNameLabel!.Text);
        Assert.Equal("Streak 0 · Best 0", ls._header._progressText!.Text);
        // The card is no level: the level behind it stays the last one focused.
        Assert.Equal(5, h.GM.CurrentLevelIdx_____notReplaced);
        // One more press must neither leave the card nor wrap round to the first level.
        Press(h, Key.Right);
        Assert.True(ls.IsEndlessFocused);

        h.Click(ls._selectButton!);
        EndlessDialog dialog = ls._endlessDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog");
        Assert.Equal("Endless", dialog._title!.Text);
        Assert.Equal(["Easy", "Normal", "Hard", "Expert", "Pro", "Master"], dialog._bandButtons!.Select(b => b!.Node.GetInChildren<Nexo.UI.Label>()!.Text));
        // By the keys: the focus opens on Start; up from there is a band of the second row, Enter chooses it.
        Assert.Same(dialog._startButton, h.Game.Focus.Focused);
        Press(h, Key.Up);
        Press(h, Key.Enter);
        // Bands count from 0, so 3 is Expert, the first of the second row.
        Assert.Equal(3, dialog.Band);
        Assert.True(dialog._bandMarks![3]!.Node.Active);
        h.Click(dialog._bandButtons![1]!);
        Assert.Equal(1, dialog.Band);
        Assert.True(dialog._bandMarks![1]!.Node.Active);
        Assert.False(dialog._bandMarks[0]!.Node.Active);

        // Queued after the dialog has opened, because the seed is asked for only when a generation
        // starts.
        _seeds.Enqueue(777);
        h.Click(dialog._startButton!);
        WaitForStage(h, dialog);
        // The test makes the stage a second time from the same band and seed; this works because
        // generation is repeatable.
        EndlessStage expected = EndlessSource.Generate(1, 777)!;
        Assert.True(PlayEntry.IsEndlessStage);
        Assert.Equal(expected.Code, PlayEntry.StageCodeText);
        Assert.Equal(StageFile.WriteStage(expected.Stage), StageFile.WriteStage(h.Play!.StageInfo));
        HeaderController header = h.Game.Play.Header;
        Assert.Equal("Endless · Normal", header._levelLabel!.Text);
        Assert.StartsWith("Seed " + expected.Seed + "   " + expected.Code[..10] + "…", header._endlessLabel!.Text);
        Assert.Equal(1, PXSaveUtil.GetEndlessBand());
        // The open entry holds the band plus one, here 1 + 1 = 2, so that 0 can mean that no stage
        // is open.
        Assert.Equal(2, PXSaveUtil.GetEndlessOpen());
    }

    [Fact]
    public void Clears_raise_the_streak_next_makes_a_new_stage_and_the_best_streak_survives_a_restart()
    {
        using var h = new MenuHarness();
        // The first seed is for the opening stage, the second for the one made by the Next button.
        _seeds.Enqueue(11);
        _seeds.Enqueue(12);
        StartEndless(h, band: 0);
        ClearByKeys(h);
        h.WaitFor<ResultScene>();
        ResultScene result = h.Game.Result;
        Assert.Equal(1, PXSaveUtil.GetEndlessStreak(0));
        Assert.Equal(1, PXSaveUtil.GetEndlessBest(0));
        // The clear has settled the stage by the time the result shows, so closing the game from
        // here on would not cost the streak.
        Assert.Equal(0, PXSaveUtil.GetEndlessOpen());
        Assert.True(result._nextButton!.Node.ActiveInHierarchy);
        Assert.True(result._copyCodeButton!.Node.ActiveInHierarchy);
        Assert.Equal("Endless · Easy", result._stageLabel!.Text);
        Assert.Contains("Streak 1 · Best 1", result._endlessLabel!.Text);
        Assert.Contains("New best!", result._endlessLabel.Text);
        // Kept to check the clipboard and, further down, to tell the next stage from this one.
        string first = PlayEntry.StageCodeText!;

        // The code is the stage's: the clipboard gets it.
        var clipboard = new FakeClipboard();
        IClipboard? before = DesktopExtras.Clipboard;
        DesktopExtras.Clipboard = clipboard;
        try
        {
            h.Click(result._copyCodeButton);
            Assert.Equal(first, clipboard.Text);
        }
        finally
        {
            DesktopExtras.Clipboard = before;
        }

        h.Click(result._nextButton);
        // Next leads back to level select, whose dialog makes the new stage; seeing the generation
        // begin first keeps WaitForStage from returning too early.
        h.Shell.Until(() => h.Game.LevelSelect._endlessDialog!.IsGenerating, "the next stage being made");
        WaitForStage(h, h.Game.LevelSelect._endlessDialog!);
        // The code has to differ as well, since the play screen alone could still be showing the
        // first stage.
        h.Shell.Until(() => h.Shell.IsCurrent<GameScene>() && h.Settled && PlayEntry.StageCodeText != first, "the next endless stage");
        Assert.Equal(EndlessSource.Generate(0, 12)!.Code, PlayEntry.StageCodeText);
        Assert.Equal(0, PlayEntry.Endless!.Band);
        ClearByKeys(h);
        h.WaitFor<ResultScene>();
        Assert.Equal(2, PXSaveUtil.GetEndlessStreak(0));
        Assert.Equal(2, PXSaveUtil.GetEndlessBest(0));

        // Retrying a counted stage and clearing it again counts nothing.
        h.Click(result._retryButton!);
        h.WaitFor<GameScene>();
        Assert.True(PlayEntry.IsEndlessStage);
        // The retried stage is left uncleared. That would end the streak for a stage still open,
        // but this one has already been counted, so 2 stays.
        h.Change<LevelSelectScene>();
        Assert.Equal(2, PXSaveUtil.GetEndlessStreak(0));

        // After the restart the values have to come from the save store, not from objects in
        // memory.
        h.Restart();
        Assert.Equal(2, PXSaveUtil.GetEndlessStreak(0));
        Assert.Equal(2, PXSaveUtil.GetEndlessBest(0));
        Assert.Equal(0, PXSaveUtil.GetEndlessStreak(1));
        LevelSelectScene ls = OpenLevelSelect(h);
        ls.FocusAt(ls.EndlessIdx, 0f, null);
        // Two frames let the header take over the text of the newly focused card.
        h.Shell.Host.Step(2);
        Assert.Equal("Streak 2 · Best 2", ls._header!._progressText!.Text);
        Assert.Equal("Easy", ls._header._progressLabel!.Text);
    }

    /// <summary>
    /// The ways a streak ends: through the menus, through a clear that counts as helped, and
    /// through a game closed with the stage still open.
    /// </summary>
    public enum Ending { LeftByTheMenu, ClearedWithAHint, GameClosedMidStage }

    [Theory]
    [InlineData(Ending.LeftByTheMenu)]
    [InlineData(Ending.ClearedWithAHint)]
    [InlineData(Ending.GameClosedMidStage)]
    public void The_streak_ends_when_a_stage_is_left_uncleared_or_helped_and_the_best_stays(Ending ending)
    {
        using var h = new MenuHarness();
        // The best, 6, is set above the streak, 4, so the final check can tell a kept best from
        // one overwritten by the streak or reset with it.
        PXSaveUtil.SetEndlessStreak(2, 4);
        PXSaveUtil.SetEndlessBest(2, 6);
        _seeds.Enqueue(5);
        StartEndless(h, band: 2);
        switch (ending)
        {
            case Ending.LeftByTheMenu:
                // Leaving takes three steps: Escape opens the menu, its back button raises a
                // question, and the first button of that question confirms.
                Press(h, Key.Escape);
                h.Shell.Until(() => h.Game.Dialogs._gameMenu!.IsShowing && h.Settled, "the game menu");
                h.Click(h.Game.Dialogs._gameMenu!._backLevel!);
                h.Shell.Until(() => h.Game.Dialogs._confirm!.IsShowing && h.Settled, "the question");
                h.Click(h.Game.Dialogs._confirm!.DialogButtons![0]!);
                h.WaitFor<LevelSelectScene>();
                break;
            case Ending.ClearedWithAHint:
                Press(h, Key.H);
                Assert.Equal(1, h.Play!.ShowHintCount);
                // The hint has already put its plate on the board, so the keys must place only the
                // remaining answer plates.
                ClearByKeys(h, skipHinted: true);
                h.WaitFor<ResultScene>();
                // A helped clear sets the streak from 4 to 0, so there is nothing to announce as a
                // new best.
                Assert.DoesNotContain("New best", h.Game.Result._endlessLabel!.Text);
                Assert.Contains("Streak 0 · Best 6", h.Game.Result._endlessLabel.Text);
                break;
            case Ending.GameClosedMidStage:
                // Band 2 is stored as 2 + 1 = 3 for as long as its stage is open.
                Assert.Equal(3, PXSaveUtil.GetEndlessOpen());
                // The next start settles what the closed game left open.
                h.Restart();
                break;
        }
        // All three endings must leave the same store: streak 0, the best untouched and nothing
        // open.
        Assert.Equal(0, PXSaveUtil.GetEndlessStreak(2));
        Assert.Equal(6, PXSaveUtil.GetEndlessBest(2));
        Assert.Equal(0, PXSaveUtil.GetEndlessOpen());
        Assert.False(EndlessRun.HasOpenStage);
    }

    [Fact]
    public void A_generation_shows_the_spinner_while_frames_go_on_and_escape_abandons_it()
    {
        using var h = new MenuHarness();
        // This task ends only when the test sets its result, so the generation stays in progress
        // for as long as the checks need.
        var pending = new TaskCompletionSource<EndlessStage?>();
        CancellationToken seen = default;
        EndlessDialog.Generate = (band, seed, token) =>
        {
            // Keeps the dialog's token, so the test can see later whether closing the dialog
            // cancelled it.
            seen = token;
            return pending.Task;
        };
        LevelSelectScene ls = OpenLevelSelect(h);
        ls.FocusAt(ls.EndlessIdx, 0f, null);
        h.Shell.Host.Step(2);
        h.Click(ls._selectButton!);
        EndlessDialog dialog = ls._endlessDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog");
        // The dialog opens on Start: Enter begins.
        Press(h, Key.Enter);
        Assert.True(dialog.IsGenerating);
        Assert.True(dialog._spinner!.Node.ActiveInHierarchy);
        Assert.Equal("Making a stage…", dialog._statusLabel!.Text);
        Assert.False(dialog._startButton!.Interactable);
        float angle = dialog._spinner.Transform.LocalEuler.Z;
        long frame = Nexo.Clock.FrameCount;
        // One second of game time passes while the task is still pending; at least 30 frames and a
        // turned spinner show that the main loop was not blocked.
        h.Shell.Host.RunFor(1f);
        Assert.True(Nexo.Clock.FrameCount - frame >= 30, "the frames stalled while the stage was made");
        Assert.NotEqual(angle, dialog._spinner.Transform.LocalEuler.Z);

        Press(h, Key.Escape);
        h.Shell.Until(() => !dialog.IsShowing && h.Settled, "the dialog closed");
        Assert.True(seen.IsCancellationRequested);
        Assert.False(dialog.IsGenerating);
        // What the abandoned work still brings is dropped.
        pending.SetResult(EndlessSource.Generate(0, 3));
        // Gives a wrongly accepted stage a second to change the screen before the checks.
        h.Shell.Host.RunFor(1f);
        Assert.True(h.Shell.IsCurrent<LevelSelectScene>());
        Assert.False(PlayEntry.IsEndlessStage);
        Assert.Equal(0, PXSaveUtil.GetEndlessOpen());
    }

    /// <summary>
    /// The three ways to close the dialog without starting; each must discard the band chosen in
    /// it.
    /// </summary>
    public enum Leaving { Cancel, CloseButton, Escape }

    [Theory]
    [InlineData(Leaving.Cancel)]
    [InlineData(Leaving.CloseButton)]
    [InlineData(Leaving.Escape)]
    public void A_band_chosen_and_then_given_up_leaves_the_stored_band_and_the_card_as_they_were(Leaving leaving)
    {
        using var h = new MenuHarness();
        // The stored band is 2 and the test picks 4, so a leaked choice would be visible both in
        // the store and on the card.
        PXSaveUtil.SetEndlessBand(2);
        LevelSelectScene ls = OpenLevelSelect(h);
        ls.FocusAt(ls.EndlessIdx, 0f, null);
        h.Shell.Host.Step(2);
        string card = ls._header!._progressLabel!.Text;
        h.Click(ls._selectButton!);
        EndlessDialog dialog = ls._endlessDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog");
        Assert.Equal(2, dialog.Band);
        h.Click(dialog._bandButtons![4]!);
        Assert.Equal(4, dialog.Band);

        switch (leaving)
        {
            case Leaving.Cancel: h.Click(dialog._cancelButton!); break;
            case Leaving.CloseButton: h.Click(dialog.CloseButton!); break;
            case Leaving.Escape: Press(h, Key.Escape); break;
        }
        h.Shell.Until(() => !dialog.IsShowing && h.Settled, "the dialog closed");
        // Choosing a band changes only the dialog; the store must still hold 2, since the band is
        // written when a stage is started.
        Assert.Equal(2, PXSaveUtil.GetEndlessBand());
        Assert.Equal(card, ls._header._progressLabel.Text);

        // Opened again, it is back on the stored band.
        h.Click(ls._selectButton!);
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog again");
        Assert.Equal(2, dialog.Band);
        Assert.True(dialog._bandMarks![2]!.Node.Active);
    }

    [Fact]
    public void A_generation_that_gives_nothing_says_so_and_start_tries_again()
    {
        using var h = new MenuHarness();
        int calls = 0;
        // The first call returns a finished task with no stage, and later calls go to the real
        // generator, so the second press of Start can succeed.
        EndlessDialog.Generate = (band, seed, token) => ++calls == 1 ? Task.FromResult<EndlessStage?>(null) : EndlessSource.GenerateAsync(band, seed, token);
        LevelSelectScene ls = OpenLevelSelect(h);
        ls.FocusAt(ls.EndlessIdx, 0f, null);
        h.Shell.Host.Step(2);
        h.Click(ls._selectButton!);
        EndlessDialog dialog = ls._endlessDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog");
        h.Click(dialog._startButton!);
        h.Shell.Until(() => !dialog.IsGenerating, "the empty generation");
        Assert.Equal("No stage could be made this time. Press Start to try again.", dialog._statusLabel!.Text);
        // A failed generation keeps the dialog open, so the player can press Start again without
        // choosing anew.
        Assert.True(dialog.IsShowing);
        h.Click(dialog._startButton!);
        WaitForStage(h, dialog);
        Assert.True(PlayEntry.IsEndlessStage);
    }

    /// <summary>
    /// Returns only after the screen has set its own first focus, so a key press or a FocusAt by
    /// the caller acts on a settled screen.
    /// </summary>
    private static LevelSelectScene OpenLevelSelect(MenuHarness h)
    {
        h.Change<LevelSelectScene>();
        LevelSelectScene ls = h.Game.LevelSelect;
        h.Shell.Until(() => ls.IsInitFocused, "the first focus");
        return ls;
    }

    /// <summary>
    /// Goes from level select to a running stage of the given band. The seed comes from the queue,
    /// so a caller that wants a certain stage must queue its seed first.
    /// </summary>
    private static void StartEndless(MenuHarness h, int band)
    {
        LevelSelectScene ls = OpenLevelSelect(h);
        ls.FocusAt(ls.EndlessIdx, 0f, null);
        h.Shell.Host.Step(2);
        h.Click(ls._selectButton!);
        EndlessDialog dialog = ls._endlessDialog!;
        h.Shell.Until(() => dialog.IsShowing && h.Settled, "the endless dialog");
        h.Click(dialog._bandButtons![band]!);
        h.Click(dialog._startButton!);
        WaitForStage(h, dialog);
        // Another half second of game time passes before the caller sends its first key.
        h.Shell.Host.RunFor(0.5f);
    }

    /// <summary>
    /// Frames go on while the worker makes the stage; the headless clock runs far ahead of the wall
    /// clock, so the wait is counted in real time.
    /// </summary>
    private static void WaitForStage(MenuHarness h, EndlessDialog dialog)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ends when the dialog is done or after 60 real seconds; the assertion after the loop
        // tells the two apart.
        while (dialog.IsGenerating && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            h.Shell.Host.Step();
            // The short sleep gives the worker thread processor time, as stepping without a pause
            // would keep this thread busy.
            Thread.Sleep(2);
        }
        Assert.False(dialog.IsGenerating, "the stage was not ready within a minute");
        h.WaitFor<GameScene>();
    }

    private static void Press(MenuHarness h, Key key)
    {
        h.Shell.Host.PressKey(key);
        // The game runs for 0.4 seconds after each key, so one press has taken effect before the
        // next arrives.
        h.Shell.Host.RunFor(0.4f);
    }

    /// <summary>Places the answer with the keys alone and launches; with <paramref name="skipHinted"/> the plates a hint placed are left out.</summary>
    private static void ClearByKeys(MenuHarness h, bool skipHinted = false)
    {
        StageInfo stage = h.Play!.StageInfo;
        if (skipHinted)
        {
            // Hinted plates are matched to the answer by board cell, which identifies a plate
            // because no two answer plates share one.
            var shown = h.Play.PlateHolder!.Plates.Where(p => p.PlateState == PlateState.Hint).Select(p => p.PlateTransform.Position).ToHashSet();
            // The shortened answer goes into a copy of the stage, so the stage being played keeps
            // its full answer.
            stage = stage with { AnserPlateInfos = stage.AnserPlateInfos.Where(a => !shown.Contains(a.FixedInfo.Position)).ToArray() };
        }
        foreach (string name in AnswerKeys.For(stage)) Press(h, KeyOf(name));
    }

    /// <summary>
    /// Turns the key names used by AnswerKeys into the game's keys. An unknown name throws, since a
    /// key skipped in silence would only show later as a stage that does not clear.
    /// </summary>
    private static Key KeyOf(string name) => name switch
    {
        "Left" => Key.Left,
        "Right" => Key.Right,
        "Up" => Key.Up,
        "Down" => Key.Down,
        "Return" => Key.Enter,
        "Tab" => Key.Tab,
        "q" => Key.Q,
        "e" => Key.E,
        "space" => Key.Space,
        _ => throw new ArgumentException("no key named " + name),
    };
}
