using R3;

namespace Engine;

/// <summary>An R3 frame provider the loop advances by hand: once a frame, or once a physics step.</summary>
public sealed class ManualFrameProvider : FrameProvider
{
    readonly List<IFrameRunnerWorkItem> _items = new();
    readonly List<IFrameRunnerWorkItem> _added = new();
    bool _running;
    long _frame;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        // Registered during a pass: runs from the next pass on.
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    public int RegisteredCount => _items.Count + _added.Count;

    public void Advance()
    {
        _running = true;
        try
        {
            for (var i = 0; i < _items.Count; i++)
            {
                bool keep;
                try
                {
                    keep = _items[i].MoveNext(_frame);
                }
                catch (Exception e)
                {
                    ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                    keep = false;
                }
                if (!keep) _items[i] = null!;
            }
            _items.RemoveAll(x => x is null);
        }
        finally
        {
            _running = false;
        }
        _items.AddRange(_added);
        _added.Clear();
        _frame++;
    }
}

/// <summary>
/// Forwards R3's default frame provider to the frame provider of the engine running on this thread, so
/// operators without a provider argument tick with our loop.
/// </summary>
internal sealed class CurrentContextFrameProvider : FrameProvider
{
    public static readonly CurrentContextFrameProvider Instance = new();
    public override long GetFrameCount() => EngineContext.Current.UpdateFrames.GetFrameCount();
    public override void Register(IFrameRunnerWorkItem callback) => EngineContext.Current.UpdateFrames.Register(callback);
}
