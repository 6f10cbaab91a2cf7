using System.Numerics;
using Engine;
using Engine.Animation;

namespace App.Tarsk;

/// <summary>
/// Puts the animator's look-at goal on the flat figure after the IK pass: the head tilts towards the point and
/// the eyes shift to it, as far as the weights allow. With the IK pass off (cheering, despair) the head settles back.
/// </summary>
public sealed class CharaPose : Component
{
    [SerializeField] Transform? _Head = null;
    [SerializeField] Transform?[] _Eyes = [];
    [SerializeField] float _MaxTiltDegrees = 20f;
    [SerializeField] float _EyeTravel = 0.04f;
    Animator? _mAnimator;
    Vector3[] _mEyeRest = [];
    float _mTilt;

    protected override void OnCreate()
    {
        _mAnimator = GetComponentInChildren<Animator>();
        _mEyeRest = _Eyes.Select(e => e?.LocalPosition ?? Vector3.Zero).ToArray();
    }

    protected override void OnLateUpdate()
    {
        // A ragdoll (animator off) leaves its head to physics.
        if (_Head is null || _mAnimator is not { IsActiveAndEnabled: true }) return;
        var goal = _mAnimator.LookAtGoal;
        var weight = goal.Weight * goal.HeadWeight;
        var target = 0f;
        var look = Vector2.Zero;
        if (weight > 0)
        {
            var d = goal.Position - _Head.Position;
            var flat = new Vector2(d.X, d.Y);
            if (flat.LengthSquared() > 1e-6f)
            {
                look = Vector2.Normalize(flat);
                // Looking right tips the head clockwise, up tips it back; a gentle nod either way.
                target = Mathf.Clamp(-look.X * look.Y * 2f * _MaxTiltDegrees + look.Y * _MaxTiltDegrees * 0.5f, -_MaxTiltDegrees, _MaxTiltDegrees) * weight;
            }
        }
        _mTilt = Mathf.Lerp(_mTilt, target, Mathf.Clamp01(8f * Time.DeltaTime));
        _Head.LocalEulerAngles = new Vector3(0, 0, _mTilt);
        var eyeWeight = goal.Weight * goal.EyesWeight;
        for (var i = 0; i < _Eyes.Length; i++)
            if (_Eyes[i] is { } eye) eye.LocalPosition = _mEyeRest[i] + new Vector3(look * _EyeTravel * eyeWeight, 0);
    }
}
