using DQ.MZ.Game;
using Nexo;

namespace DQ.MZ.Common;

/// <summary>The one way from the menus into play: the level and stage to play, a fresh or kept board, then the switch.</summary>
public static class PlayEntry
{
    /// <param name="cleanAll">True for a fresh board from the stage file; false keeps the player's last placement (retry).</param>
    public static void Enter(int levelIdx, int stageIdx, bool cleanAll)
    {
        GameParameterManager gm = PXScene.GM;
        gm.CurrentLevelIdx_____notReplaced = levelIdx;
        gm.CurrentStageIdx_____notReplaced = stageIdx;
        PXScene.PXSC.GetScene<GameScene>()?.SetInitMode(cleanAll);
        Log.Info("play: level " + levelIdx + ", stage " + stageIdx + (cleanAll ? "" : " (retry)"));
        PXScene.PXSC.ChangeScene<GameScene>();
    }
}
