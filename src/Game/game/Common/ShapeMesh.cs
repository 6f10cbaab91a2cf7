/*
 * Turns the kind and numbers set in content into one flat mesh when the object is created, and
 * hands it to the mesh filter and renderer beside it. Build picks the shape, while the static
 * Bands and Discs let other code make many shapes in one mesh without a component. These paths all
 * append to a shared pair of vertex and triangle lists through Quad, Disc and Band, then Made
 * turns the lists into a mesh. Each helper offsets its indices by the vertices already in the
 * list, so shapes can be appended in any order.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// Flat artwork built from numbers in content: a box, a disc, a ring or a polyline band in the object's x-y
/// plane, drawn unlit in one colour. Stage parts (walls, pipes, glass outline, faces, figures) are made of these.
/// </summary>
public sealed class ShapeMesh : Component
{
    public enum kKind
    {
        Box,
        Disc,
        Polyline,
        Arc,
    }

    [SerializeField] kKind _Kind = kKind.Box;
    [SerializeField] Vector2 _Size = Vector2.One;
    /// <summary>
    /// Shifts a box, disc or arc; polyline points are used as they stand, so moving this leaves a
    /// polyline where it was.
    /// </summary>
    [SerializeField] Vector2 _Center = Vector2.Zero;
    [SerializeField] float _Radius = 0.5f;
    [SerializeField] Vector2[] _Points = [];
    [SerializeField] float _Width = 0.1f;
    [SerializeField] float _StartDegree = 0f;
    [SerializeField] float _EndDegree = 180f;
    /// <summary>
    /// Steps round a disc or along an arc. It is used as a divisor, so it must be at least 1.
    /// </summary>
    [SerializeField] int _Segments = 24;
    [SerializeField] Color _Color = Color.White;
    [SerializeField] int _SortingOrder = 0;
    [SerializeField] float _Z = 0f;

    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        filter.Mesh = Build();
        // Each object gets a material of its own, so its colour is independent of other shapes.
        renderer.SharedMaterial = new Material("Unlit", Name) { Color = _Color };
        renderer.SortingOrder = _SortingOrder;
    }

    public Mesh Build()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        switch (_Kind)
        {
            case kKind.Box:
                Quad(vertices, triangles, _Center + new Vector2(-_Size.X, -_Size.Y) / 2, _Center + new Vector2(_Size.X, -_Size.Y) / 2,
                    _Center + new Vector2(_Size.X, _Size.Y) / 2, _Center + new Vector2(-_Size.X, _Size.Y) / 2, _Z);
                break;
            case kKind.Disc:
                Disc(vertices, triangles, _Center, _Radius, _Segments, _Z);
                break;
            case kKind.Polyline:
                Band(vertices, triangles, _Points, _Width, _Z);
                break;
            case kKind.Arc:
                // An arc is a polyline sampled at _Segments + 1 points, both ends included. With 0
                // to 180 degrees and 24 segments, point 12 lies at 90 degrees, straight above the
                // centre. An end smaller than the start sweeps the other way.
                var pts = new Vector2[_Segments + 1];
                for (var i = 0; i <= _Segments; i++)
                {
                    var a = (_StartDegree + (_EndDegree - _StartDegree) * i / _Segments) * Mathf.Deg2Rad;
                    pts[i] = _Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _Radius;
                }
                Band(vertices, triangles, pts, _Width, _Z);
                break;
        }
        return Made(Name, vertices, triangles);
    }

    /// <summary>Bands of one width along each polyline, round at every inner joint and, with <paramref name="roundEnds"/>, at both ends; in one mesh.</summary>
    public static Mesh Bands(string name, IEnumerable<Vector2[]> polylines, float width, bool roundEnds = true, float z = 0f)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var points in polylines) Band(vertices, triangles, points, width, z, roundEnds);
        return Made(name, vertices, triangles);
    }

    /// <summary>Discs of one radius, in one mesh.</summary>
    public static Mesh Discs(string name, IEnumerable<Vector2> centres, float radius, int segments = 12, float z = 0f)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var centre in centres) Disc(vertices, triangles, centre, radius, segments, z);
        return Made(name, vertices, triangles);
    }

    /// <summary>
    /// Vertices go in before the triangles that index them, and normals and bounds are computed
    /// last because they depend on the finished geometry.
    /// </summary>
    static Mesh Made(string name, List<Vector3> vertices, List<int> triangles)
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Expects the corners in counterclockwise order (x right, y up) and emits both triangles
    /// clockwise, the same winding as Disc, so quads and discs in one mesh face the same way.
    /// </summary>
    static void Quad(List<Vector3> v, List<int> t, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float z)
    {
        var i = v.Count;
        v.AddRange([new Vector3(a, z), new Vector3(b, z), new Vector3(c, z), new Vector3(d, z)]);
        t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
    }

    /// <summary>
    /// A fan around the centre vertex c. The rim runs from c + 1 to c + 1 + segments, with the
    /// first rim point repeated at the end to close the circle, so 10 segments add 12 vertices and
    /// 10 triangles.
    /// </summary>
    static void Disc(List<Vector3> v, List<int> t, Vector2 centre, float radius, int segments, float z)
    {
        var c = v.Count;
        v.Add(new Vector3(centre, z));
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            v.Add(new Vector3(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, z));
            if (i > 0) t.AddRange([c, c + i + 1, c + i]);
        }
    }

    // Each segment a quad, with a disc at every joint so corners look round like a pen stroke.
    static void Band(List<Vector3> v, List<int> t, Vector2[] points, float width, float z, bool roundEnds = true)
    {
        var h = width / 2;
        for (var k = 1; k < points.Length; k++)
        {
            var d = points[k] - points[k - 1];
            // Points closer than a millionth of a unit give no usable direction, and normalizing a
            // zero vector would put NaN into the mesh.
            if (d.LengthSquared() < 1e-12f) continue;
            // The normal is the direction turned a quarter left, scaled to half the width. From
            // (0, 0) to (2, 0) with width 0.1 it is (0, 0.05), so the quad spans y from -0.05 to
            // 0.05.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            Quad(v, t, points[k - 1] - n, points[k] - n, points[k] + n, points[k - 1] + n, z);
        }
        // Without round ends the first and last points are left out. With them, the band reaches
        // half a width past both ends, and a single point still draws as a dot.
        for (var k = roundEnds ? 0 : 1; k < (roundEnds ? points.Length : points.Length - 1); k++) Disc(v, t, points[k], h, 10, z);
    }
}
