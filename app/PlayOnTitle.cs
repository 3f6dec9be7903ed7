/*
 * Waits on a node of its own until the title scene can take input, then writes the level and stage
 * into the game's parameters, switches to the game scene and destroys its node so that this
 * happens once.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Root;
using DQ.MZ.Title;
using Nexo;

namespace DQ.MZ.App;

/// <summary>Enters one stage as soon as the title is reached, the way the title's start does: <c>--play LEVEL STAGE</c>.</summary>
internal sealed class PlayOnTitle : VantaBehavior
{
    private GameRoot _game = null!;
    private int _level;
    private int _stage;

    public static void Add(GameRoot game, int level, int stage)
    {
        PlayOnTitle entry = new Node(nameof(PlayOnTitle)).Add<PlayOnTitle>();
        entry._game = game;
        entry._level = level;
        entry._stage = stage;
    }

    protected override void OnTick()
    {
        // Checked again each tick until the title is current, keys are not blocked and no dialog
        // is on top.
        if (_game.Scenes.CurrentScene is not TitleScene || _game.Keys.IsBlocked || _game.Dialogs.TopDialog != null) return;
        Log.Info("play: entering stage " + _level + "-" + _stage + " from the command line");
        GameParameterManager gm = _game.Services.Parameters;
        gm.CurrentLevelIdx_____notReplaced = _level;
        gm.CurrentStageIdx_____notReplaced = _stage;
        _game.Scenes.GetScene<GameScene>()?.SetInitMode(true);
        _game.Scenes.ChangeScene<GameScene>();
        Node.Destroy();
    }
}
