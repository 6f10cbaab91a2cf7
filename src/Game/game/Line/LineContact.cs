using Engine;
using Engine.Physics;

namespace App.Tarsk;

/// <summary>
/// Sits on the stroke's mesh object, which carries the body, and passes water contacts up to its
/// <see cref="Line"/> (contacts reach only the collider's and the body's objects).
/// </summary>
public sealed class LineContact : Component
{
    [NonSerialized] internal Line? Owner;

    protected override void OnCollisionBegin2D(Collision2D collision)
    {
        if (collision.OtherCollider is { } other && other.SceneObject.Tag == InspectorData.Tag.Water) Owner?.HitWater();
    }
}
