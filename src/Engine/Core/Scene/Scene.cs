namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (objects kept across scene changes stay), then loads.</summary>
    Single,
    /// <summary>Loads beside the scenes already loaded.</summary>
    Additive,
}

/// <summary>A set of root objects built from one scene asset (or in code). Objects become active when it is loaded.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    static int s_handles;

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref s_handles);
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    internal bool IsUnloading { get; set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public int RootCount => _roots.Count;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject o)
    {
        if (o.Transform.Parent is not null) throw new InvalidOperationException($"{o.Name} has a parent; only roots join a scene");
        if (o.RootScene == this) return;
        o.RootScene?.RemoveRoot(o);
        o.RootScene = this;
        _roots.Add(o);
        Lifecycle.Refresh(o);
    }

    /// <summary>Adds a root whose lifecycle the caller handles (re-parenting does).</summary>
    internal void AddRootRaw(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }
}
