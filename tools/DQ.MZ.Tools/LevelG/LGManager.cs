using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.Game;
using DQ.MZ.StageEvaluate;
using Nexo;

namespace DQ.MZ.LevelG;

/// <summary>
/// The level editor: the stage document, the plate library of the current plate size, one selection
/// for both lists, the selected board plate, the list scroll offsets and the trace.
/// </summary>
/// <remarks>
/// Any edit during a trace stops the trace first. Stages are read through the stage file entry point
/// (validated whole) before the board is rebuilt.
/// </remarks>
public sealed class LGManager : EditorController<LevelDocument>
{
    public const string DEFAULT_FILE_NAME = "Level";
    public const string EXTENSION = ".json";
    public const int ListRows = 6;

    private List<(string Name, PlateInfo Plate)> _library = new();
    private int _libraryUnitSize;

    public LGManager(string stageFolder, string plateFolder) : base(LevelDocument.Empty(), stageFolder)
    {
        PlateFolder = plateFolder;
        ReloadLibrary();
    }

    public string PlateFolder { get; }

    public IReadOnlyList<(string Name, PlateInfo Plate)> Library => _library;

    /// <summary>The selected list plate: in the library (true) or the pallet list (false); none when nothing is selected.</summary>
    public (bool InLibrary, int Index)? ListSelection { get; private set; }

    public int SelectedBoard { get; private set; } = -1;

    public int LibraryScroll { get; private set; }

    public int PalletScroll { get; private set; }

    public GameSceneState State { get; private set; } = GameSceneState.Normal;

    /// <summary>The last trace's outcome; kept after it ends so the words stay readable.</summary>
    public LevelTrace? LastTrace { get; private set; }

    /// <summary>The trace whose balls the board shows: from its start until it is stopped or anything changes (after it finished too).</summary>
    public LevelTrace? ShownTrace { get; private set; }

    private LevelDocument? _beforeChange;
    private string? _verdict;

    protected override string EditorName => "level editor";

    protected override string DefaultName => DEFAULT_FILE_NAME;

    public override string Serialize(LevelDocument document) => document.ToText();

    protected override LevelDocument NewDocument() => LevelDocument.Empty(Document.BoardSize, Document.UnitSize);

    protected override LevelDocument? ReadDocument(string path, out string error)
    {
        StageReadResult read = StageFile.ReadFile(path);
        error = read.Error;
        return read.Stage is StageInfo stage ? LevelDocument.FromStage(stage) : null;
    }

    protected override LevelDocument? ReadPasted(string text, out bool recognised, out string error)
    {
        recognised = StageCode.LooksLikeCode(text);
        if (!recognised)
        {
            error = "";
            return null;
        }
        StageReadResult read = StageCode.Decode(text);
        error = read.Error;
        return read.Stage is StageInfo stage ? LevelDocument.FromStage(stage) : null;
    }

    protected override void BeforeChange()
    {
        _beforeChange = Document;
        StopTrace();
    }

    // Undo across a plate size change brings back the other size: the library follows it.
    protected override void AfterChange()
    {
        // A verdict is about the board it was traced on.
        if (_verdict != null && Status == _verdict && !ReferenceEquals(_beforeChange, Document)) SetStatus("The board changed since the last trace.");
        _beforeChange = null;
        if (Document.UnitSize != _libraryUnitSize) ReloadLibrary(say: false);
        ClampState();
    }

    protected override void OnDocumentReplaced()
    {
        _verdict = null;
        ListSelection = null;
        SelectedBoard = -1;
        ReloadLibrary(say: false);
        ClampState();
        base.OnDocumentReplaced();
    }

    /// <summary>Why plate files were left out of the library at its last reading (a missing folder, bad files).</summary>
    public IReadOnlyList<string> LibraryProblems => _libraryProblems;

    private List<string> _libraryProblems = new();

    /// <summary>Reads the plate folder again (F5, the reload button, a new plate size); what was left out is said on the status line.</summary>
    public void ReloadLibrary() => ReloadLibrary(say: true);

