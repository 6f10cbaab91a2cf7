/*
 * Parses the command line, then runs one of two checks and returns its result as the exit code.
 * With --taps it hands over to TapCheck; otherwise it runs the demo scene for the given number of
 * frames, measures the picture just before exit and then confirms that the screenshot exists. Bad
 * arguments, a blank picture and a missing screenshot each give 1.
 */
using Engine;
using Engine.Raylib;
using Engine.Raylib.Demo;

// Opens the window, draws the rendering demo for a number of frames, saves the picture and fails when the
// window cannot open or the picture is blank. CI runs it under Xvfb.
string output = Path.Combine(Path.GetTempPath(), "tarsk-window-check.png");
int frames = 30;
var settings = new DemoSettings();
int? taps = null;
int tapFps = 4;
for (int i = 0; i < args.Length; i++)
{
    // Each value is tested in the case guard, so a missing or bad one falls through to the
    // default: "--frames 0" is reported as an unknown argument and ends with 1. The i++ steps over
    // the value just used.
    switch (args[i])
    {
        case "--taps" when i + 1 < args.Length && int.TryParse(args[i + 1], out var t) && t > 0: taps = t; i++; break;
        case "--fps" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: tapFps = f; i++; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
        case "--curtain" when i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var c): settings = settings with { Curtain = c }; i++; break;
        // Zero is accepted here, unlike for the frame and tap counts.
        case "--water" when i + 1 < args.Length && int.TryParse(args[i + 1], out var w) && w >= 0: settings = settings with { WaterParticles = w }; i++; break;
        case "--blur" when i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var b): settings = settings with { Blur = b }; i++; break;
        case "--help":
            Console.WriteLine("window-check [--out FILE.png] [--frames N] [--curtain 0..1] [--water N] [--blur SIZE]: draws the rendering demo and checks the picture");
            Console.WriteLine("window-check --taps N [--fps F]: counts the clicks and space-bar taps sent to the window (at F frames a second, default 4)");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]} (try --help)");
            return 1;
    }
}

// Tap counting takes over the whole run, so the drawing options and --out have no effect with it.
if (taps is { } expected)
    return WindowCheck.TapCheck.Run(expected, tapFps);

var options = new RaylibRunOptions
{
    Engine = new EngineOptions { DevelopmentBuild = true, LogToFile = false },
    Title = "Tarsk window check",
    WindowWidth = 450,
    WindowHeight = 800,
    Scene = RenderDemo.SceneName,
    Frames = frames,
    Screenshot = output,
    BeforeExit = backend =>
    {
        // The view is measured inside the callback, while the backend is still at hand.
        var stats = backend.MeasureGameView();
        Console.WriteLine($"window-check: {stats.Width}x{stats.Height} view, {stats.DistinctColors} colours, commonest {stats.DominantShare:P1}");
        if (stats.LooksBlank)
        {
            Console.Error.WriteLine("window-check: the picture is blank");
            return 1;
        }
        return 0;
    },
};
int code = RaylibHost.Run(options, ctx => RenderDemo.Register(ctx, settings));
// A zero code covers the run and the blank test but not the saved file, which is looked for
// separately.
if (code == 0)
{
    if (!File.Exists(output))
    {
        Console.Error.WriteLine($"window-check: no screenshot at {output}");
        return 1;
    }
    Console.WriteLine($"window-check: ok, picture at {output}");
}
return code;
