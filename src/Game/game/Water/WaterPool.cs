using System.Numerics;
using Engine;

namespace App.Tarsk;

/// <summary>
/// The particles of one water source. Rent hands out the longest-waiting particle (or a new one) and activates
/// it; Return deactivates it and queues it. A particle already waiting is never queued twice.
/// </summary>
public sealed class WaterPool : IDisposable
{
    readonly Transform _Parent;
    readonly Queue<WaterView> _waiting = new();
    readonly HashSet<WaterView> _waitingSet = new(ReferenceEqualityComparer.Instance);
    bool _disposed;

    public WaterPool(Transform parent) => _Parent = parent;

    /// <summary>Particles made by this pool so far.</summary>
    public int CreatedCount { get; private set; }

    public int WaitingCount => _waiting.Count;

    public bool IsDisposed => _disposed;

    WaterView CreateInstance(Vector3 position)
    {
        var root = _Parent.Root;
        var obj = WaterView.Create(root, position);
        CreatedCount++;
        return obj.GetComponent<WaterView>() ?? throw new InvalidOperationException("Water/1 has no WaterView");
    }

    /// <summary>An active particle, placed at <paramref name="position"/> (where it is launched from) before it wakes.</summary>
    public WaterView Rent(Vector3? position = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WaterView view;
        while (true)
        {
            if (_waiting.Count == 0)
            {
                view = CreateInstance(position ?? _Parent.Position);
                break;
            }
            view = _waiting.Dequeue();
            _waitingSet.Remove(view);
            if (!view.IsDestroyed) break;
        }
        // Placed before it wakes: its body then starts where it is launched from.
        if (position is { } p) view.Transform.Position = p;
        view.SceneObject.SetActive(true);
        return view;
    }

    public void Return(WaterView view)
    {
        if (_disposed || view.IsDestroyed)
        {
            if (!view.IsDestroyed) SceneObject.Destroy(view.SceneObject);
            return;
        }
        if (!_waitingSet.Add(view)) return;
        view.SceneObject.SetActive(false);
        _waiting.Enqueue(view);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var view in _waiting)
            if (!view.IsDestroyed) SceneObject.Destroy(view.SceneObject);
        _waiting.Clear();
        _waitingSet.Clear();
    }
}
