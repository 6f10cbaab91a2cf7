/*
 * Feeds the Animator on the same object with goals during each IK pass. Anchor positions are read
 * anew every time, so a moving anchor is followed without further calls. Chara disables this
 * component before a cheer or despair, so that tracking does not disturb the reaction.
 */
using Engine;
using Engine.Animation;

namespace App.Core;

/// <summary>In the animator's IK pass: hands to their anchors, body, head and eyes towards the head anchor.</summary>
public sealed class HumanAnimatorIK : Component
{
    [SerializeField] Transform? _headAnchor;
    /// <summary>
    /// The look weights start at 0 and the hand weights at 1, so hands follow their anchors by
    /// default, while the gaze needs weights set in the serialized data.
    /// </summary>
    [SerializeField] float _Weight = 0;
    [SerializeField] float _BodyWeight = 0;
    [SerializeField] float _HeadWeight = 0;
    [SerializeField] float _EyesWeight = 0;
    [SerializeField] float _ClampWeight = 0;
    [SerializeField] Transform? _leftHandAnchor;
    [SerializeField] float _WeightLeft = 1;
    [SerializeField] Transform? _rightHandAnchor;
    [SerializeField] float _WeightRight = 1;
    Animator? _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    public void SetLeftHandAnchor(Transform? anchor) => _leftHandAnchor = anchor;

    public void SetRightHandAnchor(Transform? anchor) => _rightHandAnchor = anchor;

    public void SetHeadAnchor(Transform? anchor) => _headAnchor = anchor;

    /// <summary>
    /// Each anchor is optional: a null one skips both its weight and its position, leaving the
    /// other goals unaffected.
    /// </summary>
    protected override void OnIKPass(int layerIndex)
    {
        if (_animator is null) return;
        if (_leftHandAnchor is not null)
        {
            _animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, _WeightLeft);
            _animator.SetIKPosition(AvatarIKGoal.LeftHand, _leftHandAnchor.Position);
        }
        if (_rightHandAnchor is not null)
        {
            _animator.SetIKPositionWeight(AvatarIKGoal.RightHand, _WeightRight);
            _animator.SetIKPosition(AvatarIKGoal.RightHand, _rightHandAnchor.Position);
        }
        if (_headAnchor is not null)
        {
            _animator.SetLookAtWeight(_Weight, _BodyWeight, _HeadWeight, _EyesWeight, _ClampWeight);
            _animator.SetLookAtPosition(_headAnchor.Position);
        }
    }
}
