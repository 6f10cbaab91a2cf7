using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A flat fan (a circular sector) in the object's x-y plane, centred on the object, for its mesh filter and,
/// when there is one, its mesh collider. Angles are measured from +x towards +y.
/// </summary>
public sealed class Sector : Component
{
    public float radius = 10f;
    public float startDegree = 10f;
    public float endDegree = 170f;
    public int triangleNum = 5;

    public Mesh? Mesh { get; private set; }

    protected override void OnStart() => Rebuild();

    public void Change(float r, float sDegree, float eDegree)
    {
        radius = r;
        startDegree = sDegree;
        endDegree = eDegree;
        Rebuild();
    }

    public void Rebuild()
    {
        var mesh = Build(radius, startDegree, endDegree, triangleNum);
        mesh.Name = Name;
        Mesh = mesh;
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        if (GetComponent<MeshCollider>() is { } collider) collider.SharedMesh = mesh;
    }

    public static Mesh Build(float radius, float startDegree, float endDegree, int triangleNum)
    {
        // A fan needs one triangle at least; fewer would divide the arc by zero.
        var n = triangleNum;
        if (n < 1)
        {
            Log.Warning($"Sector: {triangleNum} triangles make no fan; building one");
            n = 1;
        }
        var step = (endDegree - startDegree) / n;
        var vertices = new Vector3[n + 2];
        var uv = new Vector2[n + 2];
        uv[0] = new Vector2(0.5f, 0.5f);
        for (var k = 1; k <= n + 1; k++)
        {
            var theta = (startDegree + step * (k - 1)) * Mathf.Deg2Rad;
            var (sin, cos) = MathF.SinCos(theta);
            vertices[k] = new Vector3(cos * radius, sin * radius, 0f);
            uv[k] = new Vector2(cos * 0.5f + 0.5f, sin * 0.5f + 0.5f);
        }
        var triangles = new int[n * 3];
        for (var j = 0; j < n; j++)
        {
            triangles[j * 3] = 0;
            triangles[j * 3 + 1] = j + 1;
            triangles[j * 3 + 2] = j + 2;
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUVs(uv);
        mesh.RecalculateNormals();
        return mesh;
    }
}
