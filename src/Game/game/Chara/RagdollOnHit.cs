using System.Numerics;
using App.Core;
using Engine;
using Engine.Physics;

namespace App.Tarsk;

/// <summary>
/// Knocks the figure over the first time water or a stroke reaches its trigger: the ragdoll takes over and every
/// part gets a push away from what hit it, and a little up.
/// </summary>
public sealed class RagdollOnHit : Component
{
    // Strokes carry the tag of the Line template.
    [SerializeField] string[] _Tags = [InspectorData.Tag.Water, "Line"];
    [SerializeField] float _PushSpeed = 1.2f;
    [SerializeField] float _Lift = 0.6f;
    RagdollToggle? _mToggle;
    bool _mIsKnocked;

    public bool IsKnocked => _mIsKnocked;

    public DelegateDefine.Delegate? DelegateOnKnocked;

    protected override void OnCreate() => _mToggle = GetComponent<RagdollToggle>();

    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (_mIsKnocked || _mToggle is null || Array.IndexOf(_Tags, other.SceneObject.Tag) < 0) return;
        _mIsKnocked = true;
        var from = other.Transform.Position;
        var side = MathF.Sign(Transform.Position.X - from.X);
        _mToggle.RagdollOn();
        _mToggle.AddForce(new Vector3((side == 0 ? 1 : side) * _PushSpeed, _Lift, 0f), ForceMode.VelocityChange);
        DelegateOnKnocked?.Invoke();
    }
}
