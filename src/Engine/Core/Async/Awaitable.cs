using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Waits for async game code. The code after such an await runs in the frame loop of the game that asked, on its
/// main thread, even when the waiting began outside a frame (a test calling in, the program's setup); from there on
/// every await of that code resumes in the frames too.
/// </summary>
public static class Awaitable
{
    /// <summary>Completes after this many real seconds (the wall clock of the game; tests step it by frames).</summary>
    public static GameWait WaitForSecondsRealtime(double seconds)
    {
        var main = MainThreadContext.For(EngineContext.Current);
        return new GameWait(main.Delay(seconds), main);
    }

    /// <summary>Completes at the start of the next frame.</summary>
    public static GameWait NextFrame() => WaitForSecondsRealtime(0);

    /// <summary>Goes on at once when already in a frame of the game, else at the start of the next frame.</summary>
    public static GameWait MainThread() => new(Task.CompletedTask, MainThreadContext.For(EngineContext.Current));
}

/// <summary>A wait of <see cref="Awaitable"/>: awaited, it resumes on the game's main thread.</summary>
public readonly struct GameWait
{
    readonly Task _done;
    readonly MainThreadContext _main;

    internal GameWait(Task done, MainThreadContext main)
    {
        _done = done;
        _main = main;
    }

    /// <summary>The wait as a task, for combinators such as Task.WhenAny.</summary>
    public Task AsTask() => _done;

    public Awaiter GetAwaiter() => new(_done, _main);

    public readonly struct Awaiter : INotifyCompletion
    {
        readonly Task _done;
        readonly MainThreadContext _main;

        internal Awaiter(Task done, MainThreadContext main)
        {
            _done = done;
            _main = main;
        }

        public bool IsCompleted => _done.IsCompleted && ReferenceEquals(SynchronizationContext.Current, _main);

        public void OnCompleted(Action continuation)
        {
            var main = _main;
            _done.ContinueWith(_ => main.Post(static c => ((Action)c!)(), continuation), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        public void GetResult()
        {
        }
    }
}
