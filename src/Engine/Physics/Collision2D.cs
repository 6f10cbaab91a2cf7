namespace Engine.Physics;

/// <summary>What a 2D collision callback receives (the physics code fills this in).</summary>
public sealed class Collision2D
{
    public Collider2D? Collider { get; init; }
    public Collider2D? OtherCollider { get; init; }
}
