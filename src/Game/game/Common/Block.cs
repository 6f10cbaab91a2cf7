using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// A solid box of one size for collider and picture (walls, shelves, ramps, pipes): set the size once in
/// content and both follow. Tilt it with the object's rotation. A 3D box collider on the same object (what a
/// ragdoll lands on) takes the same width and height and keeps its own depth. Without a colour of its own it wears
/// the colour of its kind, so a player reads at a glance what stays put and what can move: every fixed part (pegs,
/// shelves, walls, ramps) one shade, anything on a moving body or marked movable another.
/// </summary>
public sealed class Block : Component
{
    public static readonly Color FixedColor = Color.FromHex("#5F5249");
    public static readonly Color MovableColor = Color.FromHex("#D08A2E");

    [SerializeField] Vector2 _Size = Vector2.One;
    [SerializeField] Color? _Color = null;
    [SerializeField] bool _Movable = false;
    [SerializeField] int _SortingOrder = 0;

    public Vector2 Size => _Size;

    /// <summary>Marked movable, or on a body that is not static.</summary>
    public bool IsMovable => _Movable || GetComponentInParent<Rigidbody2D>() is { BodyType: not RigidbodyType2D.Static };

    public Color Tint => _Color ?? (IsMovable ? MovableColor : FixedColor);

    protected override void OnCreate()
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.Size = _Size;
        if (GetComponent<BoxCollider>() is { } solid) solid.Size = new Vector3(_Size, solid.Size.Z);
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        var h = _Size / 2;
        var mesh = new Mesh { Name = Name };
        mesh.SetVertices([new Vector3(-h.X, -h.Y, 0), new Vector3(h.X, -h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(-h.X, h.Y, 0)]);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        filter.Mesh = mesh;
        renderer.SharedMaterial = new Material("Unlit", Name) { Color = Tint };
        renderer.SortingOrder = _SortingOrder;
    }
}
