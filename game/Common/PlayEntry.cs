using DQ.MZ.DataModel;
using DQ.MZ.Endless;
using DQ.MZ.Game;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>The one way from the menus into play: the level and stage to play, a fresh or kept board, then the switch.</summary>
public static class PlayEntry
{
    /// <summary>Where a code stage is played: the title board's place, which has no stored record, so a clear stores nothing.</summary>
    public const int CodeLevelIdx = -1;

    public const int CodeStageIdx = 0;

    /// <summary>The stage of a share code while it is played; none for packaged stages.</summary>
    public static StageInfo? CodeStage { get; private set; }

    /// <summary>The share code of <see cref="CodeStage"/>.</summary>
    public static string? StageCodeText { get; private set; }

    /// <summary>The endless stage being played (its stage is <see cref="CodeStage"/>); none for any other stage.</summary>
    public static EndlessStage? Endless { get; private set; }

    /// <summary>Whether the stage being played is an endless one: a code stage that came from the endless source.</summary>
    public static bool IsEndlessStage => Endless != null && IsCodeStage;

    /// <summary>Whether the stage being played is a code's: one is held and the current place is the one kept for codes.</summary>
    public static bool IsCodeStage => CodeStage.HasValue && PXScene.GM.CurrentLevelIdx_____notReplaced == CodeLevelIdx;

    /// <param name="cleanAll">True for a fresh board from the stage file; false keeps the player's last placement (retry).</param>
    public static void Enter(int levelIdx, int stageIdx, bool cleanAll)
    {
        Endless = null;
        CodeStage = null;
        StageCodeText = null;
        GameParameterManager gm = PXScene.GM;
        gm.CurrentLevelIdx_____notReplaced = levelIdx;
        gm.CurrentStageIdx_____notReplaced = stageIdx;
        PXScene.PXSC.GetScene<GameScene>()?.SetInitMode(cleanAll);
        Log.Info("play: level " + levelIdx + ", stage " + stageIdx + (cleanAll ? "" : " (retry)"));
        PXScene.PXSC.ChangeScene<GameScene>();
    }

    /// <summary>
    /// Plays a decoded share code as a one-off stage on the normal play screen. Progress is never
    /// touched: the current place is the title board's, which has no record to store a clear in.
    /// </summary>
    public static void EnterCode(StageInfo stage, string code)
    {
        Endless = null;
        Begin(stage, code);
        Log.Info("play: a stage code (" + stage.SeparateNum + " x " + stage.SeparateNum + " plates, " + (stage.SourcePlateInfos ?? []).Length + " on the pallet)");
        // The play screen takes the code's stage instead of loading a file when it opens.
        PXScene.PXSC.ChangeScene<GameScene>();
    }

    /// <summary>
    /// Plays a generated endless stage like a code stage (a one-off place that stores no progress);
    /// its seed and code stay at hand for the play screen and the result.
    /// </summary>
    public static void EnterEndless(EndlessStage made)
    {
        Endless = made;
        Begin(made.Stage, made.Code);
        Log.Info("play: endless band " + made.Band + ", seed " + made.Seed + " (" + made.Stage.SeparateNum + " x " + made.Stage.SeparateNum + " plates, " +
                 (made.Stage.SourcePlateInfos ?? []).Length + " on the pallet)");
        PXScene.PXSC.ChangeScene<GameScene>();
    }

    private static void Begin(StageInfo stage, string code)
    {
        CodeStage = stage;
        StageCodeText = code;
        GameParameterManager gm = PXScene.GM;
        gm.CurrentLevelIdx_____notReplaced = CodeLevelIdx;
        gm.CurrentStageIdx_____notReplaced = CodeStageIdx;
        GameScene? game = PXScene.PXSC.GetScene<GameScene>();
        // The board must be built from the code, not kept from an earlier stage.
        game?.SetInitMode(true);
    }

    /// <summary>The code stage again from a fresh board (the result screen's retry).</summary>
    public static void RetryCode()
    {
        if (Endless is { } made && IsEndlessStage) EnterEndless(made);
        else if (CodeStage is { } stage && StageCodeText is { } code) EnterCode(stage, code);
    }
}
