using System.Numerics;

namespace Engine.Physics;

/// <summary>Collects a collider's shapes in its object's local space; the world turns them into fixtures.</summary>
internal sealed class ShapeBuilder
{
    public readonly List<(Vector2 Centre, float Radius)> Circles = [];
    public readonly List<Vector2[]> Polygons = [];
    public readonly List<(Vector2[] Points, float Radius)> Chains = [];

    public void Clear()
    {
        Circles.Clear();
        Polygons.Clear();
        Chains.Clear();
    }

    public void AddCircle(Vector2 centre, float radius) => Circles.Add((centre, radius));

    /// <summary>Any path: the world decomposes it into convex pieces.</summary>
    public void AddPolygon(Vector2[] path) => Polygons.Add(path);

    public void AddChain(Vector2[] points, float radius) => Chains.Add((points, radius));
}
