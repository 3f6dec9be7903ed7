using System.Globalization;
using DQ.MZ.Common;
using Nexo;
using Nexo.Rendering;

namespace DQ.MZ.Scenes.Tuning;

/// <summary>
/// Every tuning value of the game in one place: sizes of the game, what releases levels and
/// stage groups, the level colours, the first settings, motion and the camera. Scene builders
/// and tests take the values from here through <see cref="ApplyTo"/>; change them here.
/// </summary>
/// <remarks>
/// <para>World layout the sizes are chosen for (720 × 1280 portrait window, aspect 0.5625): the
/// play board's back panel is <see cref="BoardWorldSize"/> = 40 world units wide. The play camera
/// (size 40) sees 80 × 45 units, so the board fills 89 % of the width, with room above it for the
/// header and below it for the pallet. Menus (size 44) see a little more, for the title's
/// demonstration board and the orbiting level balls. Tall screens get both sizes × 1.12 at boot.</para>
/// <para>Ball speeds are world units per second. At the default setting of 20 a ball crosses the
/// board in two seconds: quick enough not to wait, slow enough to follow a path with the eye.</para>
/// <para>Every value is checked by <see cref="Validate"/>; <see cref="ApplyTo"/> logs each problem
/// and uses a safe value instead, so a bad edit here never crashes the game or divides by zero.</para>
/// </remarks>
public sealed record GameTuning
{
    /// <summary>Width over height of the window the sizes are chosen for.</summary>
    public const float ReferenceAspect = 720f / 1280f;

    /// <summary>The colour of text on the neon stage buttons: the deep navy of the board.</summary>
    public static readonly Rgba ButtonTextNavy = Rgba.Hex("#0A0F24");

    /// <summary>A fresh copy of the game's tuning (each call gives its own records).</summary>
    public static GameTuning Default => new();

    // ---- sizes of the game ----

    /// <summary>Levels: Easy, Normal, Hard, Expert, Pro, Master.</summary>
    public int LevelNum { get; init; } = 6;

    /// <summary>First secret level; equal to <see cref="LevelNum"/>, every level is an ordinary one.</summary>
    public int SecretLevelIdx { get; init; } = 6;

    public int StageNum { get; init; } = 100;

    /// <summary>Stages per release group: ten groups of ten per level.</summary>
    public int ReleaseNum { get; init; } = 10;

    // ---- levels ----

    /// <summary>Per level (index = level): colours and release conditions. See <see cref="DefaultLevels"/>.</summary>
    public IReadOnlyList<StageDataSet?>? Levels { get; init; } = DefaultLevels();

    /// <summary>Stage buttons not released yet: slate on navy, readable but clearly asleep.</summary>
    public LevelColorSet? NotReleaseLevelColorSet { get; init; } = new(Rgba.Hex("#1C2340"), Rgba.Hex("#9AA6CF"));

    // ---- first settings (also what "reset settings" restores) ----

    public int InitBGMVolume { get; init; } = 80;

    public int InitSEVolume { get; init; } = 80;

    /// <summary>Pixels before a press becomes a drag.</summary>
    public int InitDDThresh { get; init; } = 10;

    public int InitBallSpeed { get; init; } = 20;

    public int InitBloomIntensity { get; init; } = 3;

    // ---- camera and layout ----

    /// <summary>Width of the play board's back panel in world units; the scene builders lay the board out with it.</summary>
    public float BoardWorldSize { get; init; } = 40f;

    public float NormalCameraSize { get; init; } = 44f;

    public float GameCameraSize { get; init; } = 40f;

    // ---- motion ----

    /// <summary>A plate gliding to its cell: short, so a drop feels immediate.</summary>
    public float PlateTranslateDuration { get; init; } = 0.18f;

    /// <summary>A plate growing from pallet size to board size, or shrinking away.</summary>
    public float PlateScaleDuration { get; init; } = 0.15f;

    /// <summary>A quarter turn; quick, so taps in a row never queue up.</summary>
    public float PlateRotateDuration { get; init; } = 0.12f;

    /// <summary>The title's demonstration runs calmer than play.</summary>
    public float TitleBallSpeed { get; init; } = 14f;

    /// <summary>A ball is 60 % of a unit cell, so it never touches the walls of its lane.</summary>
    public float LightBallRelativeScale { get; init; } = 0.6f;

    /// <summary>Particles per second of a level-select ball at most: a full level of 100 stages gives 110.</summary>
    public int MaxParticleNum { get; init; } = 110;

    // ---- the rest ----

    /// <summary>The privacy policy is asked once; a release that changes what the game records turns this on.</summary>
    public bool ShowPolicyConfirmOnUpdate { get; init; }

