using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// One water particle. Simulated while rented; on the first physics step no camera sees it, it stops and goes
/// back to its pool.
/// </summary>
public sealed class WaterView : Component
{
    public const string TemplatePath = "Water/1";

    [SerializeField] Rigidbody2D? _mRigidbody = null;
    [SerializeField] Renderer? _mRenderer = null;
    [SerializeField] Collider2D? _mCollider = null;
    [SerializeField] float _Friction = 0.02f;
    [SerializeField] float _Bounciness = 0.05f;
    WaterPool? _mPool;

    public Rigidbody2D? Body => _mRigidbody;

    public Collider2D? Collider => _mCollider;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, float), PhysicsMaterial2D> Materials = new();

    // Water slides easily; the friction lives here because physics materials are not content assets yet.
    protected override void OnCreate()
    {
        if (_mCollider is not null && _mCollider.SharedMaterial is null)
            _mCollider.SharedMaterial = Materials.GetOrAdd((_Friction, _Bounciness), k => new PhysicsMaterial2D(k.Item1, k.Item2));
    }

    public static SceneObject Create(Transform parent) => Create(parent, null);

    /// <summary>
    /// A new particle under <paramref name="parent"/>. Given a position it is made there, so its body starts
    /// where it will be launched from (a body moved in the frame it was made loses its collider's placement).
    /// </summary>
    public static SceneObject Create(Transform parent, Vector3? position)
    {
        var template = Resources.Load<SceneObject>(TemplatePath) ?? throw new InvalidOperationException("no template " + TemplatePath);
        return position is { } p
            ? Instantiate(template, p, template.Transform.LocalRotation, parent)
            : Instantiate(template, parent, worldPositionStays: false);
    }

    /// <summary>Moves under physics until no camera sees it, then goes back to <paramref name="pool"/>.</summary>
    public void StartSimulate(WaterPool pool)
    {
        if (_mRigidbody is not null) _mRigidbody.BodyType = RigidbodyType2D.Dynamic;
        _mPool = pool;
    }

    public void StopSimulate()
    {
        _mPool = null;
        if (_mRigidbody is null) return;
        _mRigidbody.BodyType = RigidbodyType2D.Kinematic;
        _mRigidbody.Velocity = Vector2.Zero;
        _mRigidbody.AngularVelocity = 0;
    }

    /// <summary>Changes the velocity by exactly <paramref name="force"/>, whatever the mass.</summary>
    public void AddForce(Vector2 force) => _mRigidbody?.AddForce(force * (_mRigidbody?.Mass ?? 1f), ForceMode2D.Impulse);

    public void AddTorque(float power) => _mRigidbody?.AddTorque(power, ForceMode2D.Impulse);

    protected override void OnPhysicsStep()
    {
        if (_mPool is not { } pool || (_mRenderer is not null && _mRenderer.IsVisible)) return;
        StopSimulate();
        pool.Return(this);
    }
}
