using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The solid shapes the 2D world makes of a line with a rounded skin (an <see cref="EdgeCollider2D"/>): one capsule
/// per segment, a thin box of <see cref="Core"/> width whose skin reaches the edge radius from the line. Public so a
/// tool that drives the solver directly (the physics benchmark) builds exactly the shapes the engine builds.
/// </summary>
public static class LineCapsules
{
    /// <summary>The solver's own default edge and polygon skin: no line is thinner than this on each side.</summary>
    public const float MinSkin = 0.01f;

    /// <summary>Width of the box inside each capsule.</summary>
    public const float Core = 0.01f;

    /// <summary>One segment's capsule: its core box's corners, counter-clockwise, and the skin radius around them.</summary>
    public readonly record struct Capsule(Vector2 Corner0, Vector2 Corner1, Vector2 Corner2, Vector2 Corner3, float Skin);

    /// <summary>How far the shapes of a line with this edge radius reach on each side of it.</summary>
    public static float Reach(float edgeRadius) => MathF.Max(edgeRadius, MinSkin);

    /// <summary>
    /// Appends the capsules of the line through <paramref name="points"/>, each point mapped by
    /// <paramref name="transform"/> first. Points that are not finite are skipped and a point closer than
    /// <see cref="PolygonDecomposer.MinEdge"/> to the one before is merged into it; fewer than two points give none.
    /// Returns how many were appended.
    /// </summary>
    public static int Build(IReadOnlyList<Vector2> points, Matrix3x2 transform, float edgeRadius, List<Capsule> into)
    {
        int start = into.Count;
        float skin = MathF.Max(Reach(edgeRadius) - Core / 2, MinSkin / 2);
        bool any = false;
        var last = Vector2.Zero;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                continue;
            var q = Vector2.Transform(p, transform);
            if (!any)
            {
                any = true;
                last = q;
                continue;
            }
            var d = q - last;
            float len = d.Length();
            if (len < PolygonDecomposer.MinEdge)
                continue;
            var n = new Vector2(-d.Y, d.X) / len * (Core / 2);
            into.Add(new Capsule(last - n, q - n, q + n, last + n, skin));
            last = q;
        }
        return into.Count - start;
    }

    /// <summary>A capsule as the solver's shape: its core box with the skin as the polygon radius, massless.</summary>
    public static PolygonShape ToShape(Capsule capsule)
    {
        var verts = new Vertices(4) { capsule.Corner0.ToAether(), capsule.Corner1.ToAether(), capsule.Corner2.ToAether(), capsule.Corner3.ToAether() };
        var shape = new PolygonShape(verts, 0f) { Radius = capsule.Skin };
        PhysicsWorld2D.SetDensity(shape, 0);
        return shape;
    }
}
