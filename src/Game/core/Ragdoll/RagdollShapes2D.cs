using System.Numerics;
using Engine;
using Engine.Physics;

namespace App.Core;

/// <summary>
/// Gives every part of the ragdoll on this object a kinematic 2D shape that follows the part while the figure is a
/// ragdoll. The ragdoll lives in the 3D world and would fall through a glass, a stroke or the water; its shapes
/// shove them aside instead, so a falling figure can knock a glass over.
/// </summary>
public sealed class RagdollShapes2D : Component
{
    RagdollToggle? _mToggle;
    readonly List<(Transform Part, Rigidbody2D Shape)> _mShapes = [];
    bool _mFollowing;

    /// <summary>The 2D shapes, one a ragdoll part (there to be looked at; they move only while the figure is a ragdoll).</summary>
    public IReadOnlyList<Rigidbody2D> Shapes => _mShapes.Select(s => s.Shape).ToArray();

    protected override void OnStart()
    {
        _mToggle = GetComponent<RagdollToggle>();
        if (_mToggle is null)
        {
            Log.Error($"RagdollShapes2D: {SceneObject.Name} has no RagdollToggle");
            return;
        }
        foreach (var body in _mToggle.Rigidbodies)
        {
            var holder = new SceneObject(body.SceneObject.Name + "Shape2D", Transform) { Layer = SceneObject.Layer };
            holder.SetActive(false);
            var shape = holder.AddComponent<Rigidbody2D>();
            shape.BodyType = RigidbodyType2D.Kinematic;
            foreach (var collider in body.SceneObject.GetComponents<Collider>())
                AddFlat(holder, collider);
            _mShapes.Add((body.Transform, shape));
        }
    }

    // The figure is drawn flat on z = 0: the 3D shape's cut through that plane is its 2D shape.
    static void AddFlat(SceneObject holder, Collider collider)
    {
        var offset = new Vector2(collider.Center.X, collider.Center.Y);
        switch (collider)
        {
            case BoxCollider box:
                var flatBox = holder.AddComponent<BoxCollider2D>();
                flatBox.Size = new Vector2(box.Size.X, box.Size.Y);
                flatBox.Offset = offset;
                break;
            case SphereCollider sphere:
                var flatCircle = holder.AddComponent<CircleCollider2D>();
                flatCircle.Radius = sphere.Radius;
                flatCircle.Offset = offset;
                break;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_mToggle is null) return;
        var ragdoll = _mToggle.IsRagdoll;
        if (ragdoll != _mFollowing)
        {
            _mFollowing = ragdoll;
            foreach (var (part, shape) in _mShapes)
            {
                // Placed, not moved, when they appear: a move from where they waited would sweep the stage.
                shape.SceneObject.SetActive(ragdoll);
                if (ragdoll) Place(part, shape);
            }
            return;
        }
        if (!ragdoll) return;
        foreach (var (part, shape) in _mShapes)
        {
            if (part.IsDestroyed) continue;
            shape.MovePosition(new Vector2(part.Position.X, part.Position.Y));
            shape.MoveRotation(AngleOf(part));
        }
    }

    static void Place(Transform part, Rigidbody2D shape)
    {
        shape.Position = new Vector2(part.Position.X, part.Position.Y);
        shape.Rotation = AngleOf(part);
    }

    static float AngleOf(Transform part)
    {
        var right = part.Right;
        return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }
}
