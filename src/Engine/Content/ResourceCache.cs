namespace Engine.Content;

/// <summary>
/// The templates and assets one running game has loaded, by resource path. Templates are detached prototypes:
/// they never run hooks, and Instantiate copies them.
/// </summary>
internal sealed class ResourceCache
{
    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, string), object> _assets = new();
    readonly List<string> _loading = new();

    public ResourceCache(EngineContext ctx) => AssetsRoot = ctx.AssetsRoot;

    public string? AssetsRoot { get; }
    public string? ResourcesFolder => AssetsRoot is null ? null : Path.Combine(AssetsRoot, "Resources");

    public static ResourceCache For(EngineContext ctx) => ctx.GetService(c => new ResourceCache(c));

    /// <summary>The prototype of the template at <paramref name="path"/>; throws a ContentException that says why not.</summary>
    public SceneObject GetTemplate(string path)
    {
        var file = $"Resources/{path}.json";
        if (ResourcePaths.Problem(path) is { } problem) throw new ContentException(file, null, null, problem);
        // Before the cache: text standing in for a cached template may not contain that template.
        if (_loading.Contains(path))
            throw new ContentException(file, null, null, $"template cycle: {string.Join(" -> ", _loading.SkipWhile(p => p != path))} -> {path}");
        if (_templates.TryGetValue(path, out var cached)) return cached;
        var full = ResourcesFolder is null ? null : Path.Combine(ResourcesFolder, path + ".json");
        if (full is null || !File.Exists(full))
            throw new ContentException(file, null, null, AssetsRoot is null ? "no assets folder is set" : "no such template");
        return Keep(path, () => ContentLoader.LoadTemplate(this, full, file, path));
    }

    /// <summary>
    /// Makes <paramref name="text"/> the template at <paramref name="path"/> for this running game, in place of its file
    /// (which need not exist), and returns its prototype; throws a ContentException when the text does not load, and
    /// then keeps what was there before.
    /// </summary>
    public SceneObject PutTemplate(string path, string text)
    {
        var file = $"Resources/{path}.json";
        if (ResourcePaths.Problem(path) is { } problem) throw new ContentException(file, null, null, problem);
        return Keep(path, () => ContentLoader.LoadTemplateText(this, text, file, path));
    }

    /// <summary>Loads a template while its path counts as loading (so it may not contain itself) and caches it.</summary>
    SceneObject Keep(string path, Func<SceneObject> load)
    {
        _loading.Add(path);
        try
        {
            var root = load();
            _templates[path] = root;
            return root;
        }
        finally
        {
            _loading.Remove(path);
        }
    }

    /// <summary>Forgets one cached template, so the next load reads its file again.</summary>
    public void Forget(string path) => _templates.Remove(path);

    /// <summary>An asset of <paramref name="type"/> by resource path, made by its registered loader; null with the reason.</summary>
    public object? GetAsset(Type type, string path, out string? error)
    {
        error = ResourcePaths.Problem(path);
        if (error is not null) return null;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            SceneObject template;
            try { template = GetTemplate(path); }
            catch (ContentException e) { error = e.Message; return null; }
            if (type == typeof(SceneObject)) return template;
            // A component type asks for the template's root component of that type, e.g. Load<Glass>("Glass").
            var component = template.GetComponent(type);
            if (component is null) error = $"template \"{path}\" has no {type.Name} on its root object";
            return component;
        }
        if (_assets.TryGetValue((type, path), out var cached)) return cached;
        var loader = Resources.FindLoader(type);
        if (loader is null)
        {
            error = $"no loader is registered for {type.Name} assets";
            return null;
        }
        object? made;
        try
        {
            made = loader(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A broken asset file fails this load only; the game goes on.
            error = $"cannot load {type.Name} \"{path}\": {e.Message}";
            return null;
        }
        if (made is null)
        {
            error = $"no {type.Name} at resource path \"{path}\"";
            return null;
        }
        if (!type.IsInstanceOfType(made))
        {
            error = $"the loader for \"{path}\" made a {made.GetType().Name}, not a {type.Name}";
            return null;
        }
        if (made is Asset { Name: "" } asset) asset.Name = path;
        _assets[(type, path)] = made;
        return made;
    }

    public void Clear()
    {
        _templates.Clear();
        _assets.Clear();
    }
}
