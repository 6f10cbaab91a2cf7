using System.Collections;
using Engine.Physics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the hooks below at fixed moments; only
/// components that override a per-frame hook are dispatched for it. An exception thrown by a hook is logged
/// and the loop goes on.
/// </summary>
public abstract class Component
{
    SceneObject? _sceneObject;
    bool _enabled = true;
    internal bool EnableCalled;           // OnEnable ran and OnDisable has not yet
    internal bool StartQueued;
    internal bool CreateCalled;           // OnCreate ran; Stage alone cannot tell once a destroy is asked for
    internal readonly ComponentTypeInfo TypeInfo;

    protected Component()
    {
        TypeInfo = ComponentTypeInfo.For(GetType());
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object");
    internal void Attach(SceneObject owner) => _sceneObject = owner;
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public LifeStage Stage { get; internal set; } = LifeStage.Constructed;
    public bool IsDestroyed => Stage >= LifeStage.Destroying || _sceneObject is null || _sceneObject.IsDestroyed;

    /// <summary>A disabled component keeps its object but gets no OnEnable/OnUpdate; turning it on calls OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is { ActiveInHierarchy: true } && Stage < LifeStage.Destroyed)
            {
                if (value) Lifecycle.Enable(this);
                else Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && EnableCalled;

    // ---- hooks -------------------------------------------------------------------------------------------

    /// <summary>Once, the first time the object is active in a loaded scene; fields from content are set by then.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes active and enabled (after OnCreate the first time).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first update the component takes part in; every OnCreate of its scene has run.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Each fixed physics step (0.02 s of scaled time), before the solver.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Each frame, after the physics steps.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Each frame, after routines and tweens have advanced.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>When the component stops being active and enabled (deactivation, disable, destroy).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>At the end of the frame in which the object or component was destroyed, if OnCreate ran.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Two colliders started touching (after the solver step). Runs on components of both objects.</summary>
    protected internal virtual void OnCollisionBegin2D(Collision2D collision) { }

    protected internal virtual void OnCollisionEnd2D(Collision2D collision) { }

    /// <summary>Another collider entered a trigger of this object, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerBegin2D(Collider2D other) { }

    /// <summary>Pairs exactly with OnTriggerBegin2D, also when the other side is deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerEnd2D(Collider2D other) { }

    /// <summary>The animator's inverse-kinematics pass for one layer.</summary>
    protected internal virtual void OnIKPass(int layerIndex) { }

    /// <summary>The program lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>On camera components: a full-screen pass from the camera's picture into the destination.</summary>
    protected internal virtual void OnRenderImage(RenderTarget source, RenderTarget destination) { }

    // ---- owned subscriptions ---------------------------------------------------------------------------

    List<IDisposable>? _owned;

    /// <summary>Disposes <paramref name="disposable"/> when this component is destroyed (at once if it already is).</summary>
    public void DisposeOnDestroy(IDisposable disposable)
    {
        if (Stage == LifeStage.Destroyed) { disposable.Dispose(); return; }
        (_owned ??= new List<IDisposable>()).Add(disposable);
    }

    internal void DisposeOwned()
    {
        if (_owned is null) return;
        var list = _owned;
        _owned = null;
        foreach (var d in list)
        {
            try { d.Dispose(); }
            catch (Exception e) { EngineContext.CurrentOrNull?.ReportError($"disposing a subscription of {this}", e); }
        }
    }

    // ---- finding -----------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // ---- routines ----------------------------------------------------------------------------------------

    /// <summary>
    /// Runs the routine up to its first yield now, then resumes it in the frame loop. It ends when it finishes,
    /// when stopped, or when this object is deactivated or destroyed. On an inactive object it does not start.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => EngineContext.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => EngineContext.Current.Routines.StopAll(this);

    // ---- creating and destroying ------------------------------------------------------------------------

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        SceneObject.Instantiate(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        SceneObject.Instantiate(original, position, rotation, parent);

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component =>
        SceneObject.Instantiate(original, parent, worldPositionStays);

    /// <summary>Destroys an object at the end of the frame (it still counts until then).</summary>
    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    /// <summary>Destroys an object after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delay) => SceneObject.Destroy(obj, delay);

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Stage >= LifeStage.Destroying) return;
        if (component is Transform) throw new InvalidOperationException("a transform cannot be removed from its object; destroy the object");
        component.Stage = LifeStage.Destroying;
        EngineContext.Current.QueueDestroy(component);
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
