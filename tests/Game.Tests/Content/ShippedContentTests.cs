/*
 * Turns the JSON files in the game's asset folder into test cases and loads each one in a fresh
 * headless host, where a load that records an error fails the case. Scenes and Templates read only
 * the file system, so they need no host. Each test then calls NewHost, which registers the game
 * assembly's types before the load, and disposes the host at its end.
 */
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Content;

/// <summary>Every scene and object template the game ships loads without an error.</summary>
public class ShippedContentTests
{
    static readonly string AssetsRoot = AssetLocator.Find();

    /// <summary>
    /// Takes the files directly inside the folder and sorts them ordinally, so the cases come in
    /// the same order whatever the file system returns.
    /// </summary>
    public static IEnumerable<object[]> Scenes() =>
        Directory.GetFiles(Path.Combine(AssetsRoot, "Scenes"), "*.json")
            .Select(f => new object[] { Path.GetFileNameWithoutExtension(f) })
            .OrderBy(x => (string)x[0], StringComparer.Ordinal);

    public static IEnumerable<object[]> Templates()
    {
        var root = Path.Combine(AssetsRoot, "Resources");
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!IsObjectTree(file)) continue;
            // The path is relative to the resource root, without extension and with forward
            // slashes: A\B.json under Resources becomes A/B, the form passed to Resources.Load.
            var path = Path.GetRelativePath(root, file)[..^".json".Length].Replace('\\', '/');
            yield return new object[] { path };
        }
    }

    // Templates are object trees; materials, solutions and data files are other JSON.
    static bool IsObjectTree(string file)
    {
        // Malformed JSON throws here, so it breaks the listing of cases instead of failing a
        // single one.
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var r = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on a root that is not an object,
        // such as an array.
        return r.ValueKind == JsonValueKind.Object &&
               (r.TryGetProperty("components", out _) || r.TryGetProperty("children", out _) || r.TryGetProperty("template", out _));
    }

    static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
        return host;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_loads(string name)
    {
        using var host = NewHost();
        host.LoadScene(name);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_loads(string path)
    {
        using var host = NewHost();
        Assert.NotNull(Resources.Load(path));
        Assert.Empty(host.Errors);
    }
}
