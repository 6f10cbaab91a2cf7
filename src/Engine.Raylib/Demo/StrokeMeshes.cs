/*
 * Builds a ribbon in the z = 0 plane from two vertices per point, half the width to either side,
 * and two triangles per segment.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Demo;

/// <summary>A flat ribbon of the given width along a polyline (the shape of a drawn stroke).</summary>
public static class StrokeMeshes
{
    public static void Fill(Mesh mesh, IReadOnlyList<Vector2> points, float width)
    {
        int n = points.Count;
        var verts = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Clamping gives end points their only segment's direction; inner points use the chord
            // between both neighbours, so the ribbon narrows at sharp bends.
            var a = points[Math.Max(0, i - 1)];
            var b = points[Math.Min(n - 1, i + 1)];
            var d = b - a;
            // Coinciding neighbours, as with a single point, have no direction and normalising
            // would give NaN, so both vertices collapse onto the point.
            var side = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2) : Vector2.Zero;
            verts[2 * i] = new Vector3(points[i] + side, 0);
            verts[2 * i + 1] = new Vector3(points[i] - side, 0);
            // Runs by point index, not distance, so uneven spacing stretches the texture.
            float t = n > 1 ? (float)i / (n - 1) : 0;
            uv[2 * i] = new Vector2(t, 1);
            uv[2 * i + 1] = new Vector2(t, 0);
        }
        var tris = new int[Math.Max(0, n - 1) * 6];
        for (int i = 0; i + 1 < n; i++)
        {
            int k = i * 6, v = i * 2;
            // Segment 1 gives 2, 4, 3 and 3, 4, 5: both wind the same way, so their normals agree.
            tris[k] = v; tris[k + 1] = v + 2; tris[k + 2] = v + 1;
            tris[k + 3] = v + 1; tris[k + 4] = v + 2; tris[k + 5] = v + 3;
        }
        mesh.Clear();
        mesh.Vertices = verts;
        mesh.Uv = uv;
        mesh.Triangles = tris;
        mesh.RecalculateNormals();
    }
}
