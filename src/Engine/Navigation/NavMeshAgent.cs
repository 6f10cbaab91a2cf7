using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Plans paths over the walkable areas and, unless stopped, walks its object along them at <see cref="Speed"/>.
/// Setting a destination starts a plan that completes after this frame's updates, or over several frames when
/// the search is long; <see cref="PathPending"/> is true until then.
/// </summary>
public sealed class NavMeshAgent : Component
{
    [SerializeField] float _Speed = 3.5f;
    [SerializeField] float _StoppingDistance;
    [SerializeField] bool _UpdatePosition = true;

    NavPlanner? _planner;
    Vector3 _destination;
    int _nextCorner = 1;

    public float Speed { get => _Speed; set => _Speed = MathF.Max(0, value); }

    /// <summary>The agent stops walking this close to the end of its path.</summary>
    public float StoppingDistance { get => _StoppingDistance; set => _StoppingDistance = MathF.Max(0, value); }

    /// <summary>When false the agent only plans; something else moves the object.</summary>
    public bool UpdatePosition { get => _UpdatePosition; set => _UpdatePosition = value; }

    public bool IsStopped { get; set; }

    public bool PathPending => _planner != null;

    public NavMeshPath Path { get; private set; } = new();

    public bool HasPath => Path.Corners.Length > 0 && Path.Status != NavMeshPathStatus.PathInvalid;

    public NavMeshPathStatus PathStatus => Path.Status;

    public Vector3 Destination { get => _destination; set => SetDestination(value); }

    public Vector3 Velocity { get; private set; }

    /// <summary>Length still to walk along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            var corners = Path.Corners;
            if (corners.Length == 0)
                return 0;
            float sum = 0;
            var from = Transform.Position;
            for (int i = Math.Min(_nextCorner, corners.Length - 1); i < corners.Length; i++)
            {
                sum += Vector3.Distance(from, corners[i]);
                from = corners[i];
            }
            return sum;
        }
    }

    /// <summary>Starts planning to target; false when the agent is not enabled or the target is not finite.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: a destination can only be set on an enabled agent");
            return false;
        }
        if (!float.IsFinite(target.X + target.Y + target.Z))
            return false;
        _destination = target;
        var world = NavigationWorld.For(EngineContext.Current);
        _planner = world.Plan(Transform.Position, target);
        world.Queue(this);
        return true;
    }

    public void ResetPath()
    {
        CancelPlan();
        Path = new NavMeshPath();
        Velocity = Vector3.Zero;
    }

    /// <summary>Places the agent without walking (snapped onto the walkable area when close to it).</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
    }

    internal bool AdvancePlan(int budget)
    {
        if (_planner == null)
            return true;
        if (!_planner.Advance(budget))
            return false;
        Path = new NavMeshPath { Status = _planner.Status, Corners = _planner.Corners.ToArray() };
        _nextCorner = 1;
        _planner = null;
        return true;
    }

    void CancelPlan()
    {
        if (_planner == null)
            return;
        _planner = null;
        NavigationWorld.For(EngineContext.Current).Cancel(this);
    }

    protected internal override void OnUpdate()
    {
        Velocity = Vector3.Zero;
        if (!_UpdatePosition || IsStopped || !HasPath || PathPending)
            return;
        var corners = Path.Corners;
        if (RemainingDistance <= _StoppingDistance)
            return;
        float step = _Speed * Time.DeltaTime;
        var pos = Transform.Position;
        var start = pos;
        while (step > 0 && _nextCorner < corners.Length)
        {
            var target = corners[_nextCorner];
            float d = Vector3.Distance(pos, target);
            if (d <= step)
            {
                pos = target;
                step -= d;
                _nextCorner++;
            }
            else
            {
                pos += (target - pos) / d * step;
                step = 0;
            }
        }
        Transform.Position = pos;
        if (Time.DeltaTime > 0)
            Velocity = (pos - start) / Time.DeltaTime;
    }

    protected internal override void OnDisable()
    {
        // A disabled agent keeps its last path for reading but plans and walks no more.
        CancelPlan();
        Velocity = Vector3.Zero;
    }
}
