using DQ.MZ.DataModel;

namespace DQ.MZ.Platform;

/// <summary>What the result card shows: the stage drawn small, its name and the stars earned.</summary>
public sealed record ShareCard(StageInfo? Stage, string StageName, int Stars);
