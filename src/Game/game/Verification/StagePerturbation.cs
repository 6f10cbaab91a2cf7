using System.Numerics;

namespace App.Tarsk.Verification;

/// <summary>
/// A reference solution drawn the way a fair player's hand would miss it: moved sideways or up and down,
/// a little shorter or longer, turned a few degrees. Every stroke of the solution gets the same change; each
/// stroke turns about the middle of its own ends, and keeps its delay.
/// </summary>
public sealed record StagePerturbation(string Name, Func<Vector2[], Vector2[]> Change)
{
    /// <summary>How far each end of a stroke moves along it when the stroke is drawn shorter or longer.</summary>
    public const float EndTrim = 0.25f;

    /// <summary>The fixed set every stage's tolerance is measured on (14).</summary>
    public static readonly IReadOnlyList<StagePerturbation> Standard =
    [
        Shift("left 0.4", -0.4f, 0f), Shift("left 0.2", -0.2f, 0f), Shift("right 0.2", 0.2f, 0f), Shift("right 0.4", 0.4f, 0f),
        Shift("down 0.4", 0f, -0.4f), Shift("down 0.2", 0f, -0.2f), Shift("up 0.2", 0f, 0.2f), Shift("up 0.4", 0f, 0.4f),
        new("shorter", p => Extend(p, -EndTrim)), new("longer", p => Extend(p, EndTrim)),
        Turn("turned -10°", -10f), Turn("turned -5°", -5f), Turn("turned +5°", 5f), Turn("turned +10°", 10f),
    ];

    public StageSolution Apply(StageSolution solution) => new()
    {
        Stage = solution.Stage,
        Speed = solution.Speed,
        Strokes = solution.Strokes.Select(s => new StageSolution.Stroke { After = s.After, Points = Change(s.Points) }).ToArray(),
    };

    static StagePerturbation Shift(string name, float dx, float dy) => new(name, p => p.Select(q => q + new Vector2(dx, dy)).ToArray());

    /// <summary>Turned anticlockwise by positive degrees.</summary>
    static StagePerturbation Turn(string name, float degrees) => new(name, p =>
    {
        var centre = (p[0] + p[^1]) / 2;
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, centre);
        return p.Select(q => Vector2.Transform(q, turn)).ToArray();
    });

    /// <summary>
    /// Both ends pushed out (or pulled in) along their own segment. Pulling in never takes more than 40 % of an
    /// end segment, so a short stroke keeps its shape.
    /// </summary>
    static Vector2[] Extend(Vector2[] points, float by)
    {
        var p = (Vector2[])points.Clone();
        p[0] = Moved(points[0], points[1], by);
        p[^1] = Moved(points[^1], points[^2], by);
        return p;
    }

    static Vector2 Moved(Vector2 end, Vector2 inner, float by)
    {
        var along = end - inner;
        var length = along.Length();
        if (length < 1e-4f) return end;
        var step = MathF.Max(by, -0.4f * length);
        return end + along / length * step;
    }
}
