/*
 * Connects asset types to the Resources registry, so that a typed request for a path ends in the
 * right factory. File-based loaders look for the file first and return null when there is none,
 * while JSON kinds register a reader that receives the parsed root element. ReadMaterial is the
 * reader kept here: it checks the whole object's keys before building anything, then applies the
 * values through ContentValues.
 */
using System.Text.Json;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Content;

/// <summary>
/// Loaders for the engine's own asset kinds, so content fields of these types take resource paths: pictures
/// (Resources/&lt;path&gt;.png as Texture or Sprite), video clips (.gif), fonts, and materials and animation clips
/// described in JSON.
/// </summary>
internal static class BuiltInLoaders
{
    public static void Register()
    {
        // FindFile serves only as an existence test here; Texture.Load gets the resource path, not
        // the file found.
        Resources.RegisterLoader<Texture>(path => Resources.FindFile(path, ".png") is null ? null : Texture.Load(path));
        Resources.RegisterLoader<Sprite>(path => Resources.FindFile(path, ".png") is null ? null : new Sprite(Texture.Load(path)));
        Resources.RegisterLoader<Font>(LoadFont);
        Resources.RegisterJsonAsset(ReadMaterial);
        Resources.RegisterJsonAsset(Engine.Physics.PhysicsMaterial2D.FromJson);
        Resources.RegisterLoader<Engine.Video.VideoClip>(path => Resources.FindFile(path, ".gif") is { } file ? Engine.Video.VideoClip.FromFile(file) : null);
        Resources.RegisterJsonAsset(Engine.Animation.AnimationClip.FromJson);
        // FromFile caches by full path, so repeated loads of one sound give the same clip object.
        Resources.RegisterLoader<Engine.Audio.AudioClip>(path => Resources.FindFile(path, ".wav", ".ogg") is { } file ? Engine.Audio.AudioClip.FromFile(file) : null);
    }

    // Fonts live in assets/Fonts; a path may name one there ("Fonts/VL-PGothic-Regular.ttf") or under Resources.
    static Font? LoadFont(string path)
    {
        var file = Resources.FindFile(path, ".ttf", ".otf");
        // The fallback adds no extension, so the path must carry its own: "Fonts/A.ttf" becomes
        // the assets root plus "Fonts/A.ttf".
        if (file is null && EngineContext.Current.AssetsRoot is { } root && File.Exists(Path.Combine(root, path)))
            file = Path.Combine(root, path);
        return file is null ? null : Font.Load(file);
    }

    /// <summary>
    /// A key read in ReadMaterial must also be listed here, or materials using it are refused.
    /// </summary>
    static readonly string[] MaterialKeys = ["shader", "pass", "color", "texture", "renderQueue", "floats", "colors", "keywords"];

    /// <summary>{"shader": "Unlit", "pass": "Normal", "color": "#RRGGBB", "texture": "path", "renderQueue": 3000, "floats": {...}, "colors": {...}, "keywords": [...]}</summary>
    static Material ReadMaterial(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material is a JSON object {\"shader\": ..., \"color\": ...}");
        // A misspelt key such as "colour" stops the load instead of being silently ignored; case
        // counts, so "Color" is refused as well.
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(MaterialKeys, p.Name) < 0) throw new FormatException($"unknown material key \"{p.Name}\" (allowed: {string.Join(", ", MaterialKeys)})");
        var shader = root.TryGetProperty("shader", out var s) ? ContentValues.Read<string>(s, "shader") : "Unlit";
        // Covers a shader value that reads as null; a missing key already got "Unlit" above.
        var m = new Material(shader ?? "Unlit");
        // From here on an absent key leaves whatever the Material constructor set.
        if (root.TryGetProperty("pass", out var pass)) m.Pass = ContentValues.Read<RenderPass>(pass, "pass");
        if (root.TryGetProperty("color", out var c)) m.Color = ContentValues.Read<Color>(c, "color");
        if (root.TryGetProperty("texture", out var t)) m.MainTexture = ContentValues.Read<Texture>(t, "texture");
        if (root.TryGetProperty("renderQueue", out var q)) m.RenderQueue = ContentValues.Read<int>(q, "renderQueue");
        // Names inside "floats" are free, unlike the top-level keys; the joined name, such as
        // "floats.Glow", tells ContentValues which value is being read.
        if (root.TryGetProperty("floats", out var floats))
            foreach (var f in Properties(floats, "floats")) m.SetFloat(f.Name, ContentValues.Read<float>(f.Value, "floats." + f.Name));
        if (root.TryGetProperty("colors", out var colors))
            foreach (var f in Properties(colors, "colors")) m.SetColor(f.Name, ContentValues.Read<Color>(f.Value, "colors." + f.Name));
        if (root.TryGetProperty("keywords", out var keywords))
            foreach (var k in ContentValues.Read<string[]>(keywords, "keywords")!) m.EnableKeyword(k);
        return m;
    }

    /// <summary>
    /// Checks the kind first because EnumerateObject throws InvalidOperationException on anything
    /// but an object; "floats": [1] gives a FormatException naming the key instead.
    /// </summary>
    static JsonElement.ObjectEnumerator Properties(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : throw new FormatException($"\"{key}\" must be an object of name: value");
}
