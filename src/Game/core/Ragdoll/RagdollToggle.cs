using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace App.Core;

/// <summary>
/// Switches a character between its animation (bodies kinematic, colliders off, animator on) and a ragdoll
/// (bodies simulated, colliders on, animator off). Only the bodies and colliders of active descendants take
/// part, never those on the character's own object.
/// </summary>
public sealed class RagdollToggle : Component
{
    [SerializeField] bool _mIsRagdoll = false;
    Animator? _mAnimator;
    Rigidbody[] _mRigidbodies = [];
    Collider[] _mColliders = [];
    bool _mIsDiscarded;

    public bool IsRagdoll => _mIsRagdoll;

    public IReadOnlyList<Rigidbody> Rigidbodies => _mRigidbodies;

    public IReadOnlyList<Collider> Colliders => _mColliders;

    protected override void OnCreate()
    {
        _mAnimator = GetComponent<Animator>();
        _mRigidbodies = GetComponentsInChildren<Rigidbody>().Where(b => b.SceneObject != SceneObject).ToArray();
        _mColliders = GetComponentsInChildren<Collider>().Where(c => c.SceneObject != SceneObject).ToArray();
        SetRagdoll(_mIsRagdoll);
    }

    public void RagdollOn() => SetRagdoll(true);

    public void RagdollOff() => SetRagdoll(false);

    void SetRagdoll(bool enable)
    {
        if (Discarded()) return;
        _mIsRagdoll = enable;
        foreach (var body in _mRigidbodies) body.IsKinematic = !enable;
        foreach (var collider in _mColliders) collider.Enabled = enable;
        if (_mAnimator is not null) _mAnimator.Enabled = !enable;
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (Discarded()) return;
        foreach (var body in _mRigidbodies) body.AddForce(force, mode);
    }

    /// <summary>Strips the ragdoll off for good: joints first, as a joint must not outlive the bodies it holds.</summary>
    public void DiscardRagdoll()
    {
        if (Discarded()) return;
        _mIsDiscarded = true;
        foreach (var joint in GetComponentsInChildren<CharacterJoint>()) Destroy(joint);
        foreach (var body in _mRigidbodies) Destroy(body);
        foreach (var collider in _mColliders) Destroy(collider);
    }

    // The collected lists name destroyed parts after a discard; using them again would act on nothing.
    bool Discarded()
    {
        if (_mIsDiscarded) Log.Warning($"RagdollToggle: the ragdoll of {SceneObject.Name} was discarded");
        return _mIsDiscarded;
    }
}
