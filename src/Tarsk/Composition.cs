using Engine;
using Engine.Content;
using Engine.Storage;

namespace Tarsk;

/// <summary>What every way of running the game shares: the program's names, options from the command line and the game's setup.</summary>
public static class Composition
{
    public static readonly ProductInfo Product = new()
    {
        Name = "Tarsk",
        Identifier = "app.tarsk.game",
        CommandName = "tarsk",
        DataFolderName = "Tarsk",
        DataFolderVariable = "TARSK_DATA_DIR",
        AssetsVariable = "TARSK_ASSETS",
    };

    /// <exception cref="AssetsNotFoundException">No assets folder: beside the program, above it, or where asked.</exception>
    public static string FindAssets(CommandLine cl) => AssetLocator.Find(cl.AssetsDir, Product.AssetsVariable);

    public static EngineOptions EngineOptions(CommandLine cl) => new()
    {
        Product = Product,
        AssetsRoot = FindAssets(cl),
        DataPath = DataPath(cl),
        DevelopmentBuild = cl.Development,
        RandomSeed = cl.Seed,
        UrlOpener = new DesktopUrlOpener(),
        LaunchAddress = cl.LaunchAddress ?? "",
        Version = typeof(Composition).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
    };

    public const string ServicesVariable = "TARSK_SERVICES_URL";

    /// <summary>The services asked for on the command line or in the environment; null keeps the app configuration's.</summary>
    public static string? ServicesUrl(CommandLine cl) =>
        cl.Services ?? (Environment.GetEnvironmentVariable(ServicesVariable) is { Length: > 0 } env ? CheckServicesUrl(env, ServicesVariable) : null);

    /// <summary>https anywhere, plain http only to this machine; anything else is a usage error naming where it came from.</summary>
    public static string CheckServicesUrl(string url, string from) =>
        WebAddress.TryCheck(url, out _, out var error) ? url : throw new UsageException($"{from}: {error}");

    static string DataPath(CommandLine cl)
    {
        try
        {
            return DataFolder.Resolve(cl.DataDir, Product);
        }
        catch (DataFolderException e) when (e.Path.Length > 0)
        {
            // A folder that cannot be made still lets the game play: the preferences then live in memory, as the
            // engine says when it opens them.
            return e.Path;
        }
    }

    /// <summary>The outside services at the configured server, as the command line asks for them (test faults, the ad debugger).</summary>
    public static void SetupServices(EngineContext ctx, CommandLine cl)
    {
        var services = Pemlib.AppConfigReader.Instance.ServicesUrl is { Length: > 0 } url ? new Uri(url) : null;
        ctx.SetService(new Services.Ads.AdOptions { ServicesUrl = services, Faults = cl.AdFaults, CacheFolder = Path.Combine(ctx.App.PersistentDataPath, "ads") });
        ctx.SetService(new Services.Review.ReviewOptions { ServicesUrl = services, DataFolder = ctx.App.PersistentDataPath });
        ctx.SetService(new Services.Attribution.AttributionOptions { ServicesUrl = services, DataFolder = ctx.App.PersistentDataPath });
        if (cl.AdsDebug) QV.Core.QVDebug.SetDebug(true);
    }

    /// <summary>Runs once the engine exists, before the first scene opens.</summary>
    public static void Setup(string? servicesUrl = null)
    {
        // Content names the game's components; their assembly is loaded on first use, so name it here.
        ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
        if (servicesUrl is not null) Pemlib.AppConfigReader.OverrideServicesUrl(servicesUrl);
        App.Core.UISaveNotice.Install();
    }
}
