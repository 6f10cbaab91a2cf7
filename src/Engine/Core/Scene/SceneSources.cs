namespace Engine;

/// <summary>Builds scenes by name (the JSON scene assets are one source; tests register code-built scenes).</summary>
public interface ISceneSource
{
    /// <summary>True when this source knows the scene.</summary>
    bool Has(string name);

    /// <summary>Creates the scene's root objects in <paramref name="scene"/>. Returns an error text, or null on success.</summary>
    string? Build(string name, Scene scene);
}

/// <summary>The state of one scene load or unload; both complete on a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string name, LoadSceneMode mode, bool unload)
    {
        Name = name;
        Mode = mode;
        IsUnload = unload;
    }

    public string Name { get; }
    public LoadSceneMode Mode { get; }
    public bool IsUnload { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }

    /// <summary>Why it failed (unknown scene, broken asset), or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>Called once when done, successful or not.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        if (Completed is null) return;
        // A throwing handler is game code like any hook: reported, and the other handlers and loads go on.
        foreach (var h in Completed.GetInvocationList())
        {
            try { ((Action<SceneOperation>)h)(this); }
            catch (Exception e) { EngineContext.Current.ReportError($"a Completed handler of scene {Name}", e); }
        }
    }

    public float Progress => IsDone ? 1f : 0f;
}
