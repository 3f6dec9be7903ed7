using System.Globalization;
using System.Text.Json;
using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.IO;
using Nexo;
using Nexo.Platform;

namespace DQ.MZ.Common;

/// <summary>
/// The game's only door to the save store: the stored keys, the progress records of levels and
/// stages, the first-launch set-up and the rules by which stars release stage groups and levels.
/// Everything here changes the store in memory; the file is written only by <see cref="Save"/>.
/// </summary>
/// <remarks>
/// Sizes and conditions are read from <see cref="GM"/> at the moment of each call, so the rules
/// always follow the scene's tuning.
/// </remarks>
public sealed class PXSaveUtil : Singleton<PXSaveUtil>
{
    public const string MZ_IS_INIT = "MZ_IS_INIT";
    public const string MZ_VERSION = "MZ_VER";
    public const string MZ_LEVEL_STATE = "MZ_L{0}_S";
    public const string MZ_STAGE_STATE = "MZ_L{0}_S{1}_S";
    public const string MZ_KIREN = "MZ_KIREN";
    public const string MZ_LANGUAGE = "MZ_LANGUAGE";
    public const string MZ_BGM_VOL = "MZ_BGM_VOL";
    public const string MZ_SE_VOL = "MZ_SE_VOL";
    public const string MZ_DRAG_THRESH = "MZ_DRAG_THRESH";
    public const string MZ_BALL_SPD = "MZ_BALL_SPD";
    public const string MZ_BLOOM_INT = "MZ_BLOOM_INT";
    public const string MZ_TUTORIAL = "MZ_TUTORIAL";
    public const string MZ_GAME_LAUNCH_NUM = "MZ_GAME_LAUNCH_NUM";
    public const string MZ_PRIVACY_POLICY_CONFIRM = "MZ_PRIVACY_POLICY_CONFIRM";

    /// <summary>Statistics of a packaged stage (<see cref="StageStatsInfo"/>): {0} level index, {1} stage index.</summary>
    public const string MZ_STAGE_STATS = "MZ_L{0}_S{1}_ST";

    /// <summary>Resource path of a stage file: {0} level index, {1} stage index.</summary>
    public const string MZ_STAGE_LOAD_FORMAT = "StageAssets/Level{0}/Stage{1}";

    public const float DEFAULT_BGM_VOLUME = 80f;
    public const float DEFAULT_SE_VOLUME = 80f;
    public const int DEFAULT_DRAG_THRESHOLD = 10;
    public const int DEFAULT_BALL_SPEED = 20;
    public const int DEFAULT_BLOOM_INTENSITY = 3;
    public const int DEFAULT_KIREN = -1;

    public const string INIT_ON_EDITOR_LOG = "初期化しました";

    // The settings dialog's slider ranges; a stored value outside them is read as the nearest end.
    public const float MAX_VOLUME = 100f;
    public const int MIN_DRAG_THRESHOLD = 1;
    public const int MAX_DRAG_THRESHOLD = 50;
    public const int MIN_BALL_SPEED = 5;
    public const int MAX_BALL_SPEED = 40;
    public const int MIN_BLOOM_INTENSITY = 0;
    public const int MAX_BLOOM_INTENSITY = 10;
    public const int MAX_STAR_NUM = 3;

    private static readonly HashSet<string> FixedKeys =
    [
        MZ_IS_INIT, MZ_VERSION, MZ_KIREN, MZ_LANGUAGE, MZ_BGM_VOL, MZ_SE_VOL, MZ_DRAG_THRESH, MZ_BALL_SPD,
        MZ_BLOOM_INT, MZ_TUTORIAL, MZ_GAME_LAUNCH_NUM, MZ_PRIVACY_POLICY_CONFIRM,
    ];

    // Each stored value that is out of range is reported once per run, not at every read.
    private static readonly HashSet<string> ReportedValues = new(StringComparer.Ordinal);
    private static object? _reportedFor;

    private static InstanceCache<GameParameterManager> _gm;

    // The game reaches the store only through this class, so its keys are known before the first load.
    static PXSaveUtil()
    {
        SaveUtil.KeyPolicy = IsKnownKey;
    }

    private PXSaveUtil()
    {
    }

