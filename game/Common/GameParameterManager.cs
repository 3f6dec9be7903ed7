using DQ_Tool.Common.Singleton;
using DQ_Tool.Common.Utility;
using DQ_Tool.Translate;
using DQ_Tool.UI;
using Nexo;
using Nexo.Input;
using Nexo.Rendering;

namespace DQ.MZ.Common;

/// <summary>
/// The game's tuning, the per-level data, the initial settings and the player's current choice of
/// level and stage. The scene data fills the fields (see the game's tuning); code reads them
/// through the accessors. Only the camera sizes, the ball speed and the current indices change
/// while the game runs.
/// </summary>
/// <remarks>
/// The scene-set fields are internal so the scene builders, which play the part of an editor,
/// can fill them; game code goes through the accessors.
/// </remarks>
public sealed class GameParameterManager : LocalSingletonVantaBehavior<GameParameterManager>
{
    // Index = level index; the names are translation keys, never shown as they are.
    private static readonly string[] LevelNameKeys =
    [
        "Level_Easy", "Level_Normal", "Level_Hard", "Level_Expert", "Level_Pro", "Level_Master",
    ];

    internal bool _isShowPolicyConfimOnUpdate;
    internal EventSystem? _eventSystem;
    internal DrawModel? _postProcess;
    internal float _normalCameraSize;
    internal float _gameCameraSize;
    internal int _maxParticleNum;
    internal int _levelNum;
    internal int _secretLevelIdx;
    internal int _stageNum;
    internal int _releaseStageNum;
    internal int _platePutMask;
    internal float _plateTranslateDuration;
    internal float _plateScaleDuration;
    internal float _plateRotateDuration;
    internal float _lightBallSpeed;
    internal float _titleBallSpeed;
    internal float _lightBallRelativeScale;
    internal Sprite? _starEmptyIcon;
    internal Sprite? _starFullIcon;
    [Wired] internal StageDataSet[]? _stageInfos;
    internal LevelColorSet? _notReleaseLevelColorSet;
    internal int _initBGMVolume;
    internal int _initSEVolume;
    internal int _initDDThresh;
    internal int _initBallSpeed;
    internal int _initBloomIntensity;

    // Taken from the post-process on first use; a copy of this node finds its own.
    [NonCopied]
    private BloomSettings? _bloom;

    public bool IsShowPolicyConfirmOnUpdate => _isShowPolicyConfimOnUpdate;

    /// <summary>Its drag threshold (pixels) follows the drag setting.</summary>
    public EventSystem? EventSystem => _eventSystem;

    /// <summary>The drawing of the world, whose bloom follows the glow setting.</summary>
    public DrawModel? PostProcess => _postProcess;

    /// <summary>Camera size outside play; enlarged once at boot on tall screens.</summary>
    public float NormalCameraSize
    {
        get => _normalCameraSize;
        set => _normalCameraSize = CheckedSize(value, nameof(NormalCameraSize), _normalCameraSize);
    }

    /// <summary>Camera size during play and on the result screen.</summary>
    public float GameCameraSize
    {
        get => _gameCameraSize;
        set => _gameCameraSize = CheckedSize(value, nameof(GameCameraSize), _gameCameraSize);
    }

    public int MaxParticleNum => _maxParticleNum;

    /// <summary>Number of levels.</summary>
    public int LevelNum_____notReplaced => _levelNum;

    /// <summary>Index of the first secret level; levels from here on get no stored progress.</summary>
    public int SecretLevelIdx => _secretLevelIdx;

    /// <summary>Stages per level.</summary>
    public int StageNum_____notReplaced => _stageNum;

    /// <summary>Stages per release group.</summary>
    public int ReleaseNum => _releaseStageNum;

    /// <summary>Layers the drop ray of a dragged plate hits.</summary>
    public int PlatePutMask => _platePutMask;

    public float PlateTranslateDuration => _plateTranslateDuration;

    public float PlateScaleDuration => _plateScaleDuration;

    public float PlateRotateDuration => _plateRotateDuration;

