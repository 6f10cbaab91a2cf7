using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Physics;

namespace Engine.ParticleWater;

/// <summary>
/// Sprays particles made from a template out along its up axis, one every interval, until a count is spawned
/// or the break-loop flag is set. New particles take the fill colour. Particles that were put away are used
/// again. When one of its particles starts touching another particle, the method named in content on the
/// receiver component is called with (its particle, the other), and <see cref="ParticlesCollided"/> is raised.
/// </summary>
public sealed class WaterSpawner2D : Component
{
    [SerializeField] SceneObject? _Particle = null;
    [SerializeField] float _Interval = 0.03f;
    [SerializeField] float _Lifetime = 0f;
    [SerializeField] bool _SpawnOnStart = false;
    [SerializeField] Component? _CollisionReceiver = null;
    [SerializeField] string _CollisionMethod = "";

    /// <summary>Launch speed in units per second.</summary>
    public float Speed = 10f;
    public int DefaultCount = 50;
    public bool IsSpawning;
    /// <summary>Set to end the spawning loop at its next particle.</summary>
    public bool BreakLoop;
    public Color FillColor = Color.White;

    readonly List<MetaballParticle2D> _mParticles = [];
    RoutineHandle? _mLoop;
    MethodInfo? _mReceiverMethod;

    public event Action<SceneObject, SceneObject>? ParticlesCollided;

    /// <summary>The template each particle is made from (a body, a collider and a renderer, usually).</summary>
    public SceneObject? Particle { get => _Particle; set => _Particle = value; }

    /// <summary>Seconds between two particles.</summary>
    public float Interval { get => _Interval; set => _Interval = MathF.Max(0f, value); }

    /// <summary>Seconds each new particle lives; 0 or less: until put away.</summary>
    public float Lifetime { get => _Lifetime; set => _Lifetime = value; }

    public IReadOnlyList<MetaballParticle2D> Particles => _mParticles;

    public int ActiveCount => _mParticles.Count(p => !p.IsDestroyed && p.SceneObject.ActiveSelf);

    protected internal override void OnCreate() => SetCollisionReceiver(_CollisionReceiver, _CollisionMethod);

    /// <summary>Calls <paramref name="method"/>(its particle, the other) on <paramref name="receiver"/> for each particle collision.</summary>
    public void SetCollisionReceiver(Component? receiver, string method)
    {
        _CollisionReceiver = receiver;
        _CollisionMethod = method ?? "";
        _mReceiverMethod = null;
        if (receiver is null || _CollisionMethod.Length == 0) return;
        _mReceiverMethod = receiver.GetType().GetMethod(_CollisionMethod, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            [typeof(SceneObject), typeof(SceneObject)]);
        if (_mReceiverMethod is null)
            Log.Error($"WaterSpawner2D: {receiver} has no method {_CollisionMethod}(SceneObject, SceneObject) for {SceneObject.Name}'s collisions");
    }

    protected internal override void OnStart()
    {
        if (_SpawnOnStart) StartSpawning(DefaultCount);
    }

    /// <summary>Spawns <paramref name="count"/> particles, one an interval, unless the break-loop flag ends it sooner.</summary>
    public void StartSpawning(int count)
    {
        StopRoutine(_mLoop);
        BreakLoop = false;
        IsSpawning = true;
        _mLoop = StartRoutine(Spawn(count));
    }

    IEnumerator Spawn(int count)
    {
        var between = new WaitForSeconds(_Interval);
        for (var i = 0; i < count && !BreakLoop; i++)
        {
            SpawnOne();
            yield return between;
        }
        IsSpawning = false;
        _mLoop = null;
    }

    /// <summary>
    /// One particle at the spawner (or at <paramref name="at"/>, a world point), moving along the spawner's up axis
    /// at <see cref="Speed"/>; null without a template.
    /// </summary>
    public MetaballParticle2D? SpawnOne(Vector3? at = null)
    {
        if (_Particle is null)
        {
            Log.Warning($"WaterSpawner2D: {SceneObject.Name} has no particle template");
            return null;
        }
        // A loop, not LINQ: a pour asks for one particle every interval.
        MetaballParticle2D? particle = null;
        foreach (var spare in _mParticles)
            if (!spare.IsDestroyed && !spare.SceneObject.ActiveSelf)
            {
                particle = spare;
                break;
            }
        if (particle is null)
        {
            var made = Instantiate(_Particle, Transform.Parent);
            particle = made.GetComponent<MetaballParticle2D>() ?? made.AddComponent<MetaballParticle2D>();
            particle.Spawner = this;
            _mParticles.Add(particle);
        }
        var p = at ?? Transform.Position;
        particle.Transform.SetPositionAndRotation(p, Quaternion.Identity);
        particle.SceneObject.SetActive(true);
        particle.Revive(FillColor, _Lifetime);
        if (particle.GetComponent<Rigidbody2D>() is { } body)
        {
            var up = Transform.Up;
            body.Velocity = new Vector2(up.X, up.Y) * Speed;
        }
        return particle;
    }

    internal void ReportCollision(SceneObject own, SceneObject other)
    {
        ParticlesCollided?.Invoke(own, other);
        if (_mReceiverMethod is null || _CollisionReceiver is not { IsDestroyed: false } receiver) return;
        try
        {
            _mReceiverMethod.Invoke(receiver, [own, other]);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            EngineContext.Current.ReportError($"{receiver}.{_CollisionMethod}", inner);
        }
    }
}
