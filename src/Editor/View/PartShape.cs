using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarsk.Editor.Model;

namespace Tarsk.Editor.View;

/// <summary>
/// Where a part is drawn, read from its renderers: which points it covers (for picking with the pointer) and its box
/// in its own axes (for the selection frame and handles). A part that draws nothing (a hint) gets a small marker.
/// </summary>
public static class PartShape
{
    /// <summary>Half the size of the marker of a part that draws nothing.</summary>
    public const float MarkerRadius = 0.25f;

    static IEnumerable<Renderer> Renderers(SceneObject part) =>
        part.GetComponentsInChildren<Renderer>().Where(r => r is not ParticleSystem && r.IsActiveAndEnabled);

    /// <summary>The highest sorting order of the part's pictures under a world point, or null when it covers none.</summary>
    public static int? TopOrderAt(SceneObject part, Vector2 world)
    {
        int? top = null;
        var any = false;
        foreach (var r in Renderers(part))
        {
            any = true;
            if (Covers(r, world) && (top is null || r.SortingOrder > top)) top = r.SortingOrder;
        }
        if (!any && Vector2.Distance(world, Flat(part.Transform.Position)) <= MarkerRadius) return int.MaxValue;
        return top;
    }

    static bool Covers(Renderer r, Vector2 p)
    {
        switch (r)
        {
            case MeshRenderer { Mesh: { } mesh } mr:
                var m = mr.Transform.LocalToWorldMatrix;
                var v = mesh.VertexSpan;
                var t = mesh.TriangleSpan;
                for (var i = 0; i + 2 < t.Length; i += 3)
                    if (InTriangle(p, Flat(Vector3.Transform(v[t[i]], m)), Flat(Vector3.Transform(v[t[i + 1]], m)), Flat(Vector3.Transform(v[t[i + 2]], m))))
                        return true;
                return false;
            case LineRenderer lr:
                var pts = lr.WorldPositions();
                var half = Math.Max(lr.StartWidth, lr.EndWidth) / 2;
                for (var i = 0; i + 1 < pts.Length; i++)
                    if (Geometry.DistanceToSegment(p, Flat(pts[i]), Flat(pts[i + 1])) <= half) return true;
                return false;
            default:
                var b = r.Bounds;
                return p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
        }
    }

    /// <summary>The part's box in its own axes (position, rotation and scale of its root taken out).</summary>
    public static (Vector2 Min, Vector2 Max) LocalBox(SceneObject part)
    {
        var toLocal = part.Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector3 world)
        {
            var l = Flat(Vector3.Transform(world, toLocal));
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        foreach (var r in Renderers(part))
        {
            if (r is MeshRenderer { Mesh: { } mesh } mr)
            {
                var m = mr.Transform.LocalToWorldMatrix;
                foreach (var v in mesh.VertexSpan) Add(Vector3.Transform(v, m));
                continue;
            }
            var b = r.Bounds;
            Add(b.Min);
            Add(b.Max);
            Add(new Vector3(b.Min.X, b.Max.Y, 0));
            Add(new Vector3(b.Max.X, b.Min.Y, 0));
        }
        if (min.X > max.X)
        {
            // Nothing drawn: the marker, in world size whatever the part's scale.
            var s = part.Transform.LossyScale;
            var r = new Vector2(MarkerRadius / Math.Max(Math.Abs(s.X), 1e-3f), MarkerRadius / Math.Max(Math.Abs(s.Y), 1e-3f));
            return (-r, r);
        }
        return (min, max);
    }

    /// <summary>The four corners of the local box in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public static Vector2[] WorldCorners(SceneObject part)
    {
        var (min, max) = LocalBox(part);
        var m = part.Transform.LocalToWorldMatrix;
        Vector2 W(float x, float y) => Flat(Vector3.Transform(new Vector3(x, y, 0), m));
        return [W(min.X, min.Y), W(max.X, min.Y), W(max.X, max.Y), W(min.X, max.Y)];
    }

    public static bool DrawsNothing(SceneObject part) => !Renderers(part).Any();

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 w) => (u.X - o.X) * (w.Y - o.Y) - (u.Y - o.Y) * (w.X - o.X);
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
