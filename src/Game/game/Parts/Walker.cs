using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>
/// Walks its figure (and whatever it carries) to the first of its goals that can be reached, when the water
/// starts: the navigation-mesh mover on the same object searches the goals in order and hands the path over.
/// </summary>
public sealed class Walker : Component
{
    [SerializeField] WalkerGoal?[] _Goals = [];
    [SerializeField] bool _WalkAtOnce = false;
    NavMeshMover? _mMover;

    public DelegateDefine.DelegateWithSceneObject? DelegateOnArrived;

    /// <summary>The goal being walked to, once one was found.</summary>
    public SceneObject? Goal { get; private set; }

    public bool HasArrived { get; private set; }

    protected override void OnStart()
    {
        _mMover = GetComponent<NavMeshMover>();
        if (_mMover is null)
        {
            Log.Error($"Walker: {SceneObject.Name} has no NavMeshMover");
            return;
        }
        foreach (var goal in _Goals)
            if (goal is not null) _mMover.AddTarget(goal);
        _mMover.delegateOnFoundPath += OnFound;
        if (_WalkAtOnce) _mMover.StartAllSearchPaths();
        else StagePlay.WhenWaterStarts(this, _mMover.StartAllSearchPaths);
    }

    void OnFound(SceneObject goal)
    {
        if (_mMover is null) return;
        Goal = goal;
        _mMover.PrepareMove(() =>
        {
            HasArrived = true;
            DelegateOnArrived?.Invoke(goal);
        });
        _mMover.Move();
    }
}
