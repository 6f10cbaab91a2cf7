/*
 * Times the client side of analytics first, then the server side, and writes one result per line.
 * The client measurements each run in a temporary folder of their own through InFolder and return
 * seconds, which RunAsync prints as microseconds. A services process is started after them, so it
 * does not compete with those timings; it takes the posted batches and then the events that a
 * headless game delivers. Timing arrays come back sorted, because the percentile and maximum lines
 * read them by position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Engine;
using Engine.Testing;
using Pemlib;
using Services.Analytics;

namespace Bench;

/// <summary>
/// `tarsk-bench analytics`: what analytics costs the frame (one queued event, the fan-out of a stage-start event,
/// the uploader's batch read and delete) and what the services server takes: batches of 100 events posted 16 at a
/// time on loopback, and the game's own delivery of 1,000 queued events.
/// </summary>
public sealed class AnalyticsBench : IBenchmark
{
    /// <summary>
    /// Sizes of the runs. BatchEvents both sizes the posted batches and fills the queue that
    /// MeasureBatchWork drains, so it has to keep step with AnalyticsUploader.BatchSize, or the
    /// rounds there run short or leave events behind.
    /// </summary>
    const int Enqueues = 5000;
    const int Batches = 1000;
    const int BatchEvents = 100;
    const int InFlight = 16;
    const int Delivered = 1000;

    public string Name => "analytics";

    public string Description => "queued event cost (goal < 0.1 ms), stage-start fan-out, batch read/delete, the server's ingest rate, the game's delivery";

    static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    /// <summary>
    /// The arguments are not read. The call blocks until the asynchronous run has ended, and an
    /// exception from it surfaces here unwrapped.
    /// </summary>
    public int Run(IReadOnlyList<string> args, TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    static async Task<int> RunAsync(TextWriter output)
    {
        var enqueue = InFolder(MeasureEnqueue);
        output.WriteLine(string.Create(Ci, $"analytics.enqueue.mean: {enqueue.Average() * 1e6:F1} us (one custom event with 5 pairs, in the write-ahead log)"));
        output.WriteLine(string.Create(Ci, $"analytics.enqueue.p50: {Pct(enqueue, 0.50) * 1e6:F1} us"));
        output.WriteLine(string.Create(Ci, $"analytics.enqueue.p99: {Pct(enqueue, 0.99) * 1e6:F1} us"));
        // The array is sorted ascending, so the last element is the slowest call.
        output.WriteLine(string.Create(Ci, $"analytics.enqueue.max: {enqueue[^1] * 1e6:F1} us"));
        // 100e-6 seconds is 100 us. A missed goal changes only this text, not the exit code.
        output.WriteLine(string.Create(Ci, $"goal_enqueue: p99 < 100 us: {(Pct(enqueue, 0.99) < 100e-6 ? "met" : "NOT met")}"));

        var fanout = InFolder(MeasureFanout);
        output.WriteLine(string.Create(Ci, $"analytics.game_start_fanout.mean: {fanout.Average() * 1e6:F1} us (AnalyticsManager.SendEvent: 1 custom + 5 design events)"));
        output.WriteLine(string.Create(Ci, $"analytics.game_start_fanout.p99: {Pct(fanout, 0.99) * 1e6:F1} us"));

        var (read, delete) = InFolder(MeasureBatchWork);
        output.WriteLine(string.Create(Ci, $"analytics.batch_read: {read * 1e6:F1} us (100 events and the request body, on the main thread once a batch)"));
        output.WriteLine(string.Create(Ci, $"analytics.batch_delete: {delete * 1e6:F1} us (100 confirmed events)"));

        // Lives until the method returns, since the delivery measurement at the end uses the same
        // server.
        await using var server = await ServicesProcess.StartAsync(InFlight);
        // Bodies are built before the load starts, so making the JSON is not counted in the
        // server's time.
        var bodies = Enumerable.Range(0, Batches).Select(b => IngestBody(b)).ToArray();
        var load = await BoundedLoad.RunAsync(Batches, InFlight, async i =>
        {
            using var r = await server.Http.PostAsync("analytics/events", new StringContent(bodies[i], Encoding.UTF8, "application/json"));
            return r.StatusCode == HttpStatusCode.OK;
        });
        output.WriteLine(string.Create(Ci, $"analytics.ingest.batches: {Batches} count of {BatchEvents} events ({InFlight} in flight)"));
        output.WriteLine(string.Create(Ci, $"analytics.ingest.errors: {load.Errors} count"));
        output.WriteLine(string.Create(Ci, $"analytics.ingest.batch_p50: {load.Percentile(0.50):F2} ms"));
        output.WriteLine(string.Create(Ci, $"analytics.ingest.batch_p99: {load.Percentile(0.99):F2} ms"));
        // 1000 batches of 100 are 100,000 events, so a run of 4 seconds would print 25000
        // events/s.
        output.WriteLine(string.Create(Ci, $"analytics.ingest.rate: {Batches * BatchEvents / load.Elapsed.TotalSeconds:F0} events/s (each batch on disk before its answer)"));

        var wall = InFolder(folder => GameDelivery(folder, server.Url));
        output.WriteLine(string.Create(Ci, $"analytics.game_delivery: {wall:F0} ms for {Delivered} queued events, frames as fast as they run"));
        return 0;
    }

    /// <summary>Seconds of each of 5,000 custom events, sorted, after a warm-up.</summary>
    static double[] MeasureEnqueue(string folder)
    {
        using var transport = new AnalyticsTransport(folder, () => "");
        var engine = new EngineAnalyticsClient(transport);
        var pairs = new Dictionary<string, object?> { ["level_index"] = 5, ["dl_version"] = "1.0.0", ["version"] = "1.0.0", ["test_name"] = "scenery_a", ["game_mode"] = "StageScene" };
        // Warm-up calls let the code be compiled and the queue be opened before timing begins.
        for (var i = 0; i < 200; i++) engine.CustomEvent("warm_up", pairs);
        var times = new double[Enqueues];
        var clock = new Stopwatch();
        for (var i = 0; i < Enqueues; i++)
        {
            clock.Restart();
            engine.CustomEvent("game_start", pairs);
            times[i] = clock.Elapsed.TotalSeconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Seconds of each of 1,000 SendEvent calls, sorted, after a warm-up. It goes through the
    /// manager in a headless host, so the whole fan-out to the analytics clients is timed, not a
    /// single queued event.
    /// </summary>
    static double[] MeasureFanout(string folder)
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = folder, LogToFile = false, Clock = new SystemWallClock() });
        AppConfigReader.OverrideServicesUrl("http://127.0.0.1:9/");
        // The manager is a component, so a scene built in code has to create it;
        // AnalyticsManager.I is read only after that scene has loaded.
        host.Context.Scenes.RegisterCode("Root", _ => new SceneObject("Managers").AddComponent<AnalyticsManager>());
        host.LoadScene("Root");
        var manager = AnalyticsManager.I!;
        // Keys and values pair up by position, so both arrays must keep the same length and order.
        string[] keys = ["level_index", "dl_version", "version", "test_name", "game_mode"];
        object[] values = [5, "1.0.0", "1.0.0", "scenery_a", "StageScene"];
        for (var i = 0; i < 50; i++) manager.SendEvent("warm_up", keys, values);
        var times = new double[1000];
        var clock = new Stopwatch();
        for (var i = 0; i < times.Length; i++)
        {
            clock.Restart();
            manager.SendEvent("game_start", keys, values);
            times[i] = clock.Elapsed.TotalSeconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>Mean seconds of reading one batch of 100 (with its body) and of deleting it.</summary>
    static (double read, double delete) MeasureBatchWork(string folder)
    {
        using var transport = new AnalyticsTransport(folder, () => "");
        var engine = new EngineAnalyticsClient(transport);
        var pairs = new Dictionary<string, object?> { ["level_index"] = 5, ["test_name"] = "scenery_a" };
        const int rounds = 50;
        // Fills the queue for all rounds, warm-up included: 52 times 100 is 5,200 events.
        for (var i = 0; i < (rounds + 2) * BatchEvents; i++) engine.CustomEvent("game_end", pairs);
        var queue = transport.Queue!;
        double read = 0, delete = 0;
        for (var r = 0; r < rounds + 2; r++)
        {
            var clock = Stopwatch.StartNew();
            // Peek leaves the events in the queue; the Delete below is what makes the next round
            // see the following batch.
            var batch = queue.Peek(AnalyticsUploader.BatchSize, AnalyticsUploader.MaxBatchBytes);
            var body = "{\"events\":[" + string.Join(",", batch.Select(e => e.Body)) + "]}";
            var afterRead = clock.Elapsed.TotalSeconds;
            queue.Delete(batch);
            var afterDelete = clock.Elapsed.TotalSeconds;
            if (body.Length == 0) throw new InvalidOperationException("empty batch");
            // The first two rounds are left out of the sums but have already deleted their events,
            // as the fill above allows for.
            if (r < 2) continue; // warm-up
            read += afterRead;
            // The clock runs on through both steps, so the delete time is the difference of the
            // two readings.
            delete += afterDelete - afterRead;
        }
        return (read / rounds, delete / rounds);
    }

    /// <summary>
    /// JSON body of one batch. Each event gets a fresh id, and batches share 50 install names in
    /// turn: batch 57 gives bench00000007. Levels run from 1 to 30 and start over, so event 29 has
    /// level 30 and event 30 has level 1. With three dollar signs, only triple braces insert values
    /// and the single JSON braces stay text.
    /// </summary>
    static string IngestBody(int batch)
    {
        var b = new StringBuilder("{\"events\":[");
        for (var i = 0; i < BatchEvents; i++)
        {
            if (i > 0) b.Append(',');
            b.Append(Ci, $$$"""{"id":"{{{Guid.NewGuid():N}}}","install":"bench{{{batch % 50:D8}}}","service":"engine","kind":"custom","name":"game_start","time":"2025-06-01T12:00:00.000Z","params":{"level_index":{{{i % 30 + 1}}},"dl_version":"1.0.0","version":"1.0.0","test_name":"scenery_a","game_mode":"StageScene"}}""");
        }
        return b.Append("]}").ToString();
    }

    /// <summary>Wall milliseconds from 1,000 queued events to the last one confirmed.</summary>
    static double GameDelivery(string folder, string url)
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = folder, LogToFile = false, Clock = new SystemWallClock() });
        AppConfigReader.OverrideServicesUrl(url);
        for (var i = 0; i < Delivered; i++) AnalyticsServices.Engine.CustomEvent("offline", new Dictionary<string, object?> { ["n"] = i });
        // Started after the queueing, so only the delivery is timed.
        var clock = Stopwatch.StartNew();
        // An empty queue is not enough: the loop also waits for a send still under way. Each Step
        // runs a frame, which is what moves the uploader on, and 60 seconds end a stalled run.
        while ((AnalyticsServices.Transport.Queue!.Count > 0 || AnalyticsServices.Transport.Uploader!.Sending) && clock.Elapsed < TimeSpan.FromSeconds(60))
            host.Step();
        if (AnalyticsServices.Transport.Queue!.Count > 0) throw new InvalidOperationException($"delivery stalled: {AnalyticsServices.Transport.Uploader!.LastError}");
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Gives the measurement a fresh folder and deletes it even when the measurement throws. The
    /// hosts and transports inside are disposed before the delete, as their using declarations end
    /// with the measuring method.
    /// </summary>
    static T InFolder<T>(Func<string, T> measure)
    {
        var folder = Directory.CreateTempSubdirectory("tarsk-analytics-bench-");
        try
        {
            return measure(folder.FullName);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending, non-empty array, with p above 0. For p = 0.50 and
    /// 5,000 values the rank is 2500, so index 2499 is read; Math.Min keeps the index inside the
    /// array.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
