/*
 * Tests the move rules as plain values, with no game host: MoveRules.Apply takes a board and a
 * move and returns an outcome with a result and a board. A table of single moves on the Sample
 * board pins each result, a second test adds the tutorial's limits through MoveRuleContext, and a
 * property test runs random sequences made by MoveGen. B and P shorten the board and pallet spots
 * used throughout.
 */
using System.Collections.Immutable;
using CsCheck;
using DQ.MZ.Game;
using Nexo;
using BoardValue = DQ.MZ.Game.PlayBoard;

namespace DQ.MZ.Tests.Play;

public sealed class MoveRulesTests
{
    /// <summary>
    /// 3 × 3 board: the player's plate #0 (pallet 0) on (0, 0), #1 (pallet 1, turned 90) on (1, 0),
    /// a fixed plate on (2, 2), a hint plate on (2, 1); two pallet slots.
    /// </summary>
    private static BoardValue Sample() => new(3, ImmutableDictionary<Vec2i, CellPlate>.Empty
            .Add(new Vec2i(0, 0), new CellPlate(0, 0, 0, CellPlateKind.Player))
            .Add(new Vec2i(1, 0), new CellPlate(1, 1, 90, CellPlateKind.Player))
            .Add(new Vec2i(2, 2), new CellPlate(-1, -1, 0, CellPlateKind.Fixed))
            .Add(new Vec2i(2, 1), new CellPlate(-1, 0, 0, CellPlateKind.Hint)),
        ImmutableArray.Create(0, 180), 2);

    private static BoardSpot B(int x, int y) => BoardSpot.Board(x, y);

    private static BoardSpot P(int slot) => BoardSpot.Pallet(slot);

