using System.Diagnostics;
using System.Globalization;
using System.Net;
using App.Core;
using Engine;
using Engine.Testing;
using Pemlib;

namespace Bench;

/// <summary>
/// `tarsk-bench services`: the services as a player's machine meets them: the server's cold start as its own
/// process, p50/p99 of 20,000 stage-list requests 16 at a time on loopback, and the game's own download of the list.
/// </summary>
public sealed class ServicesBench : IBenchmark
{
    const int Requests = 20_000;
    const int InFlight = 16;
    const int GameRuns = 20;

    public string Name => "services";

    public string Description => "the services server's cold start, stage-list p50/p99 under 20,000 requests 16 in flight, the game's download";

    public int Run(IReadOnlyList<string> args, TextWriter output) => RunAsync(output).GetAwaiter().GetResult();

    static async Task<int> RunAsync(TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        await using var server = await ServicesProcess.StartAsync(InFlight);
        output.WriteLine(string.Create(ci, $"services.cold_start: {server.ColdStart.TotalMilliseconds:F0} ms"));

        // Every request is a stage list, as every launch asks for one.
        var load = await BoundedLoad.RunAsync(Requests, InFlight, async i =>
        {
            using var r = await server.Http.GetAsync($"apptarskgame/data_a1.0.0.json?nocache={i % 1000}");
            var body = await r.Content.ReadAsByteArrayAsync();
            return r.StatusCode == HttpStatusCode.OK && body.Length > 0;
        });
        output.WriteLine(string.Create(ci, $"services.stage_list.requests: {Requests} count ({InFlight} in flight)"));
        output.WriteLine(string.Create(ci, $"services.stage_list.errors: {load.Errors} count"));
        output.WriteLine(string.Create(ci, $"services.stage_list.p50: {load.Percentile(0.50):F3} ms"));
        output.WriteLine(string.Create(ci, $"services.stage_list.p99: {load.Percentile(0.99):F3} ms"));
        output.WriteLine(string.Create(ci, $"services.stage_list.throughput: {Requests / load.Elapsed.TotalSeconds:F0} requests/s"));

        // The game's download: RequestDataManager.Request to its success callback, frames run as fast as they can on
        // the real clock. The first run also pays for the game's first HTTP connection.
        var times = new List<double>();
        for (var run = 0; run < GameRuns; run++) times.Add(GameDownload(server.Url));
        output.WriteLine(string.Create(ci, $"game.stage_list_download.first: {times[0]:F1} ms"));
        var warm = times.Skip(1).Order().ToArray();
        output.WriteLine(string.Create(ci, $"game.stage_list_download.median: {warm[warm.Length / 2]:F1} ms"));
        return 0;
    }

    static double GameDownload(string url)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarsk-download-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost(new EngineOptions
            {
                DataPath = folder, LogToFile = false, Clock = new SystemWallClock(), Product = new ProductInfo { Identifier = "app.tarsk.game" },
            });
            AppConfigReader.OverrideServicesUrl(url);
            host.Context.Scenes.RegisterCode("Managers", _ => new SceneObject("Managers").AddComponent<RequestDataManager>());
            host.LoadScene("Managers");
            var done = 0;
            var clock = Stopwatch.StartNew();
            RequestDataManager.I!.Request(_ => done = 1, () => done = -1);
            while (done == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) host.Step();
            if (done != 1) throw new InvalidOperationException("the game's download failed");
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
