using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A 3D collision shape. Ray casts see every enabled collider of an active object; bodies collide with colliders
/// that do not move under physics themselves (static ones and those on kinematic bodies).
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool _IsTrigger;
    [SerializeField] Vector3 _Center;

    internal PhysicsWorld3D? World;

    public bool IsTrigger { get => _IsTrigger; set => _IsTrigger = value; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _Center; set => _Center = value; }

    /// <summary>The nearest enabled body on this object or a parent, or null when static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var rb in t.SceneObject.GetComponents<Rigidbody>())
                    if (rb.EnableCalled)
                        return rb;
            return null;
        }
    }

    /// <summary>World-space ray test; distance along the unit direction.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The closest point of the shape to p (p itself when inside) and whether p is inside.</summary>
    internal abstract Vector3 ClosestPoint(Vector3 p, out bool inside, out Vector3 outward);

    /// <summary>Rough size, for choosing sub-steps.</summary>
    internal abstract float MinExtent { get; }

    internal Matrix4x4 LocalToWorld => Transform.LocalToWorldMatrix;

    protected internal override void OnEnable() => PhysicsWorld3D.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>Ray test in the shape's local space (scale included), mapped back to world distance and normal.</summary>
    protected bool LocalRaycast(Vector3 origin, Vector3 dir, float maxDistance, LocalCast cast, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv))
            return false;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        if (!cast(o, d, out float t, out var localNormal))
            return false;
        // t is in units of the local direction, which spans the same world length as dir: t is world distance.
        if (t > maxDistance)
            return false;
        distance = t;
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -dir;
        return true;
    }

    protected delegate bool LocalCast(Vector3 origin, Vector3 dir, out float t, out Vector3 normal);
}
