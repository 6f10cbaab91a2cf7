using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>A place a walker may head for; switched off, the walker passes it over.</summary>
public sealed class WalkerGoal : Component, INavMeshTarget
{
    [SerializeField] bool _Enabled = true;

    public bool IsEnable => _Enabled && SceneObject.ActiveInHierarchy;

    public void SetEnable(bool enabled) => _Enabled = enabled;

    public Transform GetTransform() => Transform;
}
