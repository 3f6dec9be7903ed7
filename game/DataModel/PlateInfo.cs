namespace DQ.MZ.DataModel;

/// <summary>
/// A plate: one unit per occupied unit cell, in any order. The order only decides in which order
/// the plate's launchers fire (and so the ball order of the simulation).
/// </summary>
public struct PlateInfo
{
    public UnitInfo[] UnitInfos;

    public PlateInfo(UnitInfo[] unitInfos)
    {
        UnitInfos = unitInfos;
    }
}
