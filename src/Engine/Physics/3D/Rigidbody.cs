/*
 * Holds a 3D body's settings and motion state, and turns forces, impulses and move requests into
 * changes to that state. Continuous forces and torques add up in accumulators, while impulses and
 * velocity changes alter the velocities at once; no method here integrates them into a pose.
 * Kinematic bodies ignore forces and store move targets instead of writing the transform. OnEnable
 * adds the body to the current context's physics world, and OnDisable removes it from the world it
 * holds.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A 3D body moved on the fixed step. Dynamic bodies fall, collide with static colliders and are held by joints;
/// kinematic ones follow their transform or <see cref="MovePosition"/>. Angular velocity in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] float _Mass = 1f;
    [SerializeField] float _Drag;
    [SerializeField] float _AngularDrag = 0.05f;
    [SerializeField] bool _UseGravity = true;
    [SerializeField] bool _IsKinematic;
    [SerializeField] bool _FreezeRotation;

    internal PhysicsWorld3D? World;
    internal Vector3 Com;                    // world centre of mass during a step
    internal Quaternion Orientation;         // world rotation during a step
    internal Vector3 PrevCom;
    internal Quaternion PrevOrientation;
    internal int WrittenVersion = -1;
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;

    Vector3 _velocity;
    Vector3 _angularVelocity;
    Vector3? _centerOfMass;

    public float Mass
    {
        get => _Mass;
        set
        {
            // The negated test also rejects NaN, which fails every comparison. Zero must stay out
            // because impulses divide by mass.
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _Mass = value;
        }
    }

    public float Drag { get => _Drag; set => _Drag = MathF.Max(0, value); }

    public float AngularDrag { get => _AngularDrag; set => _AngularDrag = MathF.Max(0, value); }

    public bool UseGravity { get => _UseGravity; set => _UseGravity = value; }

    public bool FreezeRotation { get => _FreezeRotation; set => _FreezeRotation = value; }

    /// <summary>Kinematic bodies ignore forces, gravity and joints; switching keeps the pose.</summary>
    public bool IsKinematic
    {
        get => _IsKinematic;
        set
        {
            // Assigning the current value changes nothing, so a body that is already kinematic
            // keeps any velocity set on it since.
            if (_IsKinematic == value)
                return;
            _IsKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
        }
    }

    public Vector3 Velocity { get => _velocity; set => _velocity = Finite(value); }

    public Vector3 AngularVelocity { get => _angularVelocity; set => _angularVelocity = Finite(value); }

    /// <summary>Centre of mass in the body's local space; by default the centre of its colliders.</summary>
    public Vector3 CenterOfMass
    {
        // An explicit centre wins, then the one the world works out; with neither, the transform's
        // own origin is used.
        get => _centerOfMass ?? World?.AutoCenter(this) ?? Vector3.Zero;
        set => _centerOfMass = Finite(value);
    }

    public void ResetCenterOfMass() => _centerOfMass = null;

    /// <summary>
    /// Rotates and shifts the local centre but applies no scale, so the offset keeps its length in
    /// world units.
    /// </summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Kinematic: arrive here by the end of the next step. Dynamic: placed there at once.</summary>
    public void MovePosition(Vector3 position)
    {
        // The kinematic target is only stored, so a second call before it is used replaces the
        // first.
        if (_IsKinematic)
            MoveTarget = Finite(position);
        else
            Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_IsKinematic)
            RotateTarget = Quaternion.Normalize(rotation);
        else
            Transform.Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Checked before the early return, so a non-finite force throws even when the body would
        // ignore it.
        force = Finite(force);
        if (_IsKinematic || !EnableCalled)
            return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force; break;
            // The accumulator holds force, so an acceleration is multiplied by mass first: 3 on a
            // mass of 2 adds 6.
            case ForceMode.Acceleration: ForceAccumulator += force * _Mass; break;
            // Takes effect at once: an impulse of 10 on a mass of 2 adds 5 to the velocity.
            case ForceMode.Impulse: _velocity += force / _Mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The lever arm starts at the centre of mass: a force of 10 along Y applied 1 unit along X
        // gives a torque of 10 about Z, and a force through the centre gives none.
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Finite(torque);
        if (_IsKinematic || !EnableCalled || _FreezeRotation)
            return;
        // One scalar serves all axes. Without a world it falls back to a tenth of the mass, so 0.2
        // for a mass of 2.
        float inertia = World?.InertiaOf(this) ?? _Mass * 0.1f;
        switch (mode)
        {
            case ForceMode.Force: TorqueAccumulator += torque; break;
            case ForceMode.Acceleration: TorqueAccumulator += torque * inertia; break;
            case ForceMode.Impulse: _angularVelocity += torque / inertia; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
    }

    /// <summary>
    /// Throws before the caller stores anything, which keeps NaN and infinity from spreading
    /// through later sums.
    /// </summary>
    static Vector3 Finite(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new ArgumentException("vector must be finite");

    protected internal override void OnEnable() => PhysicsWorld3D.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
