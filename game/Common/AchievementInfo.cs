namespace DQ.MZ.Common;

/// <summary>
/// One achievement as the local profile shows it: its identifier, its name and condition (the
/// texts a games-service console would hold, kept in English like its entries), the level it
/// watches and the count that earns it (<see cref="CompleteTarget"/> for a complete level, 0 for
/// the second tutorial stage).
/// </summary>
public sealed record AchievementInfo(string Id, string Name, string Condition, int LevelIdx, int Target)
{
    public const int CompleteTarget = -1;

    public bool IsCount => Target > 0;

    public bool IsComplete => Target == CompleteTarget;
}
