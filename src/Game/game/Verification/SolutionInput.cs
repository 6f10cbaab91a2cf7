using System.Numerics;

namespace App.Tarsk.Verification;

/// <summary>What the finger does in one frame of a replayed solution.</summary>
public readonly record struct SolutionInput(SolutionInput.Kind Action, Vector2 World)
{
    public enum Kind
    {
        None,
        Down,
        Move,
        Up,
    }

    /// <summary>
    /// The frames of a solution: for each stroke, wait its delay, press at the first point, move along the
    /// polyline at the solution's speed, release at the last point.
    /// </summary>
    public static IEnumerable<SolutionInput> Frames(StageSolution solution, float frameSeconds)
    {
        foreach (var stroke in solution.Strokes)
        {
            var waitFrames = (int)MathF.Ceiling(stroke.After / frameSeconds);
            for (var i = 0; i < waitFrames; i++) yield return new SolutionInput(Kind.None, default);
            var pts = stroke.Points;
            yield return new SolutionInput(Kind.Down, pts[0]);
            for (var k = 1; k < pts.Length; k++)
            {
                var a = pts[k - 1];
                var b = pts[k];
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / solution.Speed));
                for (var s = 1; s <= steps; s++) yield return new SolutionInput(Kind.Move, Vector2.Lerp(a, b, (float)s / steps));
            }
            // One still frame before release, as a finger would.
            yield return new SolutionInput(Kind.Move, pts[^1]);
            yield return new SolutionInput(Kind.Up, pts[^1]);
        }
    }
}
