namespace DQ.MZ.DataModel;

/// <summary>What a unit is; stored as its integer value.</summary>
public enum PlateUnitType
{
    /// <summary>Reflecting board; its <see cref="DataModel.BoardType"/> says how it turns a ball.</summary>
    Board = 0,
    /// <summary>Wall that destroys balls of a non-matching colour.</summary>
    Obstacle = 1,
    /// <summary>Fires one ball of its own colour along its heading.</summary>
    Launcher = 2,
    /// <summary>Catches one ball of a matching colour.</summary>
    Goal = 3,
    /// <summary>Drawn on its plate; the simulation lets balls pass over it.</summary>
    ColorChanger = 4,
}
