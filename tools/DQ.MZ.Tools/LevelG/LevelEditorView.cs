/*
 * Draws the level editor's current state and turns key presses into manager commands. The
 * manager's Changed event only sets a flag; the next OnTick then runs Refresh, which rebuilds the
 * board cells, refills the lists and labels, and starts or clears the trace balls. AnimateBalls
 * runs after that on each tick, moves the balls along their simulated paths and reports the end of
 * the trace to the manager. The view edits no document itself, and the builder must fill the
 * public fields before OnBegin.
 */
using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.Game;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Ui;
using DQ.MZ.StageEvaluate;
using Nexo;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.LevelG;

/// <summary>
/// Shows the level editor's document: the board (rebuilt when the document changes), the two lists,
/// the sizes, and during a trace the balls gliding along their simulated paths. Keys: R / Shift+R
/// turn, Delete removes, arrows move the selected board plate, Space traces or stops.
/// </summary>
public sealed class LevelEditorView : VantaBehavior
{
    /// <summary>
    /// Turns elapsed seconds into distance along a path, measured in unit cells rather than board
    /// cells: a path of length 24 takes 3 seconds.
    /// </summary>
    public const float BallCellsPerSecond = 8f;

    /// <summary>How long the balls rest at their ends before the trace is called finished.</summary>
    public const float FinishHoldSeconds = 0.5f;

    [NonCopied] public LGManager? Manager;
    [NonCopied] public Node? BoardNode;
    [NonCopied] public Label? SizesLabel;
    [NonCopied] public Label? LibraryTitle;
    [NonCopied] public Label? PalletTitle;
    [NonCopied] public Label? TraceCaption;
    [NonCopied] public List<Button> LibraryRows = new();
    [NonCopied] public List<Button> PalletRows = new();

    [NonCopied] private bool _dirty = true;
    /// <summary>
    /// The cell buttons this view created; RebuildBoard destroys them before making new ones.
    /// </summary>
    [NonCopied] private readonly List<Node> _cells = new();
    [NonCopied] private readonly List<(Node Ball, LightBallResult Path)> _balls = new();
    [NonCopied] private float _traceTime;
    /// <summary>
    /// Value of _traceTime, in seconds, from which the trace may be called finished.
    /// </summary>
    [NonCopied] private float _finishAt;
    /// <summary>
    /// The trace the current balls belong to, or null when there are none to show; Refresh compares
    /// against it to avoid restarting a running animation.
    /// </summary>
    [NonCopied] private LevelTrace? _shownTrace;

    protected override void OnBegin()
    {
        // Only marks the view, so several changes between two ticks cost one rebuild, and a cell
        // button is not destroyed in the middle of its own click handler.
        if (Manager != null) Manager.Changed += () => _dirty = true;
        Refresh();
    }

    protected override void OnTick()
    {
        if (_dirty) Refresh();
        AnimateBalls();
    }

    /// <summary>
    /// Runs at most one command per call, the first match in the chain, so Space wins over an arrow
    /// pressed in the same frame. Arrows act only while a board plate is selected.
    /// </summary>
    public void HandleKeys(InputState input)
    {
        if (Manager == null) return;
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (input.WasKeyPressed(Key.Space)) Manager.ToggleTrace();
        else if (input.WasKeyPressed(Key.F5)) Manager.ReloadLibrary();
        else if (input.WasKeyPressed(Key.R)) Manager.RotateSelected(isLeft: shift);
        else if (input.WasKeyPressed(Key.Delete)) Manager.DeleteSelected();
        else if (Manager.SelectedBoard >= 0)
        {
            // Board y grows upwards, so from (2, 3) the Up key aims at (2, 4) and Down at (2, 2).
            Vec2i at = Manager.Document.Board[Manager.SelectedBoard].Cell;
            Vec2i? to = input.WasKeyPressed(Key.Left) ? new Vec2i(at.x - 1, at.y)
                : input.WasKeyPressed(Key.Right) ? new Vec2i(at.x + 1, at.y)
                : input.WasKeyPressed(Key.Up) ? new Vec2i(at.x, at.y + 1)
                : input.WasKeyPressed(Key.Down) ? new Vec2i(at.x, at.y - 1)
                : null;
            // A step over the edge or onto an occupied cell is ignored here and never reaches
            // DropSelected.
            if (to is Vec2i cell && Manager.Document.IsOnBoard(cell) && Manager.Document.IndexAt(cell) < 0) Manager.DropSelected(cell);
        }
    }

