/*
 * Each query turns a fixture's geometry into world space and switches on its shape type. A cast
 * treats the moving circle as a plain ray by adding its radius to the shape, so polygons, edges
 * and chains come down to the ray tests RayConvex and RayCapsule, and circles to RayCircle.
 * RayCapsule is itself built from two end circles and two offset sides. Overlap tests compare
 * squared distances to the closest point instead. Nothing is kept between calls, and the cast
 * direction must have unit length, because the ray parameter t is returned directly as a distance.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Exact ray, circle-cast and overlap tests against one fixture in world space. Ours rather than Aether's, because
/// Aether ignores edge radius in ray casts, reports hits unordered and has no shape cast.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Casts a circle of <paramref name="radius"/> (0 for a ray) from origin along the unit direction. On a hit gives
    /// the distance travelled, the surface point and the normal facing the caster. Starting inside gives 0.
    /// </summary>
    public static bool Cast(Fixture f, Vector2 origin, Vector2 dir, float maxDistance, float radius,
        out float distance, out Vector2 point, out Vector2 normal)
    {
        // These are starting values for the nearest-hit searches below. Some branches overwrite
        // distance even on a miss, so the out values mean something only when the result is true.
        distance = float.MaxValue;
        point = normal = default;
        var body = f.Body;
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var c = body.GetWorldPoint(circle.Position).ToNumerics();
                float r = circle.Radius;
                if (!RayCircle(origin, dir, c, r + radius, out distance) || distance > maxDistance)
                    return false;
                var centre = origin + dir * distance;
                // At distance 0 the cast began inside, where no entry side exists, so the normal
                // simply opposes the direction. SafeNormal covers a centre that coincides with c.
                normal = distance == 0 ? -dir : SafeNormal(centre - c, -dir);
                point = c + normal * r;
                return true;
            }
            case PolygonShape polygon:
            {
                var verts = World(body, polygon);
                float skin = SkinOf(polygon);
                // From here radius is the cast radius plus the polygon's own skin; the skin is
                // taken off again when the point is computed.
                radius += skin;
                bool hit = false;
                // This tests the bare polygon. It settles plain rays and casts starting inside; a
                // thicker cast normally touches an edge capsule sooner.
                if (RayConvex(origin, dir, verts, out float t, out var faceNormal) && t <= maxDistance)
                {
                    distance = t;
                    normal = faceNormal;
                    hit = true;
                }
                // A circle can touch a side or corner although its centre's path misses the
                // polygon, so each edge is also tried as a capsule. The strict comparison with
                // distance keeps the nearest hit, whichever test found it.
                if (radius > 0)
                    for (int i = 0; i < verts.Length; i++)
                        if (RayCapsule(origin, dir, verts[i], verts[(i + 1) % verts.Length], radius, out float tc) && tc < distance && tc <= maxDistance)
                        {
                            distance = tc;
                            hit = true;
                            var centre = origin + dir * tc;
                            var closest = ClosestOnSegment(verts[i], verts[(i + 1) % verts.Length], centre);
                            normal = SafeNormal(centre - closest, -dir);
                        }
                if (!hit)
                    return false;
                if (distance == 0)
                    normal = -dir;
                // Steps back from the circle's centre by the cast radius alone, which leaves the
                // skin as part of the surface. For a square of half-size 1 at the origin, a circle
                // of radius 0.5 cast from (-5, 0) along +x stops at distance 3.5 with its centre
                // at (-1.5, 0), giving the point (-1, 0).
                point = origin + dir * distance - normal * (radius - skin);
                return true;
            }
            case EdgeShape edge:
                return CastSegment(body.GetWorldPoint(edge.Vertex1).ToNumerics(), body.GetWorldPoint(edge.Vertex2).ToNumerics(),
                    edge.Radius, origin, dir, maxDistance, radius, out distance, out point, out normal);
            case ChainShape chain:
            {
                bool any = false;
                // Only consecutive vertices are joined, so a closed outline must repeat its first
                // vertex at the end. All segments are tried because the first one hit in list
                // order need not be the nearest.
                for (int i = 0; i + 1 < chain.Vertices.Count; i++)
                {
                    if (CastSegment(body.GetWorldPoint(chain.Vertices[i]).ToNumerics(), body.GetWorldPoint(chain.Vertices[i + 1]).ToNumerics(),
                            chain.Radius, origin, dir, maxDistance, radius, out float d, out var p, out var n) && d < distance)
                    {
                        (distance, point, normal) = (d, p, n);
                        any = true;
                    }
                }
                return any;
            }
        }
        return false;
    }

    /// <summary>
    /// Shared by edges and chains. Their radius is used whole as skin, without the cut-off SkinOf
    /// applies to polygons.
    /// </summary>
    static bool CastSegment(Vector2 a, Vector2 b, float skin, Vector2 origin, Vector2 dir, float maxDistance, float radius,
        out float distance, out Vector2 point, out Vector2 normal)
    {
        point = normal = default;
        if (!RayCapsule(origin, dir, a, b, skin + radius, out distance) || distance > maxDistance)
            return false;
        var centre = origin + dir * distance;
        var closest = ClosestOnSegment(a, b, centre);
        if (distance == 0)
            normal = -dir;
        else if (Vector2.DistanceSquared(centre, closest) < 1e-12f)
        {
            // With no skin and no cast radius the hit lies on the segment itself, so centre minus
            // closest has no usable direction. The segment's perpendicular is used, turned to face
            // the caster.
            var e = b - a;
            normal = SafeNormal(new Vector2(-e.Y, e.X), -dir);
            if (Vector2.Dot(normal, dir) > 0)
                normal = -normal;
        }
        else
            normal = Vector2.Normalize(centre - closest);
        point = closest + normal * skin;
        return true;
    }

    /// <summary>Whether a circle (radius 0 = a point) overlaps the fixture.</summary>
    public static bool OverlapCircle(Fixture f, Vector2 p, float radius)
    {
        var body = f.Body;
        switch (f.Shape)
        {
            case CircleShape circle:
            {
                var c = body.GetWorldPoint(circle.Position).ToNumerics();
                float r = circle.Radius + radius;
                // Touching counts as overlapping, here and in the other shapes.
                return Vector2.DistanceSquared(p, c) <= r * r;
            }
            case PolygonShape polygon:
            {
                var verts = World(body, polygon);
                // The edge distances below can't recognise a point deep inside, so the interior is
                // tested first.
                if (InsideConvex(verts, p))
                    return true;
                radius += SkinOf(polygon);
                if (radius <= 0)
                    return false;
                for (int i = 0; i < verts.Length; i++)
                    if (Vector2.DistanceSquared(ClosestOnSegment(verts[i], verts[(i + 1) % verts.Length], p), p) <= radius * radius)
                        return true;
                return false;
            }
            case EdgeShape edge:
            {
                float r = edge.Radius + radius;
                var c = ClosestOnSegment(body.GetWorldPoint(edge.Vertex1).ToNumerics(), body.GetWorldPoint(edge.Vertex2).ToNumerics(), p);
                return Vector2.DistanceSquared(c, p) <= r * r;
            }
            case ChainShape chain:
            {
                float r = chain.Radius + radius;
                for (int i = 0; i + 1 < chain.Vertices.Count; i++)
                {
                    var c = ClosestOnSegment(body.GetWorldPoint(chain.Vertices[i]).ToNumerics(), body.GetWorldPoint(chain.Vertices[i + 1]).ToNumerics(), p);
                    if (Vector2.DistanceSquared(c, p) <= r * r)
                        return true;
                }
                return false;
            }
        }
        return false;
    }

    /// <summary>The rounded skin counts only where it was asked for (edge capsules), not Aether's default 0.01.</summary>
    static float SkinOf(PolygonShape polygon) => polygon.Radius > 0.0101f ? polygon.Radius : 0;

    /// <summary>
    /// Allocates a new array on each call. Rotation and translation keep the winding, which
    /// InsideConvex and RayConvex depend on.
    /// </summary>
    static Vector2[] World(Body body, PolygonShape polygon)
    {
        var verts = new Vector2[polygon.Vertices.Count];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = body.GetWorldPoint(polygon.Vertices[i]).ToNumerics();
        return verts;
    }

    /// <summary>
    /// Avoids dividing by a length near zero, which would give a NaN or meaningless normal.
    /// </summary>
    static Vector2 SafeNormal(Vector2 v, Vector2 fallback)
    {
        float len = v.Length();
        return len > 1e-7f ? v / len : fallback;
    }

    /// <summary>
    /// The point must not lie to the right of any edge, so the vertices have to be convex and
    /// counter-clockwise. Points on the boundary count as inside.
    /// </summary>
    static bool InsideConvex(Vector2[] ccw, Vector2 p)
    {
        for (int i = 0; i < ccw.Length; i++)
            if (PolygonDecomposer.Cross(ccw[(i + 1) % ccw.Length] - ccw[i], p - ccw[i]) < 0)
                return false;
        return true;
    }

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        float len2 = e.LengthSquared();
        if (len2 < 1e-12f)
            return a;
        // The projection is clamped to the ends: for a = (0, 0), b = (4, 0) and p = (6, 3), t is
        // 24 / 16 = 1.5, clamped to 1, which gives (4, 0).
        float t = Math.Clamp(Vector2.Dot(p - a, e) / len2, 0, 1);
        return a + e * t;
    }

    /// <summary>First t ≥ 0 where origin + dir·t is within r of c; 0 when it starts inside.</summary>
    internal static bool RayCircle(Vector2 o, Vector2 dir, Vector2 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        // Solves t² + 2bt + cc = 0, which has this short form only for a unit direction. From (-5,
        // 0) along +x to a unit circle at the origin, cc = 24, b = -5 and disc = 1, so t = 5 - 1 =
        // 4.
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0)
            return true;
        float b = Vector2.Dot(m, dir);
        // The start is outside and heading away from the centre, so both roots would be negative.
        if (b > 0)
            return false;
        float disc = b * b - cc;
        if (disc < 0)
            return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>Ray against a segment thickened by r (a capsule); 0 when starting inside.</summary>
    internal static bool RayCapsule(Vector2 o, Vector2 dir, Vector2 a, Vector2 b, float r, out float t)
    {
        t = float.MaxValue;
        if (Vector2.DistanceSquared(ClosestOnSegment(a, b, o), o) <= r * r)
        {
            t = 0;
            return true;
        }
        bool hit = false;
        // The outline is two end circles plus the two sides offset by r, and the smallest t wins.
        // A segment of almost no length has no usable perpendicular and is left to the circles.
        if (RayCircle(o, dir, a, r, out float ta)) { t = ta; hit = true; }
        if (RayCircle(o, dir, b, r, out float tb) && tb < t) { t = tb; hit = true; }
        var e = b - a;
        float len = e.Length();
        if (len > 1e-7f)
        {
            var n = new Vector2(-e.Y, e.X) / len;
            foreach (float side in (ReadOnlySpan<float>)[r, -r])
                if (RaySegment(o, dir, a + n * side, b + n * side, out float ts) && ts < t)
                {
                    t = ts;
                    hit = true;
                }
        }
        return hit;
    }

    /// <summary>
    /// Solves o + dir·t = a + e·s by cross products; s must stay within 0 to 1 to be on the
    /// segment. Parallel rays report no hit, since such a ray enters a capsule through an end
    /// circle.
    /// </summary>
    static bool RaySegment(Vector2 o, Vector2 dir, Vector2 a, Vector2 b, out float t)
    {
        t = 0;
        var e = b - a;
        float denom = PolygonDecomposer.Cross(dir, e);
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        var ao = a - o;
        t = PolygonDecomposer.Cross(ao, e) / denom;
        float s = PolygonDecomposer.Cross(ao, dir) / denom;
        return t >= 0 && s >= 0 && s <= 1;
    }

    /// <summary>Ray against a convex CCW polygon (Cyrus–Beck); normal of the entry face.</summary>
    internal static bool RayConvex(Vector2 o, Vector2 dir, Vector2[] ccw, out float t, out Vector2 normal)
    {
        // The ray is clipped by each face's line, and what remains inside is the span from enter
        // to exit. Starting enter at 0 makes an inside start return 0 and rejects polygons behind
        // the origin. There is no upper limit here, so the caller compares t with its maximum
        // distance.
        float enter = 0, exit = float.MaxValue;
        normal = -dir;
        for (int i = 0; i < ccw.Length; i++)
        {
            var a = ccw[i];
            var e = ccw[(i + 1) % ccw.Length] - a;
            float len = e.Length();
            if (len < 1e-9f)
                continue;
            var n = new Vector2(e.Y, -e.X) / len; // outward for CCW
            float num = Vector2.Dot(n, a - o);
            float den = Vector2.Dot(n, dir);
            if (MathF.Abs(den) < 1e-12f)
            {
                // The ray runs parallel to this face and starts on its outer side, so it can never
                // get in.
                if (num < 0)
                {
                    t = 0;
                    return false;
                }
                continue;
            }
            float s = num / den;
            // A negative den means the ray crosses this face inwards. For a square of half-size 1
            // at the origin and a ray from (-3, 0) along +x, the left face gives -2 / -1 = 2 as
            // enter and the right face 4 / 1 = 4 as exit.
            if (den < 0)
            {
                if (s > enter)
                {
                    enter = s;
                    normal = n;
                }
            }
            else if (s < exit)
                exit = s;
            // Since enter only grows and exit only shrinks, an empty span can't reopen and the
            // remaining faces needn't be tried.
            if (enter > exit)
            {
                t = 0;
                return false;
            }
        }
        t = enter;
        if (enter == 0)
            normal = -dir;
        return true;
    }
}
