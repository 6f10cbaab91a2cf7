namespace Engine.Reactive;

/// <summary>
/// A pool of components on scene objects. Rent hands out the longest-waiting instance, or a new one from
/// <see cref="CreateInstance"/>, and activates its object; Return deactivates it and puts it at the back of
/// the queue. The pool never holds the same instance twice and never hands out a destroyed one. Dispose
/// destroys the waiting objects; it is safe to call more than once.
/// </summary>
public abstract class ObjectPool<T> : IDisposable where T : Component
{
    readonly Queue<T> _queue = new();
    readonly HashSet<T> _waiting = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instances waiting to be rented (destroyed ones not yet noticed may be counted until the next Rent).</summary>
    public int Count => _queue.Count;

    public bool IsDisposed { get; private set; }

    /// <summary>Makes a new instance when none is waiting.</summary>
    protected abstract T CreateInstance();

    /// <summary>Called on an instance as it is handed out. Activates its object.</summary>
    protected virtual void OnBeforeRent(T instance) => instance.SceneObject.SetActive(true);

    /// <summary>Called on an instance as it comes back. Deactivates its object.</summary>
    protected virtual void OnBeforeReturn(T instance) => instance.SceneObject.SetActive(false);

    /// <summary>Called on each waiting instance that Clear, Shrink or Dispose lets go. Destroys its object.</summary>
    protected virtual void OnClear(T instance) => SceneObject.Destroy(instance.SceneObject);

    public T Rent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        while (_queue.Count > 0)
        {
            var waiting = _queue.Dequeue();
            _waiting.Remove(waiting);
            // Its scene may have been unloaded while it waited.
            if (Gone(waiting)) continue;
            OnBeforeRent(waiting);
            return waiting;
        }
        var made = CreateInstance() ?? throw new InvalidOperationException($"{GetType().Name}.CreateInstance returned null");
        OnBeforeRent(made);
        return made;
    }

    /// <summary>
    /// Puts an instance back. A second return of an instance that is already waiting is ignored with a
    /// warning; a destroyed instance is refused. After Dispose the instance is destroyed instead.
    /// </summary>
    public void Return(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (Gone(instance))
            throw new InvalidOperationException($"{instance} is destroyed and cannot go back into {GetType().Name}");
        if (IsDisposed)
        {
            OnClear(instance);
            return;
        }
        if (_waiting.Contains(instance))
        {
            Log.Warning($"{GetType().Name}: {instance} was returned twice; the second return is ignored");
            return;
        }
        OnBeforeReturn(instance);
        _queue.Enqueue(instance);
        _waiting.Add(instance);
    }

    /// <summary>Makes instances ahead of time until <paramref name="count"/> are waiting.</summary>
    public void Preload(int count)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        while (_queue.Count < count)
        {
            var made = CreateInstance() ?? throw new InvalidOperationException($"{GetType().Name}.CreateInstance returned null");
            Return(made);
        }
    }

    /// <summary>Lets go of waiting instances until about <paramref name="ratio"/> of them remain, but never fewer than <paramref name="minSize"/>.</summary>
    public void Shrink(float ratio, int minSize)
    {
        if (!(ratio is >= 0f and <= 1f)) throw new ArgumentOutOfRangeException(nameof(ratio), ratio, "a ratio is 0..1");
        var keep = Math.Max(Math.Max(0, minSize), (int)(_queue.Count * ratio));
        while (_queue.Count > keep) Release(_queue.Dequeue());
    }

    /// <summary>Lets go of every waiting instance (destroying their objects by default).</summary>
    public void Clear()
    {
        while (_queue.Count > 0) Release(_queue.Dequeue());
    }

    void Release(T instance)
    {
        _waiting.Remove(instance);
        if (Gone(instance)) return;
        try
        {
            OnClear(instance);
        }
        catch (Exception e) when (EngineContext.CurrentOrNull is { } ctx)
        {
            // One bad instance must not leave the others alive.
            ctx.ReportError($"{GetType().Name}.OnClear of {instance}", e);
        }
    }

    /// <summary>Destroyed, or asked to be destroyed at the end of this frame.</summary>
    static bool Gone(T instance) => instance.IsDestroyed || instance.SceneObject.IsDestroying;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Clear();
        GC.SuppressFinalize(this);
    }
}
