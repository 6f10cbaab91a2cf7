using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) move under 2D physics. Settings are plain fields
/// content can set; the solver body is made when the component is enabled and follows later changes.
/// Angles are in degrees, like the transform's.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D _BodyType = RigidbodyType2D.Dynamic;
    [SerializeField] float _Mass = 1f;
    [SerializeField] bool _UseAutoMass;
    [SerializeField] float _GravityScale = 1f;
    [SerializeField] float _LinearDrag;
    [SerializeField] float _AngularDrag = 0.05f;
    [SerializeField] bool _FixedRotation;
    [SerializeField] PhysicsMaterial2D? _SharedMaterial;
    [SerializeField] CollisionDetectionMode2D _CollisionDetection = CollisionDetectionMode2D.Continuous;
    [SerializeField] bool _SleepingAllowed = true;

    internal Body? AetherBody;
    internal PhysicsWorld2D? World;
    internal readonly List<Collider2D> Colliders = [];
    internal int WrittenVersion = -1;
    internal float WrittenAngle;
    internal bool NeedsMass = true;
    internal float MinExtent = float.MaxValue;

    /// <summary>All its shapes are circles (water): a circle may sink deeper before an overlap resolves the wrong way.</summary>
    internal bool Round;

    /// <summary>Its object is inactive: the solver body waits switched off, with its fixtures, to be switched on again.</summary>
    internal bool Parked;

    /// <summary>Steps taken as a liquid particle since it last woke or turned dynamic (it joins the liquid gradually).</summary>
    internal int FluidSteps;

    Vector2 _velocity;
    float _angularVelocity;
    Vector2? _moveTarget;
    float? _rotateTarget;
    Vector2 _pendingImpulse;
    float _pendingAngularImpulse;

    public RigidbodyType2D BodyType
    {
        get => _BodyType;
        set
        {
            if (_BodyType == value)
                return;
            _BodyType = value;
            World?.ChangeType(this);
        }
    }

    /// <summary>Kinematic when true, dynamic when false.</summary>
    public bool IsKinematic
    {
        get => _BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The body's mass. Setting it switches off the mass from collider densities.</summary>
    public float Mass
    {
        get => AetherBody is { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b && !NeedsMass ? b.Mass : _Mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _Mass = value;
            _UseAutoMass = false;
            MassDirty();
        }
    }

    /// <summary>True: mass from the colliders' areas and densities.</summary>
    public bool UseAutoMass { get => _UseAutoMass; set { _UseAutoMass = value; MassDirty(); } }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get => _GravityScale; set { _GravityScale = value; ApplySettings(); } }

    public float Drag { get => _LinearDrag; set { _LinearDrag = value; ApplySettings(); } }

    public float AngularDrag { get => _AngularDrag; set { _AngularDrag = value; ApplySettings(); } }

    public bool FixedRotation { get => _FixedRotation; set { _FixedRotation = value; ApplySettings(); } }

    public bool SleepingAllowed { get => _SleepingAllowed; set { _SleepingAllowed = value; ApplySettings(); } }

    public CollisionDetectionMode2D CollisionDetection { get => _CollisionDetection; set { _CollisionDetection = value; ApplySettings(); } }

    /// <summary>Material for the colliders of this body that have none of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _SharedMaterial;
        set
        {
            _SharedMaterial = value;
            foreach (var c in Colliders)
                c.ApplyMaterial();
        }
    }

    public Vector2 Velocity
    {
        get => AetherBody is { } b ? b.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (AetherBody is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                b.LinearVelocity = value.ToAether();
                if (value != Vector2.Zero)
                    b.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => AetherBody is { } b ? b.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (AetherBody is { } b && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                b.AngularVelocity = value * Mathf.Deg2Rad;
                if (value != 0)
                    b.Awake = true;
            }
        }
    }

    /// <summary>The body's position in the world (x, y of its object).</summary>
    public Vector2 Position
    {
        get
        {
            World?.SyncBody(this);
            return AetherBody is { } b ? b.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            World?.SyncBody(this);
            return (AetherBody?.Rotation ?? PhysicsWorld2D.AngleOf(Transform)) * Mathf.Rad2Deg;
        }
        set => MoveTransformRotation(value * Mathf.Deg2Rad);
    }

    public float Inertia => AetherBody?.Inertia ?? 0;

    /// <summary>Centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass => AetherBody?.WorldCenter.ToNumerics() ?? Position;

    public bool IsAwake => AetherBody?.Awake ?? false;

    public void WakeUp()
    {
        if (AetherBody is { } b)
            b.Awake = true;
    }

    public void Sleep()
    {
        if (AetherBody is { } b)
            b.Awake = false;
    }

    /// <summary>Force: pushes during the next step. Impulse: changes the momentum now.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
            throw new ArgumentException("force must be finite", nameof(force));
        if (_BodyType != RigidbodyType2D.Dynamic)
            return;
        // Until the body has its real mass (just made, or just switched to dynamic) an impulse would act on a
        // stand-in mass, so it waits until the mass is applied before the next step.
        if (AetherBody is not { } b || (NeedsMass && mode == ForceMode2D.Impulse))
        {
            if (mode == ForceMode2D.Impulse)
                _pendingImpulse += force;
            return;
        }
        if (mode == ForceMode2D.Impulse)
            b.ApplyLinearImpulse(force.ToAether());
        else
            b.ApplyForce(force.ToAether());
        b.Awake = true;
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_BodyType != RigidbodyType2D.Dynamic || AetherBody is not { } b)
            return;
        if (mode == ForceMode2D.Impulse)
            b.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        else
            b.ApplyForce(force.ToAether(), position.ToAether());
        b.Awake = true;
    }

    /// <summary>Force: a torque during the next step. Impulse: an angular impulse now.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_BodyType != RigidbodyType2D.Dynamic)
            return;
        if (AetherBody is not { } b)
        {
            if (mode == ForceMode2D.Impulse)
                _pendingAngularImpulse += torque;
            return;
        }
        if (mode == ForceMode2D.Impulse)
            b.ApplyAngularImpulse(torque);
        else
            b.ApplyTorque(torque);
        b.Awake = true;
    }

    /// <summary>
    /// For kinematic bodies: reach this position by the end of the next step, pushing what is in the way.
    /// Other bodies are simply placed there.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (_BodyType == RigidbodyType2D.Kinematic && AetherBody != null)
            _moveTarget = position;
        else
            Position = position;
    }

    /// <summary>For kinematic bodies: reach this angle (degrees) by the end of the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (_BodyType == RigidbodyType2D.Kinematic && AetherBody != null)
            _rotateTarget = degrees * Mathf.Deg2Rad;
        else
            Rotation = degrees;
    }

    void MoveTransformRotation(float radians)
    {
        float current = PhysicsWorld2D.AngleOf(Transform);
        var delta = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians - current);
        Transform.Rotation = Quaternion.Normalize(delta * Transform.Rotation);
    }

    internal void MassDirty()
    {
        NeedsMass = true;
        World?.MarkMassDirty(this);
    }

    internal float TargetMass => _Mass;

    /// <summary>Called by the world once the solver body exists: pushes the fields into it.</summary>
    internal void OnBodyCreated(Body b)
    {
        b.LinearVelocity = _velocity.ToAether();
        b.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        ApplySettings();
    }

    internal void ApplySettings()
    {
        if (AetherBody is not { } b)
            return;
        b.LinearDamping = _LinearDrag;
        b.AngularDamping = _AngularDrag;
        b.FixedRotation = _FixedRotation;
        b.SleepingAllowed = _SleepingAllowed;
        b.IgnoreGravity = _GravityScale != 1f;
        b.IgnoreCCD = _BodyType == RigidbodyType2D.Static;
        if (_CollisionDetection == CollisionDetectionMode2D.Discrete)
            b.IsBullet = false;
        b.Awake = true;
    }

    internal void ApplyPending()
    {
        if (AetherBody is not { } b || _BodyType != RigidbodyType2D.Dynamic)
            return;
        if (_pendingImpulse != Vector2.Zero)
            b.ApplyLinearImpulse(_pendingImpulse.ToAether());
        if (_pendingAngularImpulse != 0)
            b.ApplyAngularImpulse(_pendingAngularImpulse);
        _pendingImpulse = Vector2.Zero;
        _pendingAngularImpulse = 0;
    }

    /// <summary>
    /// Before a step: gravity scale, the continuous flag, kinematic moves. Still bodies never sweep; a continuous
    /// body sweeps against everything in the steps in which it could sink deeper than half of itself or of a solid
    /// shape in its way (none is thinner than <paramref name="thinnest"/>), and collides discretely otherwise.
    /// </summary>
    internal void BeforeStep(float dt, Vector2 gravity, float thinnest)
    {
        var b = AetherBody!;
        if (_BodyType == RigidbodyType2D.Dynamic)
        {
            if (_GravityScale != 1f && _GravityScale != 0f && b.Awake)
                b.ApplyForce((gravity * (_GravityScale * b.Mass)).ToAether());
            if (_CollisionDetection == CollisionDetectionMode2D.Continuous)
            {
                float safe = PhysicsWorld2D.DiscreteLimit(MinExtent, Round, thinnest, false);
                b.IsBullet = b.LinearVelocity.LengthSquared() * dt * dt > safe * safe && World!.NeedsSweep(this, dt);
            }
        }
        else if (_BodyType == RigidbodyType2D.Kinematic)
        {
            // A resting kinematic body (a glass before play, a parked mover) is as still as a static one.
            b.IgnoreCCD = !_moveTarget.HasValue && !_rotateTarget.HasValue && b.LinearVelocity == default && b.AngularVelocity == 0;
        }
        if (_BodyType == RigidbodyType2D.Kinematic && (_moveTarget.HasValue || _rotateTarget.HasValue))
        {
            _velocity = b.LinearVelocity.ToNumerics();
            _angularVelocity = b.AngularVelocity * Mathf.Rad2Deg;
            if (_moveTarget is { } target)
                b.LinearVelocity = ((target - b.Position.ToNumerics()) / dt).ToAether();
            if (_rotateTarget is { } angle)
                b.AngularVelocity = (angle - b.Rotation) / dt;
            b.Awake = true;
        }
    }

    /// <summary>After a step: a kinematic move is over; the body keeps its own velocity again.</summary>
    internal void AfterStep()
    {
        if (!_moveTarget.HasValue && !_rotateTarget.HasValue)
            return;
        var b = AetherBody!;
        if (_moveTarget.HasValue)
            b.LinearVelocity = _velocity.ToAether();
        if (_rotateTarget.HasValue)
            b.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        _moveTarget = null;
        _rotateTarget = null;
    }

    protected internal override void OnEnable()
    {
        PhysicsWorld2D.For(EngineContext.Current).AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (AetherBody is { } b)
        {
            _velocity = b.LinearVelocity.ToNumerics();
            _angularVelocity = b.AngularVelocity * Mathf.Rad2Deg;
        }
        // A deactivated object (a pooled water particle) keeps its body for the next activation; a disabled
        // component or a destroyed object gives it up.
        if (!SceneObject.ActiveInHierarchy && !SceneObject.IsDestroying)
            World?.ParkBody(this);
        else
            World?.RemoveBody(this);
    }

    protected internal override void OnDestroy() => World?.RemoveBody(this);
}