    public int PlatePutMask { get; init; } = GameLayers.PlatePutMask();

    /// <summary>Drawn by the art of the selection and result screens; none here.</summary>
    public Sprite? StarEmptyIcon { get; init; }

    public Sprite? StarFullIcon { get; init; }

    /// <summary>
    /// The level table. Easy and Normal are open from the first launch. A stage group opens when
    /// 7 stages of the group before it have a star; the hard levels ask for more. A level opens on
    /// the stars of the one before it: 60 one-star clears for Hard, up to 60 three-star clears of
    /// Pro for Master. Buttons are neon on dark navy text; every pair reads at 5.8 : 1 or better.
    /// </summary>
    public static StageDataSet[] DefaultLevels() =>
    [
        //     name      button     level release  stage-group release
        Level("Easy",   "#39FF88", Need(0, 0),    Need(1, 7)), // text contrast 14.3
        Level("Normal", "#22D3FF", Need(0, 0),    Need(1, 7)), // 10.7
        Level("Hard",   "#FFD23F", Need(1, 60),   Need(1, 7)), // 13.1
        Level("Expert", "#FF8A3D", Need(1, 70),   Need(1, 8)), //  8.1
        Level("Pro",    "#FF4FD8", Need(2, 70),   Need(2, 7)), //  6.7
        Level("Master", "#B26BFF", Need(3, 60),   Need(2, 8)), //  5.8
    ];

    /// <summary>
    /// A copy of this tuning in which every bad value is replaced by a safe one, and one message
    /// per replaced value naming it. An empty list means the tuning is sound.
    /// </summary>
    public GameTuning Validate(out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        GameTuning defaults = Default;

        int levelNum = AtLeast(LevelNum, 1, defaults.LevelNum, nameof(LevelNum), found);
        int stageNum = AtLeast(StageNum, 1, defaults.StageNum, nameof(StageNum), found);
        int releaseNum = AtLeast(ReleaseNum, 1, defaults.ReleaseNum, nameof(ReleaseNum), found);
        int secretLevelIdx = SecretLevelIdx;
        if (secretLevelIdx < 0 || secretLevelIdx > levelNum)
        {
            found.Add(Message(nameof(SecretLevelIdx), secretLevelIdx, "it must lie in 0.." + levelNum + " (LevelNum)", levelNum));
            secretLevelIdx = levelNum;
        }

        StageDataSet[] levels = CheckLevels(levelNum, stageNum, releaseNum, defaults, found);
        LevelColorSet notReleased = CheckColors(NotReleaseLevelColorSet, defaults.NotReleaseLevelColorSet!, nameof(NotReleaseLevelColorSet), found);

        int initBGMVolume = InRange(InitBGMVolume, 0, 100, nameof(InitBGMVolume), found);
        int initSEVolume = InRange(InitSEVolume, 0, 100, nameof(InitSEVolume), found);
        int initDDThresh = AtLeast(InitDDThresh, 0, defaults.InitDDThresh, nameof(InitDDThresh), found);
        int initBallSpeed = AtLeast(InitBallSpeed, 1, defaults.InitBallSpeed, nameof(InitBallSpeed), found);
        int initBloomIntensity = AtLeast(InitBloomIntensity, 0, defaults.InitBloomIntensity, nameof(InitBloomIntensity), found);

        float boardWorldSize = Positive(BoardWorldSize, defaults.BoardWorldSize, nameof(BoardWorldSize), found);
        float normalCameraSize = Positive(NormalCameraSize, defaults.NormalCameraSize, nameof(NormalCameraSize), found);
        float gameCameraSize = Positive(GameCameraSize, defaults.GameCameraSize, nameof(GameCameraSize), found);
        float fittingSize = boardWorldSize / (2f * ReferenceAspect);
        if (gameCameraSize < fittingSize)
        {
            // The default camera, scaled with the board, keeps the default margin.
            float safe = defaults.GameCameraSize * boardWorldSize / defaults.BoardWorldSize;
            found.Add(Message(nameof(GameCameraSize), gameCameraSize,
                "the play camera must show the whole board (" + Text(boardWorldSize) + " units wide) on a 720 × 1280 window", safe));
            gameCameraSize = safe;
        }

        float plateTranslateDuration = NotNegative(PlateTranslateDuration, defaults.PlateTranslateDuration, nameof(PlateTranslateDuration), found);
        float plateScaleDuration = NotNegative(PlateScaleDuration, defaults.PlateScaleDuration, nameof(PlateScaleDuration), found);
        float plateRotateDuration = NotNegative(PlateRotateDuration, defaults.PlateRotateDuration, nameof(PlateRotateDuration), found);
        float titleBallSpeed = Positive(TitleBallSpeed, defaults.TitleBallSpeed, nameof(TitleBallSpeed), found);
        float lightBallRelativeScale = Positive(LightBallRelativeScale, defaults.LightBallRelativeScale, nameof(LightBallRelativeScale), found);
        int maxParticleNum = AtLeast(MaxParticleNum, 0, defaults.MaxParticleNum, nameof(MaxParticleNum), found);
        int platePutMask = PlatePutMask;
        if (platePutMask == 0)
        {
            found.Add(Message(nameof(PlatePutMask), 0, "a dropped plate would hit nothing", defaults.PlatePutMask));
            platePutMask = defaults.PlatePutMask;
        }

        problems = found;
        return this with
        {
            LevelNum = levelNum,
            SecretLevelIdx = secretLevelIdx,
            StageNum = stageNum,
            ReleaseNum = releaseNum,
            Levels = levels,
            NotReleaseLevelColorSet = notReleased,
            InitBGMVolume = initBGMVolume,
            InitSEVolume = initSEVolume,
            InitDDThresh = initDDThresh,
            InitBallSpeed = initBallSpeed,
            InitBloomIntensity = initBloomIntensity,
            BoardWorldSize = boardWorldSize,
            NormalCameraSize = normalCameraSize,
            GameCameraSize = gameCameraSize,
            PlateTranslateDuration = plateTranslateDuration,
            PlateScaleDuration = plateScaleDuration,
            PlateRotateDuration = plateRotateDuration,
            TitleBallSpeed = titleBallSpeed,
            LightBallRelativeScale = lightBallRelativeScale,
            MaxParticleNum = maxParticleNum,
            PlatePutMask = platePutMask,
        };
    }

