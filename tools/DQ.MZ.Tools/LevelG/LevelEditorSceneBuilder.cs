/*
 * Assembles the level editor's window and wires it to one LGManager. Build creates the manager,
 * puts a LevelEditorView and a GridDrag in place, and lays out buttons at the LevelEditorLayout
 * rectangles. Clicks and drags go straight to manager methods; the view later reads the manager's
 * state and writes it into the labels and rows handed to it here. Captions left empty here are
 * therefore filled by the view's Refresh. A current World must exist before Build is called.
 */
using DQ.MZ.Editing;
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.LevelG;

/// <summary>Builds the level editor's window on the widget kit: frame, board, sizes, library and pallet lists, trace row.</summary>
public static class LevelEditorSceneBuilder
{
    /// <summary>The default stage folder, content/StageAssets.</summary>
    public static string DefaultFolder => Path.GetFullPath(Path.Combine("content", "StageAssets"));

    /// <summary>The plate folder beside a stage folder: its sibling "PlateData".</summary>
    public static string PlateFolderBeside(string stageFolder)
    {
        // Trimming the trailing separator matters because GetDirectoryName of "/work/StageAssets/"
        // would return that same folder, not its parent. Trimmed, it gives "/work" and the result
        // is "/work/PlateData". A root path has no parent, so PlateData is then looked for inside
        // the root itself.
        string full = Path.GetFullPath(stageFolder);
        string? parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(full));
        return Path.Combine(parent ?? full, "PlateData");
    }

    /// <summary>
    /// Throws when no World is current. A null folder means DefaultFolder, and the plate folder is
    /// derived from whichever stage folder is used. The returned manager is the same instance the
    /// view and the button handlers hold.
    /// </summary>
    public static LGManager Build(string? folder, Action<string>? setWindowTitle)
    {
        World world = World.Current ?? throw new InvalidOperationException("Start a host before building the level editor.");
        string stages = Path.GetFullPath(folder ?? DefaultFolder);
        var manager = new LGManager(stages, PlateFolderBeside(stages));
        using (world.BuildBatch())
        {
            Canvas canvas = NeonKit.CreateCanvas("Level Editor Canvas");
            NeonKit.Background(canvas.Node);
            Node root = NeonKit.ReferenceArea(canvas.Node);
            var viewNode = new Node("Level Editor");
            LevelEditorView view = viewNode.Add<LevelEditorView>();
            // Must be set before the view's OnBegin runs, since that is where the view subscribes
            // to Changed, and it skips the subscription when Manager is null.
            view.Manager = manager;
            view.BoardNode = NeonKit.Place(root, "Board", LevelEditorLayout.Board);
            GridDrag drag = view.BoardNode.Add<GridDrag>();
            // Passed as a function rather than a number so that a drag sees the current board size
            // after Board−, Board+ or a newly opened document.
            drag.Side = () => manager.Document.BoardSize;
            drag.Dropped = manager.DragPlate;

            (string Caption, Action OnClick)[] sizes =
            [
                ("Board−", () => manager.ChangeBoardSize(manager.Document.BoardSize - 1)),
                ("Board+", () => manager.ChangeBoardSize(manager.Document.BoardSize + 1)),
                ("Plate−", () => manager.ChangeUnitSize(manager.Document.UnitSize - 1)),
                ("Plate+", () => manager.ChangeUnitSize(manager.Document.UnitSize + 1)),
                ("Hint−", () => manager.SetShowHint(manager.Document.ShowHintNum - 1)),
                ("Hint+", () => manager.SetShowHint(manager.Document.ShowHintNum + 1)),
                ("Shine−", () => manager.SetRequiredShine(manager.Document.RequiredShine - 1)),
                ("Shine+", () => manager.SetRequiredShine(manager.Document.RequiredShine + 1)),
            ];
            // The array order is the screen order: entry i gets the rectangle at x = 20 + 130 * i,
            // so entry 7 starts at 930 and ends at 1050. Inserting an entry shifts the later
            // buttons, and a ninth would run past the 1080 wide canvas.
            for (int i = 0; i < sizes.Length; i++) NeonKit.Button(root, sizes[i].Caption, LevelEditorLayout.SizeButton(i), sizes[i].Caption, onClick: sizes[i].OnClick);
            view.SizesLabel = NeonKit.Text(root, "Settings", LevelEditorLayout.SizesLine, "", 36, NeonPalette.TextDim);

            foreach (bool library in new[] { true, false })
            {
                bool lib = library;
                Label title = NeonKit.Text(root, lib ? "Library Title" : "Pallet Title", lib ? LevelEditorLayout.LibraryTitle : LevelEditorLayout.PalletTitle, "", 32, NeonPalette.Accent);
                if (lib) view.LibraryTitle = title;
                else view.PalletTitle = title;
                NeonKit.IconButton(root, lib ? "Library Up" : "Pallet Up", LevelEditorLayout.ListUp(lib), NeonIcon.TurnLeft, onClick: () => manager.Scroll(lib, -1));
                NeonKit.IconButton(root, lib ? "Library Down" : "Pallet Down", LevelEditorLayout.ListDown(lib), NeonIcon.TurnRight, onClick: () => manager.Scroll(lib, 1));
                for (int row = 0; row < LGManager.ListRows; row++)
                {
                    // A for loop has one variable shared by all its passes, so the click handler
                    // needs this copy. Capturing row itself would make the handlers see its final
                    // value, ListRows.
                    int r = row;
                    // The list index is worked out at click time from the current scroll: with a
                    // scroll of 4, row 2 selects entry 6. FillList in the view uses the same sum,
                    // and the two must agree or a click selects a different name from the one
                    // shown.
                    Button b = NeonKit.Button(root, (lib ? "Library " : "Pallet ") + row, LevelEditorLayout.ListRow(lib, row), "",
                        onClick: () => manager.SelectList(lib, (lib ? manager.LibraryScroll : manager.PalletScroll) + r));
                    (lib ? view.LibraryRows : view.PalletRows).Add(b);
                }
            }
            NeonKit.IconButton(root, "Library Reload", LevelEditorLayout.LibraryReload, NeonIcon.Redo, onClick: manager.ReloadLibrary);
            NeonKit.Button(root, "Library To Board", LevelEditorLayout.LibraryToBoard, "Fixed", onClick: manager.LibraryToBoard);
            NeonKit.Button(root, "Library To Pallet", LevelEditorLayout.LibraryToPallet, "To pallet", onClick: manager.LibraryToPallet);
            NeonKit.Button(root, "Pallet To Board", LevelEditorLayout.PalletToBoard, "Answer", onClick: manager.PalletToBoard);
            NeonKit.Button(root, "Pallet Remove", LevelEditorLayout.PalletRemove, "Remove", tone: NeonTone.Danger, onClick: manager.RemovePalletPlate);
            NeonKit.Button(root, "Pallet Remove All", LevelEditorLayout.PalletRemoveAll, "All", tone: NeonTone.Danger, onClick: manager.RemoveAllPallet);
            Button trace = NeonKit.Button(root, "Trace", LevelEditorLayout.Trace, "LAUNCH!!", NeonIcon.Play, NeonTone.Launch, manager.ToggleTrace);
            // Gives the view the label to switch between LAUNCH!! and STOP. If the button has no
            // Caption child this is null and the view leaves the text alone.
            view.TraceCaption = trace.Node.FindChild("Caption")?.Get<Label>();
            // The argument is isLeft, so this button matches Shift+R and the next one matches R.
            NeonKit.Button(root, "Turn Left", LevelEditorLayout.TurnLeft, "Turn", NeonIcon.TurnLeft, onClick: () => manager.RotateSelected(true));
            NeonKit.Button(root, "Turn Right", LevelEditorLayout.TurnRight, "Turn", NeonIcon.TurnRight, onClick: () => manager.RotateSelected(false));
            NeonKit.Button(root, "Delete", LevelEditorLayout.Delete, "Del", NeonIcon.Trash, NeonTone.Danger, manager.DeleteSelected);
            NeonKit.Button(root, "Clear Board", LevelEditorLayout.ClearBoard, "Clear board", NeonIcon.Trash, NeonTone.Danger, manager.RemoveAllBoard);

            EditorFrame frame = EditorFrameBuilder.Build(root, manager, setWindowTitle);
            frame.EditorKeys = view.HandleKeys;
            // Uses the same condition as the arrow branch of HandleKeys; change both together so
            // the frame and the view agree on who owns the arrows.
            frame.ArrowsMoveSelection = () => manager.SelectedBoard >= 0;
        }
        world.FlushSpawns();
        Log.Info("level editor: opened in " + stages + ", plates from " + manager.PlateFolder);
        return manager;
    }
}
