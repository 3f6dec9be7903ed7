using DQ_Tool.Translate;

namespace DQ.MZ.Common;

/// <summary>
/// Which progress earns which achievement, in the order they are checked: the second tutorial
/// stage, then 10 and 50 cleared stages of levels 0 to 3, then each of those levels complete.
/// </summary>
public static class AchievementRules
{
    public static IReadOnlyList<AchievementInfo> All { get; } =
    [
        new(AchievementIds.achievement, "First Light", "Clear the second tutorial stage", 0, 0),
        new(AchievementIds.achievement_easy_10, "Easy Steps", "Clear 10 stages of Easy", 0, 10),
        new(AchievementIds.achievement_easy_50, "Easy Going", "Clear 50 stages of Easy", 0, 50),
        new(AchievementIds.achievement_normal_10, "Normal Steps", "Clear 10 stages of Normal", 1, 10),
        new(AchievementIds.achievement_normal_50, "Normal Going", "Clear 50 stages of Normal", 1, 50),
        new(AchievementIds.achievement_hard_10, "Hard Steps", "Clear 10 stages of Hard", 2, 10),
        new(AchievementIds.achievement_hard_50, "Hard Going", "Clear 50 stages of Hard", 2, 50),
        new(AchievementIds.achievement_expert_10, "Expert Steps", "Clear 10 stages of Expert", 3, 10),
        new(AchievementIds.achievement_expert_50, "Expert Going", "Clear 50 stages of Expert", 3, 50),
        new(AchievementIds.achievement_easy, "Easy Master", "Earn three stars on every stage of Easy", 0, AchievementInfo.CompleteTarget),
        new(AchievementIds.achievement_normal, "Normal Master", "Earn three stars on every stage of Normal", 1, AchievementInfo.CompleteTarget),
        new(AchievementIds.achievement_hard, "Hard Master", "Earn three stars on every stage of Hard", 2, AchievementInfo.CompleteTarget),
        new(AchievementIds.achievement_expert, "Expert Master", "Earn three stars on every stage of Expert", 3, AchievementInfo.CompleteTarget),
    ];

    public static AchievementInfo? Find(string id) => All.FirstOrDefault(a => a.Id == id);

    private static readonly string[] LevelKeys = ["Level_Easy", "Level_Normal", "Level_Hard", "Level_Expert", "Level_Pro", "Level_Master"];

    /// <summary>The name the player reads, in the current language; the English name where there is no translation.</summary>
    public static string DisplayName(AchievementInfo info) => Translated(Keys(info).Name, info, info.Name);

    /// <summary>The condition the player reads, in the current language; the English one where there is no translation.</summary>
    public static string DisplayCondition(AchievementInfo info) => Translated(Keys(info).Condition, info, info.Condition);

    /// <summary>The current language's font for these texts; none for the default font.</summary>
    public static string? DisplayFont() => Set("Ach_Title") is { Font: { Length: > 0 } font } ? font : null;

    /// <summary>The current language's text of <paramref name="key"/>; <paramref name="english"/> without translations or with the key missing.</summary>
    public static string TextOr(string key, string english) => Set(key)?.Text is { Length: > 0 } text ? text : english;

    private static DQ_Tool.UI.TextSet? Set(string key) => TranslateManager.CheckExistInstance() ? TranslateManager.GetInstance().GetTextSet(key) : null;

    /// <summary>What the toast says when <paramref name="info"/> is earned.</summary>
    public static string EarnedText(AchievementInfo info)
    {
        return LabelText.SafeFormat("Ach_Toast", TextOr("Ach_Toast", "Achievement earned: {0}"), DisplayName(info));
    }

    // The same few patterns serve every level: its name and the count fill them in.
    private static (string Name, string Condition) Keys(AchievementInfo info) =>
        info.IsComplete ? ("Ach_Master", "Ach_AllStars")
        : info.IsCount ? (info.Target < 50 ? "Ach_Steps" : "Ach_Going", "Ach_ClearCount")
        : ("Ach_FirstLight", "Ach_FirstLight_Condition");

    private static string Translated(string key, AchievementInfo info, string english)
    {
        string? format = Set(key)?.Text;
        if (string.IsNullOrEmpty(format)) return english;
        string level = info.LevelIdx >= 0 && info.LevelIdx < LevelKeys.Length ? Set(LevelKeys[info.LevelIdx])?.Text ?? "" : "";
        return LabelText.SafeFormat(key, format, level, info.Target);
    }

    /// <summary>Whether the stored progress earns <paramref name="info"/> now.</summary>
    public static bool Holds(AchievementInfo info)
    {
        if (info.IsCount) return PXSaveUtil.GetClearStageNum(info.LevelIdx) >= info.Target;
        if (info.IsComplete) return PXSaveUtil.GetLevelSaveInfo(info.LevelIdx) is { State: LevelState.Complete };
        return PXSaveUtil.GetStageSaveInfo(info.LevelIdx, 1) is { State: StageState.Clear };
    }

    /// <summary>How far the player is, as (done, needed); none for the one-stage achievement.</summary>
    public static (int Done, int Needed)? Progress(AchievementInfo info)
    {
        if (info.IsCount) return (Math.Min(PXSaveUtil.GetClearStageNum(info.LevelIdx), info.Target), info.Target);
        if (info.IsComplete)
        {
            int stages = PXSaveUtil.GM.StageNum_____notReplaced;
            return (PXSaveUtil.GetStarNumOnLevel(info.LevelIdx, 3), stages);
        }
        return null;
    }
}
