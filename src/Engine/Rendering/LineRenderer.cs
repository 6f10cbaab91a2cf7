using System.Numerics;

namespace Engine.Rendering;

/// <summary>A polyline with a width that runs from <see cref="StartWidth"/> to <see cref="EndWidth"/>, drawn facing the camera.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _positions = [];

    /// <summary>Points in world space, or in the object's local space when <see cref="UseWorldSpace"/> is false.</summary>
    [SerializeField]
    public Vector3[] Positions
    {
        get => (Vector3[])_positions.Clone();
        set => _positions = value is null ? [] : (Vector3[])value.Clone();
    }

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPositions(IReadOnlyList<Vector3> positions) => _positions = positions.ToArray();

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPositions()
    {
        if (UseWorldSpace)
            return Positions;
        var m = Transform.LocalToWorldMatrix;
        return _positions.Select(p => Vector3.Transform(p, m)).ToArray();
    }

    public override Bounds Bounds
    {
        get
        {
            var pts = WorldPositions();
            if (pts.Length == 0)
                return new Bounds(Transform.Position, default);
            var b = Bounds.Around(pts);
            float pad = MathF.Max(StartWidth, EndWidth) / 2;
            return new Bounds(b.Center, b.Extents + new Vector3(pad));
        }
    }
}
