/*
 * Moves its own transform, which serves as a gaze point. PlayStart picks a glass as _target and
 * jumps to it, and OnUpdate then closes the gap a little each frame. LookWaterLauncher runs a
 * timed move to a launch point and passes SetNextTarget as its callback, so a newly drawn glass is
 * followed afterwards.
 */
using System.Numerics;
using Engine;

namespace App.Tarsk;

/// <summary>
/// The invisible point the character's head looks at: trails a random glass, and glances at a water launcher
/// for a second when the water starts.
/// </summary>
public sealed class CharaHeadAnchor : Component
{
    const float GlanceSeconds = 1f;

    [SerializeField] Transform?[] _glassTransforms = [];
    [SerializeField] Vector3[] _waterLaunchPoints = [];
    RoutineHandle? _sequence;
    Transform? _target;

    public Transform? Target => _target;

    public void SetGlassTransforms(Transform[] glassTransforms) => _glassTransforms = glassTransforms;

    /// <summary>
    /// Copies the points onto the anchor's depth at the time of this call, so a glance moves only
    /// in x and y.
    /// </summary>
    public void SetWaterLaunchPositions(Vector3[] points)
    {
        var z = Transform.Position.Z;
        _waterLaunchPoints = points.Select(p => new Vector3(p.X, p.Y, z)).ToArray();
    }

    public void PlayStart()
    {
        SetNextTarget();
        if (_target is not null) Transform.Position = GetTargetPosition();
    }

    /// <summary>A random glass; with none the anchor stays where it is.</summary>
    public void SetNextTarget()
    {
        var glasses = _glassTransforms.Where(t => t is not null && !t.IsDestroyed).ToArray();
        _target = glasses.Length > 0 ? glasses[Engine.Random.Range(0, glasses.Length)] : null;
    }

    public Vector3 GetTargetPosition()
    {
        if (_target is null) return Transform.Position;
        var p = _target.Position;
        return new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    /// <summary>
    /// Stops a running glance first, so two moves do not drive the same transform. Without points,
    /// the current target stays.
    /// </summary>
    public void LookWaterLauncher()
    {
        Kill();
        if (_waterLaunchPoints.Length == 0) return;
        var point = _waterLaunchPoints[Engine.Random.Range(0, _waterLaunchPoints.Length)];
        _sequence = StartRoutine(Motion.MoveTo(Transform, point, GlanceSeconds, SetNextTarget));
    }

    public void Kill()
    {
        if (_sequence is null) return;
        StopRoutine(_sequence);
        _sequence = null;
    }

    protected override void OnUpdate()
    {
        if (_target is null) return;
        if (_target.IsDestroyed)
        {
            _target = null;
            return;
        }
        var p = Transform.Position;
        // Covers a DeltaTime share of the gap: 2% in a 0.02 s frame. The cap at 1 prevents
        // overshoot in frames longer than a second.
        Transform.Position = p + (GetTargetPosition() - p) * MathF.Min(1f, Time.DeltaTime);
    }

    protected override void OnDestroy() => Kill();
}
