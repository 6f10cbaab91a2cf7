namespace Engine;

/// <summary>Runs the activation, enable and destroy hooks in their fixed order.</summary>
internal static class Lifecycle
{
    /// <summary>Brings a subtree's active state in line with its flags and its scene.</summary>
    public static void Refresh(SceneObject root)
    {
        var should = root.ShouldBeActive;
        if (should == root.ActiveInHierarchy)
        {
            if (!should) return;
            // Active already, but children may differ (a child was re-parented into an active tree).
            foreach (var child in root.Transform.Children.ToArray()) Refresh(child.SceneObject);
            return;
        }
        if (should) Activate(root);
        else Deactivate(root);
    }

    static void Activate(SceneObject root)
    {
        // Every OnCreate of the subtree runs before any OnEnable, so enable code can rely on its siblings.
        var objects = Scratch<SceneObject>.Rent();
        Collect(root, objects, true);
        foreach (var o in objects) o.ActiveInHierarchy = true;
        var components = Scratch<Component>.Rent();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.Stage == LifeStage.Constructed) o.Stage = LifeStage.Created;
            components.Clear();
            components.AddRange(o.ComponentList);
            foreach (var c in components) Create(c);
        }
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            components.Clear();
            components.AddRange(o.ComponentList);
            foreach (var c in components)
                if (c.Enabled && !c.EnableCalled && c.Stage < LifeStage.Destroyed && o.ActiveInHierarchy) Enable(c);
        }
        Scratch<Component>.Return(components);
        Scratch<SceneObject>.Return(objects);
    }

    /// <summary>
    /// Lists lent for one pass and given back, so pooled objects that come and go every frame make no garbage.
    /// Passes nest (an OnEnable may activate other objects), hence a stack of them.
    /// </summary>
    static class Scratch<T>
    {
        [ThreadStatic] static Stack<List<T>>? t_free;

        public static List<T> Rent() => (t_free ??= new()).TryPop(out var list) ? list : new List<T>();

        public static void Return(List<T> list)
        {
            list.Clear();
            (t_free ??= new()).Push(list);
        }
    }

    static void Collect(SceneObject o, List<SceneObject> into, bool isRoot)
    {
        if (isRoot ? !o.ShouldBeActive : !o.ActiveSelf || o.Stage >= LifeStage.Destroyed) return;
        into.Add(o);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, false);
    }

    static void Deactivate(SceneObject root)
    {
        var objects = Scratch<SceneObject>.Rent();
        CollectActive(root, objects);
        var ctx = EngineContext.CurrentOrNull;
        var components = Scratch<Component>.Rent();
        foreach (var o in objects)
        {
            o.ActiveInHierarchy = false;
            components.Clear();
            components.AddRange(o.ComponentList);
            foreach (var c in components)
            {
                if (c.EnableCalled) Disable(c);
                ctx?.Routines.StopAll(c);
            }
        }
        Scratch<Component>.Return(components);
        Scratch<SceneObject>.Return(objects);
    }

    static void CollectActive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o);
        foreach (var child in o.Transform.Children) CollectActive(child.SceneObject, into);
    }

    /// <summary>A component added to an object that is already active.</summary>
    public static void ComponentAdded(Component c)
    {
        Create(c);
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.EnableCalled) Enable(c);
    }

    static void Create(Component c)
    {
        if (c.Stage != LifeStage.Constructed) return;
        c.Stage = LifeStage.Created;
        c.CreateCalled = true;
        Invoke(c, static x => x.OnCreate(), "OnCreate");
    }

    public static void Enable(Component c)
    {
        if (c.Stage == LifeStage.Constructed) Create(c);
        // A component whose destroy was asked for before it was ever created never gets hooks.
        if (c.EnableCalled || !c.CreateCalled || !c.SceneObject.ActiveInHierarchy || c.Stage >= LifeStage.Destroyed) return;
        c.EnableCalled = true;
        Invoke(c, static x => x.OnEnable(), "OnEnable");
        if (!c.EnableCalled) return; // OnEnable turned it off again
        var ctx = EngineContext.Current;
        ctx.Dispatch.Register(c);
        if (c.Stage == LifeStage.Created && !c.StartQueued)
        {
            c.StartQueued = true;
            ctx.Dispatch.QueueStart(c);
        }
    }

    public static void Disable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        EngineContext.CurrentOrNull?.Dispatch.Unregister(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>The end-of-frame destroy of an object and its subtree.</summary>
    public static void DestroyNow(SceneObject root)
    {
        if (root.Stage == LifeStage.Destroyed) return;
        var objects = new List<SceneObject>();
        CollectAll(root, objects);
        foreach (var o in objects) o.Stage = LifeStage.Destroying;
        Deactivate(root);
        // Children before parents; every component of the tree sees OnDestroy exactly once.
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            foreach (var c in o.ComponentList.ToArray()) DestroyComponentHooks(c);
            o.Stage = LifeStage.Destroyed;
        }
        var parent = root.Transform.Parent;
        root.Transform.DetachForDestroy();
        if (parent is null) root.Scene?.RemoveRoot(root);
        root.RootScene = null;
    }

    static void CollectAll(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children) CollectAll(child.SceneObject, into);
    }

    static void DestroyComponentHooks(Component c)
    {
        if (c.Stage == LifeStage.Destroyed) return;
        var created = c.CreateCalled;
        if (c.EnableCalled) Disable(c);
        EngineContext.CurrentOrNull?.Routines.StopAll(c);
        c.Stage = LifeStage.Destroyed;
        if (created) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.DisposeOwned();
    }

    /// <summary>The end-of-frame removal of one component.</summary>
    public static void DestroyComponentNow(Component c)
    {
        if (c.Stage == LifeStage.Destroyed) return;
        DestroyComponentHooks(c);
        c.SceneObject.RemoveComponentNow(c);
    }

    public static void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            EngineContext.CurrentOrNull?.ReportError($"{name} of {c}", e);
        }
    }
}
