using System.Runtime.CompilerServices;
using Engine;

namespace Pemlib;

/// <summary>
/// A "static" value that belongs to one running game. Several games (test hosts) may run in one process, each on
/// its own thread, so a plain static would leak a manager of one game into another. Outside any game the value
/// lives in one process-wide slot.
/// </summary>
public sealed class GameLocal<T> where T : class
{
    sealed class Box { public T? Value; }

    readonly ConditionalWeakTable<EngineContext, Box> _perGame = new();
    readonly Box _noGame = new();
    readonly Func<T>? _create;

    public GameLocal(Func<T>? create = null) => _create = create;

    Box Slot
    {
        get
        {
            var ctx = EngineContext.CurrentOrNull;
            return ctx is null ? _noGame : _perGame.GetValue(ctx, _ => new Box());
        }
    }

    /// <summary>The value of the current game; made by the factory on first read when one was given.</summary>
    public T? Value
    {
        get
        {
            var box = Slot;
            if (box.Value is null && _create is not null) box.Value = _create();
            return box.Value;
        }
        set => Slot.Value = value;
    }

    /// <summary>Replaces the value only if it still is <paramref name="expected"/>; the value seen before is returned.</summary>
    public T? CompareExchange(T? value, T? expected)
    {
        var box = Slot;
        return Interlocked.CompareExchange(ref box.Value, value, expected);
    }
}
