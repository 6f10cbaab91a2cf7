using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// A particle's splash and sound where it first hits something other than water. Once in its life, pooled or
/// not: it then switches itself off, so its later touches are not even tracked.
/// </summary>
public sealed class WaterSplash : Component
{
    [SerializeField] ParticleSystem[] _mHitParticles = [];
    [SerializeField] AudioSource? _HitSound = null;

    protected override void OnCollisionBegin2D(Collision2D collision)
    {
        if (collision.OtherCollider is not { } other || other.SceneObject.Tag == InspectorData.Tag.Water) return;
        Enabled = false;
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
}
