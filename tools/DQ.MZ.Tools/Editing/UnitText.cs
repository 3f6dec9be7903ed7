using System.Globalization;
using DQ.MZ.DataModel;

namespace DQ.MZ.Editing;

/// <summary>The words a cell shows for a unit: what it is, its colour and its heading.</summary>
public static class UnitText
{
    public static string Kind(UnitInfo unit) => unit.PlateUnitType switch
    {
        PlateUnitType.Board => unit.BoardType switch
        {
            BoardType.Fond => "Mirror\\",
            BoardType.AllReclect => "Back",
            _ => "Mirror/",
        },
        PlateUnitType.Launcher => "Launch",
        PlateUnitType.Goal => "Goal",
        PlateUnitType.Obstacle => "Block",
        PlateUnitType.ColorChanger => "Change",
        _ => "?",
    };

    public static string Describe(UnitInfo unit) =>
        Kind(unit) + " " + unit.Attribute + " " + unit.Rotation.ToString("0", CultureInfo.InvariantCulture) + "°";
}
