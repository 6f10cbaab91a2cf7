using System.Numerics;

namespace Engine.Physics;

/// <summary>A 2D query result; false (no collider) when nothing was hit.</summary>
public readonly record struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }

    /// <summary>The point on the collider's surface.</summary>
    public Vector2 Point { get; init; }

    /// <summary>Surface normal at the point, facing the caster.</summary>
    public Vector2 Normal { get; init; }

    /// <summary>How far the ray (or the cast circle's centre) travelled.</summary>
    public float Distance { get; init; }

    /// <summary>Distance as a fraction of the query's length (0 for unbounded queries).</summary>
    public float Fraction { get; init; }

    /// <summary>For circle casts: where the circle's centre was at the hit.</summary>
    public Vector2 Centroid { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
