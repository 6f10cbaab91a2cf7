using System.Numerics;

namespace Engine;

/// <summary>
/// A named object in a scene: a transform, components in the order they were added, a tag and a layer.
/// It takes part in the frame loop only while it is active in a loaded scene.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new(4);
    Scene? _scene;        // set on roots only; children belong to their root's scene
    int _layer;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy { get; internal set; }
    public LifeStage Stage { get; internal set; } = LifeStage.Constructed;

    /// <summary>True once the end-of-frame destroy has run. An object asked to be destroyed still counts until then.</summary>
    public bool IsDestroyed => Stage == LifeStage.Destroyed;
    public bool IsDestroying => Stage >= LifeStage.Destroying;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0..31");
            if (_layer == value) return;
            _layer = value;
            LayerVersion++;
        }
    }

    /// <summary>Changes whenever the layer changes, so systems that filter by layer can refresh.</summary>
    public int LayerVersion { get; private set; }

    public ListView<Component> Components => new(ComponentList);

    /// <summary>The scene the object belongs to, or null for a template or a detached object.</summary>
    public Scene? Scene => Transform.Parent is { } p ? p.SceneObject.Scene : _scene;

    /// <summary>Makes an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null, bool rect = false)
        : this(name, rect)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            EngineContext.Current.Scenes.ActiveOrDefault().AddRoot(this);
        }
    }

    SceneObject(string name, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
    }

    /// <summary>An object in no scene: it never runs hooks until it is parented into a scene (templates are built so).</summary>
    public static SceneObject CreateDetached(string name, bool rect = false) => new(name, rect);

    internal Scene? RootScene { get => _scene; set => _scene = value; }

    public override string ToString() => Name;

    /// <summary>The path from the scene root, e.g. "Stage/Glass/Faces".</summary>
    public string Path => Transform.Parent is { } p ? p.SceneObject.Path + "/" + Name : Name;

    // ---- activation -------------------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        ActiveSelf = value;
        Lifecycle.Refresh(this);
    }

    internal bool ShouldBeActive =>
        ActiveSelf && Stage < LifeStage.Destroyed &&
        (Transform.Parent is { } p ? p.SceneObject.ActiveInHierarchy : _scene is { IsLoaded: true });

    // ---- components -------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddExisting(c);
        return c;
    }

    void AddExisting(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {Name}");
        c.Attach(this);
        ComponentList.Add(c);
        if (ActiveInHierarchy) Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponentNow(Component c) => ComponentList.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && c.Stage != LifeStage.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && c.Stage != LifeStage.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && c.Stage != LifeStage.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is { IsLoaded: true }) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (!includeInactive && !o.ActiveSelf) continue;
            var found = o.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        foreach (var c in ComponentList)
            if (c is T t && c.Stage != LifeStage.Destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- creating, finding, destroying --------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.Stage >= LifeStage.Destroying) return;
        obj.MarkDestroying();
        EngineContext.Current.QueueDestroy(obj);
    }

    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0f) Destroy(obj);
        else EngineContext.Current.DestroyLater(obj, delaySeconds);
    }

    void MarkDestroying()
    {
        Stage = LifeStage.Destroying;
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroying();
    }

    /// <summary>The first active object with this name in the loaded scenes, in hierarchy order; or a path "A/B".</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        foreach (var root in EngineContext.Current.Scenes.AllRootsInOrder())
        {
            if (parts.Length > 1)
            {
                if (root.Name != parts[0] || !root.ActiveInHierarchy) continue;
                var t = root.Transform.Find(string.Join('/', parts.Skip(1)));
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                continue;
            }
            var found = FindDepthFirst(root, o => o.Name == nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var root in EngineContext.Current.Scenes.AllRootsInOrder())
        {
            var found = FindDepthFirst(root, o => o.Tag == tag);
            if (found is not null) return found;
        }
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in EngineContext.Current.Scenes.AllRootsInOrder()) CollectDepthFirst(root, o => o.Tag == tag, list);
        return list.ToArray();
    }

    static SceneObject? FindDepthFirst(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var child in o.Transform.Children)
        {
            var f = FindDepthFirst(child.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    static void CollectDepthFirst(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (match(o)) into.Add(o);
        foreach (var child in o.Transform.Children) CollectDepthFirst(child.SceneObject, match, into);
    }

    /// <summary>
    /// A live copy of <paramref name="original"/> (a template or a scene object) with its children. References
    /// between objects and components inside the copied tree point into the copy; others are kept.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = ObjectCloner.Clone(original);
        Place(copy, parent, worldPositionStays);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original);
        // Pose first while detached, so hooks that run on placement already see it.
        if (parent is null)
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            Place(copy, null, false);
        }
        else
        {
            var local = parent.WorldToLocalMatrix;
            copy.Transform.LocalPosition = Vector3.Transform(position, local);
            copy.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            Place(copy, parent, false);
        }
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = ObjectCloner.Clone(original.SceneObject, out var map);
        Place(copy, parent, worldPositionStays);
        return (T)map[original];
    }

    static void Place(SceneObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays);
        else EngineContext.Current.Scenes.ActiveOrDefault().AddRoot(copy);
    }
}