    public void Refresh()
    {
        // Cleared before the work, so a change raised during the refresh marks the view again for
        // the next tick.
        _dirty = false;
        if (Manager == null) return;
        LevelDocument doc = Manager.Document;
        RebuildBoard(doc);
        if (SizesLabel != null)
            SizesLabel.Text = "Board " + doc.BoardSize + " · Plate " + doc.UnitSize + " · Hint " + doc.ShowHintNum + " · Shine " + doc.RequiredShine;
        FillList(true, LibraryRows, Manager.Library.Select(static l => l.Name).ToList(), Manager.LibraryScroll);
        FillList(false, PalletRows, doc.Pallet.Select((p, i) => "Slot " + i + ": " + Summary(p)).ToList(), Manager.PalletScroll);
        if (LibraryTitle != null)
            LibraryTitle.Text = !Directory.Exists(Manager.PlateFolder) ? "Library (no folder)"
                : "Library (" + Manager.Library.Count + (Manager.LibraryProblems.Count > 0 ? ", " + Manager.LibraryProblems.Count + " bad" : "") + ")";
        if (PalletTitle != null) PalletTitle.Text = "Pallet (" + doc.Pallet.Length + ")";
        bool tracing = Manager.State == GameSceneState.Trace;
        if (TraceCaption != null) TraceCaption.Text = tracing ? "STOP" : "LAUNCH!!";
        LevelTrace? shown = Manager.ShownTrace;
        // Refresh also runs for changes that leave the trace alone, and the balls must then keep
        // gliding. LevelTrace is a record, whose == compares contents, so identity is tested to
        // make a new run start from the beginning.
        if (shown == null) ClearBalls();
        else if (!ReferenceEquals(_shownTrace, shown)) StartBalls(shown);
    }

    /// <summary>
    /// Row r shows entry scroll + r, and rows past the end are hidden: with 5 names and a scroll of
    /// 3, rows 0 and 1 show entries 3 and 4. The scroll must not be negative, as the index is only
    /// checked against the upper end.
    /// </summary>
    private void FillList(bool library, List<Button> rows, List<string> names, int scroll)
    {
        for (int row = 0; row < rows.Count; row++)
        {
            int index = scroll + row;
            bool shown = index < names.Count;
            rows[row].Node.Active = shown;
            if (!shown) continue;
            bool selected = Manager!.ListSelection is (bool lib, int i) && lib == library && i == index;
            if (rows[row].Node.FindChild("Caption")?.Get<Label>() is Label label)
            {
                label.Text = (selected ? "▸ " : "") + names[index];
                label.Color = selected ? NeonPalette.Focus : NeonPalette.Text;
            }
        }
    }

    /// <summary>
    /// Joins the unit kinds, each cut to five characters; the Min keeps shorter words from
    /// overrunning the range. A plate with null UnitInfos gives an empty string.
    /// </summary>
    private static string Summary(PlateInfo plate) =>
        string.Join(" ", (plate.UnitInfos ?? []).Select(static u => UnitText.Kind(u)[..Math.Min(5, UnitText.Kind(u).Length)]));

