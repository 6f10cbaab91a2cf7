using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Raylib;
using AdTour;

// ad-tour [--out DIR] [--services URL]: plays five stages in a window with the real ads and review dialog and saves
// screenshots of the banner, the review dialog, the interstitial and the rewarded countdown.
var outDir = Path.Combine(Path.GetTempPath(), "tarsk-ad-tour");
Uri? services = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--services" when i + 1 < args.Length && Uri.TryCreate(args[i + 1], UriKind.Absolute, out var u): services = u; i++; break;
        case "--help":
            Console.WriteLine("ad-tour [--out DIR] [--services URL]");
            return 0;
        default:
            Console.Error.WriteLine($"ad-tour: unexpected \"{args[i]}\" (try --help)");
            return 2;
    }
}
Directory.CreateDirectory(outDir);
// a fresh player: nothing cleared, no coins
var data = Path.Combine(Path.GetTempPath(), "tarsk-ad-tour-data-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(data);
TourDriver? driver = null;
var options = new RaylibRunOptions
{
    Engine = new EngineOptions { DataPath = data, LogToFile = false, Product = new ProductInfo { Name = "Tarsk", Identifier = "app.tarsk.game" } },
    Title = "Tarsk ad tour",
    WindowWidth = 750,
    WindowHeight = 1334,
    Scene = App.Core.SceneNames.Consent,
    Report = m => Console.Error.WriteLine($"ad-tour: {m}"),
};
var code = RaylibHost.Run(options, ctx =>
{
    ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
    ctx.SetService(new Services.Ads.AdOptions { ServicesUrl = services, CacheFolder = Path.Combine(data, "ads") });
    ctx.SetService(new Services.Review.ReviewOptions { ServicesUrl = services, DataFolder = data });
    var obj = new SceneObject("AdTour");
    SceneManager.DontDestroyOnLoad(obj);
    driver = obj.AddComponent<TourDriver>();
    driver.OutDir = outDir;
});
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return code != 0 ? code : Environment.ExitCode;
