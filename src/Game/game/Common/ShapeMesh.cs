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
    [SerializeField] Vector2 _Center = Vector2.Zero;
    [SerializeField] float _Radius = 0.5f;
    [SerializeField] Vector2[] _Points = [];
    [SerializeField] float _Width = 0.1f;
    [SerializeField] float _StartDegree = 0f;
    [SerializeField] float _EndDegree = 180f;
    [SerializeField] int _Segments = 24;
    [SerializeField] Color _Color = Color.White;
    [SerializeField] int _SortingOrder = 0;
    [SerializeField] float _Z = 0f;

    protected override void OnCreate()
    {
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        filter.Mesh = Build();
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
                    _Center + new Vector2(_Size.X, _Size.Y) / 2, _Center + new Vector2(-_Size.X, _Size.Y) / 2);
                break;
            case kKind.Disc:
                vertices.Add(new Vector3(_Center, _Z));
                for (var i = 0; i <= _Segments; i++)
                {
                    var a = MathF.Tau * i / _Segments;
                    vertices.Add(new Vector3(_Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _Radius, _Z));
                    if (i > 0) triangles.AddRange([0, i + 1, i]);
                }
                break;
            case kKind.Polyline:
                Band(vertices, triangles, _Points);
                break;
            case kKind.Arc:
                var pts = new Vector2[_Segments + 1];
                for (var i = 0; i <= _Segments; i++)
                {
                    var a = (_StartDegree + (_EndDegree - _StartDegree) * i / _Segments) * Mathf.Deg2Rad;
                    pts[i] = _Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * _Radius;
                }
                Band(vertices, triangles, pts);
                break;
        }
        var mesh = new Mesh { Name = Name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    void Quad(List<Vector3> v, List<int> t, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var i = v.Count;
        v.AddRange([new Vector3(a, _Z), new Vector3(b, _Z), new Vector3(c, _Z), new Vector3(d, _Z)]);
        t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
    }

    // Each segment a quad, with a disc at every joint so corners look round like a pen stroke.
    void Band(List<Vector3> v, List<int> t, Vector2[] points)
    {
        var h = _Width / 2;
        for (var k = 1; k < points.Length; k++)
        {
            var d = points[k] - points[k - 1];
            if (d.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            Quad(v, t, points[k - 1] - n, points[k] - n, points[k] + n, points[k - 1] + n);
        }
        foreach (var p in points)
        {
            var c = v.Count;
            v.Add(new Vector3(p, _Z));
            const int seg = 10;
            for (var i = 0; i <= seg; i++)
            {
                var a = MathF.Tau * i / seg;
                v.Add(new Vector3(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h, _Z));
                if (i > 0) t.AddRange([c, c + i + 1, c + i]);
            }
        }
    }
}