    private void ReloadLibrary(bool say)
    {
        // The rows may now be other plates.
        if (ListSelection is (true, _)) ListSelection = null;
        _libraryUnitSize = Document.UnitSize;
        var problems = new List<string>();
        _library = LGPlateList.LoadPlates(PlateFolder, Document.UnitSize, problems);
        _libraryProblems = problems;
        if (say && problems.Count == 1) SetStatus("Library: " + problems[0]);
        else if (say && problems.Count > 1) SetStatus("Library: " + problems.Count + " plate files left out: " + string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? "; …" : ""));
        ClampState();
        RaiseChanged();
    }

    // ---- selection and lists ---------------------------------------------------------------

    public void SelectList(bool inLibrary, int index)
    {
        int count = inLibrary ? _library.Count : Document.Pallet.Length;
        ListSelection = index >= 0 && index < count ? (inLibrary, index) : null;
        RaiseChanged();
    }

    public void ClickCell(Vec2i cell)
    {
        if (SelectedBoard >= 0 && Document.IndexAt(cell) < 0 && Document.IsOnBoard(cell))
        {
            // A click on a free cell with a plate selected moves it there, like a drop.
            DropSelected(cell);
            return;
        }
        SelectedBoard = Document.IndexAt(cell);
        RaiseChanged();
    }

    public void Scroll(bool library, int rows)
    {
        int count = library ? _library.Count : Document.Pallet.Length;
        int max = Math.Max(0, count - ListRows);
        if (library) LibraryScroll = Math.Clamp(LibraryScroll + rows, 0, max);
        else PalletScroll = Math.Clamp(PalletScroll + rows, 0, max);
        RaiseChanged();
    }

    /// <summary>The selected library plate onto the board as a fixed plate.</summary>
    public void LibraryToBoard()
    {
        if (ListSelection is not (true, int i)) return;
        if (!Edit(d => d.AddFixed(_library[i].Plate))) SetStatus("The board is full.");
    }

    /// <summary>A copy of the selected library plate at the end of the pallet list.</summary>
    public void LibraryToPallet()
    {
        if (ListSelection is not (true, int i)) return;
        Edit(d => d.AddPallet(_library[i].Plate));
    }

    /// <summary>The selected pallet plate onto the board as an answer plate.</summary>
    public void PalletToBoard()
    {
        if (ListSelection is not (false, int i)) return;
        if (!Edit(d => d.AddAnswer(i))) SetStatus("The board is full.");
    }

    /// <summary>Removes the selected pallet plate and every answer plate made from it.</summary>
    public void RemovePalletPlate()
    {
        if (ListSelection is not (false, int i)) return;
        ListSelection = null;
        Edit(d => d.RemovePallet(i));
    }

    public void RemoveAllPallet()
    {
        if (ListSelection is (false, _)) ListSelection = null;
        Edit(d => d.RemoveAllPallet());
    }

    public void RemoveAllBoard()
    {
        SelectedBoard = -1;
        Edit(d => d.RemoveAllBoard());
    }

    public void RotateSelected(bool isLeft)
    {
        if (SelectedBoard >= 0) Edit(d => d.RotatePlate(SelectedBoard, isLeft));
    }

    public void DeleteSelected()
    {
        if (SelectedBoard < 0) return;
        int index = SelectedBoard;
        SelectedBoard = -1;
        Edit(d => d.RemovePlate(index));
    }

    public void DropSelected(Vec2i cell)
    {
        if (SelectedBoard < 0) return;
        int index = SelectedBoard;
        int before = Document.Board.Length;
        Edit(d => d.DropPlate(index, cell));
        if (Document.Board.Length < before) SelectedBoard = -1;
        RaiseChanged();
    }

    /// <summary>A mouse drag from <paramref name="from"/>: its plate is selected and dropped on <paramref name="to"/> (none: off the board, so removed).</summary>
    public void DragPlate(Vec2i from, Vec2i? to)
    {
        int index = Document.IndexAt(from);
        if (index < 0) return;
        SelectedBoard = index;
        DropSelected(to ?? new Vec2i(-1, -1));
    }

    public void SetShowHint(int value) => Edit(d => d.SetShowHint(value));

    public void SetRequiredShine(int value) => Edit(d => d.SetRequiredShine(value));

    public const string ShrinkAnswer = "Shrink";
    public const string ClearAnswer = "Clear";

    /// <summary>A new board side (1 … 25 unit cells in all); plates keep their cells, and the ones a smaller board leaves out are asked about first.</summary>
    public void ChangeBoardSize(int n)
    {
        if (n <= 0 || n * Document.UnitSize > StageEvaluator.MAX_SIDE_SIZE || n == Document.BoardSize)
        {
            SetStatus("The board side times the plate side must stay within 1 … " + StageEvaluator.MAX_SIDE_SIZE + " unit cells.");
            return;
        }
        int outside = Document.PlatesOutside(n);
        string? lost = outside == 0 ? null
            : (outside == 1 ? "1 plate lies" : outside + " plates lie") + " outside a " + n + " x " + n + " board and will be removed.";
        ConfirmLoss(lost, ShrinkAnswer, () =>
        {
            if (Document.PlatesOutside(n) > 0) SelectedBoard = -1;
            Edit(d => d.ChangeBoardSize(n));
        });
    }

    /// <summary>A new plate size: clears the board and the pallet (asked about first when they hold plates) and lists only library plates of that size.</summary>
    public void ChangeUnitSize(int n)
    {
        if (n <= 0 || n * Document.BoardSize > StageEvaluator.MAX_SIDE_SIZE || n == Document.UnitSize)
        {
            SetStatus("The board side times the plate side must stay within 1 … " + StageEvaluator.MAX_SIDE_SIZE + " unit cells.");
            return;
        }
        int plates = Document.Board.Length + Document.Pallet.Length;
        string? lost = plates == 0 ? null
            : "A new plate size clears the board and the pallet (" + (plates == 1 ? "1 plate" : plates + " plates") + ").";
        ConfirmLoss(lost, ClearAnswer, () =>
        {
            ListSelection = null;
            SelectedBoard = -1;
            Edit(d => d.ChangeUnitSize(n));
        });
    }

    // ---- trace -----------------------------------------------------------------------------

    /// <summary>Space: starts a trace, or stops the one running.</summary>
    public void ToggleTrace()
    {
        if (State == GameSceneState.Trace)
        {
            StopTrace();
            return;
        }
        if (Document.LauncherPlateCount == 0)
        {
            Log.Warning("level editor: there is no launcher plate on the board; nothing to trace.");
            SetStatus("Nothing to trace: put a plate with a launcher on the board.");
            return;
        }
        LevelTrace? trace = LevelTrace.Run(Document);
        if (trace == null)
        {
            SetStatus("The board cannot be simulated at this size.");
            return;
        }
        LastTrace = trace;
        ShownTrace = trace;
        State = GameSceneState.Trace;
        Log.Info("level editor: trace " + trace.Words);
        SetStatus("Trace: " + trace.Words);
        _verdict = Status;
    }

    /// <summary>The balls have all ended (the view says so); the verdict stays on screen.</summary>
    public void TraceFinished()
    {
        if (State != GameSceneState.Trace) return;
        State = GameSceneState.Normal;
        string words = LastTrace?.Words ?? "";
        Log.Info("level editor: trace finished: " + words);
        SetStatus("Trace finished: " + words);
        _verdict = Status;
    }

    /// <summary>Stops a running trace and takes its balls (or a finished trace's) off the board.</summary>
    public void StopTrace()
    {
        if (State == GameSceneState.Normal && ShownTrace == null) return;
        State = GameSceneState.Normal;
        ShownTrace = null;
        RaiseChanged();
    }

    // Removals and undo can leave a selection or a scroll offset pointing past the lists.
    private void ClampState()
    {
        if (ListSelection is (bool lib, int i) && i >= (lib ? _library.Count : Document.Pallet.Length)) ListSelection = null;
        if (SelectedBoard >= Document.Board.Length) SelectedBoard = -1;
        LibraryScroll = Math.Clamp(LibraryScroll, 0, Math.Max(0, _library.Count - ListRows));
        PalletScroll = Math.Clamp(PalletScroll, 0, Math.Max(0, Document.Pallet.Length - ListRows));
    }
}
