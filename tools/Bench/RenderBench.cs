/*
 * Runs the render demo scene in a window through RaylibHost and prints the median and 95th
 * percentile frame time. The host calls FrameTimed with seconds, which the callback stores as
 * milliseconds in frame order; the figures are worked out once the host has returned. A host code
 * other than zero is passed on with no figures printed, a bad argument gives 2, and a run with no
 * measured frame gives 1.
 */
using System.Globalization;
using Engine.Raylib;
using Engine.Raylib.Demo;

namespace Bench;

/// <summary>
/// Frame time of the windowed game view at its design size: 600 liquid particles, ten stroke meshes of 200
/// points (one rebuilt each frame, as drawing does), a full UI and the curtain, for 600 frames unpaced.
/// Needs a display (run under xvfb-run). Arguments: [frames].
/// </summary>
public sealed class RenderBench : IBenchmark
{
    /// <summary>
    /// Added to the requested count and later dropped from the front, so 600 requested frames means
    /// 630 run and 600 measured.
    /// </summary>
    const int WarmUpFrames = 30;

    public string Name => "render";

    public string Description => "windowed frame time (median, p95) with 600 water particles, 10 strokes and the UI; needs a display";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        int frames = 600;
        if (args.Count > 0 && (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            Console.Error.WriteLine("tarsk-bench render [frames]: frames must be a positive number");
            return 2;
        }
        var times = new List<double>(frames + WarmUpFrames);
        var options = new RaylibRunOptions
        {
            Title = "Tarsk render benchmark",
            WindowWidth = 750,
            WindowHeight = 1334,
            Scene = RenderDemo.SceneName,
            Frames = frames + WarmUpFrames,
            FrameRate = 0,
            FrameTimed = seconds => times.Add(seconds * 1000.0),
        };
        var settings = new DemoSettings { WaterParticles = 600, Strokes = 10, StrokePoints = 200, Curtain = 0.25f, AnimateStrokes = true };
        int code = RaylibHost.Run(options, ctx => RenderDemo.Register(ctx, settings));
        if (code != 0)
            return code;
        // Skip has to come before the sort: once sorted, it would drop the 30 fastest frames, not
        // the first 30.
        var measured = times.Skip(WarmUpFrames).OrderBy(t => t).ToArray();
        if (measured.Length == 0)
        {
            Console.Error.WriteLine("tarsk-bench render: the window closed before any frame was measured");
            return 1;
        }
        // Nearest rank, with no interpolation: for 600 frames, p 0.95 gives rank 570, index 569,
        // and p 0.5 gives index 299, the lower of the two middle values.
        double Percentile(double p) => measured[Math.Clamp((int)Math.Ceiling(p * measured.Length) - 1, 0, measured.Length - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render_frames: {measured.Length} frames"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render_frame_median: {Percentile(0.5):F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render_frame_p95: {Percentile(0.95):F2} ms"));
        return 0;
    }
}
