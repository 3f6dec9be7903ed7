namespace DQ_Tool.Tests.IO;

/// <summary>A record shaped like the game's level record: a state and three counts.</summary>
public sealed class TestLevelRecord
{
    public TestStageState State;
    public int Star1Num;
    public int Star2Num;
    public int Star3Num;
}
