namespace DQ.MZ.DataModel;

/// <summary>A plate fixed on the board by the stage.</summary>
public struct FixedPlateInfo
{
    public PlateTransform FixedInfo;

    public PlateInfo PlateInfo;

    public FixedPlateInfo(PlateTransform fixedInfo, PlateInfo plateInfo)
    {
        FixedInfo = fixedInfo;
        PlateInfo = plateInfo;
    }
}
