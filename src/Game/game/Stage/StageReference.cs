using System.Globalization;
using System.Numerics;
using App.Tarsk.Verification;
using Engine;

namespace App.Tarsk;

/// <summary>
/// A layout's reference strokes (the solution file beside it), read at play time: their ink sets the stage's stars
/// and they are the ghost line of the hint.
/// </summary>
public static class StageReference
{
    public static string PathFor(int stageFrameNo) => "Stages/Stage" + stageFrameNo.ToString(CultureInfo.InvariantCulture) + ".solution";

    /// <summary>The strokes in world points, or null (logged) when the layout has no readable solution.</summary>
    public static Vector2[][]? Strokes(int stageFrameNo)
    {
        var text = Resources.Load<TextAsset>(PathFor(stageFrameNo));
        if (text is null) return null;
        try
        {
            return StageSolution.Parse(text.Text).Strokes.Select(s => s.Points).ToArray();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or FormatException or InvalidOperationException)
        {
            Log.Warning($"StageReference: {PathFor(stageFrameNo)}: {e.Message}");
            return null;
        }
    }

    /// <summary>The total length of the reference strokes; 0 when there are none.</summary>
    public static float Ink(int stageFrameNo) => Strokes(stageFrameNo)?.Sum(Length) ?? 0f;

    public static float Length(IReadOnlyList<Vector2> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        return length;
    }
}
