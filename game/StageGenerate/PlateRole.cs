namespace DQ.MZ.StageGenerate;

/// <summary>What a board cell of a stage under construction becomes.</summary>
public enum PlateRole
{
    /// <summary>Left free for the player's plates.</summary>
    Free,
    /// <summary>A plate fixed by the stage, with units.</summary>
    Fixed,
    /// <summary>A cell of the answer: its units go to a pallet plate.</summary>
    Answer,
    /// <summary>A fixed plate without units: it only keeps the cell from the player.</summary>
    Blocked,
}