    /// <summary>
    /// The columns are the case's name, the move, the expected result and the expected changes. A
    /// change reads "(x, y)=#id pN rN" for a plate, "(x, y)=none" for an emptied cell or "slot N
    /// rN" for a pallet turn. A plate from the pallet gets the board's next id, 2 in Sample, and
    /// its slot's rotation; a left turn adds 90 and a right turn takes 90 off.
    /// </summary>
    public static TheoryData<string, PlayerMove, MoveResult, string> Drops => new()
    {
        { "pallet on a free cell", PlayerMove.Drop(P(1), B(1, 1)), MoveResult.Placed, "(1, 1)=#2 p1 r180" },
        { "pallet on a player's plate", PlayerMove.Drop(P(0), B(1, 0)), MoveResult.Replaced, "(1, 0)=#2 p0 r0" },
        { "pallet on a fixed plate", PlayerMove.Drop(P(0), B(2, 2)), MoveResult.Returned, "" },
        { "pallet on a hint plate", PlayerMove.Drop(P(0), B(2, 1)), MoveResult.Returned, "" },
        { "pallet off the board", PlayerMove.Drop(P(0), BoardSpot.Outside), MoveResult.Returned, "" },
        { "pallet on the pallet", PlayerMove.Drop(P(0), P(1)), MoveResult.Returned, "" },
        { "placed plate to a free cell", PlayerMove.Drop(B(0, 0), B(0, 2)), MoveResult.Moved, "(0, 2)=#0 p0 r0" },
        { "placed plate onto another", PlayerMove.Drop(B(0, 0), B(1, 0)), MoveResult.Swapped, "(0, 0)=#1 p1 r90 (1, 0)=#0 p0 r0" },
        { "placed plate onto a fixed one", PlayerMove.Drop(B(0, 0), B(2, 2)), MoveResult.Returned, "" },
        { "placed plate on its own cell", PlayerMove.Drop(B(0, 0), B(0, 0)), MoveResult.Returned, "" },
        { "placed plate off the board", PlayerMove.Drop(B(0, 0), BoardSpot.Outside), MoveResult.Removed, "(0, 0)=none" },
        { "placed plate back on the pallet", PlayerMove.Drop(B(1, 0), P(0)), MoveResult.Removed, "(1, 0)=none" },
        { "a cell outside the board", PlayerMove.Drop(P(0), B(3, 0)), MoveResult.Returned, "" },
        { "a fixed plate picked up", PlayerMove.Drop(B(2, 2), B(1, 1)), MoveResult.Returned, "" },
        { "an empty cell picked up", PlayerMove.Drop(B(1, 1), B(0, 1)), MoveResult.Returned, "" },
        { "turn a placed plate left", PlayerMove.Turn(B(1, 0), true), MoveResult.Turned, "(1, 0)=#1 p1 r180" },
        { "turn a placed plate right", PlayerMove.Turn(B(0, 0), false), MoveResult.Turned, "(0, 0)=#0 p0 r270" },
        { "turn a fixed plate", PlayerMove.Turn(B(2, 2), true), MoveResult.Returned, "" },
        { "turn a hint plate", PlayerMove.Turn(B(2, 1), true), MoveResult.Returned, "" },
        { "turn a pallet plate", PlayerMove.Turn(P(1), true), MoveResult.Turned, "slot 1 r270" },
        { "remove a placed plate", PlayerMove.Remove(B(0, 0)), MoveResult.Removed, "(0, 0)=none" },
        { "remove a fixed plate", PlayerMove.Remove(B(2, 2)), MoveResult.Returned, "" },
        { "remove a pallet plate", PlayerMove.Remove(P(0)), MoveResult.Returned, "" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Each_move_ends_as_the_rules_say_and_changes_only_what_it_names(string what, PlayerMove move, MoveResult result, string changes)
    {
        BoardValue before = Sample();
        MoveOutcome outcome = MoveRules.Apply(before, move);
        Assert.True(result == outcome.Result, what + ": " + outcome.Result);
        if (result == MoveResult.Returned)
        {
            // A move that is turned down must leave the board equal in value, so there are no
            // changes to read.
            Assert.Equal(before, outcome.Board);
            return;
        }
        // A plate change has four words: "(1, 0)=#0 p0 r0" splits into "(1,", "0)=#0", "p0" and
        // "r0", so a swap's eight words make two changes. The "none" and "slot" forms are shorter
        // and work only as the last change in a string.
        foreach (string change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Chunk(4).Select(c => string.Join(' ', c)))
        {
            if (change.StartsWith("slot ", StringComparison.Ordinal))
            {
                string[] p = change.Split(' ');
                // The range [1..] drops the leading r, so "r270" is read as 270.
                Assert.Equal(int.Parse(p[2][1..]), outcome.Board.PalletRotation(int.Parse(p[1])));
                continue;
            }
            // In "(1, 0)" the digits stand at positions 1 and 4, so this notation holds only
            // coordinates from 0 to 9.
            var cell = new Vec2i(change[1] - '0', change[4] - '0');
            string rest = change[(change.IndexOf('=') + 1)..];
            if (rest == "none")
            {
                Assert.False(outcome.Board.TryGet(cell, out _), what);
                continue;
            }
            string[] parts = rest.Split(' ');
            Assert.True(outcome.Board.TryGet(cell, out CellPlate plate), what);
            Assert.Equal(int.Parse(parts[0][1..]), plate.Id);
            Assert.Equal(int.Parse(parts[1][1..]), plate.PalletIdx);
            Assert.Equal(int.Parse(parts[2][1..]), plate.Rotation);
        }
        // Fixed and hint plates never change.
        Assert.Equal(before.Cells[new Vec2i(2, 2)], outcome.Board.Cells[new Vec2i(2, 2)]);
        Assert.Equal(before.Cells[new Vec2i(2, 1)], outcome.Board.Cells[new Vec2i(2, 1)]);
    }

    /// <summary>
    /// The step allows only cell (1, 0), so the same pallet plate is placed there and returned from
    /// (1, 1) and (0, 1).
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, MoveResult.Placed)]
    [InlineData(1, 1, 0, MoveResult.Returned)]
    [InlineData(0, 1, 0, MoveResult.Returned)]
    public void In_the_tutorial_only_the_steps_cells_take_a_plate_and_placed_plates_stay(int x, int y, int slot, MoveResult expected)
    {
        var context = new MoveRuleContext(true, c => c == new Vec2i(1, 0));
        BoardValue empty = BoardValue.Empty(3, 1);
        Assert.Equal(expected, MoveRules.Apply(empty, PlayerMove.Drop(P(slot), B(x, y)), context).Result);

        // A plate on the step's cell is the starting point for the next three checks: it may be
        // turned but neither taken off the board nor removed.
        BoardValue placed = MoveRules.Apply(empty, PlayerMove.Drop(P(0), B(1, 0)), context).Board;
        Assert.Equal(MoveResult.Returned, MoveRules.Apply(placed, PlayerMove.Drop(B(1, 0), BoardSpot.Outside), context).Result);
        Assert.Equal(MoveResult.Returned, MoveRules.Apply(placed, PlayerMove.Remove(B(1, 0)), context).Result);
        Assert.Equal(MoveResult.Turned, MoveRules.Apply(placed, PlayerMove.Turn(B(1, 0), true), context).Result);
        // A pallet plate is no step's cell, even in slot 1 of the row.
        Assert.Equal(MoveResult.Returned, MoveRules.Apply(BoardValue.Empty(3, 3), PlayerMove.Turn(P(1), true), new MoveRuleContext(true, c => c == new Vec2i(1, 0))).Result);
    }