    /// <summary>World units per second of the balls in play; the ball-speed setting as it is.</summary>
    public float LightBallSpeed
    {
        get => _lightBallSpeed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning("Light ball speed " + value + " refused; it must be 0 or more. It stays " + _lightBallSpeed + ".");
                return;
            }
            _lightBallSpeed = value;
        }
    }

    public float TitleBallSpeed => _titleBallSpeed;

    public float LightBallRelativeScale => _lightBallRelativeScale;

    public Sprite? StarEmptyIcon => _starEmptyIcon;

    public Sprite? StarFullIcon => _starFullIcon;

    public LevelColorSet? NotReleaseLevelColorSet => _notReleaseLevelColorSet;

    public int InitBGMVolume => _initBGMVolume;

    public int InitSEVolume => _initSEVolume;

    public int InitDDThresh => _initDDThresh;

    public int InitBallSpeed => _initBallSpeed;

    public int InitBloomIntensity => _initBloomIntensity;

    /// <summary>The level the player is in.</summary>
    public int CurrentLevelIdx_____notReplaced { get; set; }

    /// <summary>The stage the player plays.</summary>
    public int CurrentStageIdx_____notReplaced { get; set; }

    /// <summary>The translated name of the level, or none for an index without level data or name.</summary>
    public TextSet? GetLevelNameSet_____notReplaced(int levelIdx)
    {
        if (ArrayUtility.IsOutOfArray(_stageInfos, levelIdx)) return null;
        if (ArrayUtility.IsOutOfArray(LevelNameKeys, levelIdx)) return null;
        return TranslateManager.GetInstance().GetTextSet(LevelNameKeys[levelIdx]);
    }

    public TextSet? GetLevelNameSet_____notReplaced() => GetLevelNameSet_____notReplaced(CurrentLevelIdx_____notReplaced);

    public LevelColorSet? GetLevelColorSet_____notReplaced(int levelIdx) => GetStageInfo(levelIdx)?.ColorSet;

    public LevelColorSet? GetLevelColorSet_____notReplaced() => GetLevelColorSet_____notReplaced(CurrentLevelIdx_____notReplaced);

    /// <summary>What releases the level, judged on the level before it.</summary>
    public ReleaseCondition? GetLevelCondition_____notReplaced(int levelIdx) => GetStageInfo(levelIdx)?.LevelCondition;

    public ReleaseCondition? GetLevelCondition_____notReplaced() => GetLevelCondition_____notReplaced(CurrentLevelIdx_____notReplaced);

    /// <summary>What releases each stage group of the level, judged on the group before it.</summary>
    public ReleaseCondition? GetStageCondition_____notReplaced(int levelIdx) => GetStageInfo(levelIdx)?.StageCondition;

    public ReleaseCondition? GetStageCondition_____notReplaced() => GetStageCondition_____notReplaced(CurrentLevelIdx_____notReplaced);

    /// <summary>The drag slider's value, in whole pixels (truncated toward zero).</summary>
    public void OnDDThresholdChanged(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("Drag threshold " + value + " ignored; it must be a number.");
            return;
        }
        if (_eventSystem == null)
        {
            Log.Warning("Drag threshold not applied: the game parameters have no event system.");
            return;
        }
        _eventSystem.DragThreshold = (int)value;
    }

    public void OnBallSpeedChanged(float value)
    {
        LightBallSpeed = value;
    }

    /// <summary>
    /// The glow slider's value, in whole steps (truncated toward zero). Only the intensity
    /// changes; threshold, knee and blur stay as the scene set them.
    /// </summary>
    public void OnBloomIntensityChanged(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("Bloom intensity " + value + " ignored; it must be a number.");
            return;
        }
        if (_bloom == null)
        {
            if (_postProcess == null)
            {
                Log.Warning("Bloom intensity not applied: the game parameters have no post-process.");
                return;
            }
            _bloom = _postProcess.Bloom;
        }
        _bloom.Intensity = (int)value;
    }

    private StageDataSet? GetStageInfo(int levelIdx) =>
        ArrayUtility.IsOutOfArray(_stageInfos, levelIdx) ? null : _stageInfos![levelIdx];

    private float CheckedSize(float value, string name, float keep)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Warning(name + " " + value + " refused; a camera size must be a positive number. It stays " + keep + ".");
        return keep;
    }
}
