/*
 * Checks undo and redo on a running game scene, driven through PlayHarness by drags, button
 * handlers and key chords. Snapshot returns a board value with equality, so the tests record
 * boards along the way and expect undo and redo to arrive at equal ones. Settle follows a step so
 * that the plates come to rest before the next input. The generated test plays its moves through
 * Make, which turns a PlayerMove into the input a player would give.
 */
using CsCheck;
using DQ.MZ.Game;
using DQ.MZ.Tests.TestSupport;
using Nexo;
using BoardValue = DQ.MZ.Game.PlayBoard;
using Nexo.Input;

namespace DQ.MZ.Tests.Play;

public sealed class UndoTests : GameTest
{
    [Fact]
    public void Placements_swaps_turns_and_removals_undo_and_redo_on_the_real_board_with_the_keys()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(2));
        BoardValue empty = h.Scene.Snapshot();
        // The second pallet slot is emptied first, so slot 0 still holds a plate for the next drag
        // whether or not the pallet closes up.
        h.Drag(h.Slot(1), h.Cell(0, 0));
        h.Drag(h.Slot(0), h.Cell(2, 1));
        BoardValue two = h.Scene.Snapshot();
        h.Drag(h.Cell(0, 0), h.Cell(2, 1));
        BoardValue swapped = h.Scene.Snapshot();
        h.Scene.SetSelectedPlate(h.PlateOnCell(0, 0)!);
        h.Scene.OnClickLeftRotate();
        h.Settle();
        h.Scene.SetSelectedPlate(h.PlateOnCell(2, 1)!);
        h.Scene.OnClickDestroy();
        h.Settle();
        BoardValue last = h.Scene.Snapshot();
        // Two placements, a swap, a turn and a removal give five entries; the swap counts once
        // although it moves two plates.
        Assert.Equal(5, h.Scene.UndoCount);

        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        Assert.Equal(swapped, h.Scene.Snapshot());
        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        Assert.Equal(two, h.Scene.Snapshot());
        Assert.Same(h.PlateOnCell(2, 1), h.Holder.Plates.First(p => p.Exists() && p.PlayId == two.Cells[new Vec2i(2, 1)].Id));
        h.Chord(Key.LeftControl, Key.Z);
        // Pressed without settling after the chord before it, so it is not taken: of the two
        // entries left one is undone, and the count is 1 instead of 0.
        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        Assert.Equal(1, h.Scene.UndoCount);
        h.Scene.Undo();
        h.Settle();
        Assert.Equal(empty, h.Scene.Snapshot());
        Assert.Equal(0, h.Scene.GetCurrentPlaceNum());
        // With nothing left to undo the call returns false, which is also what ends the loops in
        // the generated test.
        Assert.False(h.Scene.Undo());

        for (int i = 0; i < 3; i++)
        {
            h.Chord(Key.LeftControl, Key.Y);
            h.Settle();
        }
        // Three of the five entries came back through Ctrl+Y; the other two are redone with Shift
        // held, which turns Ctrl+Z into redo.
        h.Host.KeyDown(Key.LeftShift);
        h.Chord(Key.LeftControl, Key.Z);
        h.Settle();
        h.Chord(Key.LeftControl, Key.Z);
        h.Host.KeyUp(Key.LeftShift);
        h.Settle();
        Assert.Equal(last, h.Scene.Snapshot());
        Assert.Equal(GameSceneState.Normal, h.Scene.GetState());
        Assert.Equal(h.Scene.GetCurrentPlaceNum(), h.Holder.Plates.Count(p => p.Exists() && p.IsMovedFromSpawn));
    }

    [Fact]
    public void A_launch_a_restore_and_leaving_end_the_history()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        h.Drag(h.Slot(0), h.Cell(1, 1));
        Assert.Equal(1, h.Scene.UndoCount);
        h.Scene.OnClickLaunch();
        Assert.Equal(0, h.Scene.UndoCount);
        // Launching emptied the history; the button is pressed again before the drag, which then
        // counts as a new first entry.
        h.Scene.OnClickLaunch();
        h.Drag(h.Cell(1, 1), h.Cell(0, 0));
        Assert.Equal(1, h.Scene.UndoCount);
        h.Scene.RestoreGame();
        Assert.Equal(0, h.Scene.UndoCount);
        h.Drag(h.Cell(0, 0), h.Cell(0, 2));
        h.Scene.OnChangeDisableBefore();
        Assert.Equal(0, h.Scene.UndoCount);
    }

    /// <summary>
    /// Any sequence of moves made on the real board, undone to the start, gives back the first board
    /// exactly; redone to the end, the last one. Moves are decided by the rules and shown by the plates.
    /// </summary>
    [Fact]
    public void Any_sequence_of_real_moves_undone_gives_back_the_first_board_and_redone_the_last()
    {
        using var h = new PlayHarness(fixture: PlayStages.Blanks(2));
        MoveRulesTests.MoveGen.Array[1, 8].Sample(moves =>
        {
            // The samples share one harness, so each begins by clearing the board, and then the
            // history, so that no entry from the sample before can be undone.
            h.Scene.DestroyAllPlates();
            h.Settle();
            h.Scene.ClearHistory();
            BoardValue start = h.Scene.Snapshot();
            foreach (PlayerMove move in moves) Make(h, move);
            BoardValue end = h.Scene.Snapshot();
            // Taken from the scene and not from the array length, because Make can return without
            // doing anything, for example when the pallet slot is empty.
            int made = h.Scene.UndoCount;
            while (h.Scene.Undo()) h.Settle();
            bool back = h.Scene.Snapshot().Equals(start) && h.Scene.RedoCount == made;
            while (h.Scene.Redo()) h.Settle();
            return back && h.Scene.Snapshot().Equals(end) && h.Scene.GetState() == GameSceneState.Normal;
        }, iter: 25, threads: 1);
    }

    // A move as a player makes it: a drag for a drop, the buttons for a turn or a removal.
    private static void Make(PlayHarness h, PlayerMove move)
    {
        // A target that is neither a pallet slot nor a cell from 0 to 2 on both axes becomes a
        // point away from the cells: cell (3, 1) gives (20, 20), so a drop outside the board is
        // also tried.
        Vec2 Spot(BoardSpot s) => s.IsPallet ? h.Slot(s.Slot) : s.IsBoard && s.Cell.x >= 0 && s.Cell.x < 3 && s.Cell.y >= 0 && s.Cell.y < 3 ? h.Cell(s.Cell.x, s.Cell.y) : new Vec2(20f, 20f);
        if (move.From.IsPallet && move.From.Slot >= h.Scene.PalletViewBaseManager!.ViewBaseList.Count) return;
        switch (move.Kind)
        {
            case MoveKind.Drop:
                h.Drag(Spot(move.From), Spot(move.To));
                break;
            case MoveKind.Turn:
            case MoveKind.Remove:
                Plate? plate = move.From.IsPallet ? h.PlateOnSlot(move.From.Slot) : h.PlateOnCell(move.From.Cell.x, move.From.Cell.y);
                if (plate == null) return;
                h.Scene.SetSelectedPlate(plate);
                if (move.Kind == MoveKind.Remove) h.Scene.OnClickDestroy();
                else if (move.IsLeft) h.Scene.OnClickLeftRotate();
                else h.Scene.OnClickRightRotate();
                h.Settle();
                break;
        }
    }
}
