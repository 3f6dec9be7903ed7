/*
 * Drives plates across a simulated board with pointer drags and checks where they end up: on a
 * free cell, a fixed plate, another placed plate, the pallet or outside the board. A test builds
 * its own BoardHarness from a small stage, drags from a slot or cell to a target, and then reads
 * the plates back by cell, by slot or from the holder. BoardHarness.Drag settles the board before
 * returning, so the checks see finished moves. Plate references are taken before the drag under
 * test, because a lookup by cell gives a different plate afterwards.
 */
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using Nexo;
using static DQ.MZ.Tests.PlayBoard.BoardStages;
using static DQ.MZ.Tests.StageEvaluate.TestStages;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class DropTests : GameTest
{
    [Fact]
    public void A_pallet_plate_dropped_on_a_free_cell_lands_there_and_the_pallet_refills()
    {
        using var h = new BoardHarness(Tutorial());
        Plate source = h.PlateOnSlot(0)!;
        // Two fixed plates and one pallet plate make 3. The drop moves the source and adds one
        // refill, hence 4 below.
        Assert.Equal(3, h.LivePlates.Count());

        h.Drag(h.Slot(0), h.Cell(2, 1));

        Assert.Same(source, h.PlateOnCell(2, 1));
        Assert.Same(h.CellBase(2, 1), source.OriginViewBase);
        Assert.True(source.IsMovedFromSpawn);
        Assert.Equal(new Vec2i(2, 1), source.PlateTransform.Position);
        Plate refill = h.PlateOnSlot(0)!;
        Assert.NotSame(source, refill);
        Assert.False(refill.IsMovedFromSpawn);
        Assert.Equal(4, h.LivePlates.Count());
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Null(h.Scene.DraggedPlate);
        Vec3 cell = h.CellBase(2, 1).Transform.Position;
        Assert.Equal(cell.X, source.Transform.Position.X, 3);
        Assert.Equal(cell.Y, source.Transform.Position.Y, 3);
        // Depth has its own expected value, since the comparison with the cell covers only x and
        // y.
        Assert.Equal(-1f, source.Transform.Position.Z, 3);
        // The drop also rescales: the placed plate is as wide as a cell, while the refill keeps
        // the slot size.
        Assert.Equal(h.Scene.MainViewUnitSize.X, source.BaseCollider!.Bounds.Size.X, 3);
        Assert.Equal(h.Board.Layout.PalletSlotSize, refill.BaseCollider!.Bounds.Size.X, 3);
    }

    [Fact]
    public void The_refill_is_turned_like_the_plate_that_left_and_a_launcher_plate_is_counted_once_placed()
    {
        // The only fixed plate is a goal, so a launcher count of 1 can come only from the plate
        // dropped later.
        StageInfo stage = Stage(3, 3, [Fixed(2, 2, 0f, Goal(1, 1))], [Pallet(Launcher(0, 1, 0f))]);
        using var h = new BoardHarness(stage);
        Assert.Equal(0, h.Holder.LauncherNum);
        // These two clicks together leave the plate at 90°, a single quarter turn; Settle lets
        // that turn finish before the drag begins.
        h.Click(h.Slot(0));
        h.Click(h.Slot(0));
        h.Settle();
        Plate source = h.PlateOnSlot(0)!;
        Assert.Equal(90f, source.PlateTransform.Rotation);

        h.Drag(h.Slot(0), h.Cell(0, 1));

        // The refill is a launcher plate too, yet the count is 1, so launchers waiting on the
        // pallet are left out.
        Assert.Equal(1, h.Holder.LauncherNum);
        Plate refill = h.PlateOnSlot(0)!;
        Assert.Equal(90f, refill.PlateTransform.Rotation);
        // Checks the node's own angle as well as the stored rotation, as a refill could carry the
        // right data and still be drawn unturned.
        Assert.Equal(90f, refill.Transform.LocalEuler.Z, 2);
    }

    [Theory]
    [InlineData(2, 2)] // a fixed plate
    [InlineData(0, 1)] // the fixed launcher plate
    public void A_pallet_plate_dropped_on_a_fixed_plate_goes_back_to_its_slot_at_slot_size(int x, int y)
    {
        using var h = new BoardHarness(Tutorial());
        Plate source = h.PlateOnSlot(0)!;

        h.Drag(h.Slot(0), h.Cell(x, y));

        Assert.Same(source, h.PlateOnSlot(0));
        Assert.False(source.IsMovedFromSpawn);
        // Still the starting 3: a refused drop must not create a refill.
        Assert.Equal(3, h.LivePlates.Count());
        // Catches a plate that returns to its slot but keeps the size of a board cell.
        Assert.Equal(h.Board.Layout.PalletSlotSize, source.BaseCollider!.Bounds.Size.X, 3);
        Vec3 slot = h.SlotBase(0).Transform.Position;
        Assert.Equal(slot.X, source.Transform.Position.X, 3);
        Assert.Equal(slot.Y, source.Transform.Position.Y, 3);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    [Fact]
    public void A_pallet_plate_dropped_outside_the_board_goes_back_to_its_slot()
    {
        using var h = new BoardHarness(Tutorial());
        Plate source = h.PlateOnSlot(0)!;
        // Drag expects window pixels, so the world point above the board is projected first.
        Vec2 outside = h.OnScreen(new Vec3(0f, 34f, 0f));

        h.Drag(h.Slot(0), outside);

        Assert.Same(source, h.PlateOnSlot(0));
        Assert.False(source.IsMovedFromSpawn);
        Assert.Equal(3, h.LivePlates.Count());
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    [Fact]
    public void A_placed_plate_dropped_over_the_pallet_or_outside_the_board_is_removed()
    {
        // Slot 0 holds the mirror plate and slots 1 and 2 hold blanks.
        using var h = new BoardHarness(WithBlanks(2));
        h.Drag(h.Slot(0), h.Cell(2, 1));
        h.Drag(h.Slot(1), h.Cell(1, 0));
        Plate overPallet = h.PlateOnCell(2, 1)!, outside = h.PlateOnCell(1, 0)!;
        // This is 7: two fixed, three on the pallet and two placed. Removing both placed plates
        // leaves 5, because the pallet was already refilled when they left it.
        int before = h.LivePlates.Count();

        // Slot 1 is occupied by its refill, so this drop also shows that a placed plate neither
        // swaps with a pallet plate nor replaces it.
        h.Drag(h.Cell(2, 1), h.Slot(1));
        h.Drag(h.Cell(1, 0), h.OnScreen(new Vec3(0f, 34f, 0f)));

        Assert.False(overPallet.Exists());
        Assert.False(outside.Exists());
        Assert.Null(h.PlateOnCell(2, 1));
        Assert.Null(h.PlateOnCell(1, 0));
        Assert.Equal(before - 2, h.LivePlates.Count());
        // Being destroyed is not enough: the holder must drop its reference too, or later walks
        // over its plates would still meet this one.
        Assert.DoesNotContain(overPallet, h.Holder.Plates);
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    [Fact]
    public void A_board_plate_dropped_on_another_placed_plate_swaps_cells_and_on_a_fixed_plate_goes_home()
    {
        using var h = new BoardHarness(WithBlanks(2));
        h.Drag(h.Slot(0), h.Cell(2, 1));
        h.Drag(h.Slot(1), h.Cell(1, 0));
        Plate mirror = h.PlateOnCell(2, 1)!, blank = h.PlateOnCell(1, 0)!;

        h.Drag(h.Cell(2, 1), h.Cell(1, 0));

        Assert.Same(mirror, h.PlateOnCell(1, 0));
        Assert.Same(blank, h.PlateOnCell(2, 1));
        // The stored cell positions must swap along with the views; the mirror goes from (2, 1) to
        // (1, 0) and the blank the other way.
        Assert.Equal(new Vec2i(1, 0), mirror.PlateTransform.Position);
        Assert.Equal(new Vec2i(2, 1), blank.PlateTransform.Position);
        Assert.Equal(h.CellBase(2, 1).Transform.Position.X, blank.Transform.Position.X, 3);

        // Cell (2, 2) holds the fixed goal. After the swap the mirror's home is (1, 0), so it must
        // return there and not to (2, 1), where it was first placed.
        h.Drag(h.Cell(1, 0), h.Cell(2, 2));

        Assert.Same(mirror, h.PlateOnCell(1, 0));
        Assert.Equal(h.CellBase(1, 0).Transform.Position.X, mirror.Transform.Position.X, 3);
        Assert.Equal(h.CellBase(1, 0).Transform.Position.Y, mirror.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_board_plate_moved_to_a_free_cell_leaves_its_old_cell_free()
    {
        using var h = new BoardHarness(Tutorial());
        h.Drag(h.Slot(0), h.Cell(2, 1));
        Plate mirror = h.PlateOnCell(2, 1)!;

        h.Drag(h.Cell(2, 1), h.Cell(0, 0));

        Assert.Null(h.PlateOnCell(2, 1));
        Assert.Same(mirror, h.PlateOnCell(0, 0));
        // The same 4 as after the first drop, since a move from cell to cell takes nothing from
        // the pallet and so needs no refill.
        Assert.Equal(4, h.LivePlates.Count());
    }

    [Fact]
    public void A_pallet_plate_dropped_on_a_placed_plate_replaces_it()
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(1), h.Cell(2, 1));
        Plate blank = h.PlateOnCell(2, 1)!;

        h.Drag(h.Slot(0), h.Cell(2, 1));

        Assert.False(blank.Exists());
        Assert.DoesNotContain(blank, h.Holder.Plates);
        Plate mirror = h.PlateOnCell(2, 1)!;
        // The mirror is recognised by its unit type, which tells it from the Changer unit of the
        // blank.
        Assert.Equal(PlateUnitType.Board, mirror.Units[0].GetUnitType());
        // The count is 1 although two fixed plates also stand on the board, so it covers placed
        // plates only and the replaced blank no longer adds to it.
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_placed_plate_still_gliding_or_turning_arrives_at_once_and_is_replaced_by_a_pallet_plate(bool turning)
    {
        using var h = new BoardHarness(WithBlanks(1));
        h.Drag(h.Slot(1), h.Cell(2, 1));
        Plate blank = h.PlateOnCell(2, 1)!;
        if (turning)
        {
            // A duration of 5 far outlasts the drag and the 0.5 of Settle, so the turn is still
            // running when the mirror is dropped.
            blank.RotateAnim(true, 5f, null);
        }
        else
        {
            // Start the blank gliding back onto its own cell, as after a swap.
            blank.ApplyPosition(h.CellBase(0, 0).Transform.Position, 0f, null);
            // The jump to (0, 0) takes no time, so this glide starts well away from (2, 1) and, at
            // 5, is still under way at the drop.
            blank.ApplyTransform(h.CellBase(2, 1), 5f, 0f);
        }

        h.Host.Drag(h.Slot(0), h.Cell(2, 1), 12);
        h.Settle();

        // The blank is gone long before its animation could have run out, so the replacement did
        // not wait for it.
        Assert.False(blank.Exists());
        Assert.DoesNotContain(blank, h.Holder.Plates);
        Assert.Equal(PlateUnitType.Board, h.PlateOnCell(2, 1)!.Units[0].GetUnitType());
        Assert.Equal(1, h.Scene.GetCurrentPlaceNum());
    }

    [Fact]
    public void A_board_plate_dropped_on_a_placed_plate_that_is_still_turning_swaps_with_it()
    {
        using var h = new BoardHarness(WithBlanks(2));
        h.Drag(h.Slot(1), h.Cell(0, 0));
        h.Drag(h.Slot(2), h.Cell(1, 0));
        Plate first = h.PlateOnCell(0, 0)!;
        Plate second = h.PlateOnCell(1, 0)!;
        // Started after both blanks have settled, so only this plate is in motion when the other
        // is dropped on it.
        second.RotateAnim(true, 5f, null);

        h.Drag(h.Cell(0, 0), h.Cell(1, 0));
        h.Settle();

        Assert.Same(first, h.PlateOnCell(1, 0));
        Assert.Same(second, h.PlateOnCell(0, 0));
        // Far less than 5 has passed, so a full 90° shows that the turn was brought to its end
        // early, not cancelled halfway.
        Assert.Equal(90f, second.Transform.LocalEuler.Z, 2);
        Assert.Equal(2, h.Scene.GetCurrentPlaceNum());
    }
}
