namespace DQ.MZ.DataModel;

/// <summary>One step of a stage's solution: pallet plate <see cref="AnserIndex"/> belongs at <see cref="FixedInfo"/>.</summary>
public struct AnswerPlateInfo
{
    public PlateTransform FixedInfo;

    /// <summary>Index into <see cref="StageInfo.SourcePlateInfos"/>. The spelling is the stored name.</summary>
    public int AnserIndex;

    public AnswerPlateInfo(PlateTransform fixedInfo, int anserIndex)
    {
        FixedInfo = fixedInfo;
        AnserIndex = anserIndex;
    }
}
