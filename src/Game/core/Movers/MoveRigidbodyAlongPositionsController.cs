using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace App.Core;

/// <summary>
/// Steers the 3D body on its object through waypoints like a vehicle: on each physics step a force pulls the
/// body's velocity towards a cruising speed in the direction of the next waypoint, on the XY plane, and towards
/// zero along Z. A waypoint counts as reached within 1 unit.
/// </summary>
public sealed class MoveRigidbodyAlongPositionsController : Component
{
    const float ReachDistance = 1f;
    const float Gain = 10f;
    const float Turn = 0.8f;
    const float StopDrag = 5f;

    [SerializeField] bool _ReverseRotation = false;
    [SerializeField] float _TargetVelocity = 8f;
    // Templates may set it; nothing pauses the steering for a bounce, so a hit never stalls the route.
    [SerializeField] bool _NeedBounce = true;

    Rigidbody? _mRigidbody;
    Vector3[] _mTargetPositions = [];
    bool _mIsPlaying;
    int _mCurrentTargetPositionIndex;
    bool _mNeedLoop;

    public DelegateDefine.DelegateWithContact? DelegateOnHit;

    public bool IsPlaying => _mIsPlaying;

    public bool NeedBounce => _NeedBounce;

    public int CurrentTargetPositionIndex => _mCurrentTargetPositionIndex;

    public IReadOnlyList<Vector3> TargetPositions => _mTargetPositions;

    public void SetPositions(Vector3[] positions, bool needLoop, bool needInitializeTransform, int startIndex)
    {
        _mNeedLoop = needLoop;
        _mRigidbody = GetComponent<Rigidbody>();
        positions ??= [];
        var z = Transform.Position.Z;
        _mTargetPositions = positions.Select(p => new Vector3(p.X, p.Y, z)).ToArray();
        if (positions.Length == 0)
        {
            _mCurrentTargetPositionIndex = 0;
            return;
        }
        if (startIndex < 0 || startIndex >= positions.Length)
        {
            Log.Warning($"MoveRigidbodyAlongPositionsController: start index {startIndex} is outside the {positions.Length} waypoints of {SceneObject.Name}; starting at the nearest end");
            startIndex = Math.Clamp(startIndex, 0, positions.Length - 1);
        }
        _mCurrentTargetPositionIndex = startIndex;
        Log.Info(startIndex.ToString(CultureInfo.InvariantCulture));
        if (!needInitializeTransform) return;
        Transform.Position = positions[startIndex];
        var next = NextIndex(out _);
        var d = positions[next] - positions[startIndex];
        // A route of one point (or a next point on top of this one) gives no direction to face.
        if (d.LengthSquared() > 0f)
        {
            d = Vector3.Normalize(d);
            Transform.Rotation = Rotations.LookRotation(new Vector3(d.X, d.Y, 0f), Transform.Up);
        }
    }

    int NextIndex(out bool overFlow)
    {
        overFlow = false;
        var index = _mCurrentTargetPositionIndex;
        var count = _mTargetPositions.Length;
        if (_ReverseRotation)
        {
            if (index - 1 >= 0) return index - 1;
            overFlow = true;
            return count - 1;
        }
        if (index + 1 < count) return index + 1;
        overFlow = true;
        return 0;
    }

    public void Play()
    {
        if (_mTargetPositions.Length > 0) _mIsPlaying = true;
    }

    public void Resume() => Play();

    public void Stop()
    {
        if (_mRigidbody is not null) _mRigidbody.Velocity = Vector3.Zero;
        _mIsPlaying = false;
    }

    public void Pause() => Stop();

    Vector3 GetPosition() => _mRigidbody?.Transform.Position ?? Transform.Position;

    protected override void OnCollisionBegin2D(Collision2D collision) => DelegateOnHit?.Invoke(collision);

    protected override void OnPhysicsStep()
    {
        if (!_mIsPlaying || _mRigidbody is null || _mTargetPositions.Length == 0) return;
        var body = _mRigidbody;
        var p = GetPosition();
        var target = _mTargetPositions[_mCurrentTargetPositionIndex];
        var advanced = 0;
        while (Vector3.Distance(p, target) < ReachDistance)
        {
            _mCurrentTargetPositionIndex = NextIndex(out var overFlow);
            // A looping route that lies wholly within reach has nowhere left to steer to: it ends as a finished route does.
            if ((overFlow && !_mNeedLoop) || ++advanced >= _mTargetPositions.Length)
            {
                _mIsPlaying = false;
                body.Drag = StopDrag;
                return;
            }
            target = _mTargetPositions[_mCurrentTargetPositionIndex];
        }
        var d = Vector3.Normalize(target - p);
        var v = body.Velocity;
        body.AddForce(new Vector3((d.X * _TargetVelocity - v.X) * Gain, (d.Y * _TargetVelocity - v.Y) * Gain, (0f - v.Z) * Gain), ForceMode.Force);
        var look = Rotations.LookRotation(new Vector3(d.X, d.Y, 0f), Transform.Up);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, Turn);
    }
}
