using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A walkable area for navigation agents: a rectangle (or, when <see cref="Points"/> are given, a polygon) on the
/// horizontal plane through its object, in the object's local x-z coordinates. Areas that touch or overlap join.
/// </summary>
public sealed class NavWalkable : Component
{
    [SerializeField] Vector2 _Size = new(10, 10);
    [SerializeField] Vector2[] _Points = [];

    internal NavigationWorld? World;

    /// <summary>Width (x) and depth (z) of the rectangle, centred on the object.</summary>
    public Vector2 Size { get => _Size; set { _Size = value; World?.MarkDirty(); } }

    /// <summary>Outline in local (x, z); empty means the rectangle of <see cref="Size"/>.</summary>
    public Vector2[] Points { get => (Vector2[])_Points.Clone(); set { _Points = (value ?? []).ToArray(); World?.MarkDirty(); } }

    internal int PoseVersion;

    internal NavGrid.Area ToArea()
    {
        var local = _Points.Length >= 3
            ? _Points
            : [new(-_Size.X / 2, -_Size.Y / 2), new(_Size.X / 2, -_Size.Y / 2), new(_Size.X / 2, _Size.Y / 2), new(-_Size.X / 2, _Size.Y / 2)];
        var outline = new Vector2[local.Length];
        for (int i = 0; i < local.Length; i++)
        {
            var w = Transform.TransformPoint(new Vector3(local[i].X, 0, local[i].Y));
            outline[i] = new Vector2(w.X, w.Z);
        }
        PoseVersion = Transform.Version;
        return new NavGrid.Area(outline, Transform.Position.Y);
    }

    protected internal override void OnEnable() => NavigationWorld.For(EngineContext.Current).Add(this);

    protected internal override void OnDisable() => World?.Remove(this);
}
