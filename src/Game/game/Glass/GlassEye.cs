/*
 * Swings the object's rotation towards a randomly picked target, then back to the rotation stored
 * at creation. PlayStart picks the target and schedules LookForward; until that runs, OnUpdate
 * steers a little each frame. LookForward clears the target before starting the return routine, so
 * OnUpdate stops writing the rotation that the routine now drives.
 */
using System.Numerics;
using Engine;
using Pemlib;

namespace App.Tarsk;

/// <summary>An eye of a glass: glances at a random water source when play starts, then looks ahead again.</summary>
public sealed class GlassEye : Component
{
    const float GlanceSeconds = 1f;
    const float ReturnSeconds = 0.5f;

    [SerializeField] Transform?[] _lookTargets = [];
    RoutineHandle? _sequence;
    Transform? _target;
    Quaternion _orgQuaternion = Quaternion.Identity;

    public Transform? Target => _target;

    protected override void OnCreate() => _orgQuaternion = Transform.Rotation;

    public void SetLookTarget(Transform[] targets) => _lookTargets = targets;

    public void PlayStart()
    {
        var candidates = _lookTargets.Where(t => t is not null).ToArray();
        // With no candidates the target stays null: OnUpdate does nothing, yet LookForward still
        // runs.
        _target = candidates.Length > 0 ? candidates[Engine.Random.Range(0, candidates.Length)] : null;
        this.CallAfter(GlanceSeconds, LookForward);
    }

    public void LookForward()
    {
        Kill();
        _target = null;
        _sequence = StartRoutine(Motion.RotateTo(Transform, _orgQuaternion, ReturnSeconds));
    }

    public void Kill()
    {
        if (_sequence is null) return;
        StopRoutine(_sequence);
        _sequence = null;
    }

    protected override void OnUpdate()
    {
        if (_target is null || _target.IsDestroyed) return;
        var eye = Transform.Position;
        var t = _target.Position;
        // Aim in the drawing plane, so the eye visibly turns towards the source.
        var aim = new Vector3(t.X - eye.X, t.Y - eye.Y, 0);
        // A target level with the eye in x-y gives no direction to normalize.
        if (aim.LengthSquared() < 1e-8f) return;
        var goal = Rotations.FromToRotation(new Vector3(0, -1, 0), Vector3.Normalize(aim));
        // Covers a share of the remaining turn: about 0.17 at 60 frames a second, all of it from
        // 0.1 s a frame.
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, Mathf.Clamp01(10f * Time.DeltaTime));
    }

    protected override void OnDestroy() => Kill();
}
