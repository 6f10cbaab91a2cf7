/*
 * Gives the collider one counter-clockwise rectangle centred on its offset.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 _Size = Vector2.One;

    public Vector2 Size { get => _Size; set { _Size = value; MarkShapeDirty(); } }

    internal override void BuildShapes(ShapeBuilder into)
    {
        var h = _Size / 2;
        // Negated so that a NaN size fails too and, like zero or negative, adds no shape.
        if (!(h.X > 0) || !(h.Y > 0))
            return;
        var o = Offset;
        into.AddPolygon([o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)]);
    }
}
