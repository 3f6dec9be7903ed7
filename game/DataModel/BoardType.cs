namespace DQ.MZ.DataModel;

/// <summary>How a board unit turns a ball; only read for units of type <see cref="PlateUnitType.Board"/>.</summary>
public enum BoardType
{
    /// <summary>Mirror lying along the unit's heading.</summary>
    Reflection = 0,
    /// <summary>Mirror lying across the unit's heading (a quarter turn further).</summary>
    Fond = 1,
    /// <summary>Sends every ball it turns straight back. The spelling is the stored name.</summary>
    AllReclect = 2,
}
