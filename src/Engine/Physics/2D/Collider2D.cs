using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A 2D collision shape on a scene object. It belongs to the nearest enabled <see cref="Rigidbody2D"/> on its object
/// or a parent; without one it is static. Shape changes are applied before the next physics step or query.
/// </summary>
public abstract class Collider2D : Component
{
    static int s_nextId;

    [SerializeField] bool _IsTrigger;
    [SerializeField] Vector2 _Offset;
    [SerializeField] PhysicsMaterial2D? _SharedMaterial;
    [SerializeField] float _Density = 1f;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld2D? World;
    internal Rigidbody2D? Owner;
    internal Body? AetherBody;
    internal bool OwnsStaticBody;
    internal readonly List<Fixture> Fixtures = [];
    internal readonly List<ContactPair> Pairs = [];
    internal bool ShapeDirty = true;
    internal int PoseVersion;
    internal Matrix3x2 RelativePose;
    internal Vector2 BuiltScale;
    internal bool Sweeping;

    /// <summary>Its body's object is inactive: the fixtures wait on the switched-off body.</summary>
    internal bool Parked;

    /// <summary>The smallest width of a shape built for this collider (what a fast body could pass through).</summary>
    internal float MinExtent = float.MaxValue;

    /// <summary>Every shape built for it is a circle.</summary>
    internal bool Round;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _IsTrigger;
        set { if (_IsTrigger == value) return; _IsTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset { get => _Offset; set { _Offset = value; MarkShapeDirty(); } }

    /// <summary>This collider's own material; when none, the body's; when none either, friction 0.4, no bounce.</summary>
    public PhysicsMaterial2D? SharedMaterial { get => _SharedMaterial; set { _SharedMaterial = value; ApplyMaterial(); } }

    /// <summary>Used for the body's mass only when the body computes its mass from its shapes.</summary>
    public float Density { get => _Density; set { _Density = value; Owner?.MassDirty(); } }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody => Owner;

    public int Layer => SceneObject.Layer;

    /// <summary>Whether the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.Sync();
        foreach (var f in Fixtures)
            if (ShapeQueries.OverlapCircle(f, point, 0))
                return true;
        return false;
    }

    internal PhysicsMaterial2D EffectiveMaterial => _SharedMaterial ?? Owner?.SharedMaterial ?? PhysicsWorld2D.DefaultMaterial;

    internal void ApplyMaterial()
    {
        var m = EffectiveMaterial;
        foreach (var f in Fixtures)
        {
            f.Friction = m.Friction;
            f.Restitution = m.Bounciness;
        }
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        World?.MarkDirty(this);
    }

    /// <summary>Produces the shapes in the object's local space (offset applied, before scale).</summary>
    internal abstract void BuildShapes(ShapeBuilder into);

    protected internal override void OnEnable()
    {
        PhysicsWorld2D.For(EngineContext.Current).Attach(this);
    }

    protected internal override void OnDisable()
    {
        // Deactivated together with its body (a pooled particle): the fixtures stay, switched off with the body.
        if (Owner is { } owner && !owner.SceneObject.ActiveInHierarchy && !SceneObject.IsDestroying)
            World?.ParkCollider(this);
        else
            World?.Detach(this);
    }

    protected internal override void OnDestroy() => World?.Detach(this);
}
