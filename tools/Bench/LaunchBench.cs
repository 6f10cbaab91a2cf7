using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using App.Core;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>
/// `tarsk-bench launch`: a fresh install's launch from the consent scene to the title, in real time with frames
/// paced at 60 a second, headless. Three servers: the local services server (in this process), none (connections
/// refused) and a silent one that takes connections and never answers (every wait runs to its limit).
/// </summary>
public sealed class LaunchBench : IBenchmark
{
    public string Name => "launch";

    public string Description => "launch to the title: with the local services server, with none, with a silent one";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var serverData = Directory.CreateTempSubdirectory("tarsk-bench-services-");
        var url = Refused(); // a free port for the server
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tarsk-services.dll"), "--urls", url.TrimEnd('/'), "--data", serverData.FullName, "--quiet" })
            psi.ArgumentList.Add(a);
        // The server runs as it does on a player's machine: its own process, started before the game.
        using var server = Process.Start(psi) ?? throw new InvalidOperationException("tarsk-services did not start");
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("tarsk-services: " + e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            WaitForHealth(url, server);
            Measure("local", url, output); // warms the code paths
            Measure("local", url, output, print: true);
            Measure("none", Refused(), output, print: true);
            using var silent = new TcpListener(IPAddress.Loopback, 0);
            silent.Start(64);
            Measure("silent", $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/", output, print: true);
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            serverData.Delete(recursive: true);
        }
        return 0;
    }

    static void WaitForHealth(string url, Process server)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(5) };
        var started = Stopwatch.StartNew();
        while (true)
        {
            if (server.HasExited) throw new InvalidOperationException($"tarsk-services exited with {server.ExitCode}");
            if (started.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("tarsk-services did not answer within 30 s");
            try
            {
                if (http.GetAsync(url + "health").GetAwaiter().GetResult().StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException)
            {
            }
            Thread.Sleep(5);
        }
    }

    static string Refused()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    static void Measure(string name, string services, TextWriter output, bool print = false)
    {
        var data = Directory.CreateTempSubdirectory("tarsk-bench-launch-");
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = data.FullName, LogToFile = false, Clock = new SystemWallClock() });
            Pemlib.AppConfigReader.OverrideServicesUrl(services);
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            double? consent = null, root = null, splash = null, title = null;
            var indicatorSeconds = 0.0;
            SceneManager.LoadScene(SceneNames.Consent);
            while (title is null && clock.Elapsed.TotalSeconds < 60)
            {
                // Paced as the window paces: a frame every 1/60 s, each stepped by the real time it took.
                var next = last + 1.0 / 60;
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                var now = clock.Elapsed.TotalSeconds;
                host.FrameDelta = (float)(now - last);
                last = now;
                host.Step();
                if (SceneManager.FindFirst<UILaunchIndicator>() is { Showing: true }) indicatorSeconds += host.FrameDelta;
                consent ??= SceneManager.GetSceneByName(SceneNames.Root) is not null ? now : null;
                root ??= SceneManager.GetSceneByName(SceneNames.Splash) is not null ? now : null;
                splash ??= SceneManager.GetSceneByName(SceneNames.Play) is not null ? now : null;
                if (splash is not null && SceneManager.FindFirst<OutGameManager>() is { } screens
                    && screens.TitleController.SceneObject.ActiveInHierarchy
                    && SceneManager.FindFirst<SceneTransitionsController>() is { IsCoverActive: false })
                    title = now;
            }
            if (!print) return;
            var ci = CultureInfo.InvariantCulture;
            output.WriteLine(string.Create(ci, $"launch_{name}_consent: {Ms(consent):F0} ms"));
            output.WriteLine(string.Create(ci, $"launch_{name}_settings: {Ms(root) - Ms(consent):F0} ms"));
            output.WriteLine(string.Create(ci, $"launch_{name}_stage_list: {Ms(splash) - Ms(root):F0} ms"));
            output.WriteLine(string.Create(ci, $"launch_{name}_to_title: {Ms(title):F0} ms"));
            output.WriteLine(string.Create(ci, $"launch_{name}_connecting_shown: {indicatorSeconds * 1000:F0} ms"));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static double Ms(double? seconds) => seconds is { } s ? s * 1000 : double.NaN;
}
