/*
 * Builds the plate editor's whole node tree in one pass and returns the PGManager that drives it.
 * Build creates the manager first, then lays the kit's controls out by PlateEditorLayout and hands
 * the ones that change to a PlateEditorView. Clicks go either to the manager, which works on the
 * document, or to its UnitPanel, which holds the unit being set up. The editor frame is built
 * last, over the same root, and is given the view's key handler and heading field.
 */
using DQ.MZ.Editing;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.PlateG;

/// <summary>Builds the plate editor's window on the widget kit: frame (toolbar, chooser, questions), grid, size row and unit panel.</summary>
public static class PlateEditorSceneBuilder
{
    /// <summary>The default folder of plate files: content/PlateData beside the stages.</summary>
    public static string DefaultFolder => Path.GetFullPath(Path.Combine("content", "PlateData"));

    /// <summary>
    /// A null folder falls back to DefaultFolder, which is resolved against the current working
    /// directory, so the place the tool is started from decides it.
    /// </summary>
    public static PGManager Build(string? folder, Action<string>? setWindowTitle)
    {
        // Checked before the manager is created, so a missing world leaves nothing half built.
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the plate editor.");
        var manager = new PGManager(folder ?? DefaultFolder);
        using (world.BuildBatch())
        {
            Canvas canvas = NeonKit.CreateCanvas("Plate Editor Canvas");
            NeonKit.Background(canvas.Node);
            Node root = NeonKit.ReferenceArea(canvas.Node);
            Node grid = NeonKit.Place(root, "Grid", PlateEditorLayout.Grid);
            GridDrag drag = grid.Add<GridDrag>();
            // Passed as a delegate, so a drag reads the grid size in force at that moment, not the
            // one at build time.
            drag.Side = () => manager.Document.SeparateNum;
            drag.Dropped = manager.DragUnit;

            var viewNode = new Node("Plate Editor");
            PlateEditorView view = viewNode.Add<PlateEditorView>();
            // The view subscribes to the manager in OnBegin, so the manager has to be set here,
            // before the view begins.
            view.Manager = manager;
            view.GridNode = grid;
            UnitPanel panel = manager.Panel;

            view.GridLabel = NeonKit.Text(root, "Grid Size", PlateEditorLayout.GridLabel, "", 34);
            NeonKit.Button(root, "Grid Smaller", PlateEditorLayout.GridSmaller, "−", onClick: () => manager.ChangeSeparate(manager.Document.SeparateNum - 1));
            NeonKit.Button(root, "Grid Larger", PlateEditorLayout.GridLarger, "+", onClick: () => manager.ChangeSeparate(manager.Document.SeparateNum + 1));
            for (int i = 0; i < UnitPanel.TypeOptions.Length; i++)
            {
                // The click handler needs its own copy: a for loop has one i for all passes, so
                // every button would otherwise pass 5, the value after the last pass.
                int option = i;
                // UnitPanel raises no change event, so handlers that touch only the panel redraw
                // the view themselves.
                Button b = NeonKit.Button(root, "Type " + UnitPanel.TypeOptions[i], PlateEditorLayout.Type(i), UnitPanel.TypeOptions[i],
                    onClick: () => { panel.SetType(option); view.Refresh(); });
                // Added in option order, because Refresh compares the list index with
                // panel.TypeOption.
                view.TypeCaptions.Add(Caption(b));
            }
            // Inclusive bound: options 0 to 6 give seven buttons, and the last ends at 90 + 6 ×
            // 130 + 120 = 990, the grid's right edge. Refresh hides that one unless the type is
            // Obstacle.
            for (int i = 0; i <= UnitPanel.RejectorOption; i++)
            {
                int option = i;
                Button b = NeonKit.Button(root, "Colour " + i, PlateEditorLayout.Color(i), "", onClick: () => { panel.SetColor(option); view.Refresh(); });
                view.ColorButtons.Add(b);
                // "Almighty" with the chosen mark must shrink onto one line rather than break inside the word.
                Label caption = Caption(b);
                // Math.Min only lowers the limit; a caption already allowed to go below 12 keeps
                // its own.
                caption.MinFontSize = Math.Min(caption.MinFontSize, 12);
                view.ColorCaptions.Add(caption);
            }
            NeonKit.Button(root, "Heading Left", PlateEditorLayout.TurnLeft, "+45°", NeonIcon.TurnLeft, onClick: () => { panel.Turn(true); view.Refresh(); });
            NeonKit.Button(root, "Heading Right", PlateEditorLayout.TurnRight, "−45°", NeonIcon.TurnRight, onClick: () => { panel.Turn(false); view.Refresh(); });
            view.HeadingLabel = NeonKit.Text(root, "Heading", PlateEditorLayout.HeadingLabel, "", 34, align: TextAlign.Center);
            view.HeadingField = EditorFrameBuilder.Field(root, "Heading Field", PlateEditorLayout.HeadingField, "deg");
            view.HeadingField.OnEndEdit.AddListener(view.OnHeadingEdited);
            view.ReflectCaption = Caption(NeonKit.Button(root, "Reflect", PlateEditorLayout.Reflect, "", onClick: () => { panel.NextMirrorKind(); view.Refresh(); }));
            // Goes straight to the manager without a Refresh; the view redraws when the manager
            // raises Changed.
            NeonKit.Button(root, "Apply", PlateEditorLayout.Apply, "Apply", NeonIcon.Check, NeonTone.Primary, manager.Apply);
            // Too narrow for a caption beside the icon; the key line under them names R, Shift+R and Delete.
            NeonKit.IconButton(root, "Rotate Left", PlateEditorLayout.RotateLeft, NeonIcon.TurnLeft, onClick: () => manager.RotateSelected(true));
            NeonKit.IconButton(root, "Rotate Right", PlateEditorLayout.RotateRight, NeonIcon.TurnRight, onClick: () => manager.RotateSelected(false));
            NeonKit.IconButton(root, "Delete", PlateEditorLayout.Delete, NeonIcon.Trash, NeonTone.Danger, manager.DeleteSelected);
            NeonKit.Button(root, "Remove All", PlateEditorLayout.RemoveAll, "All", NeonIcon.Trash, NeonTone.Danger, manager.RemoveAll);
            view.PreviewLabel = NeonKit.Text(root, "Preview", PlateEditorLayout.Preview, "", 28);
            NeonKit.Text(root, "Keys", PlateEditorLayout.Keys,
                "Click a cell to select its unit or to aim the next one · Enter apply · R / Shift+R turn · arrows move · Delete remove\n" +
                "Ctrl+N new · Ctrl+O open · Ctrl+S save · Ctrl+Shift+S save as · Ctrl+Z / Ctrl+Y undo / redo", 24, NeonPalette.TextDim);

            EditorFrame frame = EditorFrameBuilder.Build(root, manager, setWindowTitle);
            frame.EditorKeys = view.HandleKeys;
            // A negative Selected means no unit is selected, the same test HandleKeys makes before
            // it moves one.
            frame.ArrowsMoveSelection = () => manager.Selected >= 0;
            frame.WatchField(view.HeadingField);
        }
        world.FlushSpawns();
        Log.Info("plate editor: opened in " + manager.Chooser.Folder);
        return manager;
    }

    /// <summary>
    /// Expects the child named "Caption" that the kit gives its buttons. The ! operators check
    /// nothing at run time, so a button without that child fails here, while the window is being
    /// built.
    /// </summary>
    private static Label Caption(Button b) => b.Node.FindChild("Caption")!.Get<Label>()!;
}
