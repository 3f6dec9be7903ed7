using Nexo;

namespace DQ.MZ.Game;

/// <summary>
/// The rules of a player's move, as one pure function over a board value: what a drop, a turn or a
/// removal does. The plates only animate the outcome; the mouse, the keyboard, undo and redo and
/// the tests all ask here.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>A drop on a free cell places (from the pallet) or moves (from the board).</item>
/// <item>A drop on the player's plate swaps (from the board) or replaces it (from the pallet).</item>
/// <item>A drop on a fixed or hint plate, on the pallet or on the plate's own cell changes nothing.</item>
/// <item>A placed plate dropped off the board is removed; a pallet plate goes back.</item>
/// <item>In the tutorial only the step's cells take a plate, placed plates stay put, and the turn
/// and remove buttons do nothing; a tap turns a plate only on a step's cell.</item>
/// </list>
/// </remarks>
public static class MoveRules
{
    public static MoveOutcome Apply(PlayBoard board, PlayerMove move, MoveRuleContext? context = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        context ??= MoveRuleContext.Free;
        return move.Kind switch
        {
            MoveKind.Drop => Drop(board, move.From, move.To, context),
            MoveKind.Turn => Turn(board, move.From, move.IsLeft, context),
            _ => Remove(board, move.From, context),
        };
    }

    /// <summary>Whether the plate at <paramref name="spot"/> may be picked up at all.</summary>
    public static bool CanPickUp(PlayBoard board, BoardSpot spot, MoveRuleContext? context = null)
    {
        context ??= MoveRuleContext.Free;
        if (spot.IsPallet) return spot.Slot >= 0 && spot.Slot < board.PalletCount;
        if (!spot.IsBoard || !board.TryGet(spot.Cell, out CellPlate plate)) return false;
        return plate.IsPlayer && !context.IsTutorial;
    }

    public static int Turned(int rotation, bool isLeft) => ((rotation + (isLeft ? 90 : -90)) % 360 + 360) % 360;

    private static MoveOutcome Drop(PlayBoard board, BoardSpot from, BoardSpot to, MoveRuleContext context)
    {
        if (!CanPickUp(board, from, context)) return Returned(board);
        bool takes = to.IsBoard && board.Contains(to.Cell) && (!context.IsTutorial || context.IsTutorialCell(to.Cell));
        if (!takes)
        {
            // Off the board a placed plate is removed; in the tutorial nothing leaves the board.
            if (from.IsBoard && !context.IsTutorial)
            {
                CellPlate gone = board.Cells[from.Cell];
                return new MoveOutcome(board.Without(from.Cell), MoveResult.Removed, gone.Id, -1);
            }
            return Returned(board);
        }
        if (from.IsBoard && from.Cell == to.Cell) return Returned(board);
        bool occupied = board.TryGet(to.Cell, out CellPlate occupant);
        if (occupied && !occupant.IsPlayer) return Returned(board);

        if (from.IsPallet)
        {
            var placed = new CellPlate(board.NextId, from.Slot, board.PalletRotation(from.Slot), CellPlateKind.Player);
            PlayBoard after = board.With(to.Cell, placed).WithNextId(board.NextId + 1);
            return occupied
                ? new MoveOutcome(after, MoveResult.Replaced, placed.Id, occupant.Id)
                : new MoveOutcome(after, MoveResult.Placed, placed.Id, -1);
        }
        CellPlate moving = board.Cells[from.Cell];
        if (!occupied) return new MoveOutcome(board.Without(from.Cell).With(to.Cell, moving), MoveResult.Moved, moving.Id, -1);
        return new MoveOutcome(board.With(to.Cell, moving).With(from.Cell, occupant), MoveResult.Swapped, moving.Id, occupant.Id);
    }

    private static MoveOutcome Turn(PlayBoard board, BoardSpot at, bool isLeft, MoveRuleContext context)
    {
        if (context.IsTutorial && !(at.IsBoard && context.IsTutorialCell(at.Cell))) return Returned(board);
        if (at.IsPallet)
        {
            if (at.Slot < 0 || at.Slot >= board.PalletCount) return Returned(board);
            return new MoveOutcome(board.WithPalletRotation(at.Slot, Turned(board.PalletRotation(at.Slot), isLeft)), MoveResult.Turned, -1, -1);
        }
        if (!at.IsBoard || !board.TryGet(at.Cell, out CellPlate plate) || !plate.IsPlayer) return Returned(board);
        return new MoveOutcome(board.With(at.Cell, plate with { Rotation = Turned(plate.Rotation, isLeft) }), MoveResult.Turned, plate.Id, -1);
    }

    private static MoveOutcome Remove(PlayBoard board, BoardSpot at, MoveRuleContext context)
    {
        if (context.IsTutorial || !at.IsBoard || !board.TryGet(at.Cell, out CellPlate plate) || !plate.IsPlayer) return Returned(board);
        return new MoveOutcome(board.Without(at.Cell), MoveResult.Removed, plate.Id, -1);
    }

    private static MoveOutcome Returned(PlayBoard board) => new(board, MoveResult.Returned, -1, -1);
}
