namespace DQ.MZ.Common;

/// <summary>
/// The identifiers of the thirteen achievements as the games service knows them. Each value is
/// also the store key of the flag that remembers the achievement was reported.
/// </summary>
public static class AchievementIds
{
    public const string achievement = "mz_ach_first_light";
    public const string achievement_easy_10 = "mz_ach_easy_10";
    public const string achievement_easy_50 = "mz_ach_easy_50";
    public const string achievement_normal_10 = "mz_ach_normal_10";
    public const string achievement_normal_50 = "mz_ach_normal_50";
    public const string achievement_hard_10 = "mz_ach_hard_10";
    public const string achievement_hard_50 = "mz_ach_hard_50";
    public const string achievement_expert_10 = "mz_ach_expert_10";
    public const string achievement_expert_50 = "mz_ach_expert_50";
    public const string achievement_easy = "mz_ach_easy_complete";
    public const string achievement_normal = "mz_ach_normal_complete";
    public const string achievement_hard = "mz_ach_hard_complete";
    public const string achievement_expert = "mz_ach_expert_complete";

    /// <summary>Every identifier, in the order the achievement check walks them.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        achievement,
        achievement_easy_10,
        achievement_easy_50,
        achievement_normal_10,
        achievement_normal_50,
        achievement_hard_10,
        achievement_hard_50,
        achievement_expert_10,
        achievement_expert_50,
        achievement_easy,
        achievement_normal,
        achievement_hard,
        achievement_expert,
    ];
}
