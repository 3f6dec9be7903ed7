/*
 * Checks what the play screen shows around the board: the header labels, the visibility of the
 * board and the face of the launch button. Each test builds its own PlayHarness, from a level and
 * stage or from a fixture board, and reads the scene's labels and state directly. Leaving the
 * screen or stopping a run takes time, so the tests wait before they look again.
 */
using DQ.MZ.Common;
using DQ.MZ.Game;
using DQ.MZ.Tests.TestSupport;
using DQ.MZ.Title;
using Nexo;

namespace DQ.MZ.Tests.Play;

public sealed class PlayScreenTests : GameTest
{
    [Fact]
    public void Entering_a_stage_builds_it_under_the_screen_with_its_header_and_leaving_hides_the_board()
    {
        using var h = new PlayHarness(level: 1, stage: 0);
        GameScene scene = h.Scene;
        Assert.True(scene.HasStage);
        Assert.False(scene.LoadFailed);
        Assert.Equal(GameSceneState.Normal, scene.GetState());
        Assert.Equal(1, scene.TryCount);
        Assert.Same(h.Shell.Game.ScreenCanvas.Node, scene.Node.Parent!.Parent);
        Assert.True(scene._3dObjHolder!.ActiveInHierarchy);
        Assert.NotEmpty(h.Holder.Plates);
        Assert.Equal(scene.StageInfo.SeparateNum, scene.MainViewBaseManager!.SeparateNum);

        HeaderController header = scene.HeaderController!;
        // Stage index 0 reads as number 1. The leading space matters: without it a label ending in
        // 11 would pass too.
        Assert.EndsWith(" 1", header._levelLabel!.Text);
        Assert.EndsWith(" " + scene.GetTargetPlaceNum(), header._targetLabel!.Text);
        Assert.EndsWith(" 0", header._currentLabel!.Text);
        Assert.False(string.IsNullOrWhiteSpace(scene.KirenRemain!._selfText!.Text));

        h.Shell.Game.Scenes.ChangeScene<TitleScene>();
        h.Shell.Until(() => h.Shell.IsCurrent<TitleScene>() && !h.Shell.Game.Fade.IsCovering, "the title again");
        Assert.False(scene._3dObjHolder.ActiveInHierarchy);
        Assert.False(scene.Node.ActiveInHierarchy);
    }
    [Fact]
    public void The_launch_button_says_stop_in_caption_and_icon_while_the_balls_run()
    {
        using var h = new PlayHarness(fixture: PlayStages.OneMirror());
        GameScene scene = h.Scene;
        Nexo.UI.Image icon = scene._launchButton!.Node.FindChild("Icon")!.Get<Nexo.UI.Image>()!;
        string Caption() => scene._launchText!.Text;
        // The caption at rest is kept here, so the last check can ask for the same text without
        // naming it.
        string launch = Caption();
        Assert.Same(DQ.MZ.Scenes.Ui.NeonIcons.Get(DQ.MZ.Scenes.Ui.NeonIcon.Play), icon.Sprite);

        scene.OnClickLaunch();
        Assert.Equal(GameSceneState.Trace, scene.GetState());
        Assert.Equal(h.Shell.Game.Translate.GetTextSet("Game_Stop")!.Text, Caption());
        Assert.Same(DQ.MZ.Scenes.Ui.NeonIcons.Get(DQ.MZ.Scenes.Ui.NeonIcon.Stop), icon.Sprite);

        // The same click handler stops the run, because the state is now Trace.
        scene.OnClickLaunch();
        h.Settle();
        Assert.Equal(launch, Caption());
        Assert.Same(DQ.MZ.Scenes.Ui.NeonIcons.Get(DQ.MZ.Scenes.Ui.NeonIcon.Play), icon.Sprite);
    }
}
