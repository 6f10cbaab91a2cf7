using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles over a vertex list, with optional texture coordinates, normals and vertex colours. Each change
/// bumps <see cref="Version"/>, which the backend compares to decide whether to upload the mesh again.
/// Setting vertices recomputes the bounds; triangles must index existing vertices.
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    Vector2[] _uv = [];
    Vector3[] _normals = [];
    Color[] _colors = [];

    public Mesh() => Name = "Mesh";

    public int Version { get; private set; }
    public Bounds Bounds { get; set; }

    /// <summary>Set by code that rebuilds the mesh every frame, so the backend keeps it in a dynamic buffer.</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = value is null ? [] : (Vector3[])value.Clone();
            RecalculateBounds();
            Version++;
        }
    }

    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0)
                throw new ArgumentException($"mesh '{Name}': triangle list length {t.Length} is not a multiple of 3");
            foreach (int i in t)
                if (i < 0 || i >= _vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"mesh '{Name}': triangle index {i} is outside the {_vertices.Length} vertices");
            _triangles = (int[])t.Clone();
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = value is null ? [] : (Vector2[])value.Clone(); Version++; }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = value is null ? [] : (Vector3[])value.Clone(); Version++; }
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = value is null ? [] : (Color[])value.Clone(); Version++; }
    }

    /// <summary>Read-only views without copies, for the backend and hot paths.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<int> TriangleSpan => _triangles;
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Color> ColorSpan => _colors;

    public void SetVertices(IReadOnlyList<Vector3> vertices) => Vertices = vertices.ToArray();
    public void SetTriangles(IReadOnlyList<int> triangles) => Triangles = triangles.ToArray();
    public void SetUVs(IReadOnlyList<Vector2> uv) => Uv = uv.ToArray();

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Empties the mesh (keeping its name).</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _uv = [];
        _normals = [];
        _colors = [];
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds() => Bounds = Bounds.Around(_vertices);

    /// <summary>Per-vertex normals averaged from the faces around each vertex (area weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // left-handed: clockwise triangles seen from the front face the viewer, so b-a x c-a points back at it
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.Zero;
        _normals = normals;
        Version++;
    }
}
