using System.Collections;
using System.Numerics;
using App.Core;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Pemlib;

namespace App.Tarsk;

/// <summary>
/// One stroke. Collects the accepted world points, rebuilds its band mesh at every new point, and on
/// <see cref="Done"/> becomes a heavy falling body with an edge and a polygon collider.
/// </summary>
public sealed class Line : Component
{
    public Material? MaterialLine;
    [SerializeField] PhysicsMaterial2D? _mPhysicsMaterial = null;
    [SerializeField] float _Friction = 0.6f;
    [SerializeField] float _Bounciness = 0f;

    /// <summary>Strokes draw in front of the water and the fixed parts (5), like everything solid.</summary>
    [SerializeField] int _SortingOrder = 6;
    readonly List<Vector3> _mPoints = [];
    SceneObject? _mMeshObj;
    MeshFilter? _mMeshFilter;
    MeshRenderer? _mMeshRenderer;
    Rigidbody2D? _mRigidbody2D;
    EdgeCollider2D? _mEdgeCollider2D;
    PolygonCollider2D? _mPolygonCollider2D;
    bool _mIsAlreadyHitWater;
    LineContact? _mContact;

    const float _Width = 0.4f;
    const float _Height = 1.0f;
    const float EdgeRadius = 0.075f;
    const float Mass = 100f;
    static readonly Color LineColor = Color.FromHex("#7B7B7B");

    public DelegateDefine.Delegate? DelegateOnHitWater;

    public Vector3[] Points => _mPoints.ToArray();

    /// <summary>More than one point: something is drawn.</summary>
    public bool IsDraw => _mPoints.Count > 1;

    public int PointCount => _mPoints.Count;

    public Vector3 LastPoint => _mPoints.Count > 0 ? _mPoints[^1] : Vector3.Zero;

    /// <summary>The drawn length along the points, in world units.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < _mPoints.Count; i++) length += Vector3.Distance(_mPoints[i - 1], _mPoints[i]);
            return length;
        }
    }

    /// <summary>The mesh object (made at the first point), carrying mesh, colliders and body.</summary>
    public SceneObject? MeshObject => _mMeshObj;

    public Rigidbody2D? Body => _mRigidbody2D;

    public EdgeCollider2D? EdgeCollider => _mEdgeCollider2D;

    public PolygonCollider2D? PolygonCollider => _mPolygonCollider2D;

    protected override void OnCreate()
    {
        _mPhysicsMaterial ??= new PhysicsMaterial2D(_Friction, _Bounciness);
        Reset();
    }

    public void Reset()
    {
        _mPoints.Clear();
        _mMeshObj?.SetActive(false);
    }

    public void AddPoints(Vector3 position)
    {
        // Points closer than 0.1 to the last one are dropped before the whole mesh is rebuilt.
        if (_mPoints.Count > 0 && Vector3.DistanceSquared(_mPoints[^1], position) <= 0.01f) return;
        _mPoints.Add(position);
        if (_mPoints.Count >= 2)
        {
            UpdateLine(_mPoints);
            return;
        }
        CreateMeshObject();
    }

    void CreateMeshObject()
    {
        _mMeshObj = new SceneObject("Mesh", Transform) { Layer = SceneObject.Layer, Tag = SceneObject.Tag };
        _mMeshFilter = _mMeshObj.AddComponent<MeshFilter>();
        _mMeshRenderer = _mMeshObj.AddComponent<MeshRenderer>();
        _mMeshRenderer.SharedMaterial = MaterialLine;
        _mMeshRenderer.SortingOrder = _SortingOrder;
        _mContact = _mMeshObj.AddComponent<LineContact>();
        _mContact.Owner = this;
        var p = _mMeshObj.Transform.LocalPosition;
        _mMeshObj.Transform.LocalPosition = new Vector3(p.X, p.Y, 0.5f);
        _mMeshObj.SetActive(false);
    }

    void UpdateLine(IReadOnlyList<Vector3> positions)
    {
        if (positions.Count <= 1 || _mMeshObj is null || _mMeshFilter is null) return;
        var copy = positions.ToArray();
        _mPoints.Clear();
        _mPoints.AddRange(copy);
        _mMeshObj.SetActive(true);
        if (MaterialLine is not null) MaterialLine.Color = LineColor;
        _mMeshFilter.Mesh = GenerateMeshFromReferencePointsService.Generate(copy, new Vector3(0, 0, 1), _Width, 0, _Height);
    }

    /// <summary>Turns the stroke into a physical body; run by the stage on its own component.</summary>
    public IEnumerator Done()
    {
        if (_mMeshObj is null || _mMeshFilter?.Mesh is null) yield break;
        _mEdgeCollider2D = _mMeshObj.AddComponent<EdgeCollider2D>();
        _mEdgeCollider2D.Points = _mPoints.Select(p => new Vector2(p.X, p.Y)).ToArray();
        _mEdgeCollider2D.EdgeRadius = EdgeRadius;

        _mPolygonCollider2D = _mMeshObj.AddComponent<PolygonCollider2D>();
        _mPolygonCollider2D.SharedMaterial = _mPhysicsMaterial;
        _mPolygonCollider2D.SetPath(0, GetPolygonColliderPath(_mMeshFilter.Mesh.Vertices));

        _mRigidbody2D = _mMeshObj.AddComponent<Rigidbody2D>();
        _mRigidbody2D.SharedMaterial = _mPhysicsMaterial;
        _mRigidbody2D.Mass = Mass;
        yield return null;
    }

    /// <summary>
    /// The outline of the band, from the vertices of the stroke mesh (24 a segment): the right-hand edge going
    /// forward (the first point's corner, then every segment's end corner), the left-hand edge coming back.
    /// Taking the first vertex of every face forward and the last of every face back instead would zigzag
    /// between the two edges and cross itself; the solver can only cut that into a sawtooth that traps water.
    /// </summary>
    public static Vector2[] GetPolygonColliderPath(IReadOnlyList<Vector3> vertices)
    {
        var segments = vertices.Count / 24;
        if (segments == 0) return [];
        var path = new List<Vector2>(2 * segments + 2);
        // Per segment: vertices 0-3 are P3, P2, P1, P0 (the start corners), 4 and 5 are Q0 and Q1 (the end corners).
        path.Add(XY(vertices[3]));
        for (var k = 0; k < segments; k++) path.Add(XY(vertices[24 * k + 4]));
        for (var k = segments - 1; k >= 0; k--) path.Add(XY(vertices[24 * k + 5]));
        path.Add(XY(vertices[2]));
        return path.ToArray();
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    internal void HitWater()
    {
        if (_mIsAlreadyHitWater) return;
        _mIsAlreadyHitWater = true;
        // Deaf meanwhile: a stream on the stroke would report every drop's touch for nothing.
        if (_mContact is not null) _mContact.Enabled = false;
        this.CallAfter(Time.TimeScale * 1.0f, () =>
        {
            _mIsAlreadyHitWater = false;
            if (_mContact is not null) _mContact.Enabled = true;
        });
        DelegateOnHitWater?.Invoke();
    }
}