    private void RebuildBoard(LevelDocument doc)
    {
        if (BoardNode == null || Manager == null) return;
        foreach (Node cell in _cells) cell.Destroy();
        _cells.Clear();
        int n = doc.BoardSize;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Declared inside the loop, so each click handler captures its own cell.
            var at = new Vec2i(x, y);
            int index = doc.IndexAt(at);
            BoardPlate? plate = index >= 0 ? doc.Board[index] : null;
            string caption = plate == null ? "" :
                (plate.IsFixed ? "Fixed" : "Answer " + plate.PalletIndex) + " " + plate.Rotation.ToString("0", CultureInfo.InvariantCulture) + "°\n" + Summary(plate.PlateInfo);
            // Selection takes precedence over the fixed and answer tones. The index >= 0 test is
            // needed because an empty cell's −1 would otherwise equal a SelectedBoard of −1.
            NeonTone tone = index >= 0 && index == Manager.SelectedBoard ? NeonTone.Primary : plate == null ? NeonTone.Secondary : plate.IsFixed ? NeonTone.Secondary : NeonTone.Success;
            // Cell gives canvas coordinates, but the button is a child of the board node, hence
            // the conversion. On a board of 5, cell (0, 0) lies at y = 810 on the canvas and 680
            // within the board.
            Button button = NeonKit.Button(BoardNode, "Cell " + x + "," + y, LevelEditorLayout.Cell(n, x, y).RelativeTo(LevelEditorLayout.Board), caption, tone: tone,
                onClick: () => Manager.ClickCell(at));
            _cells.Add(button.Node);
        }
    }

    // ---- balls ------------------------------------------------------------------------

    private void StartBalls(LevelTrace trace)
    {
        // Has to come before the next assignment, because ClearBalls resets _shownTrace to null.
        ClearBalls();
        _shownTrace = trace;
        _traceTime = 0f;
        // The longest path sets the time: 24 cells give 24 / 8 + 0.5 = 3.5 seconds. DefaultIfEmpty
        // is there because Max throws on an empty sequence.
        _finishAt = trace.Result.LightBallResults.Select(BallPath.Length).DefaultIfEmpty(0f).Max() / BallCellsPerSecond + FinishHoldSeconds;
        if (BoardNode == null) return;
        foreach (LightBallResult path in trace.Result.LightBallResults)
        {
            Node ball = NeonKit.Place(BoardNode, "Ball", 0f, 0f, 28f, 28f);
            var image = ball.Add<Image>();
            image.Sprite = NeonArt.RoundedFill;
            image.Color = BoardPalette.Hue(trace.BallColour(path));
            // Lets clicks pass through the ball to the cell button beneath it.
            image.HitTarget = false;
            _balls.Add((ball, path));
        }
        AnimateBalls();
    }

    private void ClearBalls()
    {
        foreach ((Node ball, _) in _balls) ball.Destroy();
        _balls.Clear();
        _shownTrace = null;
    }

    /// <summary>
    /// Advances the shared clock and places each ball at the distance covered so far. TraceFinished
    /// is called only when all balls have arrived, the hold time is over and the manager is still
    /// in the Trace state, which ends the calls once it leaves that state.
    /// </summary>
    private void AnimateBalls()
    {
        if (_balls.Count == 0 || Manager == null) return;
        _traceTime += Clock.Delta;
        float cells = _traceTime * BallCellsPerSecond;
        // Ball positions are in unit cells across the whole board: a board of 5 with plates of 3
        // has a side of 15, each about 56.67 wide on the canvas.
        int side = Manager.Document.BoardSize * Manager.Document.UnitSize;
        float unit = LevelEditorLayout.Board.W / side;
        bool allArrived = true;
        foreach ((Node ball, LightBallResult path) in _balls)
        {
            (Vec2 p, bool arrived) = BallPath.At(path, cells);
            allArrived &= arrived;
            // A ball that left the board ends outside it; it is not drawn over the controls around.
            ball.Active = BallPath.IsOnBoard(p, side);
            // Centres the 28 wide ball in its unit cell (14 is half of it) and flips y, which
            // grows upwards in the simulation but is negative downwards here. With a side of 15, a
            // ball at (0, 0) lands at about (14.33, −807.67), the bottom left.
            ball.Rect!.AnchoredPosition = new Vec2(p.X * unit + unit * 0.5f - 14f, -((side - 1 - p.Y) * unit + unit * 0.5f - 14f));
        }
        // A moment at the ends before the verdict; the balls stay (loops keep going round) until the next change.
        if (allArrived && _traceTime >= _finishAt && Manager.State == GameSceneState.Trace) Manager.TraceFinished();
    }
}
