/*
 * Answers ray and closest-point queries for a sphere, using a world centre and radius derived from
 * the transform on each read.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    [SerializeField] float _Radius = 0.5f;

    public float Radius { get => _Radius; set => _Radius = value; }

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal float WorldRadius
    {
        get
        {
            // Absolute values keep mirrored scales positive, and the largest axis wins: radius 0.5
            // at scale (1, -3, 2) gives 1.5.
            var s = Vector3.Abs(Transform.LossyScale);
            return _Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override float MinExtent => WorldRadius * 2;

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        normal = default;
        distance = 0;
        var m = origin - c;
        float cc = m.LengthSquared() - r * r;
        // An origin inside or on the sphere hits at distance 0, with the normal facing back along
        // the ray.
        if (cc <= 0)
        {
            normal = -dir;
            return true;
        }
        float b = Vector3.Dot(m, dir);
        // Needs a unit-length dir. From 5 units away, aimed at the centre of a radius 1 sphere: b
        // = -5, cc = 24, disc = 1, distance 4.
        float disc = b * b - cc;
        if (b > 0 || disc < 0)
            return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance)
            return false;
        normal = Vector3.Normalize(origin + dir * distance - c);
        return true;
    }

    internal override Vector3 ClosestPoint(Vector3 p, out bool inside, out Vector3 outward)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var d = p - c;
        float len = d.Length();
        // At the centre no direction exists, so up is chosen instead of dividing by almost zero.
        outward = len > 1e-7f ? d / len : Vector3.UnitY;
        inside = len <= r;
        return c + outward * r;
    }
}
