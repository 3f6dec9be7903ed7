using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using Nexo;

namespace DQ.MZ.PlateG;

/// <summary>
/// The plate editor: the plate document, the unit panel, the selected unit, and the file commands.
/// Plate files are read through the stage file parser and checked by the plate validation before
/// the grid is rebuilt.
/// </summary>
public sealed class PGManager : EditorController<PlateDocument>
{
    public const string DEFAULT_FILE_NAME = "plate";
    public const string EXTENSION = ".json";

    public PGManager(string folder) : base(PlateDocument.Empty(), folder)
    {
    }

    public UnitPanel Panel { get; } = new();

    /// <summary>Index of the selected unit on the grid, or −1.</summary>
    public int Selected { get; private set; } = -1;

    protected override string EditorName => "plate editor";

    protected override string DefaultName => DEFAULT_FILE_NAME;

    public override string Serialize(PlateDocument document) => document.ToText();

    protected override PlateDocument NewDocument() => PlateDocument.Empty(Document.SeparateNum);

    protected override PlateDocument? ReadDocument(string path, out string error)
    {
        if (!GuardedFile.TryReadAllBytes(path, StageFile.MaxFileBytes, out byte[] bytes, out string reason))
        {
            error = "cannot read the file: " + reason;
            return null;
        }
        return PlateDocument.Read(bytes, out error);
    }

    protected override void OnDocumentReplaced()
    {
        Selected = -1;
        base.OnDocumentReplaced();
    }

    /// <summary>Selects the unit on <paramref name="cell"/>; an empty cell clears the selection and becomes the panel's cell.</summary>
    public void ClickCell(Vec2i cell)
    {
        int index = Document.IndexAt(cell);
        Selected = index;
        if (index >= 0) Panel.Show(Document.Units[index]);
        else Panel.SetCell(cell);
        RaiseChanged();
    }

    /// <summary>Places a copy of the panel's unit (a later change of the panel never reaches it).</summary>
    public void Apply()
    {
        if (Edit(d => d.ApplyUnit(Panel.ToUnit()))) Selected = Document.Units.Length - 1;
        else SetStatus("The grid is full.");
        RaiseChanged();
    }

    public void RotateSelected(bool isLeft)
    {
        if (Selected < 0) return;
        Edit(d => d.RotateUnit(Selected, isLeft));
    }

    public void DeleteSelected()
    {
        if (Selected < 0) return;
        int index = Selected;
        Selected = -1;
        Edit(d => d.RemoveUnit(index));
    }

    /// <summary>A drop of the selected unit on <paramref name="cell"/>: moved when free, removed when taken or off the grid.</summary>
    public void DropSelected(Vec2i cell)
    {
        if (Selected < 0) return;
        int index = Selected;
        int before = Document.Units.Length;
        Edit(d => d.DropUnit(index, cell));
        if (Document.Units.Length < before) Selected = -1;
        RaiseChanged();
    }

    /// <summary>A mouse drag from <paramref name="from"/>: its unit is selected and dropped on <paramref name="to"/> (none: off the grid, so removed).</summary>
    public void DragUnit(Vec2i from, Vec2i? to)
    {
        int index = Document.IndexAt(from);
        if (index < 0) return;
        Selected = index;
        DropSelected(to ?? new Vec2i(-1, -1));
    }

    public void RemoveAll()
    {
        Selected = -1;
        Edit(d => d.RemoveAll());
    }

    public const string ShrinkAnswer = "Shrink";

    /// <summary>A new grid size; units keep their cells, and the ones a smaller grid leaves out are asked about first.</summary>
    public void ChangeSeparate(int n)
    {
        if (n <= 0 || n > StageEvaluate.StageEvaluator.MAX_SIDE_SIZE || n == Document.SeparateNum)
        {
            SetStatus("The grid size must be a whole number from 1 to " + StageEvaluate.StageEvaluator.MAX_SIDE_SIZE + ".");
            return;
        }
        int outside = Document.UnitsOutside(n);
        string? lost = outside == 0 ? null
            : (outside == 1 ? "1 unit lies" : outside + " units lie") + " outside a " + n + " x " + n + " grid and will be removed.";
        ConfirmLoss(lost, ShrinkAnswer, () =>
        {
            if (Document.UnitsOutside(n) > 0) Selected = -1;
            Edit(d => d.ChangeSeparate(n));
        });
    }

    // Undo and redo can take the selected unit away; a selection never outlives its unit.
    protected override void AfterChange()
    {
        if (Selected >= Document.Units.Length) Selected = -1;
    }
}
