using System.Numerics;

namespace Engine.Testing;

/// <summary>
/// The real frame loop with a backend that draws nothing and a wall clock that moves only with the frames.
/// Tests and headless commands drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly ManualWallClock _clock = new();
    readonly List<LogEntry> _logs = new();
    readonly string? _ownedDataDir;

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (string.IsNullOrEmpty(options.DataPath))
        {
            _ownedDataDir = Path.Combine(Path.GetTempPath(), "tarsk-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_ownedDataDir);
            options.DataPath = _ownedDataDir;
        }
        // A caller that measures real time (a benchmark) hands in the system clock; tests use the frame clock.
        options.Clock ??= _clock;
        options.RandomSeed ??= 12345; // tests repeat exactly unless they ask for another seed
        Loop = new GameLoop(Backend, options);
        Context.LogSink.WriteToConsole = false;
        Context.LogSink.Listeners += e => { lock (_logs) _logs.Add(e); };
    }

    public HeadlessBackend Backend { get; } = new();
    public GameLoop Loop { get; }
    public EngineContext Context => Loop.Context;

    /// <summary>Real seconds each frame takes (default 60 frames a second).</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Rethrow exceptions from game code at the end of the frame they happened in.</summary>
    public bool RethrowErrors { get; set; } = true;

    public float TimeScale
    {
        get => Context.Time.TimeScale;
        set => Context.Time.TimeScale = value;
    }

    public IReadOnlyList<LogEntry> Logs
    {
        get { lock (_logs) return _logs.ToList(); }
    }

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock.Advance(FrameDelta);
            Loop.RunFrame(FrameDelta);
            var errors = Context.TakeErrors();
            if (RethrowErrors && errors.Count > 0)
            {
                var (where, error) = errors[0];
                throw new InvalidOperationException($"frame {Context.Time.FrameCount}: {where} threw {error.GetType().Name}: {error.Message}", error);
            }
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/> with the last value seen.</summary>
    public int RunUntil(Func<bool> done, int maxFrames, Func<object?>? seen = null, string? what = null)
    {
        Context.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Step();
        }
        if (done()) return maxFrames;
        var last = seen?.Invoke();
        throw new TimeoutException($"{what ?? "condition"} not reached within {maxFrames} frames" + (seen is null ? "" : $"; last seen: {last ?? "null"}"));
    }

    /// <summary>
    /// Blocks until every web request in flight has its answer, or <paramref name="max"/> has passed; the answers
    /// show on the next frame. False when some request is still on its way.
    /// </summary>
    public bool WaitForWebRequests(TimeSpan max) => Context.GetSystem<WebRequestSystem>()?.WaitAll(max) ?? true;

    /// <summary>
    /// Like <see cref="RunUntil"/>, but before each frame it waits (up to 10 s) for the web requests in flight, so a
    /// real server's answer arrives within the game's time limits however fast the frames run.
    /// </summary>
    public int RunUntilAnswered(Func<bool> done, int maxFrames, string? what = null)
    {
        Context.MakeCurrent();
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            WaitForWebRequests(TimeSpan.FromSeconds(10));
            Step();
        }
        if (done()) return maxFrames;
        throw new TimeoutException($"{what ?? "condition"} not reached within {maxFrames} frames");
    }

    /// <summary>Asks for a scene and steps until it is loaded. Returns it.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, int maxFrames = 10)
    {
        Context.MakeCurrent();
        var op = Context.Scenes.Load(name, mode);
        RunUntil(() => op.IsDone, maxFrames, () => op.Error, $"loading {name}");
        if (op.Error is not null) throw new InvalidOperationException($"scene {name} failed to load: {op.Error}");
        return op.Scene!;
    }

    // ---- the pointer, in screen pixels with the origin at the bottom-left -----------------------------------

    public void PointerDown(Vector2 position) => Context.Input.SetPointer(position, true);
    public void PointerMove(Vector2 position) => Context.Input.SetPointer(position, Context.Input.ReportedDown);
    public void PointerUp() => Context.Input.SetPointer(Context.Input.ReportedPosition, false);
    public void PointerUp(Vector2 position) => Context.Input.SetPointer(position, false);

    /// <summary>A press and release at one spot, one frame each.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    public void Dispose()
    {
        Loop.Dispose();
        if (_ownedDataDir is not null)
        {
            try { Directory.Delete(_ownedDataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
