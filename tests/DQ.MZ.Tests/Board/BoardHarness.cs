using DQ.MZ.DataModel;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Tuning;
using Nexo;
using Nexo.Hosting;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

/// <summary>
/// A play board on the headless host, driven as a player drives it: pointer input in window pixels
/// through the event system, frames through the host. Level −1 keeps the tutorial rules out unless a
/// test asks for them.
/// </summary>
internal sealed class BoardHarness : IDisposable
{
    public BoardHarness(StageInfo stage, GameTuning? tuning = null, int levelIdx = -1, int stageIdx = 0, bool settle = true)
    {
        Host = GameTest.NewHost();
        Board = BoardSceneBuilder.Build(tuning ?? GameTuning.Default);
        Board.Parameters.CurrentLevelIdx_____notReplaced = levelIdx;
        Board.Parameters.CurrentStageIdx_____notReplaced = stageIdx;
        Host.Step();
        Scene.InitGame(stage);
        if (settle) Settle();
    }

    public HeadlessHost Host { get; }

    public BoardScene Board { get; }

    public GameScene Scene => Board.Scene;

    public PlateHolder Holder => Board.Plates;

    public void Dispose() => Host.Dispose();

    /// <summary>Lets every running move, scale and turn finish.</summary>
    public void Settle() => Host.RunFor(0.5f);

    public Vec2 Cell(int x, int y) => Board.CellOnScreen(x, y) ?? throw new ArgumentOutOfRangeException(nameof(x), "(" + x + ", " + y + ") is no cell");

    public Vec2 Slot(int idx) => Board.SlotOnScreen(idx) ?? throw new ArgumentOutOfRangeException(nameof(idx), idx + " is no slot");

    public Vec2 OnScreen(Vec3 world) => Board.ToScreen(world);

    /// <summary>Presses at <paramref name="from"/>, moves in steps, releases at <paramref name="to"/>, then lets the plates settle.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 12)
    {
        Host.Drag(from, to, steps);
        Settle();
    }

    public void Click(Vec2 at) => Host.Click(at.X, at.Y);

    public ViewBase CellBase(int x, int y) => Board.Board.GetViewBase(y, x)!;

    public ViewBase SlotBase(int idx) => Board.Pallet.ViewBaseList[idx];

    public Plate? PlateOnCell(int x, int y) => CellBase(x, y).LivePlate;

    public Plate? PlateOnSlot(int idx) => SlotBase(idx).LivePlate;

    public IEnumerable<Plate> LivePlates => Holder.Plates.Where(p => p.Exists());

    public IEnumerable<Plate> PlacedPlates => LivePlates.Where(p => p.IsMovedFromSpawn);

    public static Vec2 Offset(Vec2 p, float dx, float dy) => new(p.X + dx, p.Y + dy);
}
