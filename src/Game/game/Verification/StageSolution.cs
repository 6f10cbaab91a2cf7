using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace App.Tarsk.Verification;

/// <summary>
/// The strokes that win a stage, as lists of world points (x, y on the drawing plane), drawn one after
/// another. Stored beside the layout as assets/Resources/Stages/Stage&lt;N&gt;.solution.json.
/// </summary>
public sealed class StageSolution
{
    public sealed class Stroke
    {
        /// <summary>World points in drawing order.</summary>
        public Vector2[] Points = [];

        /// <summary>Seconds to wait after the previous stroke was released (or after play began).</summary>
        public float After;
    }

    public int Stage;
    public Stroke[] Strokes = [];

    /// <summary>How far the finger travels per frame, in world units (0.15 = 15 design pixels, a brisk hand).</summary>
    public float Speed = 0.15f;

    public static string PathFor(string assetsRoot, int stage) =>
        System.IO.Path.Combine(assetsRoot, "Resources", "Stages", "Stage" + stage.ToString(CultureInfo.InvariantCulture) + ".solution.json");

    /// <summary>Reads a solution file; the message names the file and what is wrong.</summary>
    public static StageSolution Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no solution file {path}", path);
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static StageSolution Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var solution = new StageSolution();
        if (root.TryGetProperty("stage", out var stage)) solution.Stage = stage.GetInt32();
        if (root.TryGetProperty("speed", out var speed)) solution.Speed = speed.GetSingle();
        if (!(solution.Speed > 0)) throw new InvalidDataException("speed must be above 0");
        if (!root.TryGetProperty("strokes", out var strokes) || strokes.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("\"strokes\" must be a list");
        var list = new List<Stroke>();
        foreach (var s in strokes.EnumerateArray())
        {
            var stroke = new Stroke();
            if (s.TryGetProperty("after", out var after)) stroke.After = after.GetSingle();
            if (!s.TryGetProperty("points", out var points) || points.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"stroke {list.Count + 1}: \"points\" must be a list of [x, y]");
            stroke.Points = points.EnumerateArray().Select(p =>
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
                    throw new InvalidDataException($"stroke {list.Count + 1}: every point is [x, y]");
                return new Vector2(p[0].GetSingle(), p[1].GetSingle());
            }).ToArray();
            if (stroke.Points.Length < 2) throw new InvalidDataException($"stroke {list.Count + 1}: needs at least 2 points");
            list.Add(stroke);
        }
        if (list.Count == 0) throw new InvalidDataException("no strokes");
        solution.Strokes = list.ToArray();
        return solution;
    }
}
