namespace DQ.MZ.Game;

/// <summary>What a player asks of a plate.</summary>
public enum MoveKind
{
    Drop,
    Turn,
    Remove,
}
