/*
 * Drives the play screen with mouse, wheel and keys and checks the plates, cells, selection and
 * undo entries that result. Each test builds its own PlayHarness on a small fixture board, so no
 * state passes from one to the next. Drag on the harness lets the game run on by itself, while
 * Click and Press do not, so tests call Settle before they read a result that takes frames to
 * arrive. Cells are (x, y) with y growing upward, as the Up key moves the cursor.
 */
using DQ.MZ.Game;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using Nexo.Input;

namespace DQ.MZ.Tests.Play;

public sealed class DesktopInputTests : GameTest
{
    [Fact]
    public void A_right_click_turns_a_placed_plate_right_and_leaves_a_pallet_plate_alone()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        h.Drag(h.Slot(0), h.Cell(1, 1));
        Plate placed = h.PlateOnCell(1, 1)!;
        h.Click(h.Cell(1, 1), PointerButton.Right);
        h.Settle();
        // A right turn takes 90 off and wraps below zero: 0 - 90 becomes 270.
        Assert.Equal(270f, placed.PlateTransform.Rotation);
        // Two undo entries are expected, one for the drop and one for the turn.
        Assert.Equal(1, h.Scene.UndoCount - 1);
        h.Click(h.Slot(1), PointerButton.Right);
        h.Settle();
        Assert.Equal(0f, h.PlateOnSlot(1)!.PlateTransform.Rotation);
    }

    /// <summary>
    /// Scrolling by -1 takes the centre from 1 to 2. For +1 the right button first moves it to 2
    /// and the wheel brings it back to 1, so a wheel that did nothing would leave 2 and fail.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2)]
    [InlineData(1f, 1)]
    public void The_wheel_over_the_pallet_scrolls_it_and_over_the_board_does_nothing(float delta, int centre)
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(4));
        PalletViewBaseManager pallet = h.Scene.PalletViewBaseManager!;
        Assert.Equal(1, pallet.CurrentCenterIdx);
        Vec2 board = h.Cell(1, 1);
        h.Host.Scroll(board.X, board.Y, delta);
        h.Settle();
        Assert.Equal(1, pallet.CurrentCenterIdx);
        // The point is worked out once, before any scroll, so it remains the same place on the
        // screen when the slots move under it.
        Vec2 slot = h.Slot(1);
        if (delta > 0f) h.Scene.OnClickRight();
        h.Settle();
        h.Host.Scroll(slot.X, slot.Y, delta);
        h.Settle();
        Assert.Equal(centre, pallet.CurrentCenterIdx);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(18f)]
    public void A_dragged_plate_stays_under_the_point_it_was_grabbed_by_and_lands_in_the_cell_under_the_pointer(float grabX)
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        Plate plate = h.PlateOnSlot(0)!;
        // Press and target carry the same offset from their centres. If the plate keeps its grab
        // point, its centre ends on the cell's centre even with the pointer 18 to the right of it.
        Vec2 press = h.Slot(0) + new Vec2(grabX, 0f), target = h.Cell(0, 0) + new Vec2(grabX, 0f);
        h.Host.PointerDown(press.X, press.Y);
        // A first move well past the drag threshold, then on in small steps.
        Vec2 jump = press + new Vec2(0f, -120f);
        h.Host.MovePointer(jump.X, jump.Y);
        h.Host.Step();
        for (int i = 1; i <= 8; i++)
        {
            Vec2 p = Vec2.Lerp(jump, target, i / 8f);
            h.Host.MovePointer(p.X, p.Y);
            h.Host.Step();
        }
        // Read before the button is released, so it shows where the drag draws the plate and not
        // where the drop puts it.
        Vec2 shown = h.ToScreen(plate.Transform.Position);
        Assert.True(Vec2.Distance(shown, h.Cell(0, 0)) < 2f, "the plate is drawn at " + shown + ", the cell is at " + h.Cell(0, 0));
        h.Host.PointerUp(target.X, target.Y);
        h.Settle();
        Assert.Same(plate, h.PlateOnCell(0, 0));
    }

    [Fact]
    public void The_first_Tab_shows_the_cursor_on_the_pallet_and_the_next_one_takes_it_to_the_board()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        Assert.False(h.Keys.IsCursorShown);
        h.Press(Key.Tab);
        h.Host.Step();
        Assert.True(h.Keys.IsCursorShown);
        Assert.False(h.Keys.OnBoard);
        // Showing the cursor also selects the plate in its slot.
        Assert.Same(h.PlateOnSlot(h.Keys.CursorSlot), h.Scene.SelectedPlateSet);
        h.Press(Key.Tab);
        Assert.True(h.Keys.OnBoard);
        // Back on the pallet, Enter picks the plate up.
        h.Press(Key.Tab);
        // This is the third Tab's follow-up: Tab switches between pallet and board, so Enter acts
        // on the pallet slot again.
        h.Press(Key.Enter);
        Assert.True(h.Keys.IsCarrying);
    }

    [Fact]
    public void The_arrow_keys_move_the_pallet_cursor_one_slot_and_scroll_the_pallet_only_to_keep_it_in_view()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(4));
        PalletViewBaseManager pallet = h.Scene.PalletViewBaseManager!;
        // The cursor comes up on the centre slot, 1, and moves on from there.
        h.Press(Key.Right);
        h.Settle();
        // Slot 2 is in view while slot 1 is the centre, so the first press moves the cursor alone.
        // The second reaches slot 3, and the centre has to follow to 2.
        Assert.Equal((2, 1), (h.Keys.CursorSlot, pallet.CurrentCenterIdx));
        h.Press(Key.Right);
        h.Settle();
        Assert.Equal((3, 2), (h.Keys.CursorSlot, pallet.CurrentCenterIdx));
        // On the board the sideways keys move the cursor alone.
        h.Press(Key.Tab);
        h.Press(Key.Left);
        h.Press(Key.Left);
        h.Settle();
        // Two presses to the left on the board would have changed the centre if they still reached
        // the pallet.
        Assert.Equal(2, pallet.CurrentCenterIdx);
    }

    /// <summary>
    /// The pairs are the direction of the pull, scaled by 40 a frame: (-0.4, -1) goes 16 to the
    /// left and 40 up. Screen Y runs down, so -1 is upward.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(0.3f, -1f)]
    [InlineData(-0.4f, -1f)]
    public void A_drag_that_moves_mostly_upward_from_the_first_frame_picks_the_pallet_plate_up(float dx, float dy)
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        Vec2 from = h.Slot(0), to = h.Cell(2, 1);
        // The button goes down and the pointer moves in the same frame, as a quick hand does.
        h.Host.Input.PointerPosition = from;
        h.Host.Input.SetButton(PointerButton.Left, true);
        h.Host.Input.PointerPosition = new Vec2(from.X + dx * 40f, from.Y + dy * 40f);
        // Only now does a frame run, so the first one that sees the button down already finds the
        // pointer 40 away from the press.
        h.Host.Step();
        for (int k = 2; k <= 3; k++)
        {
            h.Host.MovePointer(from.X + dx * 40f * k, from.Y + dy * 40f * k);
            h.Host.Step();
        }
        // The path starts again from the slot on a straight line to the cell, ending exactly on it
        // at i = 8, where the button is released.
        for (int i = 1; i <= 8; i++)
        {
            h.Host.MovePointer(from.X + (to.X - from.X) * i / 8f, from.Y + (to.Y - from.Y) * i / 8f);
            h.Host.Step();
        }
        h.Host.PointerUp(to.X, to.Y);
        h.Settle();
        Assert.NotNull(h.PlateOnCell(2, 1));
    }

    [Fact]
    public void A_selected_plate_gets_a_bright_outline_that_goes_with_the_selection()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        h.Drag(h.Slot(0), h.Cell(1, 1));
        Plate plate = h.PlateOnCell(1, 1)!;
        // Dropping a plate does not select it; the click that follows does.
        Assert.False(plate.HasSelectionOutline);
        h.Click(h.Cell(1, 1));
        Assert.Same(plate, h.Scene.SelectedPlateSet);
        Assert.True(plate.HasSelectionOutline);
        h.Scene.DisableSelect();
        Assert.False(plate.HasSelectionOutline);
        // A tap on the board's empty back cancels the selection too.
        h.Click(h.Cell(1, 1));
        // The plate was selected again just before, so the null below comes from this tap on an
        // empty cell and not from DisableSelect.
        h.Click(h.Cell(0, 2));
        Assert.Null(h.Scene.SelectedPlateSet);
    }

    [Fact]
    public void Carrying_by_keyboard_drops_with_the_rules_of_the_mouse_and_Esc_puts_the_plate_back()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(1));
        // Pallet slot 0 to cell (0, 0).
        h.Press(Key.Enter);
        h.Press(Key.Tab);
        h.Press(Key.Enter);
        h.Settle();
        Plate first = h.PlateOnCell(0, 0)!;
        // Slot 1 onto (0, 0): the pallet plate replaces the player's plate.
        h.Press(Key.Tab);
        h.Press(Key.Right);
        Assert.Equal(1, h.Keys.CursorSlot);
        h.Press(Key.Enter);
        h.Press(Key.Tab);
        h.Press(Key.Enter);
        h.Settle();
        // The replaced plate is destroyed, not sent back to the pallet or swapped.
        Assert.False(first.Exists());
        Plate second = h.PlateOnCell(0, 0)!;
        // Picked up and carried to (2, 2), a fixed plate: back where it was.
        h.Press(Key.Enter);
        h.Press(Key.Right);
        h.Press(Key.Right);
        h.Press(Key.Up);
        h.Press(Key.Up);
        h.Press(Key.Up);
        // From (0, 0), two presses right give x = 2. Three presses up give 1, 2 and again 2, so
        // the cursor stops at the edge and does not wrap round.
        Assert.Equal(new Vec2i(2, 2), h.Keys.CursorCell);
        h.Press(Key.Enter);
        h.Settle();
        Assert.Same(second, h.PlateOnCell(0, 0));
        // Esc cancels a carry and opens no menu.
        h.Press(Key.Left);
        // Two left and two down return the cursor to (0, 0), where the second plate still lies.
        h.Press(Key.Left);
        h.Press(Key.Down);
        h.Press(Key.Down);
        h.Press(Key.Enter);
        Assert.True(h.Keys.IsCarrying);
        h.Press(Key.Escape);
        h.Settle();
        Assert.False(h.Keys.IsCarrying);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Same(second, h.PlateOnCell(0, 0));
        // Esc is used up by the cancelled carry, so the same press must not reach the menu.
        Assert.Null(h.Shell.Game.Dialogs.TopDialog);
        // Carried back to the pallet, a placed plate is removed.
        h.Press(Key.Enter);
        h.Press(Key.Tab);
        h.Press(Key.Enter);
        h.Settle();
        Assert.Null(h.PlateOnCell(0, 0));
        // The removed plate no longer counts as placed, and the replaced one had already left the
        // count.
        Assert.Equal(0, h.Scene.GetCurrentPlaceNum());
    }

    [Fact]
    public void Turn_remove_hint_and_launch_keys_act_like_their_buttons_and_wait_while_a_dialog_is_open()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        h.Press(Key.Enter);
        h.Press(Key.Tab);
        h.Press(Key.Right);
        h.Press(Key.Right);
        h.Press(Key.Up);
        h.Press(Key.Enter);
        h.Settle();
        Plate plate = h.PlateOnCell(2, 1)!;
        // E turns right, 0 to 270, and Q turns left, 270 to 0.
        h.Press(Key.E);
        h.Settle();
        Assert.Equal(270f, plate.PlateTransform.Rotation);
        h.Press(Key.Q);
        h.Settle();
        Assert.Equal(0f, plate.PlateTransform.Rotation);

        h.Scene.OnClickMenu();
        h.Shell.Until(() => h.Shell.Game.Dialogs._gameMenu!.IsShowing && !h.Shell.Game.Dialogs.IsSliding, "the menu");
        // With the menu open, Space must not launch and Delete must not remove the plate; the
        // state and the plate are checked right after.
        h.Press(Key.Space);
        h.Press(Key.Delete);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.True(plate.Exists());
        h.Press(Key.Escape);
        h.Shell.Until(() => h.Shell.Game.Dialogs.TopDialog == null && !h.Shell.Game.Dialogs.IsSliding, "the menu closed");

        h.Press(Key.Space);
        Assert.Equal(GameSceneState.Trace, h.Scene.GetState());
        // Space works both ways: it starts the trace from the normal state and ends it from the
        // trace.
        h.Press(Key.Space);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        h.Press(Key.H);
        Assert.Equal(1, h.Scene.ShowHintCount);
        h.Settle();
        h.Press(Key.F1);
        Assert.True(h.Keys.IsLegendShown);
        h.Press(Key.F1);
        Assert.False(h.Keys.IsLegendShown);
    }
}
