namespace DQ.MZ.DataModel;

/// <summary>The colour of a ball or a unit; stored as its integer value.</summary>
public enum LightAttribute
{
    /// <summary>Matches every colour except <see cref="Rejector"/>.</summary>
    Almighty = 0,
    Red = 1,
    Yellow = 2,
    Green = 3,
    Blue = 4,
    Purple = 5,
    /// <summary>Matches nothing, not even itself.</summary>
    Rejector = 6,
}
