using System.Text.Json;

namespace Engine;

/// <summary>
/// The project's layer names, tags and which 2D layers collide. The engine knows only its own layers and tags;
/// a game's are declared in assets/ProjectSettings.json, read over them.
/// </summary>
public sealed class ProjectSettings
{
    readonly string?[] _layers = new string?[32];
    readonly uint[] _collides2D = new uint[32];
    readonly uint[] _reports2D = new uint[32];

    public ProjectSettings()
    {
        _layers[0] = "Default";
        _layers[1] = "TransparentFX";
        _layers[2] = IgnoreRaycastLayerName;
        _layers[5] = "UI";
        Array.Fill(_collides2D, uint.MaxValue);
        Array.Fill(_reports2D, uint.MaxValue);
        Tags = new List<string> { "Untagged", "MainCamera", "Player" };
    }

    public const string IgnoreRaycastLayerName = "Ignore Raycast";
    public const int IgnoreRaycastLayer = 2;

    public List<string> Tags { get; }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _layers[layer] ?? "" : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
            if (_layers[i] == name) return i;
        return -1;
    }

    public void SetLayerName(int layer, string? name) => _layers[layer] = name;

    public bool LayersCollide2D(int a, int b) => (_collides2D[a] & (1u << b)) != 0;

    public void SetLayersCollide2D(int a, int b, bool collide)
    {
        if (collide) { _collides2D[a] |= 1u << b; _collides2D[b] |= 1u << a; }
        else { _collides2D[a] &= ~(1u << b); _collides2D[b] &= ~(1u << a); }
    }

    /// <summary>Whether contacts between the two layers reach the components' contact hooks (they still collide).</summary>
    public bool ContactsReported2D(int a, int b) => (_reports2D[a] & (1u << b)) != 0;

    public void SetContactsReported2D(int a, int b, bool report)
    {
        if (report) { _reports2D[a] |= 1u << b; _reports2D[b] |= 1u << a; }
        else { _reports2D[a] &= ~(1u << b); _reports2D[b] &= ~(1u << a); }
    }

    /// <summary>The liquid layer's particle settings, or null when no layer is a liquid.</summary>
    public Fluid2DSettings? Fluid2D { get; set; }

    /// <summary>The layers that layer <paramref name="layer"/> collides with in 2D, as a bit mask.</summary>
    public uint CollisionMask2D(int layer) => _collides2D[layer];

    /// <summary>
    /// {"layers": {"8": "Walls"}, "tags": ["Enemy"], "ignoreCollision2D": [["Walls", "UI"]], "quietContacts2D": [["Rain", "Rain"]],
    /// "fluid2D": {"layer": "Rain", "range": 0.3, ...}}; the built-in table alone when the file is missing. Quiet pairs
    /// collide but tell no component.
    /// </summary>
    public static ProjectSettings Load(string path)
    {
        var settings = new ProjectSettings();
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.TryGetProperty("layers", out var layers))
            {
                foreach (var p in layers.EnumerateObject())
                {
                    if (!int.TryParse(p.Name, out var i) || i is < 0 or > 31) throw new FormatException($"layer index \"{p.Name}\" is not 0..31");
                    settings._layers[i] = p.Value.GetString();
                }
            }
            if (root.TryGetProperty("tags", out var tags))
                foreach (var t in tags.EnumerateArray())
                    if (t.GetString() is { } tag && !settings.Tags.Contains(tag)) settings.Tags.Add(tag);
            foreach (var (a, b) in LayerPairs(settings, root, "ignoreCollision2D"))
                settings.SetLayersCollide2D(a, b, false);
            foreach (var (a, b) in LayerPairs(settings, root, "quietContacts2D"))
                settings.SetContactsReported2D(a, b, false);
            if (root.TryGetProperty("fluid2D", out var fluid))
                settings.Fluid2D = Fluid2DSettings.Read(fluid, settings);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IndexOutOfRangeException)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
        return settings;
    }

    static List<(int, int)> LayerPairs(ProjectSettings settings, JsonElement root, string property)
    {
        var list = new List<(int, int)>();
        if (!root.TryGetProperty(property, out var pairs)) return list;
        foreach (var pair in pairs.EnumerateArray())
        {
            var a = settings.NameToLayer(pair[0].GetString() ?? "");
            var b = settings.NameToLayer(pair[1].GetString() ?? "");
            if (a < 0 || b < 0) throw new FormatException($"unknown layer in {property} pair {pair}");
            list.Add((a, b));
        }
        return list;
    }
}
