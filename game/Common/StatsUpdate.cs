namespace DQ.MZ.Common;

/// <summary>
/// What a clear did to a stage's statistics: the record before (none on the first clear), the
/// record after, the play's own figures, and which bests it beat. The first clear beats nothing:
/// there was no best to beat.
/// </summary>
public readonly record struct StatsUpdate(StageStatsInfo? Before, StageStatsInfo After, PlayFigures Play)
{
    public bool IsFirstClear => Before == null;

    public bool NewBestPlacements => Before != null && Play.Placements < Before.PlaceNum;

    public bool NewBestTries => Before != null && Play.Tries < Before.TryNum;

    public bool NewBestTime => Before != null && Play.TimeMs < Before.TimeMs;
}
