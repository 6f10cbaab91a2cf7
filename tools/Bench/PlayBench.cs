using System.Globalization;
using App.Core;
using Engine;
using Engine.Raylib;
using Tarsk;

namespace Bench;

/// <summary>
/// `tarsk-bench play N [--window WxH]`: plays stage N with its reference solution in the window, as
/// `tarsk --autoplay N` does (paced like the game), until the glasses are full, and prints the median, 95th
/// percentile and worst frame time, split into update (input, physics, game code) and drawing. Waiting for the
/// next frame is in neither. Needs a display (xvfb-run); the machine's GL decides the drawing figure.
/// </summary>
public sealed class PlayBench : IBenchmark
{
    /// <summary>Frames left out at the start: loading, the first shader and texture uploads.</summary>
    const int SkipFrames = 60;

    const double GoalP95Ms = 16.7;

    public string Name => "play";

    public string Description => "N: stage N autoplayed in the window; median / p95 / max frame time, update and draw apart; needs a display";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1)
        {
            Console.Error.WriteLine("tarsk-bench play: which stage? (play N [--window WxH])");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("tarsk-bench-play-");
        try
        {
            var cl = CommandLine.Parse(["--autoplay", args[0], "--data-dir", data.FullName, .. args.Skip(1)]);
            FrameTimings? timings = null;
            var options = new RaylibRunOptions
            {
                Engine = Composition.EngineOptions(cl),
                Title = "Tarsk play benchmark",
                Scene = SceneNames.Play,
                WindowWidth = cl.Window?.Width ?? 0,
                WindowHeight = cl.Window?.Height ?? 0,
                Report = message => Console.Error.WriteLine($"tarsk-bench: {message}"),
            };
            int code = RaylibHost.Run(options, ctx =>
            {
                Composition.Setup();
                AutoplayDriver.Install(ctx, stage, screenshot: null, report: message => Console.Error.WriteLine($"tarsk-bench: {message}"));
                timings = FrameTimings.For(ctx);
                timings.KeepAll();
            });
            var frames = timings?.All?.Skip(SkipFrames).ToList() ?? [];
            if (frames.Count == 0)
            {
                Console.Error.WriteLine("tarsk-bench play: no frame was measured");
                return code != 0 ? code : 1;
            }
            var ci = CultureInfo.InvariantCulture;
            var update = FrameTimings.Of(frames.Select(f => f.Update));
            var draw = FrameTimings.Of(frames.Select(f => f.Draw));
            var total = FrameTimings.Of(frames.Select(f => f.Update + f.Draw));
            output.WriteLine(string.Create(ci, $"play.stage: {stage} ({(code == 0 ? "glasses filled" : "not filled")}, {frames.Count} frames after the first {SkipFrames})"));
            output.WriteLine(string.Create(ci, $"play.lp_num_threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"}"));
            foreach (var (name, s) in new[] { ("frame", total), ("update", update), ("draw", draw) })
            {
                output.WriteLine(string.Create(ci, $"play.{name}_median: {s.Median:0.00} ms"));
                output.WriteLine(string.Create(ci, $"play.{name}_p95: {s.P95:0.00} ms"));
                output.WriteLine(string.Create(ci, $"play.{name}_max: {s.Max:0.00} ms"));
            }
            output.WriteLine(string.Create(ci, $"goal_frame_p95: <= {GoalP95Ms} ms: {(total.P95 <= GoalP95Ms ? "met" : "NOT met")}"));
            return code;
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
