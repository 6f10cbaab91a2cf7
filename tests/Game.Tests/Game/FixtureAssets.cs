using Engine;

namespace Game.Tests.Game;

/// <summary>
/// An assets folder that is the shipped one in everything but its stages: every entry is linked to the real folder,
/// and Resources/Stages holds the given fixture layouts and solutions instead. Removed on dispose.
/// </summary>
internal sealed class FixtureAssets : IDisposable
{
    public string Root { get; }

    public FixtureAssets(string fixtureFolder)
    {
        var real = AssetLocator.Find();
        Root = Directory.CreateTempSubdirectory("tarsk-fixture-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(real).Where(e => Path.GetFileName(e) != "Resources"))
            Link(entry, Path.Combine(Root, Path.GetFileName(entry)));
        var resources = Path.Combine(Root, "Resources");
        var stages = Directory.CreateDirectory(Path.Combine(resources, "Stages")).FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(real, "Resources")).Where(e => Path.GetFileName(e) != "Stages"))
            Link(entry, Path.Combine(resources, Path.GetFileName(entry)));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, fixtureFolder), "*.json"))
            File.Copy(file, Path.Combine(stages, Path.GetFileName(file)));
    }

    static void Link(string target, string at)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(at, target);
        else File.CreateSymbolicLink(at, target);
    }

    // A recursive delete removes links without following them: the real assets stay untouched.
    public void Dispose() => Directory.Delete(Root, recursive: true);
}
