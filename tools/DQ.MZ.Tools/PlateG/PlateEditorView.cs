/*
 * Draws the plate document and the unit panel into controls that the scene builder has assigned,
 * and turns key presses into manager calls. Changes reported by the manager only set a dirty flag,
 * and the next tick redraws once however many there were; panel buttons call Refresh directly.
 * Refresh rewrites the captions and rebuilds every grid cell, so nothing on screen holds state of
 * its own except a heading still being typed.
 */
using System.Globalization;
using DQ.MZ.DataModel;
using DQ.MZ.Editing;
using DQ.MZ.Scenes.Board;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Input;
using Nexo.UI;

namespace DQ.MZ.PlateG;

/// <summary>
/// Shows the plate editor's document: the grid of unit cells (rebuilt when the document changes),
/// the unit panel's choices and the plate keys (R / Shift+R turn, Delete removes, arrows move the
/// selected unit, Enter applies the panel's unit).
/// </summary>
public sealed class PlateEditorView : VantaBehavior
{
    /// <summary>
    /// These fields are filled in from outside before OnBegin. Without a Manager the view does
    /// nothing, and a missing label is skipped.
    /// </summary>
    [NonCopied] public PGManager? Manager;
    [NonCopied] public Node? GridNode;
    [NonCopied] public Label? GridLabel;
    [NonCopied] public Label? HeadingLabel;
    [NonCopied] public InputField? HeadingField;
    [NonCopied] public Label? ReflectCaption;
    [NonCopied] public Label? PreviewLabel;
    [NonCopied] public List<Label> TypeCaptions = new();
    /// <summary>
    /// Runs parallel to ColorCaptions: Refresh uses one index for both, so each button added needs
    /// its caption added too.
    /// </summary>
    [NonCopied] public List<Button> ColorButtons = new();
    [NonCopied] public List<Label> ColorCaptions = new();

    [NonCopied] private bool _dirty = true;
    [NonCopied] private readonly List<Node> _cells = new();

    protected override void OnBegin()
    {
        // Subscribes once, so a Manager assigned after this point would not trigger redraws.
        if (Manager != null) Manager.Changed += () => _dirty = true;
        Refresh();
    }

    protected override void OnTick()
    {
        if (_dirty) Refresh();
    }

    /// <summary>The plate keys; the frame asks only while no box is open.</summary>
    public void HandleKeys(InputState input)
    {
        // While the heading is being typed, Delete, Enter and the arrows belong to the text field
        // and must not alter the plate.
        if (Manager == null || (HeadingField != null && HeadingField.IsFocused)) return;
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        // The else chain lets one key act per call, with R first and the arrows last.
        if (input.WasKeyPressed(Key.R)) Manager.RotateSelected(isLeft: shift);
        else if (input.WasKeyPressed(Key.Delete)) Manager.DeleteSelected();
        else if (input.WasKeyPressed(Key.Enter)) Manager.Apply();
        else if (Manager.Selected >= 0)
        {
            Vec2i at = Manager.Document.Units[Manager.Selected].Position;
            // Up adds to y because row 0 is at the bottom: from (2, 0) it gives (2, 1).
            Vec2i? to = input.WasKeyPressed(Key.Left) ? new Vec2i(at.x - 1, at.y)
                : input.WasKeyPressed(Key.Right) ? new Vec2i(at.x + 1, at.y)
                : input.WasKeyPressed(Key.Up) ? new Vec2i(at.x, at.y + 1)
                : input.WasKeyPressed(Key.Down) ? new Vec2i(at.x, at.y - 1)
                : null;
            // Arrow keys only move onto free cells; removing by dropping is for the pointer.
            if (to is Vec2i cell && Manager.Document.IsOnGrid(cell) && Manager.Document.IndexAt(cell) < 0) Manager.DropSelected(cell);
        }
    }

