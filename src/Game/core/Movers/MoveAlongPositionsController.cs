using System.Numerics;
using Engine;
using Engine.Physics;

namespace App.Core;

/// <summary>
/// Walks its object along a list of waypoints at a constant speed, placing it exactly where it should be at each
/// update: on the transform every frame, or through the body on the same object on physics steps (the 3D body,
/// or, on a 2D stage part without one, its kinematic 2D body, which then carries what rests on it). Distance
/// travelled past a corner carries over into the next leg, so no time is lost at corners.
/// </summary>
public sealed class MoveAlongPositionsController : Component
{
    public enum kLoopMode
    {
        None = 0,
        Loop = 1,
        Reverse = 2,
    }

    /// <summary>The engine's vector equality: closer than this squared distance is the same point.</summary>
    const float SameVectorSquared = 1e-10f;

    [SerializeField] bool _UseWorld = true;
    [SerializeField] bool _UseRigidbody = false;
    public float Speed = 5f;
    public bool NeedForward = false;
    [SerializeField] kLoopMode _LoopMode = kLoopMode.None;
    [SerializeField] float _SmoothForward = 0.5f;
    [SerializeField] Vector3 _ForwardUpwards = Vector3.UnitY;
    [SerializeField] bool _IgnoreY = false;
    [SerializeField] bool _ReverseStart = false;

    float _mElapsedMoveTime;
    float _mTotalMoveTime;
    Vector3[] _mTargetPositions = [];
    Vector3 _mFromPosition;
    bool _mIsPlaying;
    int _mCurrentTargetPositionIndex;
    bool _mIsDirectionPlus = true;
    Rigidbody? _mRigidbody;
    Rigidbody2D? _mRigidbody2D;

    public DelegateDefine.Delegate? DelegateOnReached;

    public bool IsPlaying => _mIsPlaying;

    public kLoopMode LoopMode { get => _LoopMode; set => _LoopMode = value; }

    /// <summary>Waypoints are world positions (else positions in the parent's space).</summary>
    public bool UsesWorld => _UseWorld;

    /// <summary>The last waypoint of the held list (zero when none is held).</summary>
    public Vector3 ReachPoint => _mTargetPositions.Length > 0 ? _mTargetPositions[^1] : Vector3.Zero;

    public int CurrentTargetPositionIndex => _mCurrentTargetPositionIndex;

    /// <summary>The held waypoints; the caller's own array unless it was reversed.</summary>
    public IReadOnlyList<Vector3> TargetPositions => _mTargetPositions;

    protected override void OnStart()
    {
        if (!_UseRigidbody) return;
        _mRigidbody = GetComponent<Rigidbody>();
        if (_mRigidbody is null) _mRigidbody2D = GetComponent<Rigidbody2D>();
    }

    public void SetPositions(Vector3[] positions)
    {
        positions ??= [];
        _mTargetPositions = _ReverseStart ? positions.Reverse().ToArray() : positions;
        Reset();
    }

    public void Play()
    {
        if (_mTargetPositions.Length > 0) _mIsPlaying = true;
    }

    public void Resume() => Play();

    public void Stop() => _mIsPlaying = false;

    public void Pause() => _mIsPlaying = false;

    public void Restart()
    {
        Reset();
        Play();
    }

    public void SetSpeed(float speed) => Speed = speed;

    public float GetSpeed() => Speed;

    void Reset()
    {
        if (_mTargetPositions.Length == 0) return;
        var index = 0;
        _mFromPosition = GetPosition();
        while (index < _mTargetPositions.Length && Vector3.Distance(_mFromPosition, _mTargetPositions[index]) <= 0f) index++;
        if (index < _mTargetPositions.Length)
        {
            _mCurrentTargetPositionIndex = index;
            _mElapsedMoveTime = 0f;
            _mTotalMoveTime = Vector3.Distance(_mFromPosition, _mTargetPositions[index]) / Speed;
            return;
        }
        _mTargetPositions = [];
        DelegateOnReached?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (_mIsPlaying && !_UseRigidbody) UpdatePos();
    }

    protected override void OnPhysicsStep()
    {
        if (_mIsPlaying && _UseRigidbody) UpdatePos();
    }

    Vector3 GetPosition() => _UseWorld ? Transform.Position : Transform.LocalPosition;

