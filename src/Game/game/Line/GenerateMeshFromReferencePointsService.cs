/*
 * Walks the points once, computing four corners of a cross-section at each and joining them to the
 * previous point's four as one box. The first point only fills the corners, so fewer than two
 * points give an empty mesh. Line rebuilds its stroke through Generate and later reads its
 * collider outline from the same vertices.
 */
using System.Numerics;
using Engine.Rendering;

/// <summary>
/// Turns a polyline into a solid band: one box of six four-cornered faces around every segment, no shared
/// vertices. Pure: the result depends on the arguments only.
/// </summary>
public static class GenerateMeshFromReferencePointsService
{
    // Per face with first vertex a: (a, a+2, a+1), (a, a+3, a+2); face 1 is wound the other way round.
    static readonly int[] TriangleTable =
    [
        0, 2, 1, 0, 3, 2,
        5, 4, 7, 5, 7, 6,
        8, 10, 9, 8, 11, 10,
        12, 14, 13, 12, 15, 14,
        16, 18, 17, 16, 19, 18,
        20, 22, 21, 20, 23, 22,
    ];

    public static Mesh Generate(Vector3[] points, Vector3 lhs, float width, float height, float depth)
    {
        var n = points.Length;
        var segments = Math.Max(n - 1, 0);
        var vertices = new List<Vector3>(24 * segments);
        var triangles = new List<int>(36 * segments);
        var uvs = new List<Vector2>(24 * segments);

        Span<Vector3> prev = stackalloc Vector3[4];
        Span<Vector3> cur = stackalloc Vector3[4];
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var dPrev = i > 0 ? p - points[i - 1] : Vector3.Zero;
            var dNext = i < n - 1 ? points[i + 1] - p : Vector3.Zero;
            // The summed neighbour steps give a shared direction at a bend, so adjoining boxes
            // meet without a gap.
            var dir = Normalize(dPrev + dNext);
            // Cross product of lhs and dir: lhs (0,0,1) and dir (1,0,0) give (0,1,0), so width 0.4
            // puts the corners 0.2 either side in y.
            var s = new Vector3(lhs.Y * dir.Z - lhs.Z * dir.Y, lhs.Z * dir.X - lhs.X * dir.Z, lhs.X * dir.Y - lhs.Y * dir.X);
            var h = new Vector3(s.X * width * 0.5f, s.Y * width * 0.5f, s.Z * width * 0.5f);
            cur[0] = new Vector3(p.X - h.X, p.Y - h.Y, p.Z - h.Z);
            cur[1] = new Vector3(p.X + h.X, p.Y + h.Y, p.Z + h.Z);
            cur[2] = new Vector3(p.X + h.X, p.Y + h.Y - height, p.Z + h.Z - depth);
            cur[3] = new Vector3(p.X - h.X, p.Y - h.Y - height, p.Z - h.Z - depth);

            if (i > 0)
            {
                ReadOnlySpan<Vector3> P = prev, Q = cur;
                // Line.GetPolygonColliderPath picks vertices 2 to 5 of a segment by index, and
                // TriangleTable relies on this face order too; change them together.
                vertices.AddRange([P[3], P[2], P[1], P[0]]);
                vertices.AddRange([Q[0], Q[1], Q[2], Q[3]]);
                vertices.AddRange([Q[0], P[0], P[1], Q[1]]);
                vertices.AddRange([Q[2], P[2], P[3], Q[3]]);
                vertices.AddRange([Q[1], P[1], P[2], Q[2]]);
                vertices.AddRange([P[3], P[0], Q[0], Q[3]]);

                var offset = 24 * (i - 1);
                foreach (var t in TriangleTable) triangles.Add(t + offset);

                // One value for the whole box, falling to 0 at the last: three points give 0.5,
                // then 0.
                var u = 1f - MathF.Abs((float)i / (n - 1));
                for (var k = 0; k < 24; k++) uvs.Add(new Vector2(u, u));
            }
            // Copied by value, because the next round overwrites cur.
            cur.CopyTo(prev);
        }

        var mesh = new Mesh { Name = "Line" };
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uvs);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Returns zero for coincident neighbours or an exact reversal, which pinches the band to no
    /// width there instead of producing NaN.
    /// </summary>
    static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
