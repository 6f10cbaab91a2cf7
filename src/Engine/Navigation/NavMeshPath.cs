using System.Numerics;

namespace Engine.Navigation;

/// <summary>A planned path: its corner points (start first, end last) and whether it reaches the destination.</summary>
public sealed class NavMeshPath
{
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public Vector3[] Corners { get; internal set; } = [];

    public void ClearCorners()
    {
        Corners = [];
        Status = NavMeshPathStatus.PathInvalid;
    }
}
