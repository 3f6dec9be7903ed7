namespace DQ.MZ.Common;

/// <summary>The stored progress of one level. Its star counts are kept as written; totals are always counted from the stages.</summary>
[Serializable]
public sealed class LevelSaveInfo
{
    public LevelState State;

    public int Star1Num;

    public int Star2Num;

    public int Star3Num;

    public LevelSaveInfo()
    {
    }

    public LevelSaveInfo(LevelState state, int star1Num, int star2Num, int star3Num)
    {
        State = state;
        Star1Num = star1Num;
        Star2Num = star2Num;
        Star3Num = star3Num;
    }

    public override string ToString() =>
        "State " + State + ", Star1Num " + Star1Num + ", Star2Num " + Star2Num + ", Star3Num " + Star3Num;
}
