namespace DQ.MZ.DataModel;

/// <summary>The root of a plate file written by the plate editor.</summary>
public struct GeneratePlateInfo
{
    public PlateInfo PlateInfo;

    /// <summary>The plate editor's grid size when the file was saved.</summary>
    public int PlateSeparateNum;

    public GeneratePlateInfo(PlateInfo plateInfo, int plateSeparateNum)
    {
        PlateInfo = plateInfo;
        PlateSeparateNum = plateSeparateNum;
    }
}
