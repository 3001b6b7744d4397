namespace Pelvrin.Tools.Editor;

/// <summary>
/// The drafts a level has been through: every edit pushes the one before it, undo and redo walk back and forth, and
/// the draft last saved tells whether there are unsaved changes (undoing back to it leaves none).
/// </summary>
public sealed class EditHistory(LevelDraft start)
{
    /// <summary>The most edits kept to undo; the oldest go first.</summary>
    public const int Limit = 500;

    private readonly List<(LevelDraft Draft, string What)> _undo = new();
    private readonly List<(LevelDraft Draft, string What)> _redo = new();
    private LevelDraft? _saved = start;

    public LevelDraft Current { get; private set; } = start;

    /// <summary>Raised after every change of <see cref="Current"/> (an edit, an undo or a redo).</summary>
    public event Action? Changed;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>What undo would take back ("move ball"), or null.</summary>
    public string? UndoWhat => _undo.Count > 0 ? _undo[^1].What : null;
    public string? RedoWhat => _redo.Count > 0 ? _redo[^1].What : null;
    public int UndoCount => _undo.Count;

    /// <summary>Changes since the last save, or since the blank a new level started from.</summary>
    public bool Dirty => !ReferenceEquals(Current, _saved);

    /// <summary>Makes <paramref name="next"/> current; an edit that changes nothing is not kept.</summary>
    public void Apply(LevelDraft next, string what)
    {
        if (ReferenceEquals(next, Current) || LevelWriter.Write(next) == LevelWriter.Write(Current)) return;
        _undo.Add((Current, what));
        if (_undo.Count > Limit) _undo.RemoveAt(0);
        _redo.Clear();
        Current = next;
        Changed?.Invoke();
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>Takes the last draft of one stack back, keeping the current one on the other.</summary>
    private bool Step(List<(LevelDraft Draft, string What)> from, List<(LevelDraft Draft, string What)> to)
    {
        if (from.Count == 0) return false;
        var (draft, what) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add((Current, what));
        Current = draft;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The current draft is what the file now holds.</summary>
    public void MarkSaved() => _saved = Current;

    /// <summary>No saved state matches any draft (a file that was mended as it was read: saving it would change it).</summary>
    public void MarkUnsaved() => _saved = null;
}
