using App.Core;
using Engine.Raylib;

namespace Tarsk;

/// <summary>Plays the game in a window (or runs a scene for a number of frames and saves a screenshot).</summary>
public static class Windowed
{
    public static int Run(CommandLine cl)
    {
        var services = Composition.ServicesUrl(cl);
        var options = new RaylibRunOptions
        {
            Engine = Composition.EngineOptions(cl),
            // Autoplay skips the start-up scene's first-stage rule and opens the asked stage.
            Scene = cl.Scene ?? (cl.Autoplay is not null ? SceneNames.Play : SceneNames.Startup),
            Frames = cl.Frames,
            WindowWidth = cl.Window?.Width ?? 0,
            WindowHeight = cl.Window?.Height ?? 0,
            // With autoplay the screenshot is taken when the glasses are full, unless a frame count is given.
            Screenshot = cl.Autoplay is null || cl.Frames is not null ? cl.Screenshot : null,
            Report = message => Console.Error.WriteLine($"tarsk: {message}"),
        };
        return RaylibHost.Run(options, ctx =>
        {
            Composition.Setup(services);
            if (cl.Autoplay is { } stage)
                AutoplayDriver.Install(ctx, stage, cl.Screenshot is null || cl.Frames is not null ? null : Path.GetFullPath(cl.Screenshot));
        });
    }
}
