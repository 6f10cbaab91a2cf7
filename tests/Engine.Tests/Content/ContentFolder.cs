using Engine.Testing;

namespace Engine.Tests.Content;

/// <summary>A temporary assets folder with scene and resource files, and a headless game over it.</summary>
public sealed class ContentFolder : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "tarsk-content-" + Guid.NewGuid().ToString("N"));

    /// <param name="projectSettings">The folder's ProjectSettings.json (the game's layers and tags), if any.</param>
    public ContentFolder(string? projectSettings = null)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        if (projectSettings is not null)
            File.WriteAllText(Path.Combine(_root, "ProjectSettings.json"), projectSettings);
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = _root });
        Host.Context.MakeCurrent();
    }

    public HeadlessHost Host { get; }

    /// <summary>Writes assets/Resources/&lt;path&gt; (the path includes its extension).</summary>
    public ContentFolder Resource(string path, string text) => Write(Path.Combine("Resources", path), text);

    public ContentFolder Scene(string name, string text) => Write(Path.Combine("Scenes", name + ".json"), text);

    ContentFolder Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public string[] Errors => Host.Errors.ToArray();

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