    /// <summary>
    /// The panel snaps the text to a multiple of 45: "100" is 2.2 steps and becomes 90, "abc"
    /// becomes 0. The redraw on a later tick then shows the snapped number in place of the typed
    /// one, once the field has lost focus.
    /// </summary>
    public void OnHeadingEdited(string text)
    {
        if (Manager == null) return;
        Manager.Panel.SetHeadingText(text);
        _dirty = true;
    }

    public void Refresh()
    {
        // Cleared before drawing, so a change raised during the redraw sets it again and gets
        // another one.
        _dirty = false;
        if (Manager == null) return;
        PlateDocument doc = Manager.Document;
        UnitPanel panel = Manager.Panel;
        RebuildGrid(doc);
        if (GridLabel != null) GridLabel.Text = "Grid " + doc.SeparateNum + " x " + doc.SeparateNum + " · " + doc.Units.Length + " units";
        if (HeadingLabel != null) HeadingLabel.Text = panel.Heading.ToString(CultureInfo.InvariantCulture) + "°";
        // Skipped while focused, or a redraw would overwrite a half-typed heading.
        if (HeadingField != null && !HeadingField.IsFocused) HeadingField.Text = panel.Heading.ToString(CultureInfo.InvariantCulture);
        if (ReflectCaption != null) ReflectCaption.Text = UnitText.MirrorName(panel.MirrorKind);
        for (int i = 0; i < TypeCaptions.Count; i++)
            TypeCaptions[i].Text = (i == panel.TypeOption ? "▸ " : "") + UnitPanel.TypeOptions[i];
        IReadOnlyList<string> colours = panel.ColorOptions;
        for (int i = 0; i < ColorButtons.Count; i++)
        {
            // For types other than Obstacle the panel lists six colours, so the seventh button,
            // index 6, is switched off and its caption left alone.
            ColorButtons[i].Node.Active = i < colours.Count;
            if (i < colours.Count) ColorCaptions[i].Text = (i == panel.ColorOption ? "▸" : "") + colours[i];
        }
        if (PreviewLabel != null)
        {
            // Built from the panel, not from the selection: it shows what Apply would use, at the
            // panel's own cell.
            UnitInfo next = panel.ToUnit();
            PreviewLabel.Text = "Apply places: " + UnitText.Describe(next) + " at " + "(" + next.Position.x + ", " + next.Position.y + ")" +
                                (Manager.Selected >= 0 ? " · selected: " + UnitText.Describe(doc.Units[Manager.Selected]) : "");
            PreviewLabel.Color = BoardPalette.Hue(next.Attribute);
        }
    }

    private void RebuildGrid(PlateDocument doc)
    {
        if (GridNode == null || Manager == null) return;
        // The old buttons go first; otherwise each redraw would stack another n × n set over them.
        foreach (Node cell in _cells) cell.Destroy();
        _cells.Clear();
        int n = doc.SeparateNum;
        RefRect grid = PlateEditorLayout.Grid;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Declared inside the inner loop, so each click handler keeps its own cell.
            var at = new Vec2i(x, y);
            int index = doc.IndexAt(at);
            UnitInfo? unit = index >= 0 ? doc.Units[index] : null;
            string caption = unit == null ? "" : UnitText.Kind(unit) + "\n" + unit.Rotation.ToString("0", CultureInfo.InvariantCulture) + "°";
            // The index >= 0 test matters: an empty cell's negative index could equal the negative
            // Selected of no selection, and empty cells would light up as selected.
            NeonTone tone = index >= 0 && index == Manager.Selected ? NeonTone.Primary : NeonTone.Secondary;
            // Cell returns canvas coordinates, but the button hangs under the grid node, hence
            // RelativeTo.
            Button button = NeonKit.Button(GridNode, "Cell " + x + "," + y, PlateEditorLayout.Cell(n, x, y).RelativeTo(grid), caption, tone: tone,
                onClick: () => Manager.ClickCell(at));
            if (unit != null && button.Node.FindChild("Caption")?.Get<Label>() is Label label) label.Color = BoardPalette.Hue(unit.Attribute);
            _cells.Add(button.Node);
        }
    }
}
