namespace Engine.Content;

/// <summary>Scenes from assets/Scenes/&lt;Name&gt;.json.</summary>
public sealed class JsonSceneSource : ISceneSource
{
    readonly EngineContext _ctx;
    readonly string _folder;

    public JsonSceneSource(EngineContext ctx, string assetsRoot)
    {
        _ctx = ctx;
        _folder = Path.Combine(assetsRoot, "Scenes");
    }

    public bool Has(string name) => ResourcePaths.Problem(name) is null && File.Exists(FileOf(name));

    /// <summary>True when the assets folder has a scene of this name (asked before any game runs).</summary>
    public static bool Exists(string assetsRoot, string name) =>
        ResourcePaths.Problem(name) is null && File.Exists(Path.Combine(assetsRoot, "Scenes", name + ".json"));

    public string? Build(string name, Scene scene)
    {
        List<SceneObject> roots;
        try
        {
            roots = ContentLoader.LoadScene(ResourceCache.For(_ctx), FileOf(name), $"Scenes/{name}.json");
        }
        catch (ContentException e)
        {
            return e.Message;
        }
        // Joining before the scene counts as loaded: hooks run when the registry marks it loaded.
        foreach (var root in roots) scene.AddRoot(root);
        return null;
    }

    string FileOf(string name) => Path.Combine(_folder, name + ".json");
}
