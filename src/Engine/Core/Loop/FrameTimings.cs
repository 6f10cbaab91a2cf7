using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where the frames' time goes, for the development overlay and the play benchmark: for each of the last frames
/// the time from the frame's start to drawing (input, physics steps, updates) and the drawing itself (the
/// backend's draw, the end-of-frame work), in milliseconds on the wall clock. Waiting for the next frame is in
/// neither. Installed on first use; it keeps the last <see cref="Capacity"/> frames and, when asked, every frame.
/// </summary>
public sealed class FrameTimings
{
    public const int Capacity = 240;

    readonly double[] _update = new double[Capacity];
    readonly double[] _draw = new double[Capacity];
    readonly double[] _scratch = new double[Capacity];
    long _start, _drawStart;
    int _count;

    FrameTimings(EngineContext ctx)
    {
        ctx.AddSystem(new Edge(this, first: true));
        ctx.AddSystem(new Edge(this, first: false));
    }

    public static FrameTimings For(EngineContext ctx) => ctx.GetService(static c => new FrameTimings(c));

    /// <summary>Every frame's (update, draw) since <see cref="KeepAll"/> was set; null when not kept.</summary>
    public List<(double Update, double Draw)>? All { get; private set; }

    public void KeepAll() => All ??= new List<(double, double)>();

    public int Frames => _count;

    /// <summary>Median, 95th percentile and maximum of the last frames' update and draw times, in ms.</summary>
    public (Stats Update, Stats Draw, Stats Total) Recent()
    {
        int n = Math.Min(_count, Capacity);
        var total = new double[n];
        for (int i = 0; i < n; i++) total[i] = _update[i] + _draw[i];
        return (Summarise(_update, n), Summarise(_draw, n), Summarise(total, n));
    }

    public readonly record struct Stats(double Median, double P95, double Max);

    Stats Summarise(double[] values, int n)
    {
        if (n == 0) return default;
        Array.Copy(values, _scratch, n);
        Array.Sort(_scratch, 0, n);
        return new Stats(_scratch[n / 2], _scratch[Math.Clamp((int)Math.Ceiling(0.95 * n) - 1, 0, n - 1)], _scratch[n - 1]);
    }

    /// <summary>Median, 95th percentile and maximum of a list of times.</summary>
    public static Stats Of(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        if (sorted.Length == 0) return default;
        return new Stats(sorted[sorted.Length / 2], sorted[Math.Clamp((int)Math.Ceiling(0.95 * sorted.Length) - 1, 0, sorted.Length - 1)], sorted[^1]);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    void Begin() => _start = Stopwatch.GetTimestamp();

    void DrawBegins() => _drawStart = Stopwatch.GetTimestamp();

    void End()
    {
        if (_start == 0 || _drawStart < _start) return;
        var now = Stopwatch.GetTimestamp();
        double update = Ms(_drawStart - _start), draw = Ms(now - _drawStart);
        _update[_count % Capacity] = update;
        _draw[_count % Capacity] = draw;
        _count++;
        All?.Add((update, draw));
    }

    /// <summary>Runs first (frame start, before drawing) or last (frame end) in its phase.</summary>
    sealed class Edge(FrameTimings timings, bool first) : IEngineSystem
    {
        public int Order => first ? int.MinValue : int.MaxValue;

        public void BeginFrame()
        {
            if (first) timings.Begin();
        }

        public void BeforeDraw()
        {
            if (first) timings.DrawBegins();
        }

        public void EndFrame()
        {
            if (!first) timings.End();
        }
    }
}
