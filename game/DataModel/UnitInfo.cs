using Nexo;

namespace DQ.MZ.DataModel;

/// <summary>
/// One unit of a plate. The one shared object among the stage records: whoever changes a unit
/// (a plate unit, the simulation's space, a simulated ball) works on its own <see cref="Clone"/>.
/// </summary>
public sealed class UnitInfo
{
    /// <summary>Unit cell within the plate, unturned. In the simulation's space: the unit-space cell.</summary>
    public Vec2i Position;

    /// <summary>Heading in degrees, counter-clockwise from +x. In the simulation's space: radians.</summary>
    public float Rotation;

    public PlateUnitType PlateUnitType;

    public LightAttribute Attribute;

    /// <summary>Reflection kind; only read for boards.</summary>
    public BoardType BoardType;

    public UnitInfo()
    {
    }

    public UnitInfo(Vec2i position, float rotation, PlateUnitType plateUnitType, LightAttribute attribute, BoardType boardType = BoardType.Reflection)
    {
        Position = position;
        Rotation = rotation;
        PlateUnitType = plateUnitType;
        Attribute = attribute;
        BoardType = boardType;
    }

    /// <summary>A new unit with all five fields copied; the only way units are duplicated.</summary>
    public UnitInfo Clone() => new(Position, Rotation, PlateUnitType, Attribute, BoardType);
}
