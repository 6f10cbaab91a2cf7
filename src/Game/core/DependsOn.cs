using Engine;

namespace App.Core;

/// <summary>Holds a reference to another object, so content can say which one this object works with.</summary>
public sealed class DependsOn : Component
{
    [SerializeField] SceneObject? _Obj = null;

    /// <summary>The held object's component of type T, or null (also when no object is held).</summary>
    public T? Get<T>() where T : class => _Obj is { IsDestroyed: false } obj ? obj.GetComponent<T>() : null;
}
