/*
 * Checks how pointer gestures become swipes, drags or nothing, and how the board recovers when a
 * gesture or animation is cut short. Tests that look at the middle of a gesture press, move frame
 * by frame, read the scene state and only then release; the others use the host's complete drag
 * and click. The swiping and destroying flags are static on Plate, so they outlive a single stage
 * and are checked for being cleared. The last tests call the plate's own move, scale and transform
 * methods to pin down when callbacks run.
 */
using DQ.MZ.Game;
using Nexo;
using Nexo.Input;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class GestureTests : GameTest
{
    private static void Press(BoardHarness h, Vec2 at) => h.Host.PointerDown(at.X, at.Y);

    /// <summary>
    /// Runs one frame after the move, so a check that follows sees the board's response to it.
    /// </summary>
    private static void MoveTo(BoardHarness h, Vec2 at)
    {
        h.Host.MovePointer(at.X, at.Y);
        h.Host.Step();
    }

    /// <summary>
    /// The pairs are directions of length about 1. (0.95, 0.31) lies some 18° off horizontal and
    /// swipes, while (0.8, 0.6) lies some 37° off and drags; the negated pair shows that a swipe
    /// works both ways.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.31f, true)]
    [InlineData(-0.95f, -0.31f, true)]
    [InlineData(0.8f, 0.6f, false)]
    [InlineData(0f, -1f, false)]
    public void A_sideways_first_move_on_a_pallet_plate_swipes_the_pallet_any_other_drags_the_plate(float dx, float dy, bool swipes)
    {
        // Four blanks and the mirror make five slots, enough for the pallet to scroll; up to three
        // would stay put.
        using var h = new BoardHarness(WithBlanks(4));
        Vec2 start = h.Slot(1);
        Plate plate = h.PlateOnSlot(1)!;
        // The slots' common parent is what a swipe shifts, so its x tells a swipe from a drag.
        Vec3 holderAt = h.Board.Pallet.ViewBaseList[0].Node.Parent!.Transform.Position;

        Press(h, start);
        MoveTo(h, start + new Vec2(dx, dy) * 40f);
        MoveTo(h, start + new Vec2(dx, dy) * 80f);

        Assert.Equal(swipes, Plate.IsSwipingAnyPlate);
        Assert.Equal(swipes ? GameSceneState.Normal : GameSceneState.Drag, h.Scene.GetState());
        Assert.Equal(swipes ? null : plate, h.Scene.DraggedPlate);
        Vec3 holderNow = h.Board.Pallet.ViewBaseList[0].Node.Parent!.Transform.Position;
        Assert.Equal(swipes, MathF.Abs(holderNow.X - holderAt.X) > 0.1f);

        h.Host.PointerUp(start.X + dx * 80f, start.Y + dy * 80f);
        h.Settle();
        Assert.False(Plate.IsSwipingAnyPlate);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Null(h.Scene.DraggedPlate);
    }

    [Fact]
    public void A_quick_sideways_flick_on_the_pallet_scrolls_it_by_one_slot()
    {
        using var h = new BoardHarness(WithBlanks(4));
        Assert.Equal(1, h.Board.Pallet.CurrentCenterIdx);
        Vec2 start = h.Slot(1);

        // Moving left by 260 pixels in only 4 steps makes it a flick, and it advances the centre
        // from slot 1 to slot 2.
        h.Host.Drag(start, start + new Vec2(-260f, 0f), 4);
        h.Settle();

        Assert.Equal(2, h.Board.Pallet.CurrentCenterIdx);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Plate plate = h.PlateOnSlot(2)!;
        // The plate must have travelled with its slot.
        Assert.Equal(h.SlotBase(2).Transform.Position.X, plate.Transform.Position.X, 3);
    }

    [Fact]
    public void A_drag_whose_plate_goes_away_mid_drag_still_ends_in_normal()
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(1), h.Cell(1, 1));
        Plate plate = h.PlateOnCell(1, 1)!;
        Press(h, h.Cell(1, 1));
        MoveTo(h, h.Cell(1, 1) + new Vec2(0f, 40f));
        MoveTo(h, h.Cell(1, 1) + new Vec2(0f, 80f));
        Assert.Equal(GameSceneState.Drag, h.Scene.GetState());

        plate.Node.Active = false;

        // No frame runs after the plate is switched off, so the drag has to be over by the time
        // the state is read, not at the next update.
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Null(h.Scene.DraggedPlate);
        // The button is still down from the abandoned drag; its late release must not disturb the
        // normal state.
        h.Host.PointerUp(h.Cell(1, 1).X, h.Cell(1, 1).Y + 80f);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    [Fact]
    public void A_drag_interrupted_by_a_removal_ends_in_normal_with_the_plate_back_home()
    {
        using var h = new BoardHarness(WithBlanks(2));
        h.Drag(h.Slot(1), h.Cell(1, 1));
        h.Drag(h.Slot(2), h.Cell(0, 0));
        Plate dragged = h.PlateOnCell(1, 1)!, other = h.PlateOnCell(0, 0)!;
        Press(h, h.Cell(1, 1));
        MoveTo(h, h.Cell(1, 1) + new Vec2(0f, 60f));
        Assert.Equal(GameSceneState.Drag, h.Scene.GetState());
        // Something else removes a plate while the drag runs: the drag can no longer be followed.
        other.DestroyAnim(1f, null);
        MoveTo(h, h.Cell(1, 1) + new Vec2(0f, 120f));

        h.Host.PointerUp(h.Cell(1, 1).X, h.Cell(1, 1).Y + 120f);
        // Runs 1.2 because the removal takes 1; the 0.5 of Settle would leave the destroying flag
        // still set.
        h.Host.RunFor(1.2f);

        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Null(h.Scene.DraggedPlate);
        // The plate returns to its own cell although the pointer was released 120 pixels away from
        // it.
        Assert.Same(dragged, h.PlateOnCell(1, 1));
        Assert.Equal(h.CellBase(1, 1).Transform.Position.Y, dragged.Transform.Position.Y, 3);
        Assert.False(Plate.IsDestroyingAnyPlate);
    }

    [Fact]
    public void Building_a_stage_forgets_removals_and_swipes_left_over_from_the_last_one()
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(1), h.Cell(1, 1));
        // A removal of length 10 cannot finish within the 0.5 of Settle, so the cleared flag
        // further down must come from InitGame.
        h.PlateOnCell(1, 1)!.DestroyAnim(10f, null);
        Assert.True(Plate.IsDestroyingAnyPlate);

        h.Scene.InitGame(Tutorial());
        h.Settle();

        Assert.False(Plate.IsDestroyingAnyPlate);
        Assert.False(Plate.IsSwipingAnyPlate);
        // A working drag proves the new stage is usable, as a removal still marked as running
        // would get in its way.
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Assert.NotNull(h.PlateOnCell(2, 1));
    }

    [Fact]
    public void The_right_button_neither_drags_nor_selects_a_plate()
    {
        using var h = new BoardHarness(Tutorial());
        Plate plate = h.PlateOnSlot(0)!;
        // The path and step count match those of a left-button drag that places the plate, so the
        // button alone makes the difference.
        h.Host.Drag(h.Slot(0), h.Cell(2, 1), 12, PointerButton.Right);
        h.Host.Click(h.Slot(0).X, h.Slot(0).Y, PointerButton.Right);
        h.Settle();

        Assert.Same(plate, h.PlateOnSlot(0));
        Assert.Null(h.PlateOnCell(2, 1));
        Assert.Null(h.Scene.SelectedPlateSet);
    }

    [Fact]
    public void A_move_or_scale_asked_for_while_one_runs_replaces_it_and_its_callback_still_runs()
    {
        using var h = new BoardHarness(Tutorial());
        Plate plate = h.PlateOnSlot(0)!;
        int firstMove = 0, secondMove = 0, firstScale = 0, secondScale = 0;
        Vec3 cell = h.CellBase(1, 1).Transform.Position;

        plate.ApplyPosition(cell, 1f, () => firstMove++);
        plate.ApplyPosition(h.SlotBase(0).Transform.Position, 0.2f, () => secondMove++);
        plate.ApplyScale(new Vec2(4f, 4f), 1f, () => firstScale++);
        plate.ApplyScale(new Vec2(8f, 8f), 0f, () => secondScale++);

        // No frame has run yet. The second move ended the first, so firstMove is 1, while
        // secondMove waits for its 0.2. The second scale ended the first and, taking no time,
        // finished at once, so both scale counts are 1.
        Assert.Equal((1, 0, 1, 1), (firstMove, secondMove, firstScale, secondScale));
        Assert.Equal(8f, plate.BaseCollider!.Bounds.Size.X, 3);
        // 0.3 covers the second move but not the first one's 1, so an idle plate shows that the
        // replaced move is really gone.
        h.Host.RunFor(0.3f);
        Assert.Equal(1, secondMove);
        Assert.False(plate.IsMoving);
        Assert.False(plate.IsScaling);
    }

    [Fact]
    public void A_view_base_without_area_is_not_applied_and_calls_nothing_back()
    {
        using var h = new BoardHarness(Tutorial());
        Plate plate = h.PlateOnSlot(0)!;
        ViewBase cell = h.CellBase(1, 1);
        // A zero x scale leaves the cell without width, and so without area.
        cell.Transform.LocalScale = new Vec3(0f, 1f, 1f);
        int called = 0;
        Vec3 before = plate.Transform.Position;

        // With zero durations an accepted call would finish at once, so an untouched counter means
        // the call was refused, not delayed.
        plate.ApplyTransform(cell, 0f, 0f, () => called++, () => called++);

        Assert.Equal(0, called);
        Assert.Equal(before, plate.Transform.Position);
        Assert.Equal(new Vec2i(0, 0), plate.PlateTransform.Position);
    }
}
