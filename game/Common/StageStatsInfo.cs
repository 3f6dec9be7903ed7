namespace DQ.MZ.Common;

/// <summary>
/// The stored statistics of one packaged stage: its bests over every clear and how often it was
/// cleared. Written only by a clear, so a stage without one has no record.
/// </summary>
/// <remarks>
/// The figures of a play run from a fresh board to its clear: <see cref="PlaceNum"/> counts the
/// player's drops onto board cells (from the pallet, or a placed plate to another cell; a turn, a
/// removal, an undo, a redo or a hint is no placement), <see cref="TryNum"/> the launches,
/// stopped ones included, and <see cref="TimeMs"/> the time the board was in play, without the time
/// a dialog or a fade covered it. A retry from the result goes on counting the play it retries.
/// </remarks>
[Serializable]
public sealed class StageStatsInfo
{
    /// <summary>Fewest placements of a clear.</summary>
    public int PlaceNum;

    /// <summary>Fewest launches of a clear; at least 1.</summary>
    public int TryNum;

    /// <summary>Shortest time of a clear, in milliseconds.</summary>
    public int TimeMs;

    /// <summary>How often the stage was cleared; at least 1.</summary>
    public int ClearNum;

    public StageStatsInfo()
    {
    }

    public StageStatsInfo(int placeNum, int tryNum, int timeMs, int clearNum)
    {
        PlaceNum = placeNum;
        TryNum = tryNum;
        TimeMs = timeMs;
        ClearNum = clearNum;
    }

    /// <summary>Whether every figure could come from clears: no negative count, at least one launch and one clear.</summary>
    public bool IsValid => PlaceNum >= 0 && TryNum >= 1 && TimeMs >= 0 && ClearNum >= 1;

    public override string ToString() => "PlaceNum " + PlaceNum + ", TryNum " + TryNum + ", TimeMs " + TimeMs + ", ClearNum " + ClearNum;
}
