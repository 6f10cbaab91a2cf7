namespace Tarsk.Editor.Model;

/// <summary>
/// Undo and redo as whole states: the layout's text, the solution's text and the selection. A stage file is a few
/// kilobytes, so keeping every state is cheap and an undo brings back exactly the bytes there were.
/// </summary>
public sealed class EditHistory
{
    public readonly record struct State(string Layout, string? Solution, int Selected, string What);

    /// <summary>How many steps back are kept; the oldest go first.</summary>
    public const int Depth = 500;

    readonly LinkedList<State> _undo = new();
    readonly Stack<State> _redo = new();

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>What the next undo takes back ("move Glass"), or null.</summary>
    public string? UndoName => _undo.Last?.Value.What;
    public string? RedoName => _redo.TryPeek(out var s) ? s.What : null;

    /// <summary>Records the state before an action named <paramref name="what"/>; a new action drops what could be redone.</summary>
    public void Record(State before)
    {
        _undo.AddLast(before);
        if (_undo.Count > Depth) _undo.RemoveFirst();
        _redo.Clear();
    }

    /// <summary>The state to go back to from <paramref name="current"/>, or null when there is none.</summary>
    public State? Undo(State current)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(current with { What = last.Value.What });
        return last.Value;
    }

    public State? Redo(State current)
    {
        if (!_redo.TryPop(out var next)) return null;
        _undo.AddLast(current with { What = next.What });
        return next;
    }
}
