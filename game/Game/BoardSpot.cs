using Nexo;

namespace DQ.MZ.Game;

/// <summary>Where a move starts or ends: a pallet slot, a board cell, or off the board.</summary>
public readonly record struct BoardSpot(BoardSpotKind Kind, Vec2i Cell, int Slot)
{
    public static BoardSpot Outside => new(BoardSpotKind.Outside, default, -1);

    public static BoardSpot Pallet(int slot) => new(BoardSpotKind.Pallet, default, slot);

    public static BoardSpot Board(int x, int y) => new(BoardSpotKind.Board, new Vec2i(x, y), -1);

    public static BoardSpot Board(Vec2i cell) => new(BoardSpotKind.Board, cell, -1);

    public bool IsBoard => Kind == BoardSpotKind.Board;

    public bool IsPallet => Kind == BoardSpotKind.Pallet;

    public override string ToString() => Kind switch
    {
        BoardSpotKind.Board => "cell " + Cell,
        BoardSpotKind.Pallet => "slot " + Slot,
        _ => "outside",
    };
}
