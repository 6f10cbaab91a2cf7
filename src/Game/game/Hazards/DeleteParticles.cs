using Engine;
using Engine.ParticleWater;
using Engine.Physics;

/// <summary>A drain: a particle of the particle-water package that starts touching this object is put away.</summary>
public sealed class DeleteParticles : Component
{
    protected override void OnCollisionBegin2D(Collision2D collision) => Take(collision.OtherCollider);

    protected override void OnTriggerBegin2D(Collider2D other) => Take(other);

    static void Take(Collider2D? other) => other?.SceneObject.GetComponent<MetaballParticle2D>()?.Deactivate();
}
