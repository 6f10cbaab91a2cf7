using System.Numerics;

namespace Tarsk.Editor.Model;

public static class Geometry
{
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Rounds to the nearest multiple of <paramref name="step"/>, written without float noise (0.3, not 0.30000001).</summary>
    public static float Snap(float value, float step) => step <= 0 ? value : (float)Math.Round(Math.Round(value / step) * step, 4);

    public static Vector2 Snap(Vector2 v, float step) => new(Snap(v.X, step), Snap(v.Y, step));

    /// <summary>Positions typed or dragged without the grid keep a thousandth of a unit (a tenth of a design pixel).</summary>
    public static Vector2 Fine(Vector2 v) => Snap(v, 0.001f);

    /// <summary>Degrees in (-180, 180].</summary>
    public static float WrapDegrees(float d)
    {
        var w = d % 360f;
        if (w > 180f) w -= 360f;
        else if (w <= -180f) w += 360f;
        return w;
    }
}
