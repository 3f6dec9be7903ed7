namespace DQ.MZ.Common;

/// <summary>The stored progress of one stage: whether it can be played or is cleared, and its best star count.</summary>
[Serializable]
public sealed class StageSaveInfo
{
    public StageState State;

    /// <summary>0 to 3.</summary>
    public int StarNum;

    public StageSaveInfo()
    {
    }

    public StageSaveInfo(StageState state, int starNum)
    {
        State = state;
        StarNum = starNum;
    }

    public override string ToString() => "State " + State + ", StarNum " + StarNum;
}
