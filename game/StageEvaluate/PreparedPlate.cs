using DQ.MZ.DataModel;
using Nexo;

namespace DQ.MZ.StageEvaluate;

/// <summary>
/// A plate's units as they land in the flat space for one transform and plate size, worked out once:
/// the cells they take, in unit order, and its launchers. A workspace told that plates never change
/// keeps one per plate and copies it in at every run.
/// </summary>
internal sealed class PreparedPlate
{
    public PreparedPlate(PlateTransform transform, int plateSeparate, int[] cells, SpaceCell[] units, int[] launcherCells, Vec2i[] launcherUnits)
    {
        Transform = transform;
        PlateSeparate = plateSeparate;
        Cells = cells;
        Units = units;
        LauncherCells = launcherCells;
        LauncherUnits = launcherUnits;
    }

    public PlateTransform Transform { get; }

    public int PlateSeparate { get; }

    /// <summary>The flat index of each placed unit, in unit order.</summary>
    public int[] Cells { get; }

    /// <summary>The cell each unit makes, without its serial (given at every placing).</summary>
    public SpaceCell[] Units { get; }

    /// <summary>The flat index of each launcher, in unit order, and its unit cell within the plate.</summary>
    public int[] LauncherCells { get; }

    public Vec2i[] LauncherUnits { get; }
}