    /// <summary>
    /// Random moves on purpose reach past the 3 × 3 board and its two slots. Slot 2 does not exist,
    /// a coordinate of 3 or a y of -1 lies off the board, and a negative x stands for a drop
    /// outside. The second line starts on any cell, so empty, fixed and hint cells are picked up
    /// too.
    /// </summary>
    internal static readonly Gen<PlayerMove> MoveGen = Gen.OneOf(
        Gen.Select(Gen.Int[0, 2], Gen.Int[-1, 3], Gen.Int[-1, 3], (s, x, y) => PlayerMove.Drop(P(s), x < 0 ? BoardSpot.Outside : B(x, y))),
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, 2], Gen.Int[-1, 3], Gen.Int[0, 2], (fx, fy, tx, ty) => PlayerMove.Drop(B(fx, fy), tx < 0 ? BoardSpot.Outside : B(tx, ty))),
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, 2], Gen.Bool, (x, y, left) => PlayerMove.Turn(B(x, y), left)),
        Gen.Select(Gen.Int[0, 1], Gen.Bool, (s, left) => PlayerMove.Turn(P(s), left)),
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, 2], (x, y) => PlayerMove.Remove(B(x, y))));

    /// <summary>
    /// Returning false from the lambda fails the sample; 400 sequences of 0 to 30 moves are tried,
    /// each from a new Sample board.
    /// </summary>
    [Fact]
    public void Any_sequence_of_moves_keeps_fixed_plates_ids_unique_cells_on_the_board_and_undoes_back_to_the_start()
    {
        MoveGen.Array[0, 30].Sample(moves =>
        {
            BoardValue start = Sample();
            var history = new Stack<BoardValue>();
            BoardValue board = start;
            foreach (PlayerMove move in moves)
            {
                MoveOutcome outcome = MoveRules.Apply(board, move);
                // An unchanged outcome must carry an equal board, and it adds nothing to the
                // history, so undo has one entry for each real change.
                if (!outcome.Changed)
                {
                    if (!outcome.Board.Equals(board)) return false;
                    continue;
                }
                // The board before the move is stored, not the one after it, so popping goes back
                // one move at a time.
                history.Push(board);
                board = outcome.Board;
                if (board.Cells[new Vec2i(2, 2)] != start.Cells[new Vec2i(2, 2)] || board.Cells[new Vec2i(2, 1)] != start.Cells[new Vec2i(2, 1)]) return false;
                // Drops on cells such as (3, 0) are generated, so this catches a plate stored
                // outside the board.
                if (board.Cells.Keys.Any(c => !board.Contains(c))) return false;
                var ids = board.PlayerPlates.Select(p => p.Value.Id).ToList();
                // Ids must be unique and below NextId, or the next plate from the pallet could get
                // an id already in use.
                if (ids.Count != ids.Distinct().Count() || ids.Any(id => id >= board.NextId)) return false;
                // The remainder alone is not enough: -90 and 360 both give 0, so the range is
                // checked as well, leaving 0, 90, 180 and 270.
                if (board.PlayerPlates.Any(p => p.Value.Rotation % 90 != 0 || p.Value.Rotation < 0 || p.Value.Rotation >= 360)) return false;
            }
            while (history.Count > 0) board = history.Pop();
            // The last board popped is the one before the first change; if no move changed
            // anything, the board is still the start.
            return board.Equals(start);
        }, iter: 400);
    }
}
