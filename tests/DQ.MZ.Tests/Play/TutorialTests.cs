/*
 * Plays the two tutorial stages of level 0 by mouse and by keyboard, and checks the locked keys,
 * failed launches and the moving hand on the way. Step compares one moment of the tutorial with
 * the expected progress, mask, gesture and buttons. Cleared hooks the clear event and is called
 * before the launch, once for each stage entered. Some tests swap in a board of their own with
 * Play while the tutorial of the entered stage goes on.
 */
using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using Nexo.Input;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;

namespace DQ.MZ.Tests.Play;

public sealed class TutorialTests : GameTest
{
    /// <summary>
    /// The scene and its Tutorial each report the progress, and the two must agree. The hint and
    /// menu buttons are expected to be locked at every step, while the launch button opens once the
    /// last step is done.
    /// </summary>
    private static void Step(PlayHarness h, int progress, int mask, int gesture, bool launch)
    {
        Assert.Equal(progress, h.Scene.TutorialProgress);
        Assert.Equal(progress, h.Scene.Tutorial!.Progress);
        Assert.Equal(mask, h.Scene.Tutorial.ShownMask);
        Assert.Equal(gesture, h.Scene.Tutorial.GestureMode);
        Assert.Equal(launch, h.Scene._launchButton!.Interactable);
        Assert.False(h.Scene._hintButton!.Interactable);
        Assert.False(h.Scene._menuButton!.Interactable);
    }

    /// <summary>
    /// Hands back a function and not a value, because the flag is set later by the event. Each call
    /// makes a new flag: the second stage needs its own, or the true left by the first would end
    /// its wait at once.
    /// </summary>
    private static bool Cleared(PlayHarness h, out Func<bool> cleared)
    {
        bool done = false;
        h.Scene.OnStageCleared.AddListener(() => done = true);
        cleared = () => done;
        return true;
    }

    [Fact]
    public void Both_tutorial_stages_go_step_by_step_with_the_mouse_and_clear()
    {
        using var h = new PlayHarness(level: 0, stage: 0);
        Cleared(h, out Func<bool> cleared);
        Step(h, 0, 0, 0, false);
        // The step wants (1, 0), so a drop on (1, 1) does not count. Progress stays at 0 and the
        // plate can be dragged from slot 0 again.
        h.Drag(h.Slot(0), h.Cell(1, 1));
        Step(h, 0, 0, 0, false);
        h.Drag(h.Slot(0), h.Cell(1, 0));
        Step(h, 1, 3, 1, true);
        h.Click(h.Scene._launchButton!);
        // While the balls run there is no step: progress, mask and gesture are all -1, and the
        // launch button stays usable.
        Step(h, -1, -1, -1, true);
        h.Shell.Until(cleared, "the first tutorial cleared", 1200);
        Assert.Equal(StageState.Clear, PXSaveUtil.GetStageSaveInfo(0, 0)!.State);

        h.Enter(0, 1);
        Cleared(h, out cleared);
        Step(h, 0, 0, 0, false);
        h.Drag(h.Slot(0), h.Cell(1, 0));
        // The second stage has three steps, a plate on (1, 0), a plate on (1, 1) and a turn of the
        // latter. The launch stays locked until progress 3.
        Step(h, 1, 1, 0, false);
        h.Drag(h.Slot(0), h.Cell(1, 1));
        Step(h, 2, 2, 1, false);
        // The turn buttons do nothing in the tutorial; a tap selects, a second tap turns.
        h.Scene.OnClickLeftRotate();
        h.Click(h.Cell(1, 1));
        h.Settle();
        Step(h, 2, 2, 1, false);
        h.Click(h.Cell(1, 1));
        h.Settle();
        Step(h, 3, 3, 1, true);
        h.Click(h.Scene._launchButton!);
        h.Shell.Until(cleared, "the second tutorial cleared", 1200);
        Assert.Equal(3, PXSaveUtil.GetStageSaveInfo(0, 1)!.StarNum);
    }

    [Fact]
    public void Both_tutorial_stages_go_step_by_step_by_keyboard_alone()
    {
        using var h = new PlayHarness(level: 0, stage: 0);
        Cleared(h, out Func<bool> cleared);
        // Enter picks up the pallet plate, Tab takes the cursor to the board, Right brings it to
        // (1, 0), and the second Enter drops the plate there.
        h.Press(Key.Enter);
        Assert.True(h.Keys.IsCarrying);
        Assert.Equal(GameSceneState.Drag, h.Scene.GetState());
        h.Press(Key.Tab);
        h.Press(Key.Right);
        Assert.Equal(new Vec2i(1, 0), h.Keys.CursorCell);
        Assert.True(h.Keys.IsCursorShown);
        h.Press(Key.Enter);
        h.Settle();
        Step(h, 1, 3, 1, true);
        h.Press(Key.Space);
        h.Shell.Until(cleared, "the first tutorial cleared", 1200);

        h.Enter(0, 1);
        Cleared(h, out cleared);
        h.Press(Key.Enter);
        h.Press(Key.Tab);
        h.Press(Key.Right);
        h.Press(Key.Enter);
        h.Settle();
        Step(h, 1, 1, 0, false);
        // The cursor comes back to the board on (1, 0), where the last plate was dropped, so one
        // Up is enough to reach (1, 1).
        h.Press(Key.Tab);
        h.Press(Key.Enter);
        h.Press(Key.Tab);
        h.Press(Key.Up);
        Assert.Equal(new Vec2i(1, 1), h.Keys.CursorCell);
        h.Press(Key.Enter);
        h.Settle();
        Step(h, 2, 2, 1, false);
        // The step waits for a tap on the plate the cursor selected: the turn keys do nothing, Space taps.
        Assert.Same(h.PlateOnCell(1, 1), h.Scene.SelectedPlateSet);
        h.Press(Key.Q);
        h.Settle();
        Step(h, 2, 2, 1, false);
        h.Press(Key.Space);
        h.Settle();
        Step(h, 3, 3, 1, true);
        h.Press(Key.Space);
        h.Shell.Until(cleared, "the second tutorial cleared", 1200);
    }

