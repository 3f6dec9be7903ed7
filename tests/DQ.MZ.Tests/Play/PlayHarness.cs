using DQ.MZ.Common;
using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Tests.Shell;
using DQ.MZ.Title;
using Nexo;
using Nexo.Hosting;
using Nexo.Input;
using Nexo.Rendering;
using Nexo.UI;

namespace DQ.MZ.Tests.Play;

/// <summary>
/// The whole game on the headless host, entered into a stage the way the title's start does it
/// (indices set, then a change to the play screen), and driven by pointer and keys.
/// </summary>
internal sealed class PlayHarness : IDisposable
{
    public PlayHarness(int level = 1, int stage = 0, StageInfo? fixture = null, string? assets = null)
    {
        Shell = new ShellHarness(assets: assets);
        try
        {
            Shell.Until(() => Shell.Game.Dialogs._privacyPolicyConfirm!.IsShowing && !Shell.Game.Dialogs.IsSliding && !Shell.Game.Fade.IsCovering, "the privacy question");
            Shell.Host.PressKey(Key.Enter);
            Shell.Until(() => Shell.IsCurrent<TitleScene>() && !Shell.Game.Fade.IsCovering, "the title");
            if (level < 0) return;
            Enter(level, stage);
            if (fixture is { } f) Play(f);
        }
        catch
        {
            // A harness that never got going must not leave its world behind for the next test.
            Shell.Dispose();
            throw;
        }
    }

    /// <summary>Puts a small board of the test's own on the real screen, as the sandbox loads one.</summary>
    public void Play(StageInfo stage)
    {
        Scene.SetInitMode(true);
        Scene.InitGame(stage);
        Scene.RestoreGame();
        Settle();
    }

    public ShellHarness Shell { get; }

    public HeadlessHost Host => Shell.Host;

    public GameScene Scene => Shell.Game.Scenes.GetScene<GameScene>()!;

    public PlateHolder Holder => Scene.PlateHolder!;

    public PlayKeys Keys => Scene._playKeys!;

    public void Enter(int level, int stage)
    {
        GameParameterManager gm = Shell.Game.Services.Parameters;
        gm.CurrentLevelIdx_____notReplaced = level;
        gm.CurrentStageIdx_____notReplaced = stage;
        Scene.SetInitMode(true);
        Shell.Game.Scenes.ChangeScene<GameScene>();
        Shell.Until(() => Shell.IsCurrent<GameScene>() && !Shell.Game.Fade.IsCovering, "the play screen");
        Settle();
    }

    public void Settle() => Host.RunFor(0.5f);

    public Vec2 ToScreen(Vec3 world)
    {
        Vec3 p = Scene.MainCamera!.WorldToScreen(world);
        return new Vec2(p.X, p.Y);
    }

    public ViewBase CellBase(int x, int y) => Scene.MainViewBaseManager!.GetViewBase(y, x)!;

    public ViewBase SlotBase(int idx) => Scene.PalletViewBaseManager!.ViewBaseList[idx];

    public Vec2 Cell(int x, int y) => ToScreen(CellBase(x, y).Transform.Position);

    public Vec2 Slot(int idx) => ToScreen(SlotBase(idx).Transform.Position);

    public Plate? PlateOnCell(int x, int y) => CellBase(x, y).LivePlate;

    public Plate? PlateOnSlot(int idx) => SlotBase(idx).LivePlate;

    public void Drag(Vec2 from, Vec2 to, int steps = 12)
    {
        Host.Drag(from, to, steps);
        Settle();
    }

    public void Click(Vec2 at, PointerButton button = PointerButton.Left) => Host.Click(at.X, at.Y, button);

    public void Click(Button button) => Shell.Click(button.Node);

    public void Press(Key key)
    {
        Host.PressKey(key);
    }

    public void Chord(Key held, Key key)
    {
        Host.KeyDown(held);
        Host.PressKey(key);
        Host.KeyUp(held);
    }

    public void Dispose() => Shell.Dispose();
}
