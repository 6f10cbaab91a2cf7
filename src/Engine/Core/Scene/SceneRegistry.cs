namespace Engine;

/// <summary>The loaded scenes of one running game, and the queue of loads and unloads still to happen.</summary>
public sealed class SceneRegistry
{
    readonly EngineContext _ctx;
    readonly List<Scene> _loaded = new();
    readonly List<ISceneSource> _sources = new();
    readonly Dictionary<string, Action<Scene>> _codeScenes = new(StringComparer.Ordinal);
    readonly List<(SceneOperation op, Scene? target)> _pending = new();
    Scene? _active;
    Scene? _building;

    internal SceneRegistry(EngineContext ctx)
    {
        _ctx = ctx;
        Persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Holds the objects kept across scene changes; not counted among the loaded scenes.</summary>
    public Scene Persistent { get; }

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene?, Scene?>? ActiveSceneChanged;

    public IReadOnlyList<Scene> Loaded => _loaded;
    public int Count => _loaded.Count;
    public Scene? Active => _active;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>A scene built by code under a name, e.g. for tests and benchmarks.</summary>
    public void RegisterCode(string name, Action<Scene> build) => _codeScenes[name] = build;

    public bool Exists(string name) => _codeScenes.ContainsKey(name) || _sources.Any(s => s.Has(name));

    public Scene ActiveOrDefault()
    {
        // While a scene is being built, new root objects belong to it.
        if (_building is not null) return _building;
        if (_active is not null) return _active;
        // Objects made before any scene exists go to an empty scene, as they would in an editor's new scene.
        var scene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(scene);
        SetActive(scene);
        return scene;
    }

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene {scene.Name} is not loaded");
        if (_active == scene) return;
        var old = _active;
        _active = scene;
        Notify("an ActiveSceneChanged handler", ActiveSceneChanged, h => ((Action<Scene?, Scene?>)h)(old, scene));
    }

    public Scene? GetByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public SceneOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, mode, false);
        _pending.Add((op, null));
        return op;
    }

    public SceneOperation Unload(Scene scene)
    {
        var op = new SceneOperation(scene.Name, LoadSceneMode.Additive, true) { Scene = scene };
        _pending.Add((op, scene));
        return op;
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        Persistent.AddRoot(root);
    }

    /// <summary>Roots of every loaded scene in load order, then the kept objects.</summary>
    public IEnumerable<SceneObject> AllRootsInOrder()
    {
        foreach (var s in _loaded.ToArray())
            foreach (var r in s.RootObjects.ToArray()) yield return r;
        foreach (var r in Persistent.RootObjects.ToArray()) yield return r;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Indexed, not through AllRootsInOrder: a manager that is absent is looked for on every frame, and the
        // search only reads (the lists cannot change under it).
        for (int i = 0; i < _loaded.Count; i++)
            if (FindIn<T>(_loaded[i].RootObjects, includeInactive) is { } found) return found;
        return FindIn<T>(Persistent.RootObjects, includeInactive);
    }

    static T? FindIn<T>(IReadOnlyList<SceneObject> roots, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRootsInOrder())
        {
            if (!includeInactive && !root.ActiveInHierarchy) continue;
            root.CollectInChildren(list, includeInactive);
        }
        return list.ToArray();
    }

    /// <summary>Completes the loads and unloads asked for before this frame began.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (op, target) in batch)
        {
            try
            {
                if (op.IsUnload) DoUnload(op, target!);
                else DoLoad(op);
            }
            catch (Exception e)
            {
                op.Error = e.Message;
                _ctx.ReportError($"loading scene {op.Name}", e);
            }
            op.Finish();
        }
    }

    void DoLoad(SceneOperation op)
    {
        var build = FindBuilder(op.Name);
        if (build is null)
        {
            op.Error = $"no scene named \"{op.Name}\"";
            Log.Error($"SceneManager: {op.Error}");
            return;
        }
        var scene = new Scene(op.Name);
        string? error;
        _building = scene;
        try { error = build(scene); }
        finally { _building = null; }
        if (error is not null)
        {
            foreach (var r in scene.RootObjects.ToArray()) Lifecycle.DestroyNow(r);
            op.Error = error;
            Log.Error($"SceneManager: {error}");
            return;
        }
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        }
        _loaded.Add(scene);
        scene.IsLoaded = true;
        foreach (var r in scene.RootObjects.ToArray()) Lifecycle.Refresh(r);
        if (op.Mode == LoadSceneMode.Single || _active is null || !_active.IsLoaded) SetActive(scene);
        op.Scene = scene;
        Notify("a SceneLoaded handler", SceneLoaded, h => ((Action<Scene, LoadSceneMode>)h)(scene, op.Mode));
    }

    Func<Scene, string?>? FindBuilder(string name)
    {
        if (_codeScenes.TryGetValue(name, out var code))
            return s => { code(s); return null; };
        foreach (var source in _sources)
            if (source.Has(name)) return s => source.Build(name, s);
        return null;
    }

    void DoUnload(SceneOperation op, Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            op.Error = $"scene \"{scene.Name}\" is not loaded";
            return;
        }
        UnloadNow(scene);
    }

    void UnloadNow(Scene scene)
    {
        scene.IsUnloading = true;
        // Destroy hooks may make new objects; they join this scene (still the active one), so they go with it.
        for (var pass = 0; scene.RootCount > 0 && pass < 100; pass++)
            foreach (var r in scene.RootObjects.ToArray()) Lifecycle.DestroyNow(r);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        // A system may add another (a kill callback touching a feature first) or throw; the unload still completes.
        foreach (var system in _ctx.Systems.ToArray())
        {
            try { system.OnSceneUnloaded(scene); }
            catch (Exception e) { _ctx.ReportError($"{system.GetType().Name}.OnSceneUnloaded", e); }
        }
        if (_active == scene)
        {
            _active = null;
            if (_loaded.Count > 0) SetActive(_loaded[0]);
        }
        Notify("a SceneUnloaded handler", SceneUnloaded, h => ((Action<Scene>)h)(scene));
    }

    // One throwing handler must neither keep the others from hearing of the change nor stop the load.
    void Notify(string what, Delegate? handlers, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { call(h); }
            catch (Exception e) { _ctx.ReportError(what, e); }
        }
    }
}
