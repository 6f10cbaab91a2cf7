using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One or more closed paths. Concave and self-crossing paths are cut into convex pieces; a path with no usable
/// area adds nothing (it never fails).
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>Path 0, the one content usually sets.</summary>
    [SerializeField] Vector2[] _Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Paths 1 and up.</summary>
    [SerializeField] List<Vector2[]> _MorePaths = [];

    public int PathCount
    {
        get => 1 + _MorePaths.Count;
        set
        {
            if (value < 1)
                value = 1;
            while (PathCount > value)
                _MorePaths.RemoveAt(_MorePaths.Count - 1);
            while (PathCount < value)
                _MorePaths.Add([]);
            MarkShapeDirty();
        }
    }

    /// <summary>Path 0.</summary>
    public Vector2[] Points { get => (Vector2[])_Points.Clone(); set => SetPath(0, value); }

    public Vector2[] GetPath(int index) => (Vector2[])(index == 0 ? _Points : _MorePaths[index - 1]).Clone();

    public void SetPath(int index, IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= PathCount)
            PathCount = index + 1;
        var copy = points.ToArray();
        if (index == 0)
            _Points = copy;
        else
            _MorePaths[index - 1] = copy;
        MarkShapeDirty();
    }

    internal override void BuildShapes(ShapeBuilder into)
    {
        var o = Offset;
        into.AddPolygon(_Points.Select(p => p + o).ToArray());
        foreach (var path in _MorePaths)
            into.AddPolygon(path.Select(p => p + o).ToArray());
    }
}
