using DQ.MZ.Common;
using DQ.MZ.Dialog;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Title;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Tests.Menus;

/// <summary>
/// The whole game on the headless host, past the privacy question, with a play screen registered
/// after the result screen, so entering play can be seen as the switch to it.
/// </summary>
internal sealed class MenuHarness : IDisposable
{
    public MenuHarness(bool withPlay = true)
    {
        Shell = new ShellHarness();
        if (withPlay) AddPlay();
        Shell.Until(() => Game.Dialogs._privacyPolicyConfirm!.IsShowing && Settled, "the privacy question");
        Shell.Click(Game.Dialogs._privacyPolicyConfirm!.DialogButtons![0]!.Node);
        Shell.Until(() => Shell.IsCurrent<TitleScene>() && Settled, "the title");
    }

    public ShellHarness Shell { get; }

    public Scenes.Root.GameRoot Game => Shell.Game;

    public GameScene? Play { get; private set; }

    public bool Settled => !Game.Dialogs.IsSliding && !Game.Fade.IsCovering && !Game.Keys.IsBlocked;

    public PlaneDialog Describe => Game.Dialogs._describe!;

    public GameParameterManager GM => Game.Services.Parameters;

    // The game's own play screen, so entering play is seen as the switch to it.
    private void AddPlay() => Play = Game.Play.Scene;

    public void Restart()
    {
        Shell.Restart();
        Play = Game.Play.Scene;
        Shell.Until(() => Shell.IsCurrent<TitleScene>() && Settled, "the title after a restart");
    }

    public void Change<T>() where T : PXScene
    {
        Game.Scenes.ChangeScene<T>();
        Shell.Until(() => Shell.IsCurrent<T>() && Settled, typeof(T).Name);
    }

    public void Click(Control control) => Shell.Click(control.Node);

    public void WaitFor<T>() where T : PXScene => Shell.Until(() => Shell.IsCurrent<T>() && Settled, typeof(T).Name);

    /// <summary>Waits for the message box with <paramref name="content"/> and closes it with OK.</summary>
    public void Answer(string content, Action? whileShown = null)
    {
        Shell.Until(() => Describe.IsShowing && Settled && Describe.ContentText!.Text == content, "the message \"" + content + "\" (shown: \"" + Describe.ContentText?.Text + "\")");
        whileShown?.Invoke();
        Shell.Click(Describe.DialogButtons![0]!.Node);
        Shell.Until(() => !Describe.IsShowing || Describe.ContentText!.Text != content, "the message closed");
    }

    /// <summary>Stores stages <paramref name="from"/>..<paramref name="to"/> of <paramref name="level"/> as cleared with <paramref name="stars"/>.</summary>
    public static void Clear(int level, int from, int to, int stars)
    {
        for (int s = from; s <= to; s++) PXSaveUtil.SetStageSaveInfo(level, s, StageState.Clear, stars);
    }

    public void Dispose() => Shell.Dispose();
}
