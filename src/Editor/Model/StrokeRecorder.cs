using System.Numerics;
using App.Tarsk.Verification;

namespace Tarsk.Editor.Model;

/// <summary>
/// Records the strokes drawn while a stage is play-tested, as a solution the verification replays: the finger's path
/// in world points (thinned to what changes its shape), the wait before each press, and the hand's mean speed.
/// Only presses made while the stage takes strokes count; a tap, which draws nothing, is left out.
/// </summary>
public sealed class StrokeRecorder
{
    /// <summary>How far a kept path may stray from the finger's (world units, a design pixel).</summary>
    const float Tolerance = 0.01f;

    readonly List<StageSolution.Stroke> _strokes = new();
    List<Vector2>? _points;
    float _waitBefore;
    float? _lastRelease;
    int _frames;
    float _length;
    int _strokeFrames;

    public int Count => _strokes.Count;
    public bool Drawing => _points is not null;

    /// <summary>Play began (the stage takes strokes from now): waits are counted from here.</summary>
    public void Begin(float now) => _lastRelease ??= now;

    public void Press(Vector2 world, float now)
    {
        if (_lastRelease is null) return;
        _points = [world];
        _waitBefore = Math.Max(0, now - _lastRelease.Value);
        _strokeFrames = 0;
    }

    public void Move(Vector2 world)
    {
        if (_points is null) return;
        _strokeFrames++;
        if (Vector2.DistanceSquared(_points[^1], world) > 1e-6f) _points.Add(world);
    }

    public void Release(Vector2 world, float now)
    {
        if (_points is null) return;
        Move(world);
        var points = Simplify(_points);
        _points = null;
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        // A tap leaves no line in the game, so it is no part of the solution (the next wait counts from the last stroke).
        if (points.Count < 2 || length < 0.1f) return;
        _strokes.Add(new StageSolution.Stroke { Points = points.Select(Round).ToArray(), After = MathF.Round(_waitBefore * 20) / 20 });
        _frames += Math.Max(1, _strokeFrames);
        _length += length;
        _lastRelease = now;
    }

    /// <summary>The solution for <paramref name="stage"/>, or null when nothing was drawn.</summary>
    public StageSolution? Solution(int stage)
    {
        if (_strokes.Count == 0) return null;
        // The replay moves the finger at one speed: the designer's mean one, within what a hand does.
        var speed = Math.Clamp(MathF.Round(_length / _frames * 100) / 100, 0.05f, 0.6f);
        return new StageSolution { Stage = stage, Strokes = _strokes.ToArray(), Speed = speed };
    }

    static Vector2 Round(Vector2 p) => new(MathF.Round(p.X * 1000) / 1000, MathF.Round(p.Y * 1000) / 1000);

    /// <summary>Ramer–Douglas–Peucker: the fewest points that stay within <see cref="Tolerance"/> of the path.</summary>
    public static List<Vector2> Simplify(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) return points.ToList();
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, points.Count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            var far = -1;
            var farthest = Tolerance;
            for (var i = a + 1; i < b; i++)
            {
                var d = Geometry.DistanceToSegment(points[i], points[a], points[b]);
                if (d > farthest)
                {
                    farthest = d;
                    far = i;
                }
            }
            if (far < 0) continue;
            keep[far] = true;
            stack.Push((a, far));
            stack.Push((far, b));
        }
        return points.Where((_, i) => keep[i]).ToList();
    }
}
