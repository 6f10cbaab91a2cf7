using Engine;
using Engine.Content;
using Engine.Storage;

namespace Tarsk;

/// <summary>What every way of running the game shares: options from the command line and the game's setup.</summary>
public static class Composition
{
    public static EngineOptions EngineOptions(CommandLine cl) => new()
    {
        AssetsRoot = cl.AssetsDir,
        DataPath = DataFolder.Resolve(cl.DataDir),
        DevelopmentBuild = cl.Development,
        RandomSeed = cl.Seed,
        UrlOpener = new DesktopUrlOpener(),
        Version = typeof(Composition).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
    };

    /// <summary>Runs once the engine exists, before the first scene opens.</summary>
    public static void Setup()
    {
        // Content names the game's components; their assembly is loaded on first use, so name it here.
        ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
    }
}
