using Nexo;

namespace DQ.MZ.Editing;

/// <summary>
/// What both editors share: the document with unlimited undo, the file it came from, the window
/// title with '*' while unsaved, the file chooser, the unsaved-changes question before New, Open,
/// closing and size changes, and saving that asks before overwriting another file and writes atomically.
/// </summary>
/// <remarks>
/// Save over (Ctrl+S) writes exactly the path last loaded or saved; New forgets it. A file that does
/// not read or validate leaves the editor as it was and says why. Nothing here touches the save store.
/// </remarks>
public abstract class EditorController<T> : IEditorCommands where T : class
{
    public const string SaveAnswer = "Save";
    public const string DiscardAnswer = "Discard";
    public const string CancelAnswer = "Cancel";

    private readonly EditHistory<T> _history;
    private readonly string _startFolder;
    private string _savedText;

    protected EditorController(T start, string folder)
    {
        _history = new EditHistory<T>(start);
        _savedText = Serialize(start);
        Chooser = new FileChooser(folder);
        _startFolder = Chooser.Folder;
    }

    public T Document => _history.Current;

    public EditHistory<T> History => _history;

    /// <summary>The file last loaded or saved; none for a new document.</summary>
    public string? FilePath { get; private set; }

    public bool IsDirty => !string.Equals(Serialize(Document), _savedText, StringComparison.Ordinal);

    /// <summary>The window title: file name (or "untitled"), '*' while unsaved, and the editor's name.</summary>
    public string Title => (FilePath == null ? "untitled" : Path.GetFileName(FilePath)) + (IsDirty ? " *" : "") + " - " + EditorName;

    /// <summary>The last thing the editor has to say: saved where, why a file was refused, …</summary>
    public string Status { get; protected set; } = "";

    public EditorQuestion? Question { get; private set; }

    public FileChooser Chooser { get; }

    /// <summary>Open while the chooser is shown.</summary>
    public ChooserMode? ChooserOpen { get; private set; }

    /// <summary>Raised after anything the view shows has changed.</summary>
    public event Action? Changed;

    /// <summary>Raised when the designer confirmed closing the window.</summary>
    public event Action? CloseConfirmed;

    protected abstract string EditorName { get; }

    /// <summary>The default file name ("Level", "plate"), numbered when typed bare.</summary>
    protected abstract string DefaultName { get; }

    /// <summary>The file text of a document; equal texts are equal documents.</summary>
    public abstract string Serialize(T document);

    /// <summary>Reads and validates a whole file; null with the reason when it cannot be used.</summary>
    protected abstract T? ReadDocument(string path, out string error);

    /// <summary>
    /// A document from text pasted into the chooser's name field instead of a file name (a stage
    /// code); <paramref name="recognised"/> is false when the text is no such thing.
    /// </summary>
    protected virtual T? ReadPasted(string text, out bool recognised, out string error)
    {
        recognised = false;
        error = "";
        return null;
    }

    protected abstract T NewDocument();

    /// <summary>Called before any edit or file operation changes the document (the level editor stops its trace).</summary>
    protected virtual void BeforeChange()
    {
    }

    /// <summary>Called after the document changed by an edit, undo or redo (selections are checked here).</summary>
    protected virtual void AfterChange()
    {
    }

    /// <summary>Applies an edit; false when it changed nothing.</summary>
    public bool Edit(Func<T, T> edit)
    {
        BeforeChange();
        bool changed = _history.Apply(edit(Document));
        AfterChange();
        RaiseChanged();
        return changed;
    }

    public bool Undo()
    {
        BeforeChange();
        bool done = _history.Undo();
        AfterChange();
        RaiseChanged();
        return done;
    }

    public bool Redo()
    {
        BeforeChange();
        bool done = _history.Redo();
        AfterChange();
        RaiseChanged();
        return done;
    }

    // ---- questions ------------------------------------------------------------------------

    public void Ask(string text, IReadOnlyList<string> answers, Action<int> onAnswer)
    {
        Question = new EditorQuestion(text, answers, onAnswer);
        RaiseChanged();
    }