    /// <summary>
    /// Fills the scene's parameters with this tuning after checking it (each problem is logged as
    /// a warning and its safe value used). The parameters get copies of the level records, and the
    /// world's event system and drawing as the things the settings drive.
    /// </summary>
    public void ApplyTo(GameParameterManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        GameTuning safe = Validate(out IReadOnlyList<string> problems);
        foreach (string problem in problems) Log.Warning(problem);

        gm._isShowPolicyConfimOnUpdate = safe.ShowPolicyConfirmOnUpdate;
        gm._eventSystem = gm.World.Events;
        gm._postProcess = gm.World.Drawing;
        gm._normalCameraSize = safe.NormalCameraSize;
        gm._gameCameraSize = safe.GameCameraSize;
        gm._maxParticleNum = safe.MaxParticleNum;
        gm._levelNum = safe.LevelNum;
        gm._secretLevelIdx = safe.SecretLevelIdx;
        gm._stageNum = safe.StageNum;
        gm._releaseStageNum = safe.ReleaseNum;
        gm._platePutMask = safe.PlatePutMask;
        gm._plateTranslateDuration = safe.PlateTranslateDuration;
        gm._plateScaleDuration = safe.PlateScaleDuration;
        gm._plateRotateDuration = safe.PlateRotateDuration;
        // The boot replaces it with the stored setting; until then the first setting holds.
        gm._lightBallSpeed = safe.InitBallSpeed;
        gm._titleBallSpeed = safe.TitleBallSpeed;
        gm._lightBallRelativeScale = safe.LightBallRelativeScale;
        gm._starEmptyIcon = safe.StarEmptyIcon;
        gm._starFullIcon = safe.StarFullIcon;
        gm._stageInfos = safe.Levels!.Select(level => Copy(level!)).ToArray();
        gm._notReleaseLevelColorSet = Copy(safe.NotReleaseLevelColorSet!);
        gm._initBGMVolume = safe.InitBGMVolume;
        gm._initSEVolume = safe.InitSEVolume;
        gm._initDDThresh = safe.InitDDThresh;
        gm._initBallSpeed = safe.InitBallSpeed;
        gm._initBloomIntensity = safe.InitBloomIntensity;
    }

    // ---- the level table, checked ----

