using System.Collections.Concurrent;
using System.Text.Json;
using Engine.Content;

namespace Engine;

/// <summary>
/// Templates and assets under assets/Resources by resource path (no extension): "Water/1" is
/// assets/Resources/Water/1.json. A failed load logs one error naming the file and returns null.
/// Loaded things are cached per running game.
/// </summary>
public static class Resources
{
    static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new();
    static readonly string[] TextExtensions = [".txt", ".json", ".csv", ".bytes", ".xml", ".md"];

    static Resources()
    {
        RegisterLoader(typeof(TextAsset), LoadText);
        BuiltInLoaders.Register();
    }

    /// <summary>
    /// Makes assets of <paramref name="assetType"/> loadable by resource path; content fields of that type then
    /// take a path string. The loader returns null when there is nothing at the path and may throw on a bad file.
    /// </summary>
    public static void RegisterLoader(Type assetType, Func<string, object?> load) => Loaders[assetType] = load;

    public static void RegisterLoader<T>(Func<string, T?> load) where T : class => Loaders[typeof(T)] = load;

    /// <summary>Assets described by a JSON file, assets/Resources/&lt;path&gt;.json, built from its root value.</summary>
    public static void RegisterJsonAsset<T>(Func<JsonElement, T> build) where T : class =>
        RegisterLoader<T>(path =>
        {
            var file = FindFile(path, ".json");
            if (file is null) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return build(doc.RootElement);
        });

    internal static bool HasLoader(Type type) => FindLoader(type) is not null;

    internal static Func<string, object?>? FindLoader(Type type)
    {
        if (Loaders.TryGetValue(type, out var exact)) return exact;
        foreach (var (t, load) in Loaders)
            if (type.IsAssignableFrom(t) && type != typeof(object)) return load;
        return null;
    }

    /// <summary>The file of a resource in the current game's assets: path + the first extension that exists.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        var folder = ResourceCache.For(EngineContext.Current).ResourcesFolder;
        return folder is null ? null : ResourcePaths.Find(folder, path, extensions);
    }

    /// <summary>The template at assets/Resources/&lt;path&gt;.json (a detached prototype for Instantiate), or null.</summary>
    public static SceneObject? Load(string path)
    {
        try
        {
            return ResourceCache.For(EngineContext.Current).GetTemplate(path);
        }
        catch (ContentException e)
        {
            Log.Error($"Resources: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Uses <paramref name="json"/> as the template at <paramref name="path"/> from now on in this running game, instead of
    /// its file (an editor's unsaved stage); returns the prototype. Throws a ContentException naming the object and field
    /// when the text does not load, and then the template stays as it was.
    /// </summary>
    public static SceneObject LoadTemplateText(string path, string json) => ResourceCache.For(EngineContext.Current).PutTemplate(path, json);

    /// <summary>Forgets the cached template at <paramref name="path"/>; the next load reads its file again.</summary>
    public static void Forget(string path) => ResourceCache.For(EngineContext.Current).Forget(path);

    /// <summary>A template (T = SceneObject), a TextAsset, or an asset with a registered loader; null if none.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(typeof(T), path);

    public static object? Load(Type type, string path)
    {
        var asset = ResourceCache.For(EngineContext.Current).GetAsset(type, path, out var error);
        if (asset is null) Log.Error($"Resources: {error}");
        return asset;
    }

    /// <summary>Forgets the cached templates and assets of the current game (copies already made stay).</summary>
    public static void UnloadUnused() => ResourceCache.For(EngineContext.Current).Clear();

    static TextAsset? LoadText(string path)
    {
        var file = FindFile(path, TextExtensions);
        return file is null ? null : new TextAsset(File.ReadAllBytes(file), path);
    }
}
