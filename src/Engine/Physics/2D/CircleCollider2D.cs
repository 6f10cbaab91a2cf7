/*
 * Gives the collider one circle centred on its offset.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float _Radius = 0.5f;

    public float Radius { get => _Radius; set { _Radius = value; MarkShapeDirty(); } }

    internal override void BuildShapes(ShapeBuilder into)
    {
        // A NaN, infinite, zero or negative radius adds no shape.
        if (_Radius > 0 && float.IsFinite(_Radius))
            into.AddCircle(Offset, _Radius);
    }
}