    /// <summary>Answers the open question; −1 (Esc) counts as its last answer, the one that changes nothing.</summary>
    public void Answer(int index)
    {
        EditorQuestion? q = Question;
        if (q == null) return;
        Question = null;
        if (index < 0 || index >= q.Answers.Count) index = q.Answers.Count - 1;
        q.OnAnswer(index);
        RaiseChanged();
    }

    /// <summary>Runs <paramref name="action"/> now when nothing is unsaved; otherwise asks to save, discard or cancel first.</summary>
    public void GuardUnsaved(Action action)
    {
        if (!IsDirty)
        {
            action();
            return;
        }
        Ask("There are unsaved changes.", [SaveAnswer, DiscardAnswer, CancelAnswer], answer =>
        {
            if (answer == 0) SaveThen(action);
            else if (answer == 1) action();
        });
    }

    /// <summary>
    /// Runs an edit that takes something away (a smaller grid) at once when <paramref name="lost"/>
    /// is none; otherwise says what goes and waits for <paramref name="goAnswer"/> or Cancel. The
    /// edit is undoable, so unsaved work is not the question here.
    /// </summary>
    public void ConfirmLoss(string? lost, string goAnswer, Action action)
    {
        if (lost == null)
        {
            action();
            return;
        }
        Ask(lost, [goAnswer, CancelAnswer], answer =>
        {
            if (answer == 0) action();
        });
    }

    // ---- file commands --------------------------------------------------------------------

    public void New() => GuardUnsaved(() =>
    {
        BeforeChange();
        _history.Reset(NewDocument());
        _savedText = Serialize(Document);
        FilePath = null;
        SetStatus("New " + DefaultName + ".");
        OnDocumentReplaced();
    });

    public void Open() => GuardUnsaved(() => ShowChooser(ChooserMode.Open));

    public void RequestClose() => GuardUnsaved(() =>
    {
        _closeConfirmed = true;
        CloseConfirmed?.Invoke();
    });

    private bool _closeConfirmed;

