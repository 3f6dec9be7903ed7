namespace Content.Tests;

/// <summary>Every text key the game looks up, and the placeholders the code fills for each.</summary>
internal static class GameTextKeys
{
    public static readonly string[] All =
    {
        "TitleName", "Title_Title", "Title_Version", "Title_Start", "Title_Credit",
        "Level_Easy", "Level_Normal", "Level_Hard", "Level_Expert", "Level_Pro", "Level_Master",
        "Select_Progress", "Select_Complete", "Select_Locked", "Select_Released", "Select_Select",
        "Select_LevelCondition", "Select_StageCondition", "Select_LevelFormat",
        "Game_TargetPlace", "Game_CurrentPlace", "Game_Kiren", "Game_Launch", "Game_Stop", "Game_Unlimited",
        "Result_StageClear", "Result_ConditionClear", "Result_ConditionLessThan", "Result_ConditionReachAllGoal",
        "Result_Retry", "Result_RetryConfirm", "Result_Next", "Result_Select", "Result_Share",
        "Result_StageReleased", "Result_LevelReleased",
        "Yes", "No", "OK",
        "Setting_BGM", "Setting_SE", "Setting_Drag", "Setting_Speed", "Setting_Intensity",
        "Setting_DragHelp", "Setting_SpeedHelp", "Setting_IntensityHelp", "Setting_Language", "Setting_Initialize",
        "GameMenu_DeleteAllPlates", "GameMenu_GoBackToStage", "GameMenu_GoBackToLevel", "GameMenu_GoBackToTitle",
        "GameMenu_Setting", "GameMenu_DeleteAllPlatesConfirm", "GameMenu_GoBackToStageConfirm",
        "GameMenu_GoBackToLevelConfirm", "GameMenu_GoBackToTitleConfirm",
        "GameHint_MeetConfirm", "GameHint_DontMeetConfirm", "GameHint_CannotSee", "GameHint_LoadFailed",
        "Review_Confirm", "Review_Review", "Review_Later",
        "Svc_SigninFailed", "Svc_AchieveFailed",
        "DialogTitle_Setting", "DialogTitle_GameMenu", "DialogTitle_Hint", "DialogTitle_Review", "DialogTitle_Error",
        "DialogTitle_Language", "DialogTitle_PrivacyPolicy",
        "PrivacyPolicy_Content", "PrivacyPolicy_Confirm", "PrivacyPolicy_Agree", "PrivacyPolicy_Disagree",
        "PrivacyPolicy_GameOver", "Title_NexoAnalyticsPolicy", "Title_HalvexPolicy",
        "LN_Message1", "LN_Message2", "Share_NotAvailable", "Share_Error", "Save_RestoredFromBackup", "Save_Unreadable", "Save_WriteFailed", "Game_StageLoadFailed",
        "Ach_Title", "Ach_FirstLight", "Ach_FirstLight_Condition", "Ach_Steps", "Ach_Going", "Ach_Master", "Ach_ClearCount", "Ach_AllStars",
        "Ach_Earned", "Ach_EarnedNow", "Ach_NotYet", "Ach_Toast",
        "Code_Title", "Code_Placeholder", "Code_Paste", "Code_Play", "Code_Cancel", "Code_Bad", "Code_ClipboardEmpty",
        "Code_ReasonEmpty", "Code_ReasonCharacters", "Code_ReasonDamaged", "Result_Levels",
        "Stats_Placements", "Stats_Tries", "Stats_Time", "Stats_Clears", "Stats_NewBest", "Stats_FirstClear",
        "Select_Stats", "Select_StatsNone", "Select_StatsPick",
        "Endless_Name", "Endless_Difficulty", "Endless_Streak", "Endless_Rule", "Endless_Start", "Endless_Generating",
        "Endless_Failed", "Endless_Seed", "Endless_NewBest",
        "Result_CopyCode", "Result_CodeCopied", "Result_CodeNotCopied",
        "Keys_Title", "Keys_Pallet", "Keys_Cursor", "Keys_Carry", "Keys_Cancel", "Keys_Turn", "Keys_Remove", "Keys_Hint",
        "Keys_Launch", "Keys_Undo", "Keys_Redo", "Keys_Legend", "Code_StageTitle",
    };

    /// <summary>
    /// The placeholders the code fills, per key: the level condition takes the previous level's
    /// name, the star and the clear count; the stage condition the first and last stage, stars and
    /// clears; the share text level, stage and stars; the release messages the stage range or the
    /// level name; the reminder a level name. Every other text is shown as it is, so a placeholder
    /// there would reach the screen as "{0}".
    /// </summary>
    public static readonly Dictionary<string, int[]> Filled = new()
    {
        ["Select_LevelCondition"] = new[] { 0, 1, 2 },
        ["Select_StageCondition"] = new[] { 0, 1, 2, 3 },
        ["Result_Share"] = new[] { 0, 1, 2 },
        ["Result_StageReleased"] = new[] { 0, 1 },
        ["Result_LevelReleased"] = new[] { 0 },
        ["LN_Message1"] = new[] { 0 },
        ["Select_Stats"] = new[] { 0, 1, 2, 3, 4 },
        ["Select_StatsNone"] = new[] { 0 },
        ["Endless_Streak"] = new[] { 0, 1 },
        ["Endless_Seed"] = new[] { 0 },
        ["Ach_Steps"] = new[] { 0 },
        ["Ach_Going"] = new[] { 0 },
        ["Ach_Master"] = new[] { 0 },
        ["Ach_ClearCount"] = new[] { 0, 1 },
        ["Ach_AllStars"] = new[] { 0 },
        ["Ach_Earned"] = new[] { 0 },
        ["Ach_Toast"] = new[] { 0 },
    };

    /// <summary>Its text is replaced by the code before it is shown; only its look is used.</summary>
    public const string LookOnly = "Select_LevelFormat";
}
