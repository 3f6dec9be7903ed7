using DQ.MZ.Scenes.Ui;
using Nexo;
using Nexo.Input;
using Nexo.Platform;
using Nexo.UI;

namespace DQ.MZ.Editing;

/// <summary>
/// The parts both editor windows share: the window title, the status line, the desktop keys, the
/// question box and the file chooser. It redraws them whenever the editor reports a change.
/// </summary>
public sealed class EditorFrame : VantaBehavior
{
    public const int ChooserRows = 10;

    [NonCopied] public IEditorCommands? Commands;
    [NonCopied] public Action<string>? SetWindowTitle;
    [NonCopied] public Label? StatusLabel;
    [NonCopied] public Node? QuestionNode;
    [NonCopied] public Label? QuestionText;
    [NonCopied] public List<Button> QuestionButtons = new();
    [NonCopied] public Node? ChooserNode;
    [NonCopied] public Label? ChooserFolder;
    [NonCopied] public InputField? ChooserName;
    [NonCopied] public List<Button> ChooserRowsButtons = new();
    [NonCopied] public Label? ChooserOkCaption;
    [NonCopied] public Button? ChooserOk;

    /// <summary>The ring and Tab order: the open box's controls, else those of <see cref="EditorRoot"/>.</summary>
    [NonCopied] public FocusNavigator? Focus;
    [NonCopied] public Node? EditorRoot;

    /// <summary>True while the arrow keys move the editor's selected piece; the ring then moves with Tab only.</summary>
    [NonCopied] public Func<bool>? ArrowsMoveSelection;

    /// <summary>Keys of the editor itself (turns, delete, trace), asked only while no box or field has the keyboard.</summary>
    [NonCopied] public Action<InputState>? EditorKeys;

    [NonCopied] private string _shownTitle = "";
    [NonCopied] private int _chooserScroll;
    [NonCopied] private bool _dirtyView = true;
    [NonCopied] private int _keysTakenFrame = -1;
    [NonCopied] private bool _chooserShown;
    [NonCopied] private bool _modalAtFrameEnd;

    public bool IsModal => Commands != null && (Commands.Question != null || Commands.ChooserOpen != null);

    protected override void OnBegin()
    {
        if (Commands != null) Commands.Changed += () => _dirtyView = true;
        Refresh();
    }

    /// <summary>Where unsaved work goes when the application is stopped without asking: the data folder's editor-recovery.</summary>
    public static string RecoveryFolder => Path.Combine(AppServices.IsSet ? AppServices.Current.DataPath : Path.GetTempPath(), "editor-recovery");

    // A stop signal quits without the question; the work must not be lost with it.
    protected override void OnAppQuit() => Commands?.KeepUnsavedWork(RecoveryFolder);

    protected override void OnTick()
    {
        if (Commands == null) return;
        HandleKeys(World.Input);
        if (_dirtyView) Refresh();
    }

    protected override void OnLateTick() => _modalAtFrameEnd = IsModal;

    /// <summary>The shown box (the question above the chooser), else the editor.</summary>
    public Node? FocusScope()
    {
        if (QuestionNode is { Active: true }) return QuestionNode;
        if (ChooserNode is { Active: true }) return ChooserNode;
        return EditorRoot;
    }

    /// <summary>What Enter presses with nothing ringed: a box's affirmative button; in the editor its own keys decide.</summary>
    public Control? FocusDefault()
    {
        if (QuestionNode is { Active: true }) return QuestionButtons.Count > 0 ? QuestionButtons[0] : null;
        if (ChooserNode is { Active: true }) return ChooserOk;
        return null;
    }

    /// <summary>
    /// In the editor, with no ring shown, Enter and Space stay the editor's (apply, trace); arrows
    /// stay the editor's while they move a piece. Inside a box every key is the ring's.
    /// </summary>
    public bool FocusKeyTaken(Key key)
    {
        if (!ReferenceEquals(FocusScope(), EditorRoot)) return false;
        if (key is Key.Enter or Key.Space) return Focus is not { IsRingVisible: true };
        return key is Key.Left or Key.Right or Key.Up or Key.Down && ArrowsMoveSelection?.Invoke() == true;
    }

