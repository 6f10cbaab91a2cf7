/*
 * Answers ray and closest-point queries for a box by working in the collider's local space, where
 * the box is axis-aligned, and mapping the results back to the world. A ray passes through
 * LocalRaycast, which hands the local ray to SlabCast. Contact probes call ClosestPoint for a
 * surface point and the direction to push along. Size is in local units, so the transform's scale
 * applies on top of it.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 _Size = Vector3.One;

    public Vector3 Size { get => _Size; set => _Size = value; }

    internal override float MinExtent
    {
        get
        {
            var s = Vector3.Abs(_Size * Transform.LossyScale);
            return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        }
    }

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        LocalRaycast(origin, dir, maxDistance, SlabCast, out distance, out normal);

    bool SlabCast(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        var min = Center - _Size / 2;
        var max = Center + _Size / 2;
        float enter = 0, exit = float.MaxValue;
        // These values stand when the ray starts inside: no entry lies beyond 0, so the hit is at
        // 0 and faces back along the ray.
        n = -d;
        t = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi)
                    return false;
                continue;
            }
            // With faces at -0.5 and 0.5, an origin of -2 and a direction of 1 give t1 = 1.5 and
            // t2 = 2.5.
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            var face = Vector3.Zero;
            face[axis] = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                face[axis] = 1;
            }
            if (t1 > enter)
            {
                enter = t1;
                n = face;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }
        t = enter;
        return true;
    }

    internal override Vector3 ClosestPoint(Vector3 p, out bool inside, out Vector3 outward)
    {
        var m = LocalToWorld;
        Matrix4x4.Invert(m, out var inv);
        var local = Vector3.Transform(p, inv);
        var half = _Size / 2;
        var rel = local - Center;
        var clamped = Vector3.Clamp(rel, -half, half);
        inside = clamped == rel;
        if (!inside)
        {
            var world = Vector3.Transform(clamped + Center, m);
            var away = p - world;
            outward = away.LengthSquared() > 0 ? Vector3.Normalize(away) : Vector3.UnitY;
            return world;
        }
        // Inside: leave through the nearest face (measured in world units).
        var scale = Vector3.Abs(Transform.LossyScale);
        float best = float.MaxValue;
        int bestAxis = 1;
        float sign = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            // Scale turns local gaps into world ones: for half sizes 0.5, rel (0.3, 0.4, 0) and
            // scale (1, 10, 1), X is 0.2 away and Y is 1, so X wins.
            float toHi = (half[axis] - rel[axis]) * scale[axis];
            float toLo = (rel[axis] + half[axis]) * scale[axis];
            if (toHi < best) { best = toHi; bestAxis = axis; sign = 1; }
            if (toLo < best) { best = toLo; bestAxis = axis; sign = -1; }
        }
        var surface = rel;
        surface[bestAxis] = sign * half[bestAxis];
        var localNormal = Vector3.Zero;
        localNormal[bestAxis] = sign;
        // The transposed inverse keeps the normal perpendicular to the face under uneven scale.
        outward = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inv)));
        return Vector3.Transform(surface + Center, m);
    }
}
