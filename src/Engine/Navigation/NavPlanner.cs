/*
 * Searches a grid for a path from start to goal and reduces it to corner points. The constructor
 * snaps both ends to cells and seeds the open queue, or finishes at once as invalid when the start
 * has no walkable cell near it. Advance is then called until it returns true, with the queue,
 * costs and back links carrying the search from one call to the next. Finish follows the back
 * links, straightens the route and fills Corners and Status, which are meaningful once IsDone is
 * true.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, no corner cutting) that can run in slices: <see cref="Advance"/>
/// expands at most a budget of cells and says whether it has finished, so a large search spreads over frames.
/// The resulting cell path is pulled tight into corner points by line-of-sight checks.
/// </summary>
public sealed class NavPlanner
{
    readonly NavGrid _grid;
    readonly Vector2 _start;
    readonly Vector2 _goal;
    readonly PriorityQueue<int, float> _open = new();
    readonly Dictionary<int, float> _cost = [];
    readonly Dictionary<int, int> _from = [];
    /// <summary>
    /// Cells are stored as z * Width + x, and -1 means none. The best cell is the one found nearest
    /// to the goal so far, where a partial path ends.
    /// </summary>
    int _startCell = -1, _goalCell = -1, _bestCell = -1;
    float _bestDistance = float.MaxValue;
    bool _goalOnArea;

    public bool IsDone { get; private set; }
    public NavMeshPathStatus Status { get; private set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Corners in x-z coordinates with the walkable height: (x, height, z).</summary>
    public IReadOnlyList<Vector3> Corners { get; private set; } = [];

    /// <param name="maxSnap">How far off the area start and goal may lie and still be taken onto it.</param>
    public NavPlanner(NavGrid grid, Vector2 start, Vector2 goal, float maxSnap)
    {
        _grid = grid;
        _start = start;
        _goal = goal;
        if (!float.IsFinite(start.X) || !float.IsFinite(start.Y) || !float.IsFinite(goal.X) || !float.IsFinite(goal.Y)
            || !grid.TryNearest(start, maxSnap, out int sx, out int sz))
        {
            IsDone = true;
            return;
        }
        _startCell = sz * grid.Width + sx;
        var (gx, gz) = grid.CellOf(goal);
        _goalOnArea = grid.IsWalkable(gx, gz);
        // TryNearest tolerates an extra cell of distance, so the centre is measured again here. A
        // goal snapped from beyond maxSnap can still be walked towards, but the plan then counts
        // as partial.
        if (!_goalOnArea && grid.TryNearest(goal, maxSnap, out gx, out gz))
            _goalOnArea = Vector2.Distance(grid.CentreOf(gx, gz), goal) <= maxSnap;
        // With -1 no dequeued cell can match, so the search runs until the queue is empty and ends
        // at the best cell.
        _goalCell = grid.IsWalkable(gx, gz) ? gz * grid.Width + gx : -1;
        _cost[_startCell] = 0;
        _open.Enqueue(_startCell, Heuristic(_startCell));
        Consider(_startCell);
    }

    /// <summary>
    /// Straight-line distance from the cell's centre to the goal as given, in the same units as the
    /// step costs it is added to.
    /// </summary>
    float Heuristic(int cell)
    {
        var c = _grid.CentreOf(cell % _grid.Width, cell / _grid.Width);
        return Vector2.Distance(c, _goal);
    }

    void Consider(int cell)
    {
        float d = Heuristic(cell);
        if (d < _bestDistance)
        {
            _bestDistance = d;
            _bestCell = cell;
        }
    }

    static readonly (int X, int Z, float Cost)[] Steps =
    [
        (1, 0, 1), (-1, 0, 1), (0, 1, 1), (0, -1, 1),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    ];

    /// <summary>Expands up to <paramref name="budget"/> cells; true once the plan is finished.</summary>
    public bool Advance(int budget)
    {
        if (IsDone)
            return true;
        int w = _grid.Width;
        // The queue cannot lower a priority, so a cell reached more cheaply is queued again. Its
        // older entry also uses up budget when dequeued, but finds no neighbour to improve.
        while (budget-- > 0 && _open.TryDequeue(out int cell, out _))
        {
            // Tested on leaving the queue, not on discovery, so cheaper routes still waiting ahead
            // of it are expanded first.
            if (cell == _goalCell)
            {
                Finish(cell, _goalOnArea ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
                return true;
            }
            int cx = cell % w, cz = cell / w;
            float here = _cost[cell];
            foreach (var (dx, dz, stepCost) in Steps)
            {
                int nx = cx + dx, nz = cz + dz;
                if (!_grid.IsWalkable(nx, nz))
                    continue;
                // No squeezing diagonally between two blocked cells.
                if (dx != 0 && dz != 0 && (!_grid.IsWalkable(cx + dx, cz) || !_grid.IsWalkable(cx, cz + dz)))
                    continue;
                int next = nz * w + nx;
                float cost = here + stepCost * _grid.CellSize;
                // With cells of 1, a cell first reached by two straight steps at cost 2 is
                // replaced by a diagonal at about 1.41; equal costs keep the first route.
                if (_cost.TryGetValue(next, out float known) && known <= cost)
                    continue;
                _cost[next] = cost;
                // Must be set before Consider, because Finish may start from the best cell and
                // needs its link back.
                _from[next] = cell;
                _open.Enqueue(next, cost + Heuristic(next));
                Consider(next);
            }
        }
        // Nothing is left to expand, so the goal was not reached and the path ends at the nearest
        // cell found.
        if (_open.Count == 0)
            Finish(_bestCell, NavMeshPathStatus.PathPartial);
        return IsDone;
    }

    void Finish(int endCell, NavMeshPathStatus status)
    {
        IsDone = true;
        Status = status;
        int w = _grid.Width;
        var cells = new List<int>();
        for (int c = endCell; ; c = _from[c])
        {
            cells.Add(c);
            // The start cell has cost 0, so it never gains a back link; the loop has to stop
            // before looking one up.
            if (c == _startCell)
                break;
        }
        cells.Reverse();
        var end = status == NavMeshPathStatus.PathComplete ? _goal : _grid.CentreOf(endCell % w, endCell / w);
        // Checking a point against itself tests its own cell, so an end lying off the area is
        // replaced by the centre of the cell it was snapped to.
        var startPoint = _grid.LineOfSight(_start, _start) ? _start : _grid.CentreOf(_startCell % w, _startCell / w);
        var endPoint = _grid.LineOfSight(end, end) ? end : _grid.CentreOf(endCell % w, endCell / w);

        var points = new List<Vector2> { startPoint };
        // The first and last cells are left out because the exact end points stand in for them.
        // When start and end share a cell, the list is just those two points.
        foreach (var c in cells.Skip(1).SkipLast(1))
            points.Add(_grid.CentreOf(c % w, c / w));
        points.Add(endPoint);
        var pulled = new List<Vector2> { points[0] };
        int anchor = 0;
        while (anchor < points.Count - 1)
        {
            int far = anchor + 1;
            // Tries the farthest point first. If point 0 sees 2 but not 3 or 4, and 2 sees 4, the
            // corners are 0, 2 and 4. The direct neighbour is accepted unchecked, so the loop
            // always moves on.
            for (int j = points.Count - 1; j > anchor + 1; j--)
                if (_grid.LineOfSight(points[anchor], points[j]))
                {
                    far = j;
                    break;
                }
            pulled.Add(points[far]);
            anchor = far;
        }
        if (pulled.Count == 1)
            pulled.Add(pulled[0]);
        Corners = pulled.Select(p =>
        {
            var (x, z) = _grid.CellOf(p);
            float y = _grid.IsWalkable(x, z) ? _grid.HeightAt(x, z) : _grid.HeightAt(_startCell % w, _startCell / w);
            return new Vector3(p.X, y, p.Y);
        }).ToList();
        _open.Clear();
    }
}
