namespace DQ.MZ.Game;

/// <summary>
/// A plate lying on a board cell: <see cref="Id"/> names a player's plate across moves (fixed and
/// hint plates have -1), <see cref="PalletIdx"/> the pallet plate it is a copy of, and
/// <see cref="Rotation"/> its quarter turn in whole degrees (0, 90, 180, 270).
/// </summary>
public readonly record struct CellPlate(int Id, int PalletIdx, int Rotation, CellPlateKind Kind)
{
    public bool IsPlayer => Kind == CellPlateKind.Player;
}
