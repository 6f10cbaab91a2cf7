using System.Globalization;
using App.Core;
using Engine.Raylib;

namespace Tarsk;

/// <summary>Plays the game in a window (or runs a scene for a number of frames and saves a screenshot).</summary>
public static class Windowed
{
    public static int Run(CommandLine cl)
    {
        var services = Composition.ServicesUrl(cl);
        var engine = Composition.EngineOptions(cl);
        var assets = engine.AssetsRoot!;
        // Everything the switches name is checked before a window opens.
        if (cl.Scene is { } scene) Check.Scene(assets, scene);
        if (cl.Autoplay is { } stageNo) Check.Stage(assets, stageNo, needsSolution: true);
        var screenshot = cl.Screenshot is { } path ? Check.Screenshot(path) : null;

        void Report(string message) => Console.Error.WriteLine($"tarsk: {message}");
        // A person's play (not a scripted run) is the one game of its data folder.
        var handedOff = false;
        using var instance = cl.Frames is null && cl.Autoplay is null ? OneGame(engine.DataPath, cl.LaunchAddress ?? "", Report, out handedOff) : null;
        if (handedOff)
        {
            Console.WriteLine("tarsk: the game is running already and has the address now");
            return 0;
        }
        AutoplayDriver? driver = null;
        var options = new RaylibRunOptions
        {
            Engine = engine,
            // Autoplay skips the start-up scene's first-stage rule and opens the asked stage.
            Scene = cl.Scene ?? (cl.Autoplay is not null ? SceneNames.Play : SceneNames.Consent),
            Frames = cl.Frames,
            WindowWidth = cl.Window?.Width ?? 0,
            WindowHeight = cl.Window?.Height ?? 0,
            // With autoplay the screenshot is taken when the glasses are full, unless a frame count is given.
            Screenshot = cl.Autoplay is null || cl.Frames is not null ? screenshot : null,
            Report = Report,
        };
        var code = RaylibHost.Run(options, ctx =>
        {
            Composition.Setup(services);
            Composition.SetupServices(ctx, cl);
            instance?.OnAddress(ctx.App.ReportReopened);
            // A development build offers the stage editor from the debug panel.
            if (cl.Development && cl.Autoplay is null) Tarsk.Editor.EditEntry.Install(assets);
            if (cl.Autoplay is { } stage)
                driver = AutoplayDriver.Install(ctx, stage, cl.Frames is null ? screenshot : null, Report);
        });
        if (driver is null || code != 0) return code;
        switch (driver.Outcome)
        {
            case AutoplayDriver.Result.Cleared:
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stage {cl.Autoplay}: cleared and stored after {driver.ClearSeconds:0.0} s of play ({Attempts(driver.Attempts)})"));
                return 0;
            case AutoplayDriver.Result.Running when cl.Frames is null:
                Report($"autoplay stopped before stage {cl.Autoplay} was cleared");
                return Failures.Failed;
            case AutoplayDriver.Result.GaveUp:
                return Failures.Failed;
            default:
                return 0; // a frame count ends the run wherever the play is
        }
    }

    /// <summary>Hands the address to the game running on this data folder, or becomes that game.</summary>
    static SingleInstance? OneGame(string dataFolder, string address, Action<string> report, out bool handedOff)
    {
        handedOff = SingleInstance.TryHandOff(dataFolder, address);
        if (handedOff) return null;
        if (SingleInstance.Listen(dataFolder, report) is { } mine) return mine;
        // Another launch took the place a moment ago: it is the running game now.
        handedOff = SingleInstance.TryHandOff(dataFolder, address);
        return null;
    }

    static string Attempts(int n) => n == 1 ? "first attempt" : $"attempt {n}";
}