    void UpdatePos()
    {
        var points = _mTargetPositions;
        if (points.Length == 0)
        {
            _mIsPlaying = false;
            return;
        }
        _mElapsedMoveTime += Time.DeltaTime;
        var t = _mElapsedMoveTime / _mTotalMoveTime;
        var index = _mCurrentTargetPositionIndex;
        Vector3 p;
        if (t < 1f)
        {
            p = _mFromPosition + (points[index] - _mFromPosition) * Math.Clamp(t, 0f, 1f);
        }
        else
        {
            var carry = (t - 1f) * Vector3.Distance(points[index], _mFromPosition);
            p = WalkPastCorners(points, carry);
        }
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        if (NeedForward) Face(p);
        SetPosition(p);
        if (!_mIsPlaying) DelegateOnReached?.Invoke();
    }

    /// <summary>
    /// The current leg ended within this update: walk on over the following legs by the distance left over, placing
    /// the object at each waypoint passed, and return where the walk ends.
    /// </summary>
    Vector3 WalkPastCorners(Vector3[] points, float carry)
    {
        // A loop or back-and-forth over one point, or over points that all coincide, has no leg to end on:
        // it stops on the point as a plain walk would.
        var mode = HasLegs(points) ? _LoopMode : kLoopMode.None;
        var period = CyclePeriod(points, mode);
        // Whole cycles change nothing; dropping them keeps a long frame from walking the list many times.
        if (period > 0f && carry > period) carry %= period;
        while (true)
        {
            var old = _mCurrentTargetPositionIndex;
            int next;
            if (_mIsDirectionPlus)
            {
                next = old + 1;
                if (next >= points.Length)
                {
                    switch (mode)
                    {
                        case kLoopMode.Loop:
                            next = 0;
                            break;
                        case kLoopMode.Reverse:
                            _mIsDirectionPlus = false;
                            next = old - 1;
                            break;
                        default:
                            _mIsPlaying = false;
                            return points[^1];
                    }
                }
            }
            else if (old > 0)
            {
                next = old - 1;
            }
            else
            {
                _mIsDirectionPlus = true;
                next = 1;
            }
            if (next < 0 || next >= points.Length)
            {
                // Only a list that changed under a walking direction gets here (one point walked backwards).
                _mIsPlaying = false;
                return points[Math.Clamp(old, 0, points.Length - 1)];
            }
            _mCurrentTargetPositionIndex = next;
            var leg = Vector3.Distance(points[next], points[old]);
            if (carry < leg)
            {
                _mFromPosition = points[old] + (points[next] - points[old]) * Math.Clamp(carry / leg, 0f, 1f);
                _mElapsedMoveTime = 0f;
                _mTotalMoveTime = Vector3.Distance(points[next], _mFromPosition) / Speed;
                return _mFromPosition;
            }
            SetPosition(points[next]);
            _mFromPosition = points[next];
            carry -= leg;
        }
    }

    static bool HasLegs(Vector3[] points)
    {
        for (var i = 1; i < points.Length; i++)
            if (Vector3.Distance(points[i], points[0]) > 0f) return true;
        return false;
    }

    /// <summary>The distance after which a looping walk is back at the same waypoint going the same way; 0 for a plain walk.</summary>
    static float CyclePeriod(Vector3[] points, kLoopMode mode)
    {
        if (mode == kLoopMode.None) return 0f;
        var sum = 0f;
        for (var i = 1; i < points.Length; i++) sum += Vector3.Distance(points[i], points[i - 1]);
        return mode == kLoopMode.Loop ? sum + Vector3.Distance(points[0], points[^1]) : 2f * sum;
    }

    void Face(Vector3 p)
    {
        var d = p - GetPosition();
        if (d.LengthSquared() < SameVectorSquared) return;
        var look = Rotations.LookRotation(d, _ForwardUpwards);
        var rotation = Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(_SmoothForward, 0f, 1f));
        if (_UseRigidbody && _mRigidbody is not null) _mRigidbody.Rotation = rotation;
        else if (_UseRigidbody && _mRigidbody2D is not null) _mRigidbody2D.MoveRotation(Rotations.ToEuler(rotation).Z);
        else Transform.Rotation = rotation;
    }

    void SetPosition(Vector3 p)
    {
        if (_UseWorld)
        {
            if (_IgnoreY) p.Y = Transform.Position.Y;
            MoveBody(p);
            return;
        }
        if (_IgnoreY) p.Y = Transform.LocalPosition.Y;
        // A body moves in world space: the local point is taken through the parent.
        if (_UseRigidbody && (_mRigidbody is not null || _mRigidbody2D is not null)) MoveBody(Transform.Parent is { } parent ? parent.TransformPoint(p) : p);
        else Transform.LocalPosition = p;
    }

    void MoveBody(Vector3 world)
    {
        if (_UseRigidbody && _mRigidbody is not null) _mRigidbody.MovePosition(world);
        else if (_UseRigidbody && _mRigidbody2D is not null) _mRigidbody2D.MovePosition(new Vector2(world.X, world.Y));
        else Transform.Position = world;
    }
}
