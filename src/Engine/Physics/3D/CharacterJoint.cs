using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Holds this object's body to <see cref="ConnectedBody"/> (or to a fixed point in the world when none) at a
/// shared anchor, and keeps the bend between them within <see cref="SwingLimit"/> degrees: enough for the parts
/// of a ragdoll to fall as one figure.
/// </summary>
public sealed class CharacterJoint : Component
{
    [SerializeField] Rigidbody? _ConnectedBody;
    [SerializeField] Vector3 _Anchor;
    [SerializeField] float _SwingLimit = 60f;

    internal PhysicsWorld3D? World;
    internal bool Configured;
    internal Vector3 ConnectedAnchor;        // in the connected body's space, or world when none
    internal Quaternion RestRelative = Quaternion.Identity;

    public Rigidbody? ConnectedBody { get => _ConnectedBody; set { _ConnectedBody = value; Configured = false; } }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor { get => _Anchor; set { _Anchor = value; Configured = false; } }

    /// <summary>How far (degrees) the two bodies may bend away from their pose when the joint was made.</summary>
    public float SwingLimit { get => _SwingLimit; set => _SwingLimit = Math.Clamp(value, 0, 180); }

    public Rigidbody? Body => GetComponent<Rigidbody>();

    protected internal override void OnEnable() => PhysicsWorld3D.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
