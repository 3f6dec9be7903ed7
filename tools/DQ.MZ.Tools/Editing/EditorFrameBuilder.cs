/*
 * Lays out the shared editor controls and wires them to an IEditorCommands and to an EditorFrame,
 * which does the work once the window runs. Clicks go out through the commands or the frame's
 * chooser methods; what is shown comes back through the labels, nodes and buttons stored on the
 * frame, which its Refresh fills in. Build makes the toolbar first, then the chooser layer, then
 * the question layer, and finally hands the frame's focus methods to a FocusNavigator. Both layers
 * start inactive and are switched by Refresh.
 */
using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.UI;

namespace DQ.MZ.Editing;

/// <summary>Builds the shared parts of an editor window on the widget kit: toolbar, status line, question box and file chooser.</summary>
public static class EditorFrameBuilder
{
    /// <summary>
    /// The toolbar steps by 175: six buttons 165 wide with gaps of 10 run from x 20 to 1060, the
    /// same span as the status line.
    /// </summary>
    public static readonly RefRect NewRect = new(20f, 20f, 165f, 90f);
    public static readonly RefRect OpenRect = new(195f, 20f, 165f, 90f);
    public static readonly RefRect SaveRect = new(370f, 20f, 165f, 90f);
    public static readonly RefRect SaveAsRect = new(545f, 20f, 165f, 90f);
    public static readonly RefRect UndoRect = new(720f, 20f, 165f, 90f);
    public static readonly RefRect RedoRect = new(895f, 20f, 165f, 90f);
    public static readonly RefRect StatusRect = new(20f, 1850f, 1040f, 56f);
    public static readonly RefRect QuestionRect = new(90f, 700f, 900f, 420f);
    /// <summary>
    /// This rect and the Chooser rects below share the canvas's coordinates; Build converts the
    /// inner ones with RelativeTo, so moving the box means moving them too.
    /// </summary>
    public static readonly RefRect ChooserRect = new(90f, 300f, 900f, 1400f);
    public static readonly RefRect ChooserUpRect = new(140f, 420f, 200f, 80f);
    public static readonly RefRect ChooserNameRect = new(140f, 1380f, 800f, 90f);
    public static readonly RefRect ChooserOkRect = new(140f, 1500f, 380f, 100f);
    public static readonly RefRect ChooserCancelRect = new(560f, 1500f, 380f, 100f);

    /// <summary>Rect of answer <paramref name="i"/> of the question box.</summary>
    public static RefRect AnswerRect(int i) => new(130f + i * 280f, 960f, 260f, 110f);

