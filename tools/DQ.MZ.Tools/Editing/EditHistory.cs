namespace DQ.MZ.Editing;

/// <summary>
/// Unlimited undo and redo over immutable documents: every edit pushes the document it replaced.
/// An edit that changes nothing is not recorded, so one undo always undoes something visible.
/// </summary>
public sealed class EditHistory<T> where T : class
{
    private readonly List<T> _undo = new();
    private readonly List<T> _redo = new();

    public EditHistory(T start) => Current = start;

    public T Current { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>Makes <paramref name="next"/> current; false when it is the same document.</summary>
    public bool Apply(T next)
    {
        if (ReferenceEquals(next, Current)) return false;
        _undo.Add(Current);
        _redo.Clear();
        Current = next;
        return true;
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        _redo.Add(Current);
        Current = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.Add(Current);
        Current = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        return true;
    }

    /// <summary>Starts over from <paramref name="start"/> (a new or loaded file): nothing to undo.</summary>
    public void Reset(T start)
    {
        _undo.Clear();
        _redo.Clear();
        Current = start;
    }
}