    /// <summary>
    /// The application quits without the designer having agreed (SIGTERM, SIGINT): unsaved work is
    /// written as a copy into <paramref name="folder"/>, never over the document itself. Returns
    /// where it went, or null when nothing was unsaved or it could not be written (both logged).
    /// </summary>
    public string? KeepUnsavedWork(string folder)
    {
        if (_closeConfirmed || !IsDirty) return null;
        string stem = FilePath != null ? Path.GetFileNameWithoutExtension(FilePath) : "untitled-" + DefaultName;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + "-recovered-" + stamp + EditorFileName.Extension);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, stem + "-recovered-" + stamp + "-" + n + EditorFileName.Extension);
        if (!AtomicFile.TryWrite(path, Serialize(Document), out string error))
        {
            Log.Error(EditorName + ": stopped with unsaved changes, and the recovery copy " + path + " could not be written: " + error);
            return null;
        }
        Log.Warning(EditorName + ": stopped with unsaved changes; they were written to " + path + (FilePath != null ? " (" + FilePath + " was left as it was)" : ""));
        return path;
    }

    /// <summary>Ctrl+S: writes the file it came from; a new document asks for a name first.</summary>
    public void Save() => SaveThen(null);

    public void SaveAs() => ShowChooser(ChooserMode.Save);

    private Action? _afterSave;

    private void SaveThen(Action? after)
    {
        if (FilePath != null)
        {
            if (WriteTo(FilePath)) after?.Invoke();
            return;
        }
        _afterSave = after;
        ShowChooser(ChooserMode.Save);
    }

    /// <summary>
    /// Opens the chooser in the current file's folder, or for a new document in the folder the
    /// editor was started on; Save suggests the current file's name.
    /// </summary>
    public void ShowChooser(ChooserMode mode)
    {
        string? fileFolder = FilePath != null ? Path.GetDirectoryName(FilePath) : null;
        Chooser.GoTo(!string.IsNullOrEmpty(fileFolder) && Directory.Exists(fileFolder) ? fileFolder : _startFolder);
        Chooser.Name = mode == ChooserMode.Save ? (FilePath != null ? Path.GetFileName(FilePath) : DefaultName) : "";
        ChooserOpen = mode;
        RaiseChanged();
    }

    public void CancelChooser()
    {
        ChooserOpen = null;
        _afterSave = null;
        RaiseChanged();
    }

    /// <summary>
    /// The chooser's OK: opens the named file, or saves under the typed name (asking before
    /// overwriting another file). The chooser closes only when that worked; otherwise it stays
    /// open with the reason on the status line, so the designer can pick again.
    /// </summary>
    public void ConfirmChooser()
    {
        ChooserMode? mode = ChooserOpen;
        if (mode == null) return;
        if (mode == ChooserMode.Open)
        {
            string name = Chooser.Name.Trim();
            string path = Path.Combine(Chooser.Folder, name);
            // A file of that name wins; otherwise the name may be pasted content.
            if (name.Length > 0 && !File.Exists(path) && LoadPasted(name, out bool loaded))
            {
                if (loaded) CloseChooser();
                return;
            }
            if (name.Length == 0 || !File.Exists(path))
            {
                SetStatus("Choose a file to open.");
                return;
            }
            if (Load(path)) CloseChooser();
            return;
        }
        string? target = EditorFileName.Resolve(Chooser.Folder, Chooser.Name, DefaultName, out string error);
        if (target == null)
        {
            SetStatus(error);
            return;
        }
        bool same = FilePath != null && string.Equals(Path.GetFullPath(FilePath), Path.GetFullPath(target), StringComparison.Ordinal);
        if (File.Exists(target) && !same)
        {
            Ask("'" + Path.GetFileName(target) + "' exists. Overwrite it?", ["Overwrite", CancelAnswer], answer =>
            {
                if (answer == 0) SaveFromChooser(target);
            });
            return;
        }
        SaveFromChooser(target);
    }

    private void SaveFromChooser(string target)
    {
        if (!WriteTo(target)) return;
        Action? after = _afterSave;
        CloseChooser();
        after?.Invoke();
    }

    private void CloseChooser()
    {
        ChooserOpen = null;
        _afterSave = null;
        RaiseChanged();
    }

    /// <summary>Reads, validates and only then replaces the document; a bad file changes nothing.</summary>
    public bool Load(string path)
    {
        T? doc = ReadDocument(path, out string error);
        if (doc == null)
        {
            Log.Warning(EditorName + ": " + path + " not loaded: " + error);
            SetStatus("Not loaded: " + error);
            return false;
        }
        Replace(doc, path, Serialize(doc));
        Log.Info(EditorName + ": loaded " + path);
        SetStatus("Loaded " + path);
        OnDocumentReplaced();
        return true;
    }

    /// <summary>
    /// Reads pasted text (a stage code), validated as a file is; a bad one changes nothing. Returns
    /// false when the text is not pasted content at all, so the caller can treat it as a file name.
    /// </summary>
    public bool LoadPasted(string text, out bool loaded)
    {
        loaded = false;
        T? doc = ReadPasted(text, out bool recognised, out string error);
        if (!recognised) return false;
        if (doc == null)
        {
            Log.Warning(EditorName + ": the pasted code was not loaded: " + error);
            SetStatus("Not loaded: " + error);
            return true;
        }
        loaded = true;
        // No file behind it: untitled and unsaved, so Save asks for a name and closing asks first.
        Replace(doc, null, "");
        Log.Info(EditorName + ": loaded a pasted code");
        SetStatus("Loaded a pasted code");
        OnDocumentReplaced();
        return true;
    }

    private void Replace(T doc, string? path, string savedText)
    {
        BeforeChange();
        _history.Reset(doc);
        _savedText = savedText;
        FilePath = path;
    }

    /// <summary>Writes the document to exactly <paramref name="path"/>; reports the path written or the error.</summary>
    public bool WriteTo(string path)
    {
        string text = Serialize(Document);
        if (!AtomicFile.TryWrite(path, text, out string error))
        {
            Log.Warning(EditorName + ": could not save " + path + ": " + error);
            SetStatus("Not saved: " + error);
            return false;
        }
        _savedText = text;
        FilePath = path;
        Log.Info(EditorName + ": saved " + path);
        SetStatus("Saved " + path);
        Chooser.Refresh();
        return true;
    }

    protected virtual void OnDocumentReplaced() => RaiseChanged();

    protected void SetStatus(string status)
    {
        Status = status;
        RaiseChanged();
    }

    protected void RaiseChanged() => Changed?.Invoke();
}
