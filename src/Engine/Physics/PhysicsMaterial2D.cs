namespace Engine.Physics;

/// <summary>Friction and bounce of 2D colliders; shared by reference like any asset.</summary>
public sealed class PhysicsMaterial2D : Asset
{
    public float Friction { get; set; } = 0.4f;

    /// <summary>0 = no bounce, 1 = keeps all speed.</summary>
    public float Bounciness { get; set; }

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }
}
