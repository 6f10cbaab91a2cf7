/*
 * Links a stage character's animator, face objects and gaze. SetHeadAnchor hands the glasses and
 * water launch points to the child CharaHeadAnchor and puts it on a glass; PlayStart then makes
 * that anchor glance at a launcher. Glad and Sad both end in React, which turns off the IK
 * component, fires the animator trigger and swaps the face.
 */
using App.Core;
using Engine;
using Engine.Animation;

namespace App.Tarsk;

/// <summary>The stage's onlooker: its head follows the glasses and the water, and it cheers or despairs at the end.</summary>
public sealed class Chara : Component
{
    public enum kFaceStatus
    {
        Normal = 0,
        Glad = 1,
        Sad = 2,
    }

    [SerializeField] SceneObject?[] _faces = [];
    Animator? _animator;
    CharaHeadAnchor? _headAnchor;
    HumanAnimatorIK? _animatorIK;

    public kFaceStatus Face { get; private set; } = kFaceStatus.Normal;

    public CharaHeadAnchor? HeadAnchor => _headAnchor;

    public HumanAnimatorIK? AnimatorIK => _animatorIK;

    protected override void OnCreate()
    {
        _animator = GetComponentInChildren<Animator>();
        _headAnchor = GetComponentInChildren<CharaHeadAnchor>();
        _animatorIK = GetComponentInChildren<HumanAnimatorIK>();
    }

    /// <summary>
    /// Searches the children again instead of using _headAnchor, so it does not depend on OnCreate
    /// having run.
    /// </summary>
    public void SetHeadAnchor(Transform[] glassTransforms, System.Numerics.Vector3[] waterLaunchPositions)
    {
        var anchor = GetComponentInChildren<CharaHeadAnchor>();
        if (anchor is null) return;
        anchor.SetGlassTransforms(glassTransforms);
        anchor.SetWaterLaunchPositions(waterLaunchPositions);
        anchor.PlayStart();
    }

    public void PlayStart() => _headAnchor?.LookWaterLauncher();

    public void Glad() => React("Glad", kFaceStatus.Glad);

    public void Sad() => React("Sad", kFaceStatus.Sad);

    void React(string trigger, kFaceStatus face)
    {
        // Head tracking off first, so the reaction plays undisturbed.
        if (_animatorIK is not null) _animatorIK.Enabled = false;
        _animator?.SetTrigger(trigger);
        ChangeFace(face);
    }

    /// <summary>
    /// The enum value indexes _faces: Glad (1) shows _faces[1]. Empty slots are skipped, and a
    /// status past the array's end leaves the faces hidden.
    /// </summary>
    public void ChangeFace(kFaceStatus status)
    {
        Face = status;
        foreach (var face in _faces) face?.SetActive(false);
        var i = (int)status;
        if (i < _faces.Length) _faces[i]?.SetActive(true);
    }
}
