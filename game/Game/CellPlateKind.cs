namespace DQ.MZ.Game;

/// <summary>Who put a plate on its cell: only the player's own plates ever move.</summary>
public enum CellPlateKind
{
    Player,
    Fixed,
    Hint,
}
