namespace DQ.MZ.Game;

/// <summary>
/// What a move did: the board after it, how it ended, the id of the plate that moved (a new id for
/// a placement) and the id of the player's plate it displaced or removed, if any.
/// </summary>
public readonly record struct MoveOutcome(PlayBoard Board, MoveResult Result, int MovedId, int DisplacedId)
{
    public bool Changed => Result != MoveResult.Returned;
}
