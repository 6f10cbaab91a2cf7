using Engine;
using Engine.Physics;
using Pemlib;

namespace App.Tarsk;

/// <summary>Opens a door (moves it to one of its poses) the first time a stroke touches this object, a glass usually.</summary>
public sealed class TouchOpener : Component
{
    [SerializeField] MultipleTransformController? _Door = null;
    [SerializeField] int _Pose = 1;
    [SerializeField] float _Seconds = 0.5f;
    [SerializeField] string[] _Tags = ["Line"];
    bool _mIsOpen;

    public bool IsOpen => _mIsOpen;

    protected override void OnCollisionBegin2D(Collision2D collision) => Touched(collision.OtherCollider);

    protected override void OnTriggerBegin2D(Collider2D other) => Touched(other);

    void Touched(Collider2D? other)
    {
        if (_mIsOpen || other is null || Array.IndexOf(_Tags, other.SceneObject.Tag) < 0) return;
        _mIsOpen = true;
        _Door?.All(_Pose, _Seconds);
    }
}