    [Fact]
    public void The_keys_of_the_locked_buttons_do_nothing_in_the_tutorial()
    {
        using var h = new PlayHarness(level: 0, stage: 0);
        h.Drag(h.Slot(0), h.Cell(1, 0));
        Step(h, 1, 3, 1, true);
        // Esc would open the menu, H show a hint and Ctrl+Z take the step's plate back off its cell.
        h.Press(Key.Escape);
        h.Press(Key.H);
        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        Assert.Null(h.Shell.Game.Dialogs.TopDialog);
        Assert.Equal(0, h.Scene.ShowHintCount);
        Assert.NotNull(h.PlateOnCell(1, 0));
        Step(h, 1, 3, 1, true);
    }

    [Fact]
    public void A_pallet_plate_in_slot_1_is_no_tutorial_cell_and_cannot_be_turned_past_a_step()
    {
        var stage = Stage(3, 3, [Fixed(0, 0, 0f, Launcher(1, 1, 0f)), Fixed(2, 0, 0f, Goal(1, 1))],
            [Pallet(Board(1, 1, 45f)), Pallet(Board(1, 1, 45f)), Pallet(Board(1, 1, 45f))], [Answer(1, 0, 0f, 0), Answer(1, 1, 90f, 0)]);
        using var h = new PlayHarness(level: 0, stage: 1);
        h.Play(stage);
        Plate inSlot1 = h.PlateOnSlot(1)!;
        // Slot 1 carries the index (1, 0), the same numbers as the answer cell (1, 0). Going by
        // the index alone would take this pallet plate for one that is already placed.
        Assert.Equal(new Vec2i(1, 0), inSlot1.OriginViewBase!.Idx);
        // On a placed plate the first click selects and the second turns. Here neither may happen,
        // so the angle stays 0 and nothing is selected.
        h.Click(h.Slot(1));
        h.Click(h.Slot(1));
        h.Settle();
        Assert.Equal(0f, inSlot1.PlateTransform.Rotation);
        Assert.Null(h.Scene.SelectedPlateSet);
        Assert.Equal(0, h.Scene.TutorialProgress);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tutorial_launch_that_fails_or_is_stopped_clears_the_players_plates_and_starts_again_at_step_0(bool stop)
    {
        // An obstacle where the step wants a plate: the launch can only fail.
        var stage = Stage(3, 3, [Fixed(0, 0, 0f, Launcher(1, 1, 0f)), Fixed(2, 0, 0f, Goal(1, 1))], [Pallet(Obstacle(1, 1, LightAttribute.Blue))], [Answer(1, 0, 0f, 0)]);
        using var h = new PlayHarness(level: 0, stage: 0);
        h.Play(stage);
        h.Drag(h.Slot(0), h.Cell(1, 0));
        Step(h, 1, 3, 1, true);
        h.Scene.OnClickLaunch();
        // The second launch call stops the run at once; the other path lets the balls finish and
        // fail.
        if (stop) h.Scene.OnClickLaunch();
        else h.Shell.Until(() => h.Scene.GetState() == GameSceneState.DoneAction, "the balls done", 1200);
        // One second outlasts the half-second wait after a failed run, so both paths are back in
        // Normal by now.
        h.Host.RunFor(1f);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        // An ordinary failed run keeps the player's plates, but the tutorial takes them off the
        // board. The plate is in slot 0 again, ready for the drag below.
        Assert.Null(h.PlateOnCell(1, 0));
        Assert.Equal(0, h.Scene.GetCurrentPlaceNum());
        Step(h, 0, 0, 0, false);
        h.Drag(h.Slot(0), h.Cell(1, 0));
        Step(h, 1, 3, 1, true);
    }

    [Fact]
    public void The_hand_taps_out_and_back_once_a_cycle_and_rests_half_a_second_at_the_end_of_a_slide()
    {
        using var h = new PlayHarness(level: 0, stage: 0);
        Tutorial t = h.Scene.Tutorial!;
        // With a cycle of 1 s and a reach of 10 along x, the hand goes from 100 to 110 in the
        // first half second and is back at 100 after the second. The tolerance of 0.6 leaves room
        // for the frame steps.
        t._pointDuration = 1f;
        t._pointLength = 10f;
        t._pointDir = new Vec2(1f, 0f);
        t.PointGesture(new Vec2(100f, 50f));
        h.Host.RunFor(0.5f);
        Assert.Equal(110f, t.GesturePosition.X, 0.6f);
        h.Host.RunFor(0.5f);
        Assert.Equal(100f, t.GesturePosition.X, 0.6f);

        // The slide takes 0.5 s and the rest another 0.5 s. At 0.55 s and 0.85 s the hand
        // therefore stands at 200, and at 1.15 s it has left the end again, so X is below 200.
        t._moveDuration = 0.5f;
        t.MoveGesture(new Vec2(0f, 0f), new Vec2(200f, 0f));
        h.Host.RunFor(0.55f);
        Assert.Equal(200f, t.GesturePosition.X, 0.01f);
        Assert.True(t.IsMoveWait);
        h.Host.RunFor(0.3f);
        Assert.Equal(200f, t.GesturePosition.X, 0.01f);
        h.Host.RunFor(0.3f);
        Assert.True(t.GesturePosition.X < 200f);
    }
}
