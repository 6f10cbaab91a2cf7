/*
 * Tests rays and probe points against a list of triangles, given as index triples into a vertex
 * list. The data comes from the shared mesh when one is set, otherwise from the arrays stored by
 * SetTriangles. Rays are tested in local space by TriangleCast, while ClosestPoint moves the
 * vertices to world space first, so that its distances are world distances even under uneven
 * scale. Both scan the whole list, so their cost grows with the triangle count.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A triangle mesh (both faces solid for rays); from a <see cref="Mesh"/> or from plain arrays.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Vector3[] _Vertices = [];
    [SerializeField] int[] _Triangles = [];
    Mesh? _sharedMesh;

    /// <summary>When set, its current vertices and triangles are used.</summary>
    public Mesh? SharedMesh { get => _sharedMesh; set => _sharedMesh = value; }

    /// <summary>
    /// Checks everything before changing any field, so a rejected call leaves the collider as it
    /// was. The arrays are copied, and the shared mesh is dropped because it would otherwise take
    /// precedence over them.
    /// </summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("triangle indices come in threes", nameof(triangles));
        foreach (int i in triangles)
            if (i < 0 || i >= vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), i, "triangle index outside the vertices");
        _sharedMesh = null;
        _Vertices = vertices.ToArray();
        _Triangles = triangles.ToArray();
    }

    ReadOnlySpan<Vector3> Vertices => _sharedMesh != null ? _sharedMesh.VertexSpan : _Vertices;

    ReadOnlySpan<int> Triangles => _sharedMesh != null ? _sharedMesh.TriangleSpan : _Triangles;

    /// <summary>
    /// A surface has no thickness to measure. On a dynamic body this value makes FixedStep aim for
    /// at most 0.004 units of travel per sub-step, within its sub-step cap.
    /// </summary>
    internal override float MinExtent => 0.01f;

    internal override bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        LocalRaycast(origin, dir, maxDistance, TriangleCast, out distance, out normal);

    /// <summary>
    /// Solves for the barycentric coordinates u and v and the ray distance t of each triangle,
    /// giving up as soon as one is out of range, and keeps the smallest t.
    /// </summary>
    bool TriangleCast(Vector3 o, Vector3 d, out float best, out Vector3 n)
    {
        best = float.MaxValue;
        n = default;
        var verts = Vertices;
        var tris = Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            // The cast to uint turns a negative index into a huge one, so one comparison covers
            // both ends.
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length)
                continue; // a mesh being rebuilt may be briefly inconsistent
            var a = verts[ia];
            var e1 = verts[ib] - a;
            var e2 = verts[ic] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // The ray is parallel to the triangle's plane, or the triangle has no area; dividing
            // by det would blow up.
            if (MathF.Abs(det) < 1e-12f)
                continue;
            float inv = 1 / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1)
                continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < 0 || u + v > 1)
                continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0 || t >= best)
                continue;
            best = t;
            var face = Vector3.Normalize(Vector3.Cross(e1, e2));
            // Turned against the ray, so either winding gives a normal on the side that was hit.
            n = Vector3.Dot(face, d) > 0 ? -face : face;
        }
        return best < float.MaxValue;
    }

    internal override Vector3 ClosestPoint(Vector3 p, out bool inside, out Vector3 outward)
    {
        var m = LocalToWorld;
        var verts = Vertices;
        var tris = Triangles;
        var best = p;
        float bestD = float.MaxValue;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= verts.Length || (uint)ib >= verts.Length || (uint)ic >= verts.Length)
                continue;
            var c = ClosestOnTriangle(p, Vector3.Transform(verts[ia], m), Vector3.Transform(verts[ib], m), Vector3.Transform(verts[ic], m));
            float d = Vector3.DistanceSquared(c, p);
            if (d < bestD)
            {
                bestD = d;
                best = c;
            }
        }
        inside = false; // a surface, not a volume
        var away = p - best;
        outward = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        return best;
    }

    /// <summary>
    /// Finds which corner, edge or interior region p projects to. The order matters: the edge
    /// formulas rely on the corner cases before them having returned. For a = (0,0,0), b = (2,0,0),
    /// c = (0,2,0) and p = (1,-1,0), d1 = 2, d3 = -2 and vc = -8, so edge ab gives (1,0,0).
    /// </summary>
    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Inside the face, va, vb and vc are unnormalised weights of the three corners; denom
        // makes them sum to 1.
        float denom = 1 / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
