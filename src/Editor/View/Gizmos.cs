using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarsk.Editor.View;

/// <summary>
/// Lines drawn over the stage each frame (the frame, the grid, the selection and its handles), as line renderers kept
/// from frame to frame: <see cref="Begin"/>, a call per line, <see cref="End"/> hides the ones not used this time.
/// Widths are given in screen pixels and follow the zoom.
/// </summary>
public sealed class Gizmos
{
    /// <summary>Above every stage part's sorting order.</summary>
    const int Order = 30000;

    readonly Transform _root;
    readonly List<LineRenderer> _lines = new();
    int _used;

    public Gizmos(Transform root) => _root = root;

    /// <summary>World units per screen pixel, set before the frame's lines.</summary>
    public float UnitsPerPixel { get; set; } = 0.01f;

    public void Begin() => _used = 0;

    public void End()
    {
        for (var i = _used; i < _lines.Count; i++)
            if (_lines[i].SceneObject.ActiveSelf) _lines[i].SceneObject.SetActive(false);
    }

    public void Line(Color color, float pixels, bool loop, params Vector2[] points)
    {
        if (points.Length < 2) return;
        var line = Next();
        line.Loop = loop;
        line.StartWidth = line.EndWidth = pixels * UnitsPerPixel;
        line.StartColor = line.EndColor = color;
        var pts = new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++) pts[i] = new Vector3(points[i], -0.5f);
        line.Positions = pts;
    }

    public void Box(Color color, float pixels, Vector2 min, Vector2 max) =>
        Line(color, pixels, true, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y));

    /// <summary>A box filled with <paramref name="color"/>, as one wide line across it.</summary>
    public void FilledBox(Color color, Vector2 min, Vector2 max)
    {
        var midY = (min.Y + max.Y) / 2;
        var line = Next();
        line.Loop = false;
        line.StartWidth = line.EndWidth = max.Y - min.Y;
        line.StartColor = line.EndColor = color;
        line.Positions = [new Vector3(min.X, midY, -0.4f), new Vector3(max.X, midY, -0.4f)];
    }

    /// <summary>A circle of <paramref name="radius"/> pixels around a world point.</summary>
    public void Circle(Color color, float pixels, Vector2 center, float radiusPixels, int segments = 20)
    {
        var r = radiusPixels * UnitsPerPixel;
        var pts = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Line(color, pixels, true, pts);
    }

    /// <summary>A filled square of <paramref name="sizePixels"/> around a world point (a handle).</summary>
    public void Square(Color color, Vector2 center, float sizePixels)
    {
        var h = sizePixels * UnitsPerPixel / 2;
        FilledBox(color, center - new Vector2(h), center + new Vector2(h));
    }

    public void Arrow(Color color, float pixels, Vector2 from, Vector2 to)
    {
        Line(color, pixels, false, from, to);
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return;
        d = Vector2.Normalize(d) * 10 * UnitsPerPixel;
        var side = new Vector2(-d.Y, d.X) * 0.6f;
        Line(color, pixels, false, to - d + side, to, to - d - side);
    }

    LineRenderer Next()
    {
        if (_used < _lines.Count)
        {
            var reused = _lines[_used++];
            if (!reused.SceneObject.ActiveSelf) reused.SceneObject.SetActive(true);
            return reused;
        }
        var obj = new SceneObject("Gizmo", _root);
        var line = obj.AddComponent<LineRenderer>();
        line.SortingOrder = Order;
        line.UseWorldSpace = true;
        _lines.Add(line);
        _used++;
        return line;
    }
}