    /// <summary>
    /// Enter or Esc in <paramref name="field"/> ends its edit and does nothing more that frame (Enter
    /// then runs <paramref name="onEnter"/>, Esc <paramref name="onEscape"/>): one Enter confirms a
    /// name, and a typed heading does not also apply a unit.
    /// </summary>
    public void WatchField(InputField field, Action? onEnter = null, Action? onEscape = null)
    {
        field.OnEndEdit.AddListener(_ =>
        {
            InputState input = World.Input;
            bool enter = input.WasKeyPressed(Key.Enter);
            if (!enter && !input.WasKeyPressed(Key.Escape)) return;
            _keysTakenFrame = Clock.FrameCount;
            if (enter) onEnter?.Invoke();
            else onEscape?.Invoke();
        });
    }

    private void HandleKeys(InputState input)
    {
        if (_keysTakenFrame == Clock.FrameCount) return;
        IEditorCommands c = Commands!;
        bool ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        bool shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        bool typing = ChooserName != null && ChooserName.IsFocused;
        if (LeaveFieldWithTab(input, shift)) return;
        // Enter and Space in a box are the ring's (or the box's default); a box that closed this
        // frame must not pass its key on to the editor beneath.
        if (c.Question != null)
        {
            if (input.WasKeyPressed(Key.Escape)) c.Answer(-1);
            return;
        }
        if (c.ChooserOpen != null)
        {
            if (ctrl && input.WasKeyPressed(Key.V))
            {
                PasteName();
                return;
            }
            if (typing) return;
            if (input.WasKeyPressed(Key.Escape)) c.CancelChooser();
            else if (input.WasKeyPressed(Key.Backspace)) ChooserUp();
            return;
        }
        if (_modalAtFrameEnd) return;
        if (ctrl)
        {
            if (input.WasKeyPressed(Key.N)) c.New();
            else if (input.WasKeyPressed(Key.O)) c.Open();
            else if (input.WasKeyPressed(Key.S))
            {
                if (shift) c.SaveAs();
                else c.Save();
            }
            else if (input.WasKeyPressed(Key.Z)) c.Undo();
            else if (input.WasKeyPressed(Key.Y)) c.Redo();
            return;
        }
        if (Focus is { IsRingVisible: true } ring)
        {
            // Esc puts the ring away, and Enter and Space go back to the editor.
            if (input.WasKeyPressed(Key.Escape))
            {
                ring.Focus(null);
                return;
            }
            // The ring presses these; typing at a ringed field is the field's.
            if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || ring.Focused is InputField) return;
        }
        EditorKeys?.Invoke(input);
    }

    /// <summary>Tab ends the edit of a field (its text taken as typed) and moves the ring on from it.</summary>
    private bool LeaveFieldWithTab(InputState input, bool back)
    {
        if (Focus == null || !input.WasKeyPressedOrRepeated(Key.Tab)) return false;
        if (World.Events.Selected?.Get<InputField>() is not { IsFocused: true } field) return false;
        field.EndEdit();
        Focus.Focus(field);
        Focus.StepFocus(back ? -1 : 1);
        return true;
    }

    public void ChooserUp()
    {
        Commands?.Chooser.Up();
        _chooserScroll = 0;
        _dirtyView = true;
    }

    public void ChooserScroll(int rows)
    {
        if (Commands == null) return;
        int max = Math.Max(0, Commands.Chooser.Entries.Count - ChooserRows);
        _chooserScroll = Math.Clamp(_chooserScroll + rows, 0, max);
        _dirtyView = true;
    }

    public void ChooserRow(int row)
    {
        if (Commands == null) return;
        int index = _chooserScroll + row;
        if (index < 0 || index >= Commands.Chooser.Entries.Count) return;
        FileChooserEntry entry = Commands.Chooser.Entries[index];
        // A file pressed again, its name already chosen, is opened (or saved over): the keyboard's double click.
        if (!entry.IsFolder && string.Equals(Commands.Chooser.Name, entry.Name, StringComparison.Ordinal))
        {
            Commands.ConfirmChooser();
            _dirtyView = true;
            return;
        }
        Commands.Chooser.Choose(entry);
        if (entry.IsFolder) _chooserScroll = 0;
        else if (ChooserName != null) ChooserName.Text = entry.Name;
        _dirtyView = true;
    }

    /// <summary>Ctrl+V in the chooser: the clipboard's text becomes the name (a file name, or a stage code to open).</summary>
    public void PasteName()
    {
        if (ChooserName == null) return;
        string? text;
        try
        {
            text = DesktopExtras.Clipboard?.GetText();
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            Log.Warning("editor: the clipboard could not be read (" + ex.Message + ")");
            text = null;
        }
        if (string.IsNullOrWhiteSpace(text)) return;
        ChooserName.Text = text.Trim();
    }

    public void ChooserNameEdited(string text)
    {
        if (Commands != null) Commands.Chooser.Name = text;
    }

    public void Refresh()
    {
        _dirtyView = false;
        if (Commands == null) return;
        if (_shownTitle != Commands.Title)
        {
            _shownTitle = Commands.Title;
            SetWindowTitle?.Invoke(_shownTitle);
        }
        if (StatusLabel != null) StatusLabel.Text = Commands.Status;

        EditorQuestion? q = Commands.Question;
        if (QuestionNode != null) QuestionNode.Active = q != null;
        if (q != null)
        {
            if (QuestionText != null) QuestionText.Text = q.Text;
            for (int i = 0; i < QuestionButtons.Count; i++)
            {
                bool shown = i < q.Answers.Count;
                QuestionButtons[i].Node.Active = shown;
                Label? caption = QuestionButtons[i].Node.FindChild("Caption")?.Get<Label>();
                if (shown && caption != null) caption.Text = q.Answers[i];
            }
        }

        bool chooser = Commands.ChooserOpen != null;
        if (ChooserNode != null) ChooserNode.Active = chooser && q == null;
        bool opened = chooser && !_chooserShown;
        _chooserShown = chooser;
        if (!chooser) return;
        FileChooser fc = Commands.Chooser;
        if (ChooserFolder != null) ChooserFolder.Text = fc.Folder;
        if (ChooserName != null && !ChooserName.IsFocused && ChooserName.Text != fc.Name) ChooserName.Text = fc.Name;
        // The name is what the designer types next.
        if (opened && q == null && ChooserName != null && !ChooserName.IsFocused) ChooserName.Focus();
        if (ChooserOkCaption != null) ChooserOkCaption.Text = Commands.ChooserOpen == ChooserMode.Save ? "Save" : "Open";
        _chooserScroll = Math.Clamp(_chooserScroll, 0, Math.Max(0, fc.Entries.Count - ChooserRows));
        for (int row = 0; row < ChooserRowsButtons.Count; row++)
        {
            int index = _chooserScroll + row;
            bool shown = index < fc.Entries.Count;
            ChooserRowsButtons[row].Node.Active = shown;
            Label? caption = ChooserRowsButtons[row].Node.FindChild("Caption")?.Get<Label>();
            if (shown && caption != null) caption.Text = fc.Entries[index].IsFolder ? fc.Entries[index].Name + "/" : fc.Entries[index].Name;
        }
    }

    /// <summary>Rect of chooser row <paramref name="row"/> on the reference canvas (for tests that click it).</summary>
    public static RefRect ChooserRowRect(int row) => new(140f, 520f + row * 84f, 800f, 74f);
}
