using Engine;

namespace App.Core;

/// <summary>A goal the navigation-mesh mover may walk to.</summary>
public interface INavMeshTarget
{
    /// <summary>The goal may be chosen now.</summary>
    bool IsEnable { get; }

    /// <summary>Where the goal is (its world position is the destination) and which object it is.</summary>
    Transform GetTransform();
}