    public static EditorFrame Build(Node root, IEditorCommands commands, Action<string>? setWindowTitle)
    {
        var node = new Node("Editor Frame");
        EditorFrame frame = node.Add<EditorFrame>();
        // Needed before the frame's OnBegin, which subscribes to Changed only when Commands is
        // set; without that, editor changes would not trigger a redraw.
        frame.Commands = commands;
        frame.SetWindowTitle = setWindowTitle;

        NeonKit.Button(root, "New", NewRect, "New", onClick: commands.New);
        NeonKit.Button(root, "Open", OpenRect, "Open", onClick: commands.Open);
        NeonKit.Button(root, "Save", SaveRect, "Save", NeonIcon.Check, onClick: commands.Save);
        NeonKit.Button(root, "Save As", SaveAsRect, "Save as", onClick: commands.SaveAs);
        // Undo and Redo return a bool, so a lambda drops the result to fit the click handler.
        NeonKit.Button(root, "Undo", UndoRect, "Undo", NeonIcon.Undo, onClick: () => commands.Undo());
        NeonKit.Button(root, "Redo", RedoRect, "Redo", NeonIcon.Redo, onClick: () => commands.Redo());
        frame.StatusLabel = NeonKit.Text(root, "Status", StatusRect, "", 28, NeonPalette.TextDim);

        // The chooser, then the question above it: a question can come from the chooser (overwrite?).
        Node chooserLayer = ModalLayer(root, "File Chooser Layer");
        frame.ChooserNode = chooserLayer;
        NeonPanel chooser = NeonKit.Panel(NeonKit.ReferenceArea(chooserLayer), "File Chooser", ChooserRect, "Files", fill: OpaqueFill);
        frame.ChooserFolder = NeonKit.Text(chooser.Node, "Folder", new RefRect(50f, 82f, 800f, 34f), "", 26, NeonPalette.TextDim);
        NeonKit.Button(chooser.Node, "Up", ChooserUpRect.RelativeTo(ChooserRect), "Up", NeonIcon.Back, onClick: frame.ChooserUp);
        // Scrolls half a page, 5 of the 10 rows; ChooserScroll clamps at the ends, so 23 entries
        // go from offset 0 to 5, 10 and then 13.
        NeonKit.IconButton(chooser.Node, "Scroll Up", new RefRect(600f, 120f, 80f, 80f), NeonIcon.TurnLeft, onClick: () => frame.ChooserScroll(-EditorFrame.ChooserRows / 2));
        NeonKit.IconButton(chooser.Node, "Scroll Down", new RefRect(700f, 120f, 80f, 80f), NeonIcon.TurnRight, onClick: () => frame.ChooserScroll(EditorFrame.ChooserRows / 2));
        for (int row = 0; row < EditorFrame.ChooserRows; row++)
        {
            // A for loop has one shared variable, so without this copy every row's click would
            // pass 10, the value after the loop.
            int r = row;
            frame.ChooserRowsButtons.Add(NeonKit.Button(chooser.Node, "Row " + row, EditorFrame.ChooserRowRect(row).RelativeTo(ChooserRect), "", onClick: () => frame.ChooserRow(r)));
        }
        frame.ChooserName = Field(chooser.Node, "Name Field", ChooserNameRect.RelativeTo(ChooserRect), "file name");
        // Long enough for a pasted stage code, which the level editor opens like a file.
        frame.ChooserName.CharacterLimit = DQ.MZ.DataModel.StageCode.MaxCodeLength;
        // ConfirmChooser reads the name from the FileChooser, not from this field, so each change
        // has to be copied there.
        frame.ChooserName.OnValueChanged.AddListener(frame.ChooserNameEdited);
        // HandleKeys leaves Enter and Esc alone while this field is being typed in, so the field
        // itself must confirm or cancel.
        frame.WatchField(frame.ChooserName, commands.ConfirmChooser, commands.CancelChooser);
        Button ok = NeonKit.Button(chooser.Node, "Chooser OK", ChooserOkRect.RelativeTo(ChooserRect), "Open", NeonIcon.Check, NeonTone.Primary, commands.ConfirmChooser);
        // Kept because Refresh switches the caption between Open and Save with the chooser's mode.
        frame.ChooserOkCaption = ok.Node.FindChild("Caption")?.Get<Label>();
        frame.ChooserOk = ok;
        NeonKit.Button(chooser.Node, "Chooser Cancel", ChooserCancelRect.RelativeTo(ChooserRect), "Cancel", NeonIcon.Close, onClick: commands.CancelChooser);
        chooserLayer.Active = false;

        Node questionLayer = ModalLayer(root, "Question Layer");
        frame.QuestionNode = questionLayer;
        NeonPanel question = NeonKit.Panel(NeonKit.ReferenceArea(questionLayer), "Question", QuestionRect, "Question", NeonPalette.Focus, OpaqueFill);
        frame.QuestionText = NeonKit.Text(question.Node, "Text", new RefRect(50f, 110f, 800f, 130f), "", 34, align: TextAlign.Center);
        // Three buttons cover the longest question, Save, Discard and Cancel. Refresh hides those
        // beyond the answers given, so a fourth answer would have no button.
        for (int i = 0; i < 3; i++)
        {
            int answer = i;
            // The button's index is the answer's index passed to the question's callback. Answer 0
            // is also what FocusDefault returns, hence the primary tone.
            frame.QuestionButtons.Add(NeonKit.Button(question.Node, "Answer " + i, AnswerRect(i).RelativeTo(QuestionRect), "",
                tone: i == 0 ? NeonTone.Primary : NeonTone.Secondary, onClick: () => commands.Answer(answer)));
        }
        questionLayer.Active = false;

        frame.EditorRoot = root;
        FocusNavigator focus = new Node("Editor Focus").Add<FocusNavigator>();
        // Passed as methods, not values, because the result depends on which box is active at the
        // time.
        focus.Scope = frame.FocusScope;
        focus.DefaultControl = frame.FocusDefault;
        focus.KeyTaken = frame.FocusKeyTaken;
        frame.Focus = focus;
        return frame;
    }

    // Text of the editor beneath must not show through a box.
    private static readonly Rgba OpaqueFill = NeonPalette.PanelFill.WithAlpha(1f);

    /// <summary>
    /// A shade over the whole window, above the editor, that catches every pointer press: while a
    /// box is open nothing beneath it can be clicked, dragged or typed into.
    /// </summary>
    private static Node ModalLayer(Node root, string name)
    {
        // Placed beside the editor's root when that has a parent, so the box is not part of the
        // EditorRoot focus scope.
        Node layer = NeonKit.Fill(root.Parent ?? root, name);
        var shade = layer.Add<Image>();
        shade.Color = new Rgba(0.01f, 0.02f, 0.06f, 0.72f);
        return layer;
    }

    /// <summary>A one-line text field in the kit's look.</summary>
    public static InputField Field(Node parent, string name, RefRect r, string placeholderText)
    {
        Node node = NeonKit.Place(parent, name, r);
        Image fill = NeonKit.RoundedFill(node, new Rgba(0.02f, 0.04f, 0.1f, 1f));
        NeonKit.FrameOf(node, NeonPalette.PanelFrame);
        Label text = NeonKit.Text(node, "Text", new RefRect(20f, 0f, r.W - 40f, r.H), "", 30);
        // The text keeps its size and runs on in one line; the RectMask below cuts off what leaves
        // the field.
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalOverflow.Overflow;
        Label placeholder = NeonKit.Text(node, "Placeholder", new RefRect(20f, 0f, r.W - 40f, r.H), placeholderText, 30,
            NeonPalette.TextDim, style: FontStyle.Italic);
        node.Add<RectMask>();
        var field = node.Add<InputField>();
        field.TargetGraphic = fill;
        field.Colors = NeonKit.Tints;
        field.TextLabel = text;
        field.Placeholder = placeholder;
        // A default that callers may replace, as Build does for the chooser's name.
        field.CharacterLimit = 120;
        return field;
    }
}