    private StageDataSet[] CheckLevels(int levelNum, int stageNum, int releaseNum, GameTuning defaults, List<string> found)
    {
        IReadOnlyList<StageDataSet?> given = Levels ?? [];
        IReadOnlyList<StageDataSet?> fallback = defaults.Levels!;
        if (given.Count < levelNum)
        {
            found.Add("Tuning: Levels has " + given.Count + " entries for " + levelNum +
                      " levels (LevelNum); the missing ones take the game's default level data.");
        }

        int count = Math.Max(given.Count, levelNum);
        var levels = new StageDataSet[count];
        for (int i = 0; i < count; i++)
        {
            StageDataSet standard = fallback[Math.Min(i, fallback.Count - 1)]!;
            StageDataSet? level = i < given.Count ? given[i] : standard;
            string name = "Levels[" + i + "]";
            if (level == null)
            {
                found.Add("Tuning: " + name + " is missing; the game's default level data is used.");
                level = standard;
            }
            levels[i] = new StageDataSet(
                level.Name ?? "",
                CheckColors(level.ColorSet, standard.ColorSet!, name + ".ColorSet", found),
                CheckCondition(level.LevelCondition, standard.LevelCondition!, stageNum, name + ".LevelCondition",
                    "a level has only " + stageNum + " stages (StageNum)", found),
                CheckCondition(level.StageCondition, standard.StageCondition!, releaseNum, name + ".StageCondition",
                    "a stage group has only " + releaseNum + " stages (ReleaseNum)", found));
        }
        return levels;
    }

    private static ReleaseCondition CheckCondition(ReleaseCondition? condition, ReleaseCondition standard, int maxClear,
        string name, string why, List<string> found)
    {
        if (condition == null)
        {
            found.Add("Tuning: " + name + " is missing; " + standard + " is used.");
            return new ReleaseCondition(standard.StarNum, Math.Min(standard.ClearNum, maxClear));
        }
        int starNum = InRange(condition.StarNum, 0, 3, name + ".StarNum", found);
        int clearNum = condition.ClearNum;
        if (clearNum < 0)
        {
            found.Add(Message(name + ".ClearNum", clearNum, "it must be 0 or more", 0));
            clearNum = 0;
        }
        else if (clearNum > maxClear)
        {
            // More than there are would lock everything after it for good.
            found.Add(Message(name + ".ClearNum", clearNum, why + ", so it could never be met", maxClear));
            clearNum = maxClear;
        }
        return new ReleaseCondition(starNum, clearNum);
    }

    private static LevelColorSet CheckColors(LevelColorSet? colors, LevelColorSet standard, string name, List<string> found)
    {
        if (colors == null)
        {
            found.Add("Tuning: " + name + " is missing; the game's default colours are used.");
            return Copy(standard);
        }
        double ratio = ColorContrast.Ratio(colors.Back, colors.Text);
        if (ratio >= ColorContrast.MinTextContrast) return Copy(colors);
        Rgba readable = ColorContrast.ReadableTextOn(colors.Back);
        found.Add("Tuning: " + name + ".Text " + colors.Text + " on " + colors.Back + " has a contrast of " +
                  ratio.ToString("0.00", CultureInfo.InvariantCulture) + " : 1; text needs at least 4.5 : 1. " + readable + " is used.");
        return new LevelColorSet(colors.Back, readable);
    }

    // ---- single values ----

    private static int AtLeast(int value, int min, int safe, string name, List<string> found)
    {
        if (value >= min) return value;
        found.Add(Message(name, value, "it must be at least " + min, safe));
        return safe;
    }

    private static int InRange(int value, int min, int max, string name, List<string> found)
    {
        if (value >= min && value <= max) return value;
        int safe = Math.Clamp(value, min, max);
        found.Add(Message(name, value, "it must lie in " + min + ".." + max, safe));
        return safe;
    }

    private static float Positive(float value, float safe, string name, List<string> found)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        found.Add(Message(name, value, "it must be a positive number", safe));
        return safe;
    }

    private static float NotNegative(float value, float safe, string name, List<string> found)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        found.Add(Message(name, value, "it must be a number of 0 or more", safe));
        return safe;
    }

    private static string Message(string name, object value, string why, object safe) =>
        "Tuning: " + name + " is " + Text(value) + "; " + why + ". " + Text(safe) + " is used instead.";

    private static string Text(object value) => value switch
    {
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    // ---- records ----

    private static StageDataSet Level(string name, string buttonHex, ReleaseCondition levelCondition, ReleaseCondition stageCondition) =>
        new(name, new LevelColorSet(Rgba.Hex(buttonHex), ButtonTextNavy), levelCondition, stageCondition);

    private static ReleaseCondition Need(int starNum, int clearNum) => new(starNum, clearNum);

    private static LevelColorSet Copy(LevelColorSet colors) => new(colors.Back, colors.Text);

    private static StageDataSet Copy(StageDataSet level) =>
        new(level.Name,
            level.ColorSet == null ? null : Copy(level.ColorSet),
            level.LevelCondition == null ? null : new ReleaseCondition(level.LevelCondition.StarNum, level.LevelCondition.ClearNum),
            level.StageCondition == null ? null : new ReleaseCondition(level.StageCondition.StarNum, level.StageCondition.ClearNum));
}
