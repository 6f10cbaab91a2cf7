/*
 * Starts the services server as a child process, waits until it answers, and puts a timed load on
 * a server through a fixed number of workers. StartAsync picks a port, launches the process and
 * polls its health address; the caller then sends requests through Http and disposes the object,
 * which ends the process and removes its data folder. BoundedLoad knows nothing of the server: it
 * calls the delegate it is given and returns sorted latencies with an error count.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Bench;

/// <summary>
/// The services server as a player's machine meets it: tarsk-services started as its own process on a free
/// loopback port with a fresh data folder, timed from the start to its first answer; stopped and removed at the end.
/// </summary>
public sealed class ServicesProcess : IAsyncDisposable
{
    readonly Process _process;
    readonly string _data;

    ServicesProcess(Process process, string data, string url, HttpClient http)
    {
        _process = process;
        _data = data;
        Url = url;
        Http = http;
    }

    public string Url { get; }

    /// <summary>A client that keeps up to <c>inFlight</c> connections to the server.</summary>
    public HttpClient Http { get; }

    /// <summary>From the process start to the first answer of /health.</summary>
    public TimeSpan ColdStart { get; private set; }

    public static async Task<ServicesProcess> StartAsync(int inFlight)
    {
        int port;
        // Binding to port 0 makes the system choose a free port. The listener is disposed before
        // the server starts, since the server has to bind the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var url = $"http://127.0.0.1:{port}/";
        var data = Path.Combine(Path.GetTempPath(), "tarsk-services-bench-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tarsk-services.dll"), "--urls", url.TrimEnd('/'), "--data", data, "--quiet" })
            psi.ArgumentList.Add(a);
        var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = inFlight }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
        var started = Stopwatch.StartNew();
        var process = Process.Start(psi) ?? throw new InvalidOperationException("tarsk-services did not start");
        // Output is read and dropped: with the stream redirected and nobody reading, a full pipe
        // would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("tarsk-services: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Built before the server has answered, so that a failed start can clean up through the
        // same DisposeAsync.
        var server = new ServicesProcess(process, data, url, http);
        try
        {
            while (true)
            {
                if (process.HasExited) throw new InvalidOperationException($"tarsk-services exited with {process.ExitCode}");
                if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("tarsk-services did not answer within 30 s");
                // A refused connection is expected until the server listens, so it only leads to
                // another try; a request that times out is not caught here and ends the start.
                try
                {
                    using var health = await http.GetAsync("health");
                    if (health.StatusCode == HttpStatusCode.OK) break;
                }
                catch (HttpRequestException)
                {
                }
                // Keeps the polling from spinning; the pause is also part of the measured cold
                // start, which is therefore only about this fine.
                await Task.Delay(5);
            }
            server.ColdStart = started.Elapsed;
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(5));
        }
        _process.Dispose();
        // Deleted only after the process has ended, as it may hold files open there; the folder
        // may not exist if the server quit early.
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }
}

/// <summary>A bounded load: <c>count</c> requests, at most <c>inFlight</c> at a time, each timed.</summary>
public static class BoundedLoad
{
    public sealed record Outcome(double[] SortedMs, int Errors, TimeSpan Elapsed)
    {
        /// <summary>
        /// Nearest rank: 20,000 latencies at p 0.99 give index 19,799. An empty load gives 0.
        /// </summary>
        public double Percentile(double p) => SortedMs.Length == 0 ? 0 : SortedMs[Math.Min(SortedMs.Length - 1, (int)Math.Ceiling(p * SortedMs.Length) - 1)];
    }

    /// <param name="one">sends request i; true when it was answered as it should be</param>
    public static async Task<Outcome> RunAsync(int count, int inFlight, Func<int, Task<bool>> one)
    {
        var latencies = new double[count];
        var errors = 0;
        // Starts at -1 because Increment returns the new value, so the first worker to ask gets
        // index 0.
        var next = -1;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, inFlight).Select(async _ =>
        {
            int i;
            // Each index goes to one worker, so the writes to latencies need no lock; a worker
            // ends at its first index past the last request.
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                var each = Stopwatch.StartNew();
                try
                {
                    if (!await one(i)) Interlocked.Increment(ref errors);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    Interlocked.Increment(ref errors);
                }
                // Failed requests are timed too, so they count in the percentiles as well as in
                // the errors.
                latencies[i] = each.Elapsed.TotalMilliseconds;
            }
        }));
        clock.Stop();
        Array.Sort(latencies);
        return new Outcome(latencies, errors, clock.Elapsed);
    }
}
