namespace DQ_Tool.Tests.IO;

/// <summary>A record shaped like the game's stored progress records: public fields, an enumeration first.</summary>
public sealed class TestStageRecord
{
    public TestStageState State;
    public int StarNum;

    public TestStageRecord()
    {
    }

    public TestStageRecord(TestStageState state, int starNum)
    {
        State = state;
        StarNum = starNum;
    }
}
