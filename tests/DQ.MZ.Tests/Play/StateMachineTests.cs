/*
 * Drives GameScene through its states and checks which requests each state refuses, how a run ends
 * by stop, failure or clear, and what a clear writes to the save. A test drops pallet plates
 * through the harness, launches, then steps the host or waits with Shell.Until for a state or for
 * OnStageCleared. The listeners set a local flag, so they are added before the launch. Into brings
 * the board into one busy state for the table that sets every busy state against every request.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using Nexo.Input;

namespace DQ.MZ.Tests.Play;

public sealed class StateMachineTests : GameTest
{
    /// <summary>
    /// The names must match those of GameSceneState, because Into compares the two as text.
    /// </summary>
    public enum Busy { Rotate, Destroy, Drag, Swipe, Trace, DoneAction }

    /// <summary>
    /// Each request stands for one scene call in the second switch of the test below. A new member
    /// without a case there would ask for nothing, and its rows could pass without testing it.
    /// </summary>
    public enum Ask { Menu, Hint, Turn, Remove, Launch, Undo }

    /// <summary>Gets the board of <paramref name="h"/> (mirror placed on (0, 0), selected) into <paramref name="busy"/>.</summary>
    private static void Into(PlayHarness h, Busy busy)
    {
        // The turn, the removal, the swipe and the run are read straight after their call, with no
        // frame stepped, so they are still going when the request comes.
        switch (busy)
        {
            case Busy.Rotate:
                h.Scene.RotatePlate(h.Scene.SelectedPlateSet, true);
                break;
            case Busy.Destroy:
                h.Scene.OnClickDestroy();
                break;
            case Busy.Drag:
                // The pointer stays down 60 units off the slot, so the drag is still held when
                // Into returns. The caller has to release it at that same point.
                h.Host.PointerDown(h.Slot(1).X, h.Slot(1).Y);
                h.Host.MovePointer(h.Slot(1).X, h.Slot(1).Y - 60f);
                h.Host.Step(2);
                break;
            case Busy.Swipe:
                h.Scene.OnClickRight();
                break;
            case Busy.Trace:
                h.Scene.OnClickLaunch();
                break;
            case Busy.DoneAction:
                h.Scene.OnClickLaunch();
                // The wait ends as soon as DoneAction is seen, well before the half second after
                // which a failed run goes back to Normal.
                h.Shell.Until(() => h.Scene.GetState() == GameSceneState.DoneAction, "the balls done", 1200);
                break;
        }
        // Guards the setup: without this check a state that was not reached would let the refusals
        // be tested on the wrong board.
        Assert.Equal(busy.ToString(), h.Scene.GetState().ToString());
    }

    /// <summary>
    /// Pairs 6 states with 6 requests, which gives 36 rows. A new enum member joins the table by
    /// itself.
    /// </summary>
    public static TheoryData<Busy, Ask> EveryBusyState()
    {
        var data = new TheoryData<Busy, Ask>();
        foreach (Busy b in Enum.GetValues<Busy>())
        {
            foreach (Ask a in Enum.GetValues<Ask>()) data.Add(b, a);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryBusyState))]
    public void A_busy_board_refuses_every_request_but_a_stop_during_the_run(Busy busy, Ask ask)
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(4));
        h.Drag(h.Slot(0), h.Cell(0, 0));
        Plate placed = h.PlateOnCell(0, 0)!;
        h.Scene.SetSelectedPlate(placed);
        // These figures are taken before Into, so whatever entering the state changes by itself
        // has to be allowed for in the checks below.
        int undo = h.Scene.UndoCount, hints = h.Scene.ShowHintCount, tries = h.Scene.TryCount, launches = h.Scene.LaunchId;
        float rotation = placed.PlateTransform.Rotation;
        Into(h, busy);
        GameSceneState state = h.Scene.GetState();

        switch (ask)
        {
            case Ask.Menu: h.Scene.OnClickMenu(); break;
            case Ask.Hint: h.Scene.OnClickHint(); break;
            case Ask.Turn: h.Scene.OnClickLeftRotate(); break;
            case Ask.Remove: h.Scene.OnClickDestroy(); break;
            case Ask.Launch: h.Scene.OnClickLaunch(); break;
            case Ask.Undo: h.Scene.Undo(); break;
        }

        // A launch during the run is the one pair that has an effect: it stops the run, and the
        // stopped run counts as a try. The test returns here because the checks below describe a
        // refusal.
        if (busy == Busy.Trace && ask == Ask.Launch)
        {
            // The stop puts the board back at once, in the same frame.
            Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
            Assert.Equal(tries + 1, h.Scene.TryCount);
            return;
        }
        Assert.Equal(state, h.Scene.GetState());
        Assert.Null(h.Shell.Game.Dialogs.TopDialog);
        Assert.Equal(hints, h.Scene.ShowHintCount);
        // Into has launched once for Trace and DoneAction, so one more is expected there. An
        // accepted request would make it two.
        Assert.Equal(launches + (busy is Busy.Trace or Busy.DoneAction ? 1 : 0), h.Scene.LaunchId);
        // Rotate and Destroy are left out because Into itself has acted on this plate, so its
        // angle says nothing about the request.
        if (busy != Busy.Rotate && busy != Busy.Destroy) Assert.Equal(rotation, placed.PlateTransform.Rotation);
        if (busy != Busy.Destroy) Assert.True(placed.Exists() && !placed.IsDestroying);
        // This leaves Drag and Swipe, which Into enters without placing, turning, removing or
        // launching anything.
        if (busy is not (Busy.Trace or Busy.DoneAction) && busy != Busy.Rotate && busy != Busy.Destroy) Assert.Equal(undo, h.Scene.UndoCount);
        // Ends the press that the Drag case still holds, at the point where it left the pointer.
        h.Host.PointerUp(h.Slot(1).X, h.Slot(1).Y - 60f);
    }

    [Fact]
    public void A_stop_restores_at_once_and_the_stopped_run_can_neither_clear_nor_end_a_later_drag()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        bool cleared = false;
        h.Scene.OnStageCleared.AddListener(() => cleared = true);
        // The mirror on (2, 1) solves this board, so a run that went on after the stop would clear
        // it and be noticed.
        h.Drag(h.Slot(0), h.Cell(2, 1));
        h.Scene.OnClickLaunch();
        Assert.Equal(GameSceneState.Trace, h.Scene.GetState());
        int tries = h.Scene.TryCount;
        h.Scene.OnClickLaunch();
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(tries + 1, h.Scene.TryCount);

        // The old run's end arrives late while the player drags: nobody hears it.
        h.Host.PointerDown(h.Slot(0).X, h.Slot(0).Y);
        h.Host.MovePointer(h.Slot(0).X, h.Slot(0).Y - 80f);
        h.Host.Step(2);
        Assert.Equal(GameSceneState.Drag, h.Scene.GetState());
        h.Scene.DoneAllLauncherSets();
        Assert.Equal(GameSceneState.Drag, h.Scene.GetState());
        h.Host.PointerUp(h.Slot(0).X, h.Slot(0).Y - 80f);
        // Five seconds give a clear left over from the stopped run time to show itself before the
        // flag is read.
        h.Host.RunFor(5f);
        Assert.False(cleared);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    [Fact]
    public void A_failed_run_waits_half_a_second_in_DoneAction_then_the_board_is_back()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        // The solving cell is (2, 1), so a mirror on (1, 1) makes the run fail. The last check
        // shows that a failure leaves the player's plate where it was.
        h.Drag(h.Slot(0), h.Cell(1, 1));
        int tries = h.Scene.TryCount;
        h.Scene.OnClickLaunch();
        h.Shell.Until(() => h.Scene.GetState() == GameSceneState.DoneAction, "the balls done", 1200);
        // The two steps close in on the half second: after 0.4 s the state must still be
        // DoneAction, after 0.6 s it must be Normal.
        h.Host.RunFor(0.4f);
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
        h.Host.RunFor(0.2f);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(tries + 1, h.Scene.TryCount);
        Assert.NotNull(h.PlateOnCell(1, 1));
    }

    /// <summary>
    /// New stars are the play's stars less the stored ones, but not below zero, and the higher
    /// count is kept. With 2 stored and 3 played, 1 is added and 3 are kept; with 3 stored and 2
    /// played, nothing is added and 3 stay.
    /// </summary>
    [Theory]
    // stored stars, blanks placed besides the mirror, stars of the play, new stars, stars kept
    [InlineData(2, 0, 3, 1, 3)]
    [InlineData(3, 1, 2, 0, 3)]
    [InlineData(0, 1, 2, 2, 2)]
    public void A_clear_stores_the_best_stars_and_adds_only_the_new_ones_to_the_currency(int stored, int blanks, int stars, int added, int kept)
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        // The fixture board is saved under level 1, stage 0, so the record goes there before the
        // launch and is read back from there after the clear.
        PXSaveUtil.SetStageSaveInfo(1, 0, StageState.Unlocked, stored);
        int kiren = PXSaveUtil.GetKiren();
        bool cleared = false;
        h.Scene.OnStageCleared.AddListener(() => cleared = true);
        h.Drag(h.Slot(0), h.Cell(2, 1));
        // The blank does not hinder the balls but counts as a placed plate: two plates earn 2
        // stars where the mirror alone earns 3.
        if (blanks > 0) h.Drag(h.Slot(1), h.Cell(0, 0));
        h.Scene.OnClickLaunch();
        h.Shell.Until(() => cleared, "the clear", 1200);

        Assert.Equal(stars, h.Scene.EvaluatePlay());
        Assert.Equal(added, h.Scene.NewStarNum);
        Assert.Equal(kiren + added, PXSaveUtil.GetKiren());
        StageSaveInfo info = PXSaveUtil.GetStageSaveInfo(1, 0)!;
        Assert.Equal(StageState.Clear, info.State);
        Assert.Equal(kept, info.StarNum);
        Assert.Equal(GameSceneState.DoneAction, h.Scene.GetState());
    }

    [Fact]
    public void A_clear_without_a_stored_record_counts_as_an_open_stage_and_stores_the_clear()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        // With the record gone there are no stored stars to subtract, so all 3 count as new.
        PXSaveUtil.SetStageSaveInfo(1, 0, null);
        bool cleared = false;
        h.Scene.OnStageCleared.AddListener(() => cleared = true);
        h.Drag(h.Slot(0), h.Cell(2, 1));
        h.Scene.OnClickLaunch();
        h.Shell.Until(() => cleared, "the clear", 1200);
        Assert.Equal(3, h.Scene.NewStarNum);
        Assert.Equal(new StageSaveInfo(StageState.Clear, 3).StarNum, PXSaveUtil.GetStageSaveInfo(1, 0)!.StarNum);
        Assert.Equal(StageState.Clear, PXSaveUtil.GetStageSaveInfo(1, 0)!.State);
    }

    /// <summary>
    /// Stage indexes start at 0, so 9 and 19 are the tenth and twentieth stages, each the last of
    /// its ten.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(9, true)]
    [InlineData(19, true)]
    public void The_tenth_stage_of_a_group_plays_its_own_music_and_shows_the_clear_performance_first(int stage, bool tenth)
    {
        using var h = new PlayHarness(level: 1, stage: stage);
        Assert.Equal(tenth, h.Scene.StageMusic == PXAudioManagerKeyWord.GameBGM3);
        // The real stage was entered for its music. The board is then swapped for one that a
        // single known drop clears, while the stage index still decides on the performance.
        h.Play(PlayStages.OneMirror());
        bool cleared = false;
        h.Scene.OnStageCleared.AddListener(() => cleared = true);
        h.Drag(h.Slot(0), h.Cell(2, 1));
        h.Scene.OnClickLaunch();
        h.Shell.Until(() => h.Scene.GetState() == GameSceneState.DoneAction, "the balls done", 1200);
        // Timing starts when the balls are done, so their travel does not count towards the limits
        // below.
        float start = Clock.Time;
        h.Shell.Until(() => cleared, "the clear", 1200);
        float waited = Clock.Time - start;
        if (tenth) Assert.True(waited > 2.5f, "the performance ran for " + waited + " s");
        else Assert.True(waited < 1f, "the clear took " + waited + " s");
    }

    [Fact]
    public void A_board_the_simulation_cannot_take_refuses_the_launch_and_stays_in_Normal()
    {
        using var h = new PlayHarness(fixture: PlayStages.TooLarge());
        h.Scene.OnClickLaunch();
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        // The refusal comes before the launch is counted: there is no simulation result and
        // LaunchId is still 0.
        Assert.Null(h.Scene.SimulatedData);
        Assert.Equal(0, h.Scene.LaunchId);
    }

    [Fact]
    public void A_second_turn_or_a_remove_while_a_plate_turns_or_glides_is_refused_and_leaves_no_ghost()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        h.Drag(h.Slot(1), h.Cell(0, 0));
        Plate plate = h.PlateOnCell(0, 0)!;
        h.Scene.SetSelectedPlate(plate);
        // This call starts a turn of 90 degrees. The four after it come before any frame is
        // stepped and must be dropped, so the plate ends at 90 and still stands on its cell.
        h.Scene.OnClickLeftRotate();
        h.Scene.OnClickLeftRotate();
        h.Scene.RotatePlate(plate, true);
        h.Scene.OnClickDestroy();
        h.Scene.DestroyPlate(plate);
        h.Settle();
        Assert.Equal(90f, plate.PlateTransform.Rotation);
        Assert.True(plate.Exists());
        Assert.Contains(plate, h.Holder.Plates);
        Assert.Same(plate, h.PlateOnCell(0, 0));

        // A plate still gliding to its cell is not turned either.
        h.Host.Drag(h.Slot(0), h.Cell(1, 1), 6);
        Plate gliding = h.PlateOnCell(1, 1)!;
        // Guards the setup: a plate that had already arrived could be turned, and the check for 0
        // degrees would then fail for the wrong reason.
        Assert.True(gliding.IsMoving);
        h.Scene.RotatePlate(gliding, true);
        h.Settle();
        Assert.Equal(0f, gliding.PlateTransform.Rotation);
        Assert.Equal(2, h.Scene.GetCurrentPlaceNum());
    }

    [Fact]
    public void A_missing_level_name_shows_a_plain_level_number()
    {
        using var h = new PlayHarness(level: 1, stage: 0);
        // Index 41 has no level name, so the header falls back to the index plus one, 42. The
        // label is built in OnInitGame, which is why it is called again; the final 1 is stage
        // index 0 plus one.
        h.Shell.Game.Services.Parameters.CurrentLevelIdx_____notReplaced = 41;
        h.Scene.HeaderController!.OnInitGame();
        Assert.Equal("Level 42 1", h.Scene.HeaderController._levelLabel!.Text);
    }

    [Fact]
    public void Esc_opens_the_game_menu_and_the_menu_button_does_the_same()
    {
        using var h = new PlayHarness(level: 1, stage: 0);
        h.Press(Key.Escape);
        // The slide has to be over as well, so that the next Escape meets a menu at rest.
        h.Shell.Until(() => h.Shell.Game.Dialogs._gameMenu!.IsShowing && !h.Shell.Game.Dialogs.IsSliding, "the game menu");
        h.Press(Key.Escape);
        h.Shell.Until(() => h.Shell.Game.Dialogs.TopDialog == null && !h.Shell.Game.Dialogs.IsSliding, "the menu closed");
        h.Click(h.Scene._menuButton!);
        h.Shell.Until(() => h.Shell.Game.Dialogs._gameMenu!.IsShowing, "the game menu from its button");
    }
}
