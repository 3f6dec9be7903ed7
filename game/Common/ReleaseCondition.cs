namespace DQ.MZ.Common;

/// <summary>What releases a level or a stage group: <see cref="ClearNum"/> stages with at least <see cref="StarNum"/> stars.</summary>
[Serializable]
public sealed class ReleaseCondition
{
    /// <summary>The fewest stars a cleared stage needs to count.</summary>
    public int StarNum;

    /// <summary>How many such stages are needed.</summary>
    public int ClearNum;

    public ReleaseCondition()
    {
    }

    public ReleaseCondition(int starNum, int clearNum)
    {
        StarNum = starNum;
        ClearNum = clearNum;
    }

    public override string ToString() => "StarNum " + StarNum + ", ClearNum " + ClearNum;
}
