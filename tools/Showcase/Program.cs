using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Raylib;
using Showcase;

// Runs the real start-up and play scenes with the first stage, puts the out-game screens into one named state
// and saves a screenshot, so the screens' look can be checked under Xvfb.
string? shot = null;
string output = Path.Combine(Path.GetTempPath(), "tarsk-showcase.png");
int frames = 240;
float curtain = 0.5f;
int windowWidth = 750, windowHeight = 1334;
bool development = false;
bool overlay = false;
(int W, int H)? resize = null;
string? layout = null;
float hold = 1f;
int stage = 1;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--shot" when i + 1 < args.Length: shot = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
        case "--curtain" when i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var c): curtain = c; i++; break;
        case "--window" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out windowWidth) && int.TryParse(h, out windowHeight): i++; break;
        case "--layout" when i + 1 < args.Length: layout = args[++i]; break;
        case "--hold" when i + 1 < args.Length && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var h0) && h0 >= 0: hold = h0; i++; break;
        case "--stage" when i + 1 < args.Length && int.TryParse(args[i + 1], out var k) && k > 0: stage = k; i++; break;
        case "--development": development = true; break;
        case "--overlay": overlay = true; break;
        case "--resize" when i + 1 < args.Length && args[i + 1].Split('x') is [var rw, var rh] && int.TryParse(rw, out var w2) && int.TryParse(rh, out var h2): resize = (w2, h2); i++; break;
        case "--help":
            Console.WriteLine($"showcase --shot NAME [--out FILE.png] [--frames N] [--stage N] [--curtain 0..1] [--window WxH] [--resize WxH] [--development [--overlay]]; NAME is one of: {string.Join(", ", ShowcaseDriver.Shots)}");
            Console.WriteLine("showcase --layout PART [--hold SECONDS] [--out FILE.png] [--frames N]: a stage part's own layout (assets/Resources/Showcase/PART), its strokes drawn, held SECONDS after the last one");
            return 0;
        default:
            Console.Error.WriteLine($"showcase: unknown argument {args[i]} (try --help)");
            return 2;
    }
}
if (layout is not null)
{
    if (!File.Exists(Path.Combine(AssetLocator.Find(), "Resources", "Showcase", layout + ".json")))
    {
        Console.Error.WriteLine($"showcase: no layout assets/Resources/Showcase/{layout}.json");
        return 2;
    }
}
else if (shot is null || !ShowcaseDriver.Shots.Contains(shot))
{
    Console.Error.WriteLine($"showcase: --shot needs one of: {string.Join(", ", ShowcaseDriver.Shots)}");
    return 2;
}

// A fresh data folder: no cleared stages, no coins, the shipped stage list.
var data = Path.Combine(Path.GetTempPath(), "tarsk-showcase-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(data);

var options = new RaylibRunOptions
{
    // the game's name, as the ad tour gives it, so the screens that say it read as in the game
    Engine = new EngineOptions { DataPath = data, LogToFile = false, DevelopmentBuild = development, Product = new ProductInfo { Name = "Tarsk", Identifier = "app.tarsk.game" } },
    Title = "Tarsk showcase",
    WindowWidth = windowWidth,
    WindowHeight = windowHeight,
    Scene = layout is null ? App.Core.SceneNames.Consent : App.Core.SceneNames.Stage,
    Frames = frames,
    Screenshot = output,
};
int code = RaylibHost.Run(options, ctx =>
{
    ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
    if (layout is not null)
    {
        LayoutDriver.Install(ctx, layout, hold);
        return;
    }
    // the stages before the one asked for count as cleared, so the start-up opens that one
    for (var i = 1; i < stage; i++) UserDataHelper.SetIsClear(i);
    // the driver joins the play scene as soon as it is loaded
    ctx.Scenes.SceneLoaded += (scene, _) =>
    {
        if (scene.Name != App.Core.SceneNames.Play) return;
        ctx.Scenes.SetActive(scene);
        var driver = new SceneObject("Showcase").AddComponent<ShowcaseDriver>();
        driver.Shot = shot!;
        driver.CurtainThreshold = curtain;
        driver.ResizeTo = resize;
        driver.Overlay = overlay;
    };
});
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
if (code == 0) Console.WriteLine($"showcase: {layout ?? shot} at {output}");
return code;
