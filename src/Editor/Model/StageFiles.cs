using System.Globalization;
using System.Text.Json;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine.Content.Editing;

namespace Tarsk.Editor.Model;

/// <summary>
/// Where a stage's files are and how they are written: the layout Stages/Stage&lt;N&gt;.json, its solution beside it and
/// the stage list. A stage is named by its number only, so no path from outside can leave the stages folder.
/// </summary>
public sealed class StageFiles(string assetsRoot, int stage)
{
    public string AssetsRoot { get; } = assetsRoot;
    public int Stage { get; } = stage >= 1 ? stage : throw new ArgumentOutOfRangeException(nameof(stage), stage, "stages are numbered from 1");

    /// <summary>The resource path of the layout ("Stages/Stage12"), as the stage scene loads it.</summary>
    public string LayoutResource => StageCreator.LayoutPath(Stage);

    public string LayoutPath => Path.Combine(AssetsRoot, "Resources", LayoutResource + ".json");
    public string SolutionPath => StageSolution.PathFor(AssetsRoot, Stage);
    public string StageListPath => Path.Combine(AssetsRoot, RequestDataManager.ShippedListFile);

    /// <summary>The layout's path as content errors name it.</summary>
    public string LayoutLabel => $"Resources/{LayoutResource}.json";

    /// <summary>The first number after every stage that has a layout.</summary>
    public static int NextFree(string assetsRoot) => StageVerification.StagesIn(assetsRoot) is { Count: > 0 } s ? s[^1] + 1 : 1;

    public string? ReadLayout() => File.Exists(LayoutPath) ? File.ReadAllText(LayoutPath) : null;
    public string? ReadSolution() => File.Exists(SolutionPath) ? File.ReadAllText(SolutionPath) : null;

    /// <summary>Writes through a file beside the target and a rename, so a failed write leaves the old file whole.</summary>
    public static void WriteAtomic(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".saving";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The stage number the stage list plays this layout as, or null when the list does not name it.</summary>
    public int? ListedAs()
    {
        if (ReadList() is not { } list) return null;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is JsonTreeObject entry && (entry.Get("StageFrameNo") as JsonTreeScalar)?.AsNumber == Stage) return i + 1;
        return null;
    }

    /// <summary>Adds the layout to the end of the stage list (in the stage scene, room location); returns the stage number it plays as.</summary>
    public int AppendToList()
    {
        var text = File.ReadAllText(StageListPath);
        var tree = JsonTree.Parse(text);
        var list = ListIn(tree) ?? throw new InvalidDataException($"{StageListPath}: no \"StageList\" list");
        list.Add(JsonTree.ParseValue(string.Create(CultureInfo.InvariantCulture,
            $"{{\"GameType\": {JsonTreeScalar.Quote(SceneNames.Stage)}, \"StageFrameNo\": {Stage}, \"LocationType\": 0}}")));
        WriteAtomic(StageListPath, tree.ToText());
        return list.Count;
    }

    JsonTreeArray? ReadList()
    {
        if (!File.Exists(StageListPath)) return null;
        try { return ListIn(JsonTree.Parse(File.ReadAllText(StageListPath))); }
        catch (JsonTreeException) { return null; }
    }

    static JsonTreeArray? ListIn(JsonTree tree) => (tree.Root as JsonTreeObject)?.Get("StageList") as JsonTreeArray;

    /// <summary>A solution file's text, written the way the shipped ones are.</summary>
    public static string SolutionText(StageSolution solution)
    {
        static string N(float v) => JsonTreeScalar.FormatNumber(v);
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n  \"stage\": ").Append(solution.Stage.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"strokes\": [\n");
        for (var i = 0; i < solution.Strokes.Length; i++)
        {
            var s = solution.Strokes[i];
            sb.Append("    { ");
            if (s.After > 0) sb.Append("\"after\": ").Append(N(s.After)).Append(", ");
            sb.Append("\"points\": [").Append(string.Join(", ", s.Points.Select(p => $"[{N(p.X)}, {N(p.Y)}]"))).Append("] }");
            sb.Append(i < solution.Strokes.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"speed\": ").Append(N(solution.Speed)).Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>Whether <paramref name="text"/> is a solution file the verification can play; the reason when not.</summary>
    public static string? SolutionProblem(string text)
    {
        try
        {
            StageSolution.Parse(text);
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            return e.Message;
        }
    }
}
