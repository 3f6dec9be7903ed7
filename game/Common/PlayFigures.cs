namespace DQ.MZ.Common;

/// <summary>What one clearing play took: placements, launches and milliseconds in play (see <see cref="StageStatsInfo"/>).</summary>
public readonly record struct PlayFigures(int Placements, int Tries, int TimeMs);
