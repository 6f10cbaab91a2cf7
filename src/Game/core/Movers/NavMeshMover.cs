using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace App.Core;

/// <summary>
/// Lets a character walk to one of several goals over the navigation area. The agent on the same object only
/// plans; once a usable path is found its corners go to the waypoint mover on the same object, which walks them.
/// The goals are tried in the order they were added, one a frame, cycling until one can be reached.
/// </summary>
public sealed class NavMeshMover : Component
{
    NavMeshAgent? _navMeshAgent;
    MoveAlongPositionsController? _moveController;
    readonly List<INavMeshTarget> _targets = [];
    RoutineHandle? _mSearch;
    bool _hasPath;

    public DelegateDefine.DelegateWithSceneObject? delegateOnFoundPath;

    public bool HasPath => _hasPath;

    public Transform[] TargetTransforms => _targets.Select(t => t.GetTransform()).ToArray();

    /// <summary>A search routine is held (running, or a single-point search that has ended but was not stopped).</summary>
    public bool IsSearching => _mSearch is not null;

    protected override void OnCreate()
    {
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _moveController = GetComponent<MoveAlongPositionsController>();
        if (_navMeshAgent is not null) _navMeshAgent.StoppingDistance = 0f;
        if (_navMeshAgent is null || _moveController is null)
            Log.Error($"NavMeshMover: {SceneObject.Name} needs a NavMeshAgent and a MoveAlongPositionsController on the same object");
    }

    public void AddTarget(INavMeshTarget target) => _targets.Add(target);

    public void StartAllSearchPaths()
    {
        if (_mSearch is not null || _targets.Count == 0 || _navMeshAgent is null) return;
        _mSearch = StartRoutine(SearchPathsRoutine(_navMeshAgent));
    }

    public void SearchPath(Vector3 targetPoint, DelegateDefine.DelegateWithBool? callbackCanMove)
    {
        StopSearch();
        if (_navMeshAgent is null)
        {
            callbackCanMove?.Invoke(false);
            return;
        }
        _mSearch = StartRoutine(SearchPathRoutine(_navMeshAgent, targetPoint, callbackCanMove));
    }

    public void StopSearch()
    {
        if (_mSearch is null) return;
        StopRoutine(_mSearch);
        _mSearch = null;
    }

    public void PrepareMove(DelegateDefine.Delegate? callbackReached)
    {
        StopSearch();
        Log.Info("==== Move1");
        if (_navMeshAgent is null || _moveController is null) return;
        var y = _moveController.Transform.Position.Y;
        var corners = _navMeshAgent.Path.Corners.Select(c => c with { Y = y }).ToArray();
        _moveController.SetPositions(corners);
        _moveController.DelegateOnReached += callbackReached;
        _navMeshAgent.Enabled = false;
    }

    public void Move() => _moveController?.Play();

    public void Pause() => _moveController?.Pause();

    protected override void OnDestroy() => StopSearch();

    static bool Usable(NavMeshAgent agent) =>
        !agent.PathPending && agent.PathStatus == NavMeshPathStatus.PathComplete && agent.HasPath && agent.Path.Corners.Length >= 2;

    IEnumerator SearchPathsRoutine(NavMeshAgent agent)
    {
        _hasPath = false;
        agent.Enabled = true;
        var i = 0;
        while (!_hasPath)
        {
            var goal = _targets[i];
            // A destination the agent refuses (not a number) leaves its old path, which must not count.
            if (goal.IsEnable && agent.SetDestination(goal.GetTransform().Position))
            {
                while (agent.PathPending) yield return new WaitForEndOfFrame();
                if (goal.IsEnable && Usable(agent))
                {
                    _hasPath = true;
                    break;
                }
            }
            i = (i + 1) % _targets.Count;
            yield return new WaitForEndOfFrame();
        }
        _mSearch = null;
        delegateOnFoundPath?.Invoke(_targets[i].GetTransform().SceneObject);
    }

    IEnumerator SearchPathRoutine(NavMeshAgent agent, Vector3 targetPoint, DelegateDefine.DelegateWithBool? callback)
    {
        _hasPath = false;
        agent.Enabled = true;
        var planned = agent.SetDestination(targetPoint);
        yield return new WaitForEndOfFrame();
        while (agent.PathPending) yield return new WaitForEndOfFrame();
        var found = planned && Usable(agent);
        if (found) _hasPath = true;
        callback?.Invoke(found);
    }
}
