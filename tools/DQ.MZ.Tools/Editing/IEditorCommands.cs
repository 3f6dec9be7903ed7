namespace DQ.MZ.Editing;

/// <summary>What the shared parts of an editor's window (title, keys, chooser, questions) ask of its editor.</summary>
public interface IEditorCommands
{
    string Title { get; }
    string Status { get; }
    EditorQuestion? Question { get; }
    FileChooser Chooser { get; }
    ChooserMode? ChooserOpen { get; }
    event Action? Changed;
    void New();
    void Open();
    void Save();
    void SaveAs();
    bool Undo();
    bool Redo();
    void Answer(int index);
    void ConfirmChooser();
    void CancelChooser();
    void ShowChooser(ChooserMode mode);
    void RequestClose();
    string? KeepUnsavedWork(string folder);
    event Action? CloseConfirmed;
}
