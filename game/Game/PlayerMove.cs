namespace DQ.MZ.Game;

/// <summary>One thing a player does to the board: drop a plate from one spot onto another, turn it, or remove it.</summary>
public readonly record struct PlayerMove(MoveKind Kind, BoardSpot From, BoardSpot To, bool IsLeft)
{
    public static PlayerMove Drop(BoardSpot from, BoardSpot to) => new(MoveKind.Drop, from, to, false);

    public static PlayerMove Turn(BoardSpot at, bool isLeft) => new(MoveKind.Turn, at, at, isLeft);

    public static PlayerMove Remove(BoardSpot at) => new(MoveKind.Remove, at, BoardSpot.Outside, false);

    public override string ToString() => Kind switch
    {
        MoveKind.Drop => "drop " + From + " on " + To,
        MoveKind.Turn => "turn " + From + (IsLeft ? " left" : " right"),
        _ => "remove " + From,
    };
}
