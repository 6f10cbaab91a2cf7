using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.Physics;

/// <summary>
/// Pins this object's 2D body to <see cref="ConnectedBody"/>, or to a fixed point of the world when there is none,
/// at <see cref="Anchor"/>: the body may only turn about that point (a seesaw, a flap, a swinging door), within
/// limits when they are on. Angles are in degrees, counter-clockwise, measured from the pose the two had when
/// they were joined. The joint is made before the first physics step the body takes part in and made again when
/// either body is rebuilt.
/// </summary>
public sealed class HingeJoint2D : Component
{
    [SerializeField] Rigidbody2D? _ConnectedBody = null;
    [SerializeField] Vector2 _Anchor = Vector2.Zero;
    [SerializeField] bool _UseLimits = false;
    [SerializeField] float _LowerAngle = -30f;
    [SerializeField] float _UpperAngle = 30f;

    RevoluteJoint? _mJoint;
    Body? _mGround;
    Body? _mBody;
    Body? _mOther;

    public Rigidbody2D? ConnectedBody { get => _ConnectedBody; set { _ConnectedBody = value; Release(); } }

    /// <summary>The pin in this object's local space.</summary>
    public Vector2 Anchor { get => _Anchor; set { _Anchor = value; Release(); } }

    public bool UseLimits { get => _UseLimits; set { _UseLimits = value; ApplyLimits(); } }

    public float LowerAngle { get => _LowerAngle; set { _LowerAngle = value; ApplyLimits(); } }

    public float UpperAngle { get => _UpperAngle; set { _UpperAngle = value; ApplyLimits(); } }

    public bool IsJoined => _mJoint?.World is not null;

    /// <summary>How far the body has turned about the pin since it was joined, in degrees.</summary>
    public float JointAngle => _mJoint?.World is not null ? _mJoint.JointAngle * Mathf.Rad2Deg : 0f;

    protected internal override void OnPhysicsStep() => Join();

    protected internal override void OnDisable() => Release();

    void Join()
    {
        var body = GetComponent<Rigidbody2D>()?.AetherBody;
        var other = _ConnectedBody is null ? null : _ConnectedBody.AetherBody;
        if (body is null || (_ConnectedBody is not null && other is null))
        {
            Release();
            return;
        }
        if (_mJoint?.World is not null && _mBody == body && _mOther == other) return;
        Release();
        var world = PhysicsWorld2D.For(EngineContext.Current).AetherWorld;
        var pin = Transform.TransformPoint(new Vector3(_Anchor, 0f));
        var anchor = new Vector2(pin.X, pin.Y).ToAether();
        _mGround = other is null ? world.CreateBody(anchor, 0f, BodyType.Static) : null;
        // The connected side first, so the joint's angle is this body's own turn.
        _mJoint = new RevoluteJoint(other ?? _mGround!, body, anchor, useWorldCoordinates: true);
        world.Add(_mJoint);
        _mBody = body;
        _mOther = other;
        ApplyLimits();
    }

    void ApplyLimits()
    {
        if (_mJoint is null) return;
        _mJoint.LimitEnabled = _UseLimits;
        _mJoint.SetLimits(MathF.Min(_LowerAngle, _UpperAngle) * Mathf.Deg2Rad, MathF.Max(_LowerAngle, _UpperAngle) * Mathf.Deg2Rad);
    }

    void Release()
    {
        // A body removed from the world takes its joints with it; only what is still there is removed.
        if (_mJoint?.World is { } world) world.Remove(_mJoint);
        if (_mGround?.World is { } groundWorld) groundWorld.Remove(_mGround);
        _mJoint = null;
        _mGround = null;
        _mBody = null;
        _mOther = null;
    }
}
