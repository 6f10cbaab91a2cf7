using Engine.Storage;
using R3;

namespace Engine;

/// <summary>
/// Everything of one running game: time, scenes, input, screen, systems. The static facades (Time, Input,
/// SceneManager…) read the context current on this thread, so several games can run on separate threads.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] static EngineContext? t_current;
    readonly List<IEngineSystem> _systems = new();
    readonly List<object> _destroyQueue = new();
    readonly List<(SceneObject obj, double at)> _delayedDestroys = new();
    readonly List<(string where, Exception error)> _errors = new();
    static int s_r3Hooked;

    public static EngineContext Current =>
        t_current ?? throw new InvalidOperationException("no game is running on this thread: create a GameLoop or a HeadlessHost first");

    public static EngineContext? CurrentOrNull => t_current;

    public EngineContext(EngineOptions options)
    {
        Options = options;
        Clock = options.Clock ?? new SystemWallClock();
        StartSeconds = Clock.Seconds;
        AssetsRoot = AssetLocator.TryFind(options.AssetsRoot, options.Product.AssetsVariable);
        Settings = AssetsRoot is null ? new ProjectSettings() : ProjectSettings.Load(Path.Combine(AssetsRoot, "ProjectSettings.json"));
        Time = new TimeState();
        Input = new InputState();
        Screen = new ScreenState();
        Random = new RandomSource(options.RandomSeed ?? Environment.TickCount);
        App = new ApplicationState
        {
            IsDevelopmentBuild = options.DevelopmentBuild,
            PersistentDataPath = options.DataPath,
            Version = options.Version,
            ProductName = options.Product.Name,
            Identifier = options.Product.Identifier,
            UrlOpener = options.UrlOpener ?? new RecordingUrlOpener(),
            AbsoluteUrl = options.LaunchAddress,
        };
        LogSink = new LogSink { Enabled = options.DevelopmentBuild };
        if (options.DevelopmentBuild && options.LogToFile && !string.IsNullOrEmpty(options.DataPath))
        {
            var logFile = Path.Combine(options.DataPath, "log.txt");
            try { LogSink.OpenFile(logFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Tell($"no log file: cannot write {logFile}: {e.Message}");
            }
        }
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Dispatch = new Dispatcher(this);
        Content.ContentSetup.Install(this);
        if (Interlocked.Exchange(ref s_r3Hooked, 1) == 0)
        {
            ObservableSystem.DefaultFrameProvider = CurrentContextFrameProvider.Instance;
            // A throwing subscriber is game code like any hook: report it on the game of this thread.
            ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
            {
                if (CurrentOrNull is { } ctx) ctx.ReportError("reactive subscription", e);
                else Console.Error.WriteLine($"reactive subscription: {e}");
            });
        }
        MakeCurrent();
    }

    public EngineOptions Options { get; }
    public IWallClock Clock { get; }
    double StartSeconds { get; }
    public double RealtimeSinceStartup => Clock.Seconds - StartSeconds;

    /// <summary>The assets folder, or null when the game runs without one (some tests).</summary>
    public string? AssetsRoot { get; }
    public ProjectSettings Settings { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public RandomSource Random { get; }
    public ApplicationState App { get; }
    public LogSink LogSink { get; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    internal Dispatcher Dispatch { get; }

    /// <summary>Ticks once a frame, after OnUpdate (R3's default provider on this thread).</summary>
    public ManualFrameProvider UpdateFrames { get; } = new();

    /// <summary>Ticks once each fixed physics step, after the components' OnPhysicsStep.</summary>
    public ManualFrameProvider PhysicsFrames { get; } = new();

    PreferenceStore? _prefs;

    /// <summary>The stored preferences of this game, in its data folder (opened on first use).</summary>
    public PreferenceStore Prefs
    {
        get
        {
            if (_prefs is not null) return _prefs;
            if (string.IsNullOrEmpty(App.PersistentDataPath))
                throw new InvalidOperationException("no data folder is set, so preferences cannot be stored");
            // Lost or moved preferences matter to the player even in a release build, so they also reach stderr.
            void Report(string message)
            {
                LogSink.Write(LogLevel.Error, message, Time.UnscaledNow);
                if (!LogSink.Enabled) Tell(message);
            }
            try
            {
                _prefs = new PreferenceStore(App.PersistentDataPath, Report);
            }
            catch (PreferenceStoreException e)
            {
                // A folder that cannot be written must not stop play: the run keeps its preferences in memory.
                _prefs = PreferenceStore.InMemory(App.PersistentDataPath);
                Report($"{ProgressNotSaved} ({e.Message})");
            }
            return _prefs;
        }
    }

    /// <summary>What the player is told when the preferences cannot be stored.</summary>
    public const string ProgressNotSaved = "progress will not be saved: the data folder cannot be written, so preferences are kept in memory for this run";

    /// <summary>True once the preferences are open and live only in memory.</summary>
    public bool PrefsInMemory => _prefs is { IsInMemory: true };

    /// <summary>One line for the person at the terminal, in every build.</summary>
    void Tell(string message)
    {
        if (LogSink.WriteToConsole) Console.Error.WriteLine($"{Options.Product.CommandName}: {message}");
    }

    /// <summary>Per-context values of features that live outside the core (keyed by their type).</summary>
    readonly Dictionary<Type, object> _services = new();

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    IEngineSystem[]? _systemsSnapshot;

    /// <summary>The systems as they are now, for one pass of the loop; a system added meanwhile joins the next pass.</summary>
    internal IEngineSystem[] SystemsSnapshot => _systemsSnapshot ??= _systems.ToArray();

    public void MakeCurrent() => t_current = this;

    public static void ClearCurrent() => t_current = null;

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        var existing = GetSystem<T>();
        if (existing is not null) return existing;
        var system = create();
        AddSystem(system);
        return system;
    }

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        // Stable order: by Order, then by when they were added.
        var ordered = _systems.Select((s, i) => (s, i)).OrderBy(x => x.s.Order).ThenBy(x => x.i).Select(x => x.s).ToList();
        _systems.Clear();
        _systems.AddRange(ordered);
        _systemsSnapshot = null;
    }

    /// <summary>A per-game value of a feature outside the core (preferences, resource cache…), made on first use.</summary>
    public T GetService<T>(Func<EngineContext, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var v)) return (T)v;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void SetService<T>(T value) where T : class => _services[typeof(T)] = value;

    /// <summary>The per-game value of this type, or null when none was made or set.</summary>
    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    internal void QueueDestroy(object objOrComponent) => _destroyQueue.Add(objOrComponent);

    internal void DestroyLater(SceneObject obj, float delay) => _delayedDestroys.Add((obj, Time.Now + delay));

    internal void FlushDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (Time.Now + 1e-9 < at) continue;
                _delayedDestroys.RemoveAt(i);
                SceneObject.Destroy(obj);
            }
        }
        // Destroy hooks may destroy more; those go in the same flush, up to a bound: hooks that keep destroying
        // what they make would never let the frame end.
        var rounds = 0;
        while (_destroyQueue.Count > 0 && rounds < MaxDestroyRounds)
        {
            rounds++;
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) Lifecycle.DestroyNow(o);
                else if (item is Component c) Lifecycle.DestroyComponentNow(c);
            }
        }
        if (_destroyQueue.Count > 0)
            ReportError("destroying", new InvalidOperationException(
                $"destroy hooks kept destroying more for {MaxDestroyRounds} rounds; {_destroyQueue.Count} destroy(s) wait for the next frame (first: {_destroyQueue[0]})"));
    }

    /// <summary>Rounds of destroys one frame's flush runs (each round's hooks may destroy more).</summary>
    internal const int MaxDestroyRounds = 100;

    /// <summary>Logs an exception from game code; the frame goes on. The test host rethrows them.</summary>
    public void ReportError(string where, Exception error)
    {
        lock (_errors) _errors.Add((where, error));
        Log.Error($"{where}: {error}");
    }

    /// <summary>
    /// The errors reported since the last call, oldest first, and forgets them. A host drains them after each
    /// frame to show them or fail on them; they were logged when reported either way.
    /// </summary>
    public IReadOnlyList<(string Where, Exception Error)> TakeErrors()
    {
        lock (_errors)
        {
            var copy = _errors.ToList();
            _errors.Clear();
            return copy;
        }
    }

    public void Dispose()
    {
        _prefs?.Dispose();
        _prefs = null;
        foreach (var s in _services.Values.OfType<IDisposable>()) s.Dispose();
        foreach (var s in _systems.OfType<IDisposable>()) s.Dispose();
        LogSink.Dispose();
        if (t_current == this) t_current = null;
    }
}
