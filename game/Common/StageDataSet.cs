namespace DQ.MZ.Common;

/// <summary>The data of one level: its name, its colours and what releases the level and its stage groups.</summary>
[Serializable]
public sealed class StageDataSet
{
    /// <summary>For the people editing the scene; the shown name comes from the translations.</summary>
    public string Name = "";

    public LevelColorSet? ColorSet;

    /// <summary>Judged on the stars of the level before this one.</summary>
    public ReleaseCondition? LevelCondition;

    /// <summary>Judged, for each stage group of this level, on the group before it.</summary>
    public ReleaseCondition? StageCondition;

    public StageDataSet()
    {
    }

    public StageDataSet(string name, LevelColorSet? colorSet, ReleaseCondition? levelCondition, ReleaseCondition? stageCondition)
    {
        Name = name;
        ColorSet = colorSet;
        LevelCondition = levelCondition;
        StageCondition = stageCondition;
    }
}
