using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>Swaps this object's 2D body and collider for a 3D mesh collider of its mesh (stages bind it to their own events).</summary>
public sealed class SFColliderDimensionConverter : Component
{
    public void Convert() => StartRoutine(Converting());

    IEnumerator Converting()
    {
        Destroy(GetComponent<Rigidbody2D>());
        Destroy(GetComponent<Collider2D>());
        yield return null;
        if (GetComponent<MeshFilter>() is not { } filter) yield break;
        var collider = filter.SceneObject.AddComponent<MeshCollider>();
        collider.SharedMesh = filter.SharedMesh;
    }
}
