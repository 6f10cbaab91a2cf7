using Engine;
using Engine.Raylib;
using Tarsk.Editor;

namespace Tarsk.Commands;

/// <summary>
/// `tarsk edit [N]`: the stage editor in a window, on stage N or on a new stage after the last one. The game's own
/// set-up runs first, so the play-tests play the stage as the game does.
/// </summary>
public static class Edit
{
    const int DefaultWidth = 1440, DefaultHeight = 900;

    public static int Run(CommandLine cl)
    {
        var engine = Composition.EngineOptions(cl);
        var assets = engine.AssetsRoot!;
        var stage = cl.EditStage ?? Editor.Model.StageFiles.NextFree(assets);
        var screenshot = cl.Screenshot is { } path ? Check.Screenshot(path) : null;
        if (screenshot is not null && cl.Frames is null) throw new UsageException("--screenshot needs --frames N for the editor");
        // The settings and palette are read before a window opens, so a broken file says so on the terminal.
        Editor.Model.EditorSettings.Load(assets);
        var options = new RaylibRunOptions
        {
            Engine = engine,
            Title = "Tarsk stage editor",
            Frames = cl.Frames,
            WindowWidth = cl.Window?.Width ?? DefaultWidth,
            WindowHeight = cl.Window?.Height ?? DefaultHeight,
            Screenshot = screenshot,
            Report = message => Console.Error.WriteLine($"tarsk: {message}"),
        };
        return RaylibHost.Run(options, ctx =>
        {
            Composition.Setup();
            Composition.SetupServices(ctx, cl);
            StageEditor.Open(assets, stage);
        });
    }
}
