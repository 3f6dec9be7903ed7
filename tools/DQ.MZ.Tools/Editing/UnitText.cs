using System.Globalization;
using DQ.MZ.DataModel;

namespace DQ.MZ.Editing;

/// <summary>The words a cell shows for a unit: what it is, its colour and its heading.</summary>
public static class UnitText
{
    public static string Kind(UnitInfo unit) => unit.PlateUnitType switch
    {
        PlateUnitType.Board => MirrorName(unit.BoardType),
        PlateUnitType.Launcher => "Launch",
        PlateUnitType.Goal => "Goal",
        PlateUnitType.Obstacle => "Block",
        PlateUnitType.ColorChanger => "Changer",
        _ => "?",
    };

    /// <summary>A board unit's name by its mirror kind.</summary>
    public static string MirrorName(BoardType kind) => kind switch
    {
        BoardType.Fond => "Mirror \\",
        BoardType.AllReclect => "All back",
        _ => "Mirror /",
    };

    public static string Describe(UnitInfo unit) =>
        Kind(unit) + " " + unit.Attribute + " " + unit.Rotation.ToString("0", CultureInfo.InvariantCulture) + "°";
}
