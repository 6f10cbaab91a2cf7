/*
 * Places objects in a hierarchy and converts between local and world space. Setters store only
 * local values, a world setter first converting through the parent, and then mark this transform
 * and its descendants dirty. Matrices and world rotations are rebuilt on the next read, which
 * pulls on the parent's cached values first. Re-parenting also keeps the scene's root list and the
 * object's root scene in step with the parent link, then lets the lifecycle re-evaluate whether
 * the object is active.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale relative to the parent. Left-handed, Y up, Z forward. World values are derived
/// through the parent chain and cached until something above changes.
/// </summary>
public class Transform : Component
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// This matrix and the world rotation are valid only while _dirty is false, so read them
    /// through members that call Refresh first.
    /// </summary>
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    /// <summary>
    /// One counter serves all transforms, so a new version also differs from those recently given
    /// to other transforms. Compare versions for equality, not as a count of changes.
    /// </summary>
    static int s_versionCounter;

    internal Transform() { }

    /// <summary>Changes whenever this transform's world pose may have changed (own or any parent's change).</summary>
    public int Version { get; private set; } = NextVersion();

    static int NextVersion() => Interlocked.Increment(ref s_versionCounter);

    public Transform? Parent => _parent;
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// Inverted anew on each call. A matrix that cannot be inverted, such as one with a zero scale,
    /// yields identity, so world points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // With an unrotated, unscaled parent at (5,0,0), setting (7,0,0) stores a local position
        // of (2,0,0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // The product applies its right-hand rotation first, so the parent's inverse goes on the
        // left to cancel the parent's turn.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated, so length survives scaling. TransformVector below applies scale
    /// as well but not translation, and TransformPoint applies all three.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees in local space (or world space).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // Multiplying q on the left turns about world axes after the current rotation; on the
        // right, it turns about the object's own axes.
        var q = Rotations.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- hierarchy ----------------------------------------------------------------------------------------

    /// <summary>
    /// Moves under a new parent (null: to the root of the scene it belongs to). With worldPositionStays the world
    /// pose is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before anything is changed, so a throw leaves the hierarchy intact.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{SceneObject.Name} cannot become a child of its own descendant {parent!.SceneObject.Name}");

        // World values and the scene are read before unlinking because both are found through the
        // old parent.
        var owner = SceneObject;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var formerScene = owner.Scene;

        if (_parent is null) formerScene?.RemoveRoot(owner);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            owner.RootScene = formerScene;
            // AddRoot would return early here, since RootScene already names this scene, and the
            // object would be missing from the root list. A detached object has no scene and
            // simply becomes a detached root.
            formerScene?.AddRootRaw(owner);
        }
        else
        {
            owner.RootScene = null;
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            // Fields are written directly, so the one MarkDirty below covers all three.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 becomes a local 3.
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        ParentChanged();
        // Runs last, so activation is decided with the new parent, scene and pose already in
        // place.
        Lifecycle.Refresh(owner);
    }

    /// <summary>
    /// Only cuts the parent link: no dirty marking, root list change or lifecycle refresh happens
    /// here.
    /// </summary>
    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Hook for subclasses (layout) when the parent changes.</summary>
    protected virtual void ParentChanged() { }

    /// <summary>
    /// A near-zero divisor returns the world value itself, avoiding infinity or NaN in the local
    /// scale.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        _parent._children.Remove(this);
        // The clamp uses the count after removal. With three children, int.MaxValue becomes 2,
        // which inserts at the end.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by a path of names "A/B/C"; null if none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "A//B" equals "A/B".
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with the name wins and the search never backtracks: if two children
            // are named A and only the second holds B, "A/B" gives null.
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    // ---- caching ------------------------------------------------------------------------------------------

    void MarkDirty()
    {
        Version = NextVersion();
        _dirty = true;
        MarkChildrenDirty();
    }

    // A clean child implies a clean parent (refreshing a child refreshes its parents first), so a dirty
    // child's subtree is already dirty and the walk can stop there.
    void MarkChildrenDirty()
    {
        foreach (var c in _children)
        {
            // Renewed before the dirty test, so a direct child gets a new version even if its pose
            // was not read since the last change.
            c.Version = NextVersion();
            if (c._dirty) continue;
            c._dirty = true;
            c.MarkChildrenDirty();
        }
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation.
        // With scale 2 and position (1,0,0), the local point (1,0,0) maps to (3,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's property refreshes it first, which upholds the rule that a
            // clean child has a clean parent.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
