using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace App.Tarsk;

/// <summary>
/// One water particle. Simulated while rented; reports every physics step on which no camera sees it, so its
/// launcher can send it back to the pool.
/// </summary>
public sealed class WaterView : Component
{
    public const string TemplatePath = "Water/1";

    [SerializeField] Rigidbody2D? _mRigidbody = null;
    [SerializeField] Renderer? _mRenderer = null;
    [SerializeField] Collider2D? _mCollider = null;
    [SerializeField] ParticleSystem[] _mHitParticles = [];
    [SerializeField] AudioSource? _HitSound = null;
    [SerializeField] float _Friction = 0.02f;
    [SerializeField] float _Bounciness = 0.05f;
    bool _mAlreadyHit;
    bool _mSimulating;
    readonly Subject<Unit> _mInvisible = new();

    public Rigidbody2D? Body => _mRigidbody;

    public Collider2D? Collider => _mCollider;

    public bool AlreadyHit => _mAlreadyHit;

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

    public Observable<Unit> StartSimulate()
    {
        if (_mRigidbody is not null) _mRigidbody.BodyType = RigidbodyType2D.Dynamic;
        _mSimulating = true;
        return _mInvisible;
    }

    public void StopSimulate()
    {
        _mSimulating = false;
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
        if (_mSimulating && (_mRenderer is null || !_mRenderer.IsVisible)) _mInvisible.OnNext(Unit.Default);
    }

    protected override void OnCollisionBegin2D(Collision2D collision)
    {
        if (_mAlreadyHit || collision.OtherCollider is not { } other || other.SceneObject.Tag == InspectorData.Tag.Water) return;
        // Never cleared, not even in the pool: a particle splashes once in its life.
        _mAlreadyHit = true;
        var contact = collision.ContactCount > 0 ? collision.GetContact(0).Point : new Vector2(Transform.Position.X, Transform.Position.Y);
        var at = new Vector3(contact.X, contact.Y, 0);
        foreach (var ps in _mHitParticles)
        {
            if (ps is null) continue;
            var t = ps.Transform;
            var look = at - t.Position;
            if (look.LengthSquared() > 1e-10f) t.Rotation = Rotations.LookRotation(look, new Vector3(0, 0, -1));
            t.LocalEulerAngles += new Vector3(180, 0, 0);
            t.Position = at;
            ps.Play();
        }
        _HitSound?.Play();
    }

    protected override void OnDestroy() => _mInvisible.Dispose();
}
