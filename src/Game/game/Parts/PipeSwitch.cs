using App.Core;
using Engine;
using Engine.Physics;
using Pemlib;

namespace App.Tarsk;

/// <summary>
/// A button that turns a pipe on: the stage's first stroke does not start the pipe it holds back; pressing the
/// button (a stroke landing on it) does, once the water of the stage has started. The cap sinks into its
/// pressed pose when there is one.
/// </summary>
public sealed class PipeSwitch : Component
{
    [SerializeField] AbstractWaterGenerator? _Pipe = null;
    [SerializeField] string[] _Tags = ["Line"];
    [SerializeField] MultipleTransformController? _Cap = null;
    [SerializeField] float _CapSeconds = 0.15f;
    bool _mIsOn;

    public DelegateDefine.Delegate? DelegateOnSwitched;

    public AbstractWaterGenerator? Pipe => _Pipe;

    public bool IsOn => _mIsOn;

    /// <summary>Whether one of <paramref name="switches"/> keeps <paramref name="pipe"/> off for now.</summary>
    public static bool HoldsBack(IEnumerable<PipeSwitch> switches, AbstractWaterGenerator pipe) =>
        switches.Any(s => s._Pipe == pipe && !s._mIsOn);

    protected override void OnCollisionBegin2D(Collision2D collision) => Touched(collision.OtherCollider);

    protected override void OnTriggerBegin2D(Collider2D other) => Touched(other);

    void Touched(Collider2D? other)
    {
        if (other is not null && Array.IndexOf(_Tags, other.SceneObject.Tag) >= 0) Press();
    }

    public void Press()
    {
        if (_mIsOn) return;
        _mIsOn = true;
        _Cap?.All(1, _CapSeconds);
        // Before the water starts the first stroke starts this pipe with the others; after it has run dry, nothing does.
        var stage = GetComponentInParent<Stage>();
        if (stage is null || (stage.IsWaterStarted && !stage.IsWaterDone)) _Pipe?.StartGenerate();
        DelegateOnSwitched?.Invoke();
    }
}
