using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The synchronization context of one game's main thread while a frame runs: an await in game code resumes in the
/// frame loop of that game, never on a pool thread. Posted continuations run at the start of the next frame (after
/// finished web requests are handed over); a throwing one is reported like any game code and the frame goes on.
/// </summary>
internal sealed class MainThreadContext : SynchronizationContext, IEngineSystem
{
    readonly EngineContext _owner;
    readonly ConcurrentQueue<(SendOrPostCallback callback, object? state)> _posted = new();
    readonly List<(double until, TaskCompletionSource done)> _delays = new();
    readonly List<TaskCompletionSource> _due = new();

    MainThreadContext(EngineContext owner) => _owner = owner;

    internal static MainThreadContext For(EngineContext ctx) => ctx.GetOrAddSystem(() => new MainThreadContext(ctx));

    public int Order => -90;

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    // Only the game's own thread may run game code: a Send from elsewhere is queued like a Post.
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (ReferenceEquals(Current, this)) d(state);
        else Post(d, state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>A task that completes on the main thread once this many real seconds have passed.</summary>
    internal Task Delay(double seconds)
    {
        var done = new TaskCompletionSource();
        _delays.Add((_owner.RealtimeSinceStartup + Math.Max(0, seconds), done));
        return done.Task;
    }

    public void BeginFrame()
    {
        var now = _owner.RealtimeSinceStartup;
        // Taken out before any completes: what a continuation waits for next is for a later frame.
        _due.Clear();
        for (var i = _delays.Count - 1; i >= 0; i--)
        {
            if (_delays[i].until > now + 1e-9) continue;
            _due.Add(_delays[i].done);
            _delays.RemoveAt(i);
        }
        for (var i = _due.Count - 1; i >= 0; i--) _due[i].TrySetResult();
        _due.Clear();
        // Only what was posted before this pass: a continuation that posts again runs next frame.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var item); n--)
        {
            try
            {
                item.callback(item.state);
            }
            catch (Exception e)
            {
                _owner.ReportError("an awaited continuation", e);
            }
        }
    }
}
