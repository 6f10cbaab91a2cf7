/*
 * Owns the list of walkable areas, the grid built from them and the queue of agents waiting for a
 * path. Changes to areas or cell size just drop the grid, and the next read of Grid rebuilds it.
 * Plan hands the current grid to a new planner, which keeps that grid even if a later change
 * replaces it here. AfterUpdate then advances the queued agents in order.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Keeps the planning grid in step with the walkable areas and runs pending path searches after the frame's
/// updates, within a budget, so a long search spreads over frames and agents see <c>PathPending</c> meanwhile.
/// </summary>
internal sealed class NavigationWorld : IEngineSystem
{
    readonly List<NavWalkable> _areas = [];
    readonly List<NavMeshAgent> _pending = [];
    NavGrid? _grid;
    float _cellSize = 0.1f;

    public float SampleDistance { get; set; } = 1f;

    public int Budget { get; set; } = 20_000;

    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "cell size must be positive");
            _cellSize = value;
            _grid = null;
        }
    }

    public static NavigationWorld For(EngineContext ctx) => ctx.GetOrAddSystem(() => new NavigationWorld());

    public void Add(NavWalkable area)
    {
        area.World = this;
        // Enabling an area again must not list it twice.
        if (!_areas.Contains(area))
            _areas.Add(area);
        _grid = null;
    }

    public void Remove(NavWalkable area)
    {
        _areas.Remove(area);
        _grid = null;
    }

    public void MarkDirty() => _grid = null;

    public NavGrid Grid
    {
        get
        {
            // ToArea records the transform version it used, so a difference means the object has
            // changed since the last build.
            if (_grid != null && _areas.Any(a => a.Transform.Version != a.PoseVersion))
                _grid = null;
            return _grid ??= NavGrid.Build(_areas.Select(a => a.ToArea()).ToList(), _cellSize);
        }
    }

    public NavPlanner Plan(Vector3 from, Vector3 to) =>
        new(Grid, new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), SampleDistance);

    public void Queue(NavMeshAgent agent)
    {
        // An agent given a new destination while waiting keeps its place in the queue.
        if (!_pending.Contains(agent))
            _pending.Add(agent);
    }

    public void Cancel(NavMeshAgent agent) => _pending.Remove(agent);

    public void AfterUpdate()
    {
        int budget = Budget;
        while (_pending.Count > 0 && budget > 0)
        {
            var agent = _pending[0];
            int slice = Math.Min(budget, 4096);
            // The whole slice is charged even if the plan needs fewer cells. A budget of 20,000
            // gives four slices of 4096 and one of 3616, so at most five plans finish in a frame.
            // An unfinished agent stays first and takes the next slice.
            budget -= slice;
            if (agent.AdvancePlan(slice))
                _pending.RemoveAt(0);
        }
    }
}
