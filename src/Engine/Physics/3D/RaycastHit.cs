/*
 * Carries the result of one ray hit; body and transform are read through the collider, so both are
 * null without one.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A 3D ray hit.</summary>
public readonly record struct RaycastHit
{
    public Collider? Collider { get; init; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public float Distance { get; init; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;
}
