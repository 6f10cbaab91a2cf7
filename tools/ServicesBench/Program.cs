/*
 * Starts the services on a free loopback port with a temporary data folder, then measures three
 * things in turn. Polling the health address gives the cold start, concurrent workers then load
 * the stage list, and GameDownload finally fetches it through the game's own code. The order
 * matters: the load needs a server that already answers, and the downloads run once that load has
 * finished. The finally block stops the server and removes its data even when a measurement
 * throws.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using App.Core;
using Engine;
using Engine.Testing;
using Pemlib;

// Measures the services as a player's machine meets them: the server started as its own process, a bounded load of
// stage-list requests on loopback, and the game's own download of the list. Prints `name: value unit` lines.
const int Requests = 20_000;
// Both the number of workers and the connection limit, so a worker does not queue for a connection
// and inflate its latency.
const int InFlight = 16;
const int GameRuns = 20;

var port = FreePort();
var url = $"http://127.0.0.1:{port}/";
var data = Path.Combine(Path.GetTempPath(), "tarsk-services-bench-" + Guid.NewGuid().ToString("N"));
var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tarsk-services.dll"), "--urls", url.TrimEnd('/'), "--data", data, "--quiet" })
    psi.ArgumentList.Add(a);

using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = InFlight }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
var started = Stopwatch.StartNew();
using var server = Process.Start(psi) ?? throw new InvalidOperationException("tarsk-services did not start");
// Output is thrown away but must still be read: a redirected pipe that fills up would block the
// server.
server.OutputDataReceived += (_, _) => { };
server.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("tarsk-services: " + e.Data); };
server.BeginOutputReadLine();
server.BeginErrorReadLine();
try
{
    // Cold start: from the process start to the first answer of /health.
    while (true)
    {
        // Checked on each round, so a server that dies at startup is reported at once instead of
        // after the 30 s limit.
        if (server.HasExited) throw new InvalidOperationException($"tarsk-services exited with {server.ExitCode}");
        if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("tarsk-services did not answer within 30 s");
        try
        {
            using var health = await http.GetAsync("health");
            if (health.StatusCode == HttpStatusCode.OK) break;
        }
        catch (HttpRequestException)
        {
        }
        // The pause between polls, so the cold start figure can come out some 5 ms late.
        await Task.Delay(5);
    }
    Console.WriteLine($"services.cold_start: {started.Elapsed.TotalMilliseconds:F0} ms");

    // The bounded load: every request is a stage list, as every launch asks for one.
    var latencies = new double[Requests];
    var errors = 0;
    // Starts at -1 because Increment returns the new value, making 0 the first index.
    var next = -1;
    var load = Stopwatch.StartNew();
    // The workers draw from one shared counter. Each index is handed out once, so each slot of
    // latencies has a single writer and needs no lock.
    await Task.WhenAll(Enumerable.Range(0, InFlight).Select(async _ =>
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < Requests)
        {
            var one = Stopwatch.StartNew();
            try
            {
                using var r = await http.GetAsync($"apptarskgame/data_a1.0.0.json?nocache={i % 1000}");
                var body = await r.Content.ReadAsByteArrayAsync();
                if (r.StatusCode != HttpStatusCode.OK || body.Length == 0) Interlocked.Increment(ref errors);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Interlocked.Increment(ref errors);
            }
            // Failed requests are timed too, so the percentiles cover all the requests and not
            // just the good ones.
            latencies[i] = one.Elapsed.TotalMilliseconds;
        }
    }));
    load.Stop();
    Array.Sort(latencies);
    Console.WriteLine($"services.stage_list.requests: {Requests} count ({InFlight} in flight)");
    Console.WriteLine($"services.stage_list.errors: {errors} count");
    Console.WriteLine($"services.stage_list.p50: {Percentile(latencies, 0.50):F3} ms");
    Console.WriteLine($"services.stage_list.p99: {Percentile(latencies, 0.99):F3} ms");
    Console.WriteLine($"services.stage_list.throughput: {Requests / load.Elapsed.TotalSeconds:F0} requests/s");

    // The game's download: RequestDataManager.Request to its success callback, frames run as fast as they can on
    // the real clock. The first run also pays for the game's first HTTP connection.
    var times = new List<double>();
    for (var run = 0; run < GameRuns; run++) times.Add(GameDownload(url));
    Console.WriteLine($"game.stage_list_download.first: {times[0]:F1} ms");
    // Leaves out the first run, which has its own line, so the median is taken over 19 runs.
    var warm = times.Skip(1).Order().ToArray();
    Console.WriteLine($"game.stage_list_download.median: {Percentile(warm, 0.5):F1} ms");
    return 0;
}
finally
{
    if (!server.HasExited)
    {
        // The process has to end before its data folder is deleted below, or it could still hold
        // files there.
        server.Kill();
        server.WaitForExit(5000);
    }
    if (Directory.Exists(data)) Directory.Delete(data, true);
}

// Times one download in a fresh headless host with its own folder. The clock starts after the
// scene has loaded, so setting up is not counted; failure or 10 s without an answer throws.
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
        // 0 while waiting, 1 on success, -1 on failure; the callbacks set it and the stepping loop
        // watches it.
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

// Nearest rank on an ascending array, without interpolation: for 19 values and p 0.5, 9.5 rounds
// up to 10, giving index 9. p must be above 0, or the index becomes -1.
static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

// Port 0 lets the system pick a free port; the listener is closed on return so that the server can
// bind it.
static int FreePort()
{
    using var probe = new TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    return ((IPEndPoint)probe.LocalEndpoint).Port;
}