    /// <summary>
    /// Whether the store may hold <paramref name="key"/>: one of the fixed keys, a level or stage
    /// record key with plain decimal indexes, or an achievement identifier.
    /// </summary>
    public static bool IsKnownKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        if (FixedKeys.Contains(key)) return true;
        if (IsStageStatsKey(key)) return true;
        if (IsEndlessKey(key)) return true;
        foreach (string id in AchievementIds.All)
        {
            if (id == key) return true;
        }
        const string head = "MZ_L";
        const string tail = "_S";
        if (!key.StartsWith(head, StringComparison.Ordinal) || !key.EndsWith(tail, StringComparison.Ordinal) ||
            key.Length <= head.Length + tail.Length)
            return false;
        string middle = key[head.Length..^tail.Length];
        int split = middle.IndexOf("_S", StringComparison.Ordinal);
        if (split < 0) return IsIndex(middle);
        return IsIndex(middle[..split]) && IsIndex(middle[(split + 2)..]);
    }

    // Exactly the form GetLevelStateKey and GetStageStateKey write: no sign but a minus, no zero padding.
    private static bool IsIndex(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) &&
        value.ToString(CultureInfo.InvariantCulture) == text;

    // "MZ_L{0}_S{1}_ST" with both indexes as GetStageStatsKey writes them.
    private static bool IsStageStatsKey(string key)
    {
        const string head = "MZ_L";
        const string tail = "_ST";
        if (!key.StartsWith(head, StringComparison.Ordinal) || !key.EndsWith(tail, StringComparison.Ordinal) ||
            key.Length <= head.Length + tail.Length)
            return false;
        string middle = key[head.Length..^tail.Length];
        int split = middle.IndexOf("_S", StringComparison.Ordinal);
        return split >= 0 && IsIndex(middle[..split]) && IsIndex(middle[(split + 2)..]);
    }

    /// <summary>
    /// True once after the store was found damaged and its previous good copy was loaded, so the
    /// player can be told that the last save was lost.
    /// </summary>
    public static bool TakeRestoredFromBackupNotice() => SaveUtil.TakeBackupNotice();

    /// <summary>True once after the save (and its previous copy) could not be read, so play starts afresh.</summary>
    public static bool TakeUnreadableSaveNotice() => SaveUtil.TakeUnreadableNotice();

    /// <summary>
    /// Asks the achievements manager to check every achievement; run when a level becomes
    /// complete. The achievements manager fills it when it starts; absent, nothing is checked.
    /// </summary>
    public static Action? CheckAchievementHook { get; set; }

    /// <summary>The parameters of the current scene, fetched again whenever the cached one is gone.</summary>
    public static GameParameterManager GM => _gm.Get();

    public static int LevelIdx => GM.CurrentLevelIdx_____notReplaced;

    public static int StageIdx => GM.CurrentStageIdx_____notReplaced;

    // ---- keys and records ----

    public static string GetLevelStateKey(int levelIdx) =>
        string.Format(CultureInfo.InvariantCulture, MZ_LEVEL_STATE, levelIdx);

    public static string GetStageStateKey(int levelIdx, int stageIdx) =>
        string.Format(CultureInfo.InvariantCulture, MZ_STAGE_STATE, levelIdx, stageIdx);

    public static string GetStageLoadKey(int levelIdx, int stageIdx) =>
        string.Format(CultureInfo.InvariantCulture, MZ_STAGE_LOAD_FORMAT, levelIdx, stageIdx);

    public static string GetStageLoadKey() => GetStageLoadKey(LevelIdx, StageIdx);

    /// <summary>A fresh copy of the stored level record, or none.</summary>
    public static LevelSaveInfo? GetLevelSaveInfo(int levelIdx)
    {
        string key = GetLevelStateKey(levelIdx);
        LevelSaveInfo? info = ReadRecord<LevelSaveInfo>(key);
        if (info == null) return null;
        if (!Enum.IsDefined(info.State))
        {
            ReportOnce(key, "has the state " + (int)info.State + ", which is not a LevelState; the record reads as absent");
            return null;
        }
        if (info.Star1Num < 0 || info.Star2Num < 0 || info.Star3Num < 0)
        {
            ReportOnce(key, "has a negative star count; it reads as 0");
            info.Star1Num = Math.Max(info.Star1Num, 0);
            info.Star2Num = Math.Max(info.Star2Num, 0);
            info.Star3Num = Math.Max(info.Star3Num, 0);
        }
        return info;
    }

    public static LevelSaveInfo? GetLevelSaveInfo() => GetLevelSaveInfo(LevelIdx);

    /// <summary>Stores the record unless it is missing, has no state or carries a negative count.</summary>
    public static void SetLevelSaveInfo(int levelIdx, LevelSaveInfo? info)
    {
        string key = GetLevelStateKey(levelIdx);
        if (info == null || info.State == LevelState.Null || !Enum.IsDefined(info.State) ||
            info.Star1Num < 0 || info.Star2Num < 0 || info.Star3Num < 0)
        {
            Log.Warning("Level record for " + key + " refused (" + (info?.ToString() ?? "none") + "); the stored one stays.");
            return;
        }
        SaveUtil.SetClass(key, info);
    }

    public static void SetLevelSaveInfo(int levelIdx, LevelState state, int star1Num, int star2Num, int star3Num) =>
        SetLevelSaveInfo(levelIdx, new LevelSaveInfo(state, star1Num, star2Num, star3Num));

    public static void SetLevelSaveInfo(LevelSaveInfo? info) => SetLevelSaveInfo(LevelIdx, info);

    public static void SetLevelSaveInfo(LevelState state, int star1Num, int star2Num, int star3Num) =>
        SetLevelSaveInfo(LevelIdx, state, star1Num, star2Num, star3Num);

    /// <summary>A fresh copy of the stored stage record, or none.</summary>
    public static StageSaveInfo? GetStageSaveInfo(int levelIdx, int stageIdx)
    {
        string key = GetStageStateKey(levelIdx, stageIdx);
        StageSaveInfo? info = ReadRecord<StageSaveInfo>(key);
        if (info == null) return null;
        if (!Enum.IsDefined(info.State))
        {
            ReportOnce(key, "has the state " + (int)info.State + ", which is not a StageState; the record reads as absent");
            return null;
        }
        if (info.StarNum < 0 || info.StarNum > MAX_STAR_NUM)
        {
            int clamped = Math.Clamp(info.StarNum, 0, MAX_STAR_NUM);
            ReportOnce(key, "has " + info.StarNum + " stars; it reads as " + clamped);
            info.StarNum = clamped;
        }
        return info;
    }

    public static StageSaveInfo? GetStageSaveInfo() => GetStageSaveInfo(LevelIdx, StageIdx);

    /// <summary>Stores the record unless it is missing, has no state or its stars lie outside 0..3.</summary>
    public static void SetStageSaveInfo(int levelIdx, int stageIdx, StageSaveInfo? info)
    {
        string key = GetStageStateKey(levelIdx, stageIdx);
        if (info == null || info.State == StageState.Null || !Enum.IsDefined(info.State) ||
            info.StarNum < 0 || info.StarNum > 3)
        {
            Log.Warning("Stage record for " + key + " refused (" + (info?.ToString() ?? "none") + "); the stored one stays.");
            return;
        }
        SaveUtil.SetClass(key, info);
    }

    public static void SetStageSaveInfo(int levelIdx, int stageIdx, StageState state, int starNum) =>
        SetStageSaveInfo(levelIdx, stageIdx, new StageSaveInfo(state, starNum));

    public static void SetStageSaveInfo(StageSaveInfo? info) => SetStageSaveInfo(LevelIdx, StageIdx, info);

    public static void SetStageSaveInfo(StageState state, int starNum) => SetStageSaveInfo(LevelIdx, StageIdx, state, starNum);

    // ---- stage statistics ----

    public static string GetStageStatsKey(int levelIdx, int stageIdx) =>
        string.Format(CultureInfo.InvariantCulture, MZ_STAGE_STATS, levelIdx, stageIdx);

    /// <summary>
    /// A fresh copy of the stage's statistics, or none before its first clear (saves from before
    /// statistics have none). A figure below its least possible value reads as that value, logged
    /// once; the stored text stays as it is.
    /// </summary>
    public static StageStatsInfo? GetStageStats(int levelIdx, int stageIdx)
    {
        string key = GetStageStatsKey(levelIdx, stageIdx);
        if (!SaveUtil.ContainsKey(key)) return null;
        StageStatsInfo? info;
        try
        {
            info = SaveUtil.GetClass<StageStatsInfo>(key, null);
        }
        catch (JsonException)
        {
            info = null;
        }
        if (info == null)
        {
            ReportOnce(key, "is not a statistics record; the stage reads as having none");
            return null;
        }
        if (info.IsValid) return info;
        ReportOnce(key, "has a figure below its least possible value; it reads as that value");
        info.PlaceNum = Math.Max(info.PlaceNum, 0);
        info.TryNum = Math.Max(info.TryNum, 1);
        info.TimeMs = Math.Max(info.TimeMs, 0);
        info.ClearNum = Math.Max(info.ClearNum, 1);
        return info;
    }

    /// <summary>Stores the statistics unless they are missing or could not come from clears (see <see cref="StageStatsInfo.IsValid"/>).</summary>
    public static void SetStageStats(int levelIdx, int stageIdx, StageStatsInfo? info)
    {
        string key = GetStageStatsKey(levelIdx, stageIdx);
        if (info == null || !info.IsValid)
        {
            Log.Warning("Statistics for " + key + " refused (" + (info?.ToString() ?? "none") + "); the stored ones stay.");
            return;
        }
        SaveUtil.SetClass(key, info);
    }

    /// <summary>Adds a clear with <paramref name="play"/> to the stage's statistics (best of each figure, one clear more). Does not save.</summary>
    public static StatsUpdate RecordStageStats(int levelIdx, int stageIdx, PlayFigures play)
    {
        StatsUpdate update = StageStats.Record(GetStageStats(levelIdx, stageIdx), play);
        SetStageStats(levelIdx, stageIdx, update.After);
        return update;
    }

    // ---- progress queries and rules ----

    /// <summary>Cleared stages of the level.</summary>
    public static int GetClearStageNum(int levelIdx)
    {
        int count = 0;
        int stageNum = GM.StageNum_____notReplaced;
        for (int s = 0; s < stageNum; s++)
        {
            if (GetStageSaveInfo(levelIdx, s)?.State == StageState.Clear) count++;
        }
        return count;
    }

    /// <summary>Cleared stages of the level with one, two and three stars; a clear with none counts nowhere.</summary>
    public static void GetStarNumOnLevel(int levelIdx, out int star1Num, out int star2Num, out int star3Num)
    {
        star1Num = 0;
        star2Num = 0;
        star3Num = 0;
        int stageNum = GM.StageNum_____notReplaced;
        for (int s = 0; s < stageNum; s++)
        {
            StageSaveInfo? info = GetStageSaveInfo(levelIdx, s);
            if (info == null || info.State != StageState.Clear) continue;
            switch (info.StarNum)
            {
                case 1: star1Num++; break;
                case 2: star2Num++; break;
                case 3: star3Num++; break;
            }
        }
    }

    /// <summary>Cleared stages of the level with exactly <paramref name="targetStarNum"/> stars.</summary>
    public static int GetStarNumOnLevel(int levelIdx, int targetStarNum)
    {
        int count = 0;
        int stageNum = GM.StageNum_____notReplaced;
        for (int s = 0; s < stageNum; s++)
        {
            StageSaveInfo? info = GetStageSaveInfo(levelIdx, s);
            if (info != null && info.State == StageState.Clear && info.StarNum == targetStarNum) count++;
        }
        return count;
    }

    /// <summary>Whether the stars of the level before it now release the locked level <paramref name="levelIdx"/>.</summary>
    public static bool CheckLevelRelease(int levelIdx)
    {
        LevelSaveInfo? info = GetLevelSaveInfo(levelIdx);
        if (info == null || info.State == LevelState.Unlocked || info.State == LevelState.Complete) return false;
        ReleaseCondition? condition = GM.GetLevelCondition_____notReplaced(levelIdx);
        if (condition == null) return false;
        int previous = levelIdx - 1;
        if (previous < 0 || previous >= GM.LevelNum_____notReplaced) return false;

        GetStarNumOnLevel(previous, out int star1Num, out int star2Num, out int star3Num);
        // A condition of 0 stars still asks for at least one star per stage.
        int minStars = Math.Max(condition.StarNum, 1);
        int sum = 0;
        if (minStars <= 1) sum += star1Num;
        if (minStars <= 2) sum += star2Num;
        if (minStars <= 3) sum += star3Num;
        return sum >= condition.ClearNum;
    }

    /// <summary>
    /// Whether the stage group holding <paramref name="stageIdx"/> should now be released: the
    /// group before it meets the level's stage condition and this group still has a locked stage.
    /// </summary>
    public static bool CheckStageRelease(int levelIdx, int stageIdx)
    {
        ReleaseCondition? condition = GM.GetStageCondition_____notReplaced(levelIdx);
        if (condition == null) return false;
        int groupSize = GroupSize();
        int stageNum = GM.StageNum_____notReplaced;
        int first = GroupStart(stageIdx, groupSize);
        int previous = first - groupSize;
        if (previous < 0 || previous > stageNum) return false;

        int qualified = 0;
        for (int i = 0; i < groupSize; i++)
        {
            StageSaveInfo? info = GetStageSaveInfo(levelIdx, previous + i);
            if (info != null && info.State == StageState.Clear && info.StarNum >= condition.StarNum) qualified++;
        }
        if (qualified < condition.ClearNum) return false;

        for (int i = 0; i < groupSize && first + i < stageNum; i++)
        {
            StageSaveInfo? info = GetStageSaveInfo(levelIdx, first + i);
            if (info == null || info.State == StageState.Null || info.State == StageState.Locked) return true;
        }
        return false;
    }

    /// <summary>Unlocks the level if it is locked; its stages keep their states. Does not save.</summary>
    public static void ReleaseLevel(int levelIdx)
    {
        LevelSaveInfo? info = GetLevelSaveInfo(levelIdx);
        if (info == null || info.State == LevelState.Unlocked || info.State == LevelState.Complete) return;
        info.State = LevelState.Unlocked;
        SetLevelSaveInfo(levelIdx, info);
    }

    /// <summary>
    /// Marks the level complete once every stage has three stars, saves and has the achievements
    /// checked. Does nothing for a level without a record or one already complete.
    /// </summary>
    public static void CompleteLevel(int levelIdx)
    {
        int stageNum = GM.StageNum_____notReplaced;
        int star3Num = GetStarNumOnLevel(levelIdx, 3);
        LevelSaveInfo? info = GetLevelSaveInfo(levelIdx);
        if (info == null || info.State == LevelState.Complete) return;
        // A level without stages has nothing to complete.
        if (stageNum < 1 || star3Num != stageNum) return;
        info.State = LevelState.Complete;
        SetLevelSaveInfo(levelIdx, info);
        Save();
        EventUtility.SafeInvokeAction(CheckAchievementHook);
    }

    /// <summary>Unlocks every stage of the group holding <paramref name="stageIdx"/> that is not cleared. Does not save.</summary>
    public static void ReleaseStage(int levelIdx, int stageIdx)
    {
        int groupSize = GroupSize();
        int stageNum = GM.StageNum_____notReplaced;
        int first = GroupStart(stageIdx, groupSize);
        for (int i = 0; i < groupSize; i++)
        {
            int target = first + i;
            if (target >= stageNum) break;
            if (target < 0) continue;
            StageSaveInfo? info = GetStageSaveInfo(levelIdx, target);
            if (info == null)
            {
                SetStageSaveInfo(levelIdx, target, StageState.Unlocked, 0);
            }
            else if (info.State != StageState.Clear)
            {
                info.State = StageState.Unlocked;
                info.StarNum = 0;
                SetStageSaveInfo(levelIdx, target, info);
                Log.Warning("Stage record " + GetStageStateKey(levelIdx, target) + " released: " + info);
            }
        }
    }

    // ---- settings, counters and flags ----

    /// <summary>The stored language; one outside the twelve languages reads as absent.</summary>
    public static int GetLanguageID(int _default)
    {
        if (!SaveUtil.ContainsKey(MZ_LANGUAGE)) return _default;
        int id = SaveUtil.GetInt(MZ_LANGUAGE, _default);
        if (Enum.IsDefined((DQ_Tool.Translate.TranslateLanguage)id)) return id;
        ReportOnce(MZ_LANGUAGE, "is not a language (0.." + (Enum.GetValues<DQ_Tool.Translate.TranslateLanguage>().Length - 1) + "); it reads as no choice");
        return _default;
    }

    public static void SetLanguageID(int languageID) => SaveUtil.SetInt(MZ_LANGUAGE, languageID);

    /// <summary>0 to 100, negative while muted.</summary>
    public static float GetBGMVolume() => ReadVolume(MZ_BGM_VOL, DEFAULT_BGM_VOLUME);

    public static void SetBGMVolume(float value) => SaveUtil.SetFloat(MZ_BGM_VOL, value);

    /// <summary>0 to 100, negative while muted.</summary>
    public static float GetSEVolume() => ReadVolume(MZ_SE_VOL, DEFAULT_SE_VOLUME);

    public static void SetSEVolume(float value) => SaveUtil.SetFloat(MZ_SE_VOL, value);

    // The three whole-number settings are written as float text ("10") and read back as integers.
    public static int GetDragThreshold() => ReadSetting(MZ_DRAG_THRESH, DEFAULT_DRAG_THRESHOLD, MIN_DRAG_THRESHOLD, MAX_DRAG_THRESHOLD);

    public static void SetDragThreshold(int value) => SaveUtil.SetFloat(MZ_DRAG_THRESH, value);

    public static int GetBallSpeed() => ReadSetting(MZ_BALL_SPD, DEFAULT_BALL_SPEED, MIN_BALL_SPEED, MAX_BALL_SPEED);

    public static void SetBallSpeed(int value) => SaveUtil.SetFloat(MZ_BALL_SPD, value);

    public static int GetBloomIntensity() => ReadSetting(MZ_BLOOM_INT, DEFAULT_BLOOM_INTENSITY, MIN_BLOOM_INTENSITY, MAX_BLOOM_INTENSITY);

    public static void SetBloomIntensity(int value) => SaveUtil.SetFloat(MZ_BLOOM_INT, value);

    /// <summary>The hint-currency balance; -1 before the first set-up.</summary>
    public static int GetKiren() => ReadCount(MZ_KIREN, DEFAULT_KIREN);

    /// <summary>Stores the balance; a negative one is ignored.</summary>
    public static void SetKiren(int value)
    {
        if (value < 0) return;
        SaveUtil.SetInt(MZ_KIREN, value);
    }

    /// <summary>Adds to the balance; a subtraction that would go below 0 changes nothing.</summary>
    public static void AddKiren(int addNum)
    {
        // -1 only says the balance was never set; it is not a debt.
        long balance = Math.Max(GetKiren(), 0);
        long sum = balance + addNum;
        SetKiren(sum > int.MaxValue ? int.MaxValue : (int)sum);
    }

    public static int GetGameLaunchNum() => ReadCount(MZ_GAME_LAUNCH_NUM, 0);

    public static void SetGameLaunchNum(int value) => SaveUtil.SetInt(MZ_GAME_LAUNCH_NUM, value);

    /// <summary>Whether the achievement has already been reported.</summary>
    public static bool IsAchieved(string achieveID) => SaveUtil.GetBool(achieveID, false);

    public static void SetAchieved(string achieveID) => SaveUtil.SetBool(achieveID, true);

    public static void ResetAchieved(string achieveID) => SaveUtil.SetBool(achieveID, false);

    /// <summary>Every achievement reportable again, the three of level 3 with the others.</summary>
    public static void ResetAllAchieves()
    {
        foreach (string id in AchievementIds.All) ResetAchieved(id);
    }

    public static bool IsConfirmPrivacyPolicy() => SaveUtil.GetBool(MZ_PRIVACY_POLICY_CONFIRM, false);

    public static void SetConfirmPrivacyPolicy(bool isConfirmed) => SaveUtil.SetBool(MZ_PRIVACY_POLICY_CONFIRM, isConfirmed);

    public static bool IsDoneTutorial() => SaveUtil.GetBool(MZ_TUTORIAL, false);

    public static void SetDoneTutorial(bool isDone) => SaveUtil.SetBool(MZ_TUTORIAL, isDone);

    /// <summary>The version of the last launch that ran <see cref="InitData"/>, or none.</summary>
    public static string? GetVersion() => SaveUtil.ContainsKey(MZ_VERSION) ? SaveUtil.GetString(MZ_VERSION, "") : null;

    public static void SetVersion() => SaveUtil.SetString(MZ_VERSION, AppServices.Current.Version);

    public static bool IsInitParameter() => SaveUtil.GetBool(MZ_IS_INIT, false);

    /// <summary>Stores the five initial settings of the scene's parameters.</summary>
    public static void InitSettingParameter()
    {
        GameParameterManager gm = GM;
        SetBGMVolume(gm.InitBGMVolume);
        SetSEVolume(gm.InitSEVolume);
        SetDragThreshold(gm.InitDDThresh);
        SetBallSpeed(gm.InitBallSpeed);
        SetBloomIntensity(gm.InitBloomIntensity);
    }

    public static void Save(Action? onComplete = null, Action? onFailure = null) => SaveUtil.Save(onComplete, onFailure);

    /// <summary>
    /// Once per launch: on the first launch, after an update or after the store was lost, adds the
    /// missing progress records, asks for the privacy policy again where needed, sets up the
    /// settings and counters once, and saves. A launch of the same version changes nothing.
    /// </summary>
    public static void InitData()
    {
        if (GetVersion() == AppServices.Current.Version) return;
        SetVersion();

        GameParameterManager gm = GM;
        int levelNum = gm.LevelNum_____notReplaced;
        int secretLevelIdx = gm.SecretLevelIdx;
        int stageNum = gm.StageNum_____notReplaced;
        int groupSize = GroupSize();
        for (int l = 0; l < levelNum && l < secretLevelIdx; l++)
        {
            if (GetLevelSaveInfo(l) != null) continue;
            SetLevelSaveInfo(l, l <= 1 ? LevelState.Unlocked : LevelState.Locked, 0, 0, 0);
            for (int s = 0; s < stageNum; s++)
            {
                // Progress that outlived its level record is kept.
                if (GetStageSaveInfo(l, s) != null) continue;
                SetStageSaveInfo(l, s, s < groupSize ? StageState.Unlocked : StageState.Locked, 0);
            }
        }

        bool isInit = IsInitParameter();
        if (gm.IsShowPolicyConfirmOnUpdate || !isInit) SetConfirmPrivacyPolicy(false);
        if (!isInit)
        {
            InitSettingParameter();
            SetKiren(0);
            SetDoneTutorial(false);
            ResetAllAchieves();
            SaveUtil.SetBool(MZ_IS_INIT, true);
        }
        Save();
    }

    /// <summary>Empties the store in memory (no save); the title's data-reset control.</summary>
    public static void InitDataOnEditor()
    {
        SaveUtil.Clear();
        Log.Warning(INIT_ON_EDITOR_LOG);
    }

    // ---- groups and records ----

    /// <summary>The stage-group size; a size below 1 would divide by zero, so it counts as 1.</summary>
    private static int GroupSize()
    {
        int groupSize = GM.ReleaseNum;
        if (groupSize >= 1) return groupSize;
        Log.Warning("ReleaseNum is " + groupSize + "; stage groups need at least 1 stage, so 1 is used.");
        return 1;
    }

    private static int GroupStart(int stageIdx, int groupSize) => stageIdx - stageIdx % groupSize;

    /// <summary>A volume: magnitude 0 to 100, negative while muted; a muted value stays muted when it is clamped.</summary>
    private static float ReadVolume(string key, float _default)
    {
        if (!SaveUtil.ContainsKey(key)) return _default;
        float value = SaveUtil.GetFloat(key, float.NaN);
        if (float.IsNaN(value))
        {
            ReportOnce(key, "is not a volume; " + _default.ToString(CultureInfo.InvariantCulture) + " is used");
            return _default;
        }
        if (MathF.Abs(value) <= MAX_VOLUME) return value;
        float clamped = value < 0 ? -MAX_VOLUME : MAX_VOLUME;
        ReportOnce(key, "lies outside -100..100; " + clamped.ToString(CultureInfo.InvariantCulture) + " is used");
        return clamped;
    }

    /// <summary>A whole-number setting within its slider's range; stored as float text, so "1E+07" is a number too.</summary>
    private static int ReadSetting(string key, int _default, int min, int max)
    {
        if (!SaveUtil.ContainsKey(key)) return _default;
        int value = SaveUtil.GetInt(key, int.MinValue);
        if (value == int.MinValue)
        {
            float number = SaveUtil.GetFloat(key, float.NaN);
            if (!float.IsFinite(number) || number != MathF.Floor(number))
            {
                ReportOnce(key, "is not a whole number; " + _default + " is used");
                return _default;
            }
            value = number >= max ? max : number <= min ? min : (int)number;
            ReportOnce(key, "is outside " + min + ".." + max + "; " + value + " is used");
            return value;
        }
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        ReportOnce(key, "is outside " + min + ".." + max + "; " + clamped + " is used");
        return clamped;
    }

    /// <summary>A counter that is never negative once stored; absent, it reads as <paramref name="_default"/>.</summary>
    private static int ReadCount(string key, int _default)
    {
        if (!SaveUtil.ContainsKey(key)) return _default;
        int value = SaveUtil.GetInt(key, int.MinValue);
        if (value == int.MinValue) return _default; // not a number: the default, as for any getter
        if (value >= 0) return value;
        ReportOnce(key, "is negative; it reads as 0");
        return 0;
    }

    private static void ReportOnce(string key, string what)
    {
        string text = SaveUtil.GetString(key, "");
        lock (ReportedValues)
        {
            // Once per loaded store: a store loaded afresh (a new start) reports its values again.
            SaveUtil store = SaveUtil.GetInstance();
            if (!ReferenceEquals(_reportedFor, store))
            {
                ReportedValues.Clear();
                _reportedFor = store;
            }
            if (!ReportedValues.Add(key + "\n" + text)) return;
        }
        // The stored text stays as it is: only the player's own change of the setting replaces it.
        Log.Warning("The stored " + key + " \"" + DQ_Tool.IO.JsonErrorText.Quote(text) + "\" " + what + ".");
    }

    // ---- endless play ----

    /// <summary>The band last chosen for endless play (a level index).</summary>
    public const string MZ_ENDLESS_BAND = "MZ_ENDLESS_BAND";

    /// <summary>1 + the band of an endless stage begun and not yet settled; 0 or absent for none.</summary>
    public const string MZ_ENDLESS_OPEN = "MZ_ENDLESS_OPEN";

    /// <summary>Endless stages cleared in a row in band {0}.</summary>
    public const string MZ_ENDLESS_STREAK = "MZ_ENDLESS_STREAK_{0}";

    /// <summary>The longest such run in band {0}.</summary>
    public const string MZ_ENDLESS_BEST = "MZ_ENDLESS_BEST_{0}";

    public static int GetEndlessBand()
    {
        int band = ReadCount(MZ_ENDLESS_BAND, 0);
        if (band < DQ.MZ.Endless.EndlessSource.Bands) return band;
        ReportOnce(MZ_ENDLESS_BAND, "is not a band; the last one is used");
        return DQ.MZ.Endless.EndlessSource.Bands - 1;
    }

    public static void SetEndlessBand(int band) => SaveUtil.SetInt(MZ_ENDLESS_BAND, Math.Clamp(band, 0, DQ.MZ.Endless.EndlessSource.Bands - 1));

    public static int GetEndlessOpen() => Math.Min(ReadCount(MZ_ENDLESS_OPEN, 0), DQ.MZ.Endless.EndlessSource.Bands);

    public static void SetEndlessOpen(int value) => SaveUtil.SetInt(MZ_ENDLESS_OPEN, Math.Clamp(value, 0, DQ.MZ.Endless.EndlessSource.Bands));

    public static int GetEndlessStreak(int band) => ReadCount(EndlessKey(MZ_ENDLESS_STREAK, band), 0);

    public static void SetEndlessStreak(int band, int value) => SaveUtil.SetInt(EndlessKey(MZ_ENDLESS_STREAK, band), Math.Max(value, 0));

    public static int GetEndlessBest(int band) => ReadCount(EndlessKey(MZ_ENDLESS_BEST, band), 0);

    public static void SetEndlessBest(int band, int value) => SaveUtil.SetInt(EndlessKey(MZ_ENDLESS_BEST, band), Math.Max(value, 0));

    private static string EndlessKey(string format, int band) =>
        string.Format(CultureInfo.InvariantCulture, format, Math.Clamp(band, 0, DQ.MZ.Endless.EndlessSource.Bands - 1));

    private static bool IsEndlessKey(string key)
    {
        if (key == MZ_ENDLESS_BAND || key == MZ_ENDLESS_OPEN) return true;
        foreach (string format in new[] { MZ_ENDLESS_STREAK, MZ_ENDLESS_BEST })
        {
            string head = format[..^3];
            if (key.Length == head.Length + 1 && key.StartsWith(head, StringComparison.Ordinal) && key[^1] >= '0' && key[^1] < '0' + DQ.MZ.Endless.EndlessSource.Bands) return true;
        }
        return false;
    }

    /// <summary>The stored record, or none; a stored text that is not a record is logged and read as none.</summary>
    private static T? ReadRecord<T>(string key) where T : class
    {
        try
        {
            return SaveUtil.GetClass<T>(key, null);
        }
        catch (JsonException ex)
        {
            Log.Warning("The stored " + key + " is not a readable record (" + ex.Message + "); it reads as absent.");
            return null;
        }
    }
}
