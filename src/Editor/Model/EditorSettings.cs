using System.Numerics;
using System.Text.Json;
using Engine.Content.Editing;

namespace Tarsk.Editor.Model;

/// <summary>One entry of the palette: a label and the object entry a new part starts from.</summary>
public sealed record PaletteItem(string Label, string Group, JsonTreeObject Entry)
{
    public string? Template => (Entry.Get("template") as JsonTreeScalar)?.AsString;

    /// <summary>The name a new part gets (before a number makes it unique).</summary>
    public string PartName => (Entry.Get("name") as JsonTreeScalar)?.AsString ?? Template?.Split('/')[^1] ?? Label;
}

/// <summary>
/// What the editor reads from assets/Editor/Editor.json: the palette (listed parts, then every other template in the
/// listed folders, so a new part template shows up without a change to the editor), the phone's safe area, the drawable
/// area of the stage scene and the grid step.
/// </summary>
public sealed class EditorSettings
{
    public const string File = "Editor/Editor.json";

    public List<PaletteItem> Palette { get; } = new();

    /// <summary>Design pixels at the top and bottom of the 750 × 1334 frame that a notched phone covers.</summary>
    public float SafeTop { get; private set; }
    public float SafeBottom { get; private set; }

    /// <summary>Where strokes can be drawn, in world units.</summary>
    public Vector2 DrawAreaCenter { get; private set; }
    public Vector2 DrawAreaSize { get; private set; } = new(7.5f, 10.6f);

    public float Grid { get; private set; } = 0.1f;

    /// <summary>Reads the settings; a missing or broken file is an error that names it.</summary>
    public static EditorSettings Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, File);
        if (!System.IO.File.Exists(path)) throw new FileNotFoundException($"the editor's settings {path} are missing", path);
        try
        {
            return Read(System.IO.File.ReadAllText(path), Path.Combine(assetsRoot, "Resources"));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or KeyNotFoundException or JsonTreeException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static EditorSettings Read(string json, string resourcesFolder)
    {
        var settings = new EditorSettings();
        var tree = (JsonTreeObject)JsonTree.Parse(json).Root;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.TryGetProperty("safeArea", out var safe))
        {
            settings.SafeTop = safe.GetProperty("top").GetSingle();
            settings.SafeBottom = safe.GetProperty("bottom").GetSingle();
        }
        if (root.TryGetProperty("drawArea", out var area))
        {
            settings.DrawAreaCenter = Vec(area.GetProperty("center"));
            settings.DrawAreaSize = Vec(area.GetProperty("size"));
        }
        if (root.TryGetProperty("grid", out var grid)) settings.Grid = grid.GetSingle();
        if (!(settings.Grid > 0)) throw new InvalidDataException("\"grid\" must be above 0");

        var listed = new HashSet<string>(StringComparer.Ordinal);
        if (tree.Get("parts") is JsonTreeArray parts)
            foreach (var p in parts.Values.OfType<JsonTreeObject>())
            {
                var label = (p.Get("label") as JsonTreeScalar)?.AsString ?? throw new InvalidDataException("every part has a \"label\"");
                var entry = p.Get("entry") as JsonTreeObject ?? throw new InvalidDataException($"part \"{label}\" has no \"entry\" object");
                var item = new PaletteItem(label, (p.Get("group") as JsonTreeScalar)?.AsString ?? "Parts", entry);
                if (item.Template is { } t) listed.Add(t);
                settings.Palette.Add(item);
            }
        var folderGroup = root.TryGetProperty("folderGroup", out var g) ? g.GetString() ?? "More parts" : "More parts";
        if (root.TryGetProperty("partFolders", out var folders))
            foreach (var folder in folders.EnumerateArray().Select(f => f.GetString()!))
                foreach (var template in TemplatesIn(resourcesFolder, folder).Where(t => !listed.Contains(t)))
                    settings.Palette.Add(new PaletteItem(Words(template.Split('/')[^1]), folderGroup,
                        (JsonTreeObject)JsonTree.ParseValue($"{{\"template\": {JsonTreeScalar.Quote(template)}}}")));
        return settings;
    }

    /// <summary>A template's file name as a label: "SlidingShelf" reads "Sliding shelf".</summary>
    public static string Words(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(name[i - 1])) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static Vector2 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>The object templates directly in a folder of Resources (not materials or data files), by name.</summary>
    static IEnumerable<string> TemplatesIn(string resourcesFolder, string folder)
    {
        var dir = Path.Combine(resourcesFolder, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal)
            .Where(IsTemplate)
            .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f));
    }

    static bool IsTemplate(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("shader", out _) &&
                   (root.TryGetProperty("components", out _) || root.TryGetProperty("children", out _) || root.TryGetProperty("template", out _));
        }
        catch (JsonException)
        {
            // A broken template still shows: placing it says what is wrong with it.
            return true;
        }
    }
}
