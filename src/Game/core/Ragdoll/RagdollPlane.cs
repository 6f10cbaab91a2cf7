using System.Numerics;
using Engine;
using Engine.Physics;

namespace App.Core;

/// <summary>
/// Keeps a ragdoll on the drawing plane, as the flat figure it is drawn as: before each physics step every part
/// of the <see cref="RagdollToggle"/> on this object is put back on its starting depth, loses its speed along z,
/// and keeps only its turn about z.
/// </summary>
public sealed class RagdollPlane : Component
{
    RagdollToggle? _mToggle;
    float[] _mDepths = [];

    protected override void OnStart()
    {
        _mToggle = GetComponent<RagdollToggle>();
        _mDepths = _mToggle?.Rigidbodies.Select(b => b.Transform.Position.Z).ToArray() ?? [];
    }

    protected override void OnPhysicsStep()
    {
        if (_mToggle is not { IsRagdoll: true } toggle) return;
        var bodies = toggle.Rigidbodies;
        for (var i = 0; i < bodies.Count && i < _mDepths.Length; i++)
        {
            var body = bodies[i];
            if (body.IsDestroyed || body.IsKinematic) continue;
            var t = body.Transform;
            var right = t.Right;
            var angle = MathF.Atan2(right.Y, right.X);
            t.SetPositionAndRotation(t.Position with { Z = _mDepths[i] }, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
            body.Velocity = body.Velocity with { Z = 0f };
            body.AngularVelocity = new Vector3(0f, 0f, body.AngularVelocity.Z);
        }
    }
}
