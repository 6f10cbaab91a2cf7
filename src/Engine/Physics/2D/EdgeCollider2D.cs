/*
 * Gives the collider an open chain through its points, each shifted by the offset.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An open line through its points, thickened by <see cref="EdgeRadius"/> on each side.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] Vector2[] _Points = [new(-0.5f, 0), new(0.5f, 0)];
    [SerializeField] float _EdgeRadius;

    /// <summary>
    /// Copied both ways, so editing a caller's array cannot change the points without marking the
    /// shape dirty; null becomes empty.
    /// </summary>
    public Vector2[] Points { get => (Vector2[])_Points.Clone(); set { _Points = (value ?? []).ToArray(); MarkShapeDirty(); } }

    public int PointCount => _Points.Length;

    public float EdgeRadius { get => _EdgeRadius; set { _EdgeRadius = MathF.Max(0, value); MarkShapeDirty(); } }

    internal override void BuildShapes(ShapeBuilder into)
    {
        var o = Offset;
        into.AddChain(_Points.Select(p => p + o).ToArray(), _EdgeRadius);
    }
}
