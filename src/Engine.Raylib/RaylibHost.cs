using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// The windowed runner the program calls: opens the window, builds the game loop over the Raylib backend, lets
/// the caller set the game up, optionally opens a scene, and runs until the window closes, the game quits or
/// the frame count is reached. With a screenshot path the last frame's game view is saved as a PNG.
/// Returns the process exit code: 0, 1 when the scene failed, a screenshot could not be written or game code threw
/// during a counted run, 2 when there is no display.
/// </summary>
public static class RaylibHost
{
    public static int Run(RaylibRunOptions options, Action<EngineContext> setup)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            options.Report(noDisplay);
            return DisplayCheck.NoDisplayExitCode;
        }
        if (options.Frames is < 1)
        {
            options.Report("the frame count must be at least 1");
            return 1;
        }

        using var backend = new RaylibBackend(options);
        using var loop = new GameLoop(backend, options.Engine);
        var ctx = loop.Context;
        backend.Attach(ctx);
        setup(ctx);

        SceneOperation? opening = null;
        if (!string.IsNullOrEmpty(options.Scene))
            opening = SceneManager.LoadScene(options.Scene);

        int frame = 0;
        int errors = 0;
        while (!backend.CloseRequested && !ctx.App.QuitRequested && (options.Frames is null || frame < options.Frames))
        {
            float dt = backend.WaitNextFrame(ctx.App.TargetFrameRate);
            if (options.Frames is { } n && frame == n - 1 && options.Screenshot is { } shot)
                Rendering.ScreenCapture.CaptureScreenshot(Path.GetFullPath(shot));
            long start = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            options.FrameTimed?.Invoke(Stopwatch.GetElapsedTime(start).TotalSeconds);
            foreach (var (where, error) in ctx.TakeErrors())
            {
                errors++;
                // One line for the player; development builds log the whole exception (console and log file).
                options.Report($"error in {where}: {error.GetType().Name}: {error.Message.ReplaceLineEndings(" ")}");
                Log.Exception(error, where);
            }
            if (opening is { Error: { } failed })
            {
                options.Report($"scene '{options.Scene}' could not be opened: {failed}");
                return 1;
            }
            frame++;
        }

        int code = options.BeforeExit?.Invoke(backend) ?? 0;
        if (code == 0 && errors > 0 && options.Frames is not null)
            code = 1;
        if (code == 0 && backend.FailedScreenshots > 0)
            code = 1;
        return code;
    }
}
