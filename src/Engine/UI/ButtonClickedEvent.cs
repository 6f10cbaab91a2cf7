using R3;

namespace Engine.UI;

/// <summary>The click event of a button: listeners run in the order added; one that throws is logged and the rest still run.</summary>
public sealed class ButtonClickedEvent
{
    readonly List<Action> _listeners = new();
    readonly Subject<Unit> _subject = new();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Clicks as a stream, for reactive code.</summary>
    public Observable<Unit> AsObservable() => _subject;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                if (EngineContext.CurrentOrNull is { } ctx) ctx.ReportError("button click handler", e);
                else Log.Error($"button click handler failed: {e}");
            }
        }
        _subject.OnNext(Unit.Default);
    }
}
