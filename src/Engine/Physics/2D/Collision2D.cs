using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a collision callback receives, seen from the receiving object: <see cref="Collider"/> is its own collider,
/// <see cref="OtherCollider"/> the one it touched.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The receiver's own collider.</summary>
    public Collider2D? Collider { get; init; }

    /// <summary>The collider touched.</summary>
    public Collider2D? OtherCollider { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider?.AttachedRigidbody;

    /// <summary>The touched collider's scene object.</summary>
    public SceneObject? SceneObject => OtherCollider?.SceneObject;

    /// <summary>
    /// Where they touch (up to two points) when the contact began; the normal points from the other collider
    /// towards the receiver. Empty for end events.
    /// </summary>
    public IReadOnlyList<ContactPoint2D> Contacts { get; init; } = [];

    public int ContactCount => Contacts.Count;

    public ContactPoint2D GetContact(int index) => Contacts[index];

    /// <summary>Velocity of the receiver relative to the other body when the contact began.</summary>
    public Vector2 RelativeVelocity { get; init; }
}
