namespace DQ.MZ.DataModel;

/// <summary>How a plate on the board may be handled and drawn.</summary>
public enum PlateState
{
    /// <summary>Placed by the stage; cannot be moved, turned or removed.</summary>
    Fixed = 0,
    /// <summary>A pallet plate that the player may move and turn.</summary>
    Normal = 1,
    /// <summary>Placed by a hint at its answer position; behaves as fixed.</summary>
    Hint = 2,
    /// <summary>Never stored in a plate; the drawing style of the selected plate.</summary>
    Selected = 3,
}
