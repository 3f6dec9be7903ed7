using DQ.MZ.DataModel;

namespace DQ.MZ.StageEvaluate;

/// <summary>One cell of the flat unit space the stepping reads: the unit there, reduced to what a ball meets.</summary>
internal struct SpaceCell
{
    public bool Occupied;
    public PlateUnitType Type;
    public LightAttribute Attribute;
    public BoardType BoardType;

    /// <summary>The board's normal (a quarter turn counter-clockwise from its heading), worked out once at placing.</summary>
    public float NormalX;
    public float NormalY;

    /// <summary>Heading in radians, as the space's unit holds it; a ball fired from here starts with it.</summary>
    public float Rotation;

    /// <summary>Which placed unit this is: a ball knows its own launcher by it, even after another unit took the cell.</summary>
    public int Serial;
}
