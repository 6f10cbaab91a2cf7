/*
 * Each update computes the water positions afresh from index and time, keeping no velocities, and
 * refills at most one stroke mesh with points from Curve, which RenderDemo also uses for the first
 * shapes.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Demo;

/// <summary>Moves the demo's water particles round a basin and rebuilds strokes, so frames differ like play does.</summary>
internal sealed class DemoMotion : Component
{
    public List<Transform> Water = new();
    public List<(Mesh mesh, Vector2 origin, float phase)> Strokes = new();
    public int StrokePoints;
    public bool AnimateStrokes;
    int _next;

    protected override void OnUpdate()
    {
        float t = Time.Now;
        for (int i = 0; i < Water.Count; i++)
        {
            // particles slosh in a bowl at the bottom of the view
            float k = i / (float)Math.Max(1, Water.Count);
            // Keeping only the fraction spreads the particles across the bowl: with 160 of them it
            // wraps about every 22.
            float x = -2.6f + 5.2f * ((k * 7.31f + 0.05f * MathF.Sin(t * 2 + i)) % 1f);
            float row = (i % 12) * 0.13f;
            float y = -5.4f + row + 0.25f * MathF.Sin(t * 1.7f + x * 1.3f) + 0.35f * x * x / 6f;
            Water[i].Position = new Vector3(x, y, 0);
        }
        if (AnimateStrokes && Strokes.Count > 0)
        {
            // Takes the strokes in turn: with two, each is rebuilt every second update.
            var (mesh, origin, phase) = Strokes[_next++ % Strokes.Count];
            StrokeMeshes.Fill(mesh, Curve(origin, StrokePoints, phase + t), 0.4f);
        }
    }

    public static List<Vector2> Curve(Vector2 origin, int points, float phase)
    {
        var list = new List<Vector2>(points);
        for (int i = 0; i < points; i++)
        {
            // Runs from 0 to 1 along the stroke; Max avoids dividing by zero for a single point.
            float s = i / (float)Math.Max(1, points - 1);
            list.Add(origin + new Vector2(-2.4f + 4.8f * s, 0.5f * MathF.Sin(s * 6.283f + phase)));
        }
        return list;
    }
}
