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
        // The server runs as it does on a player's machine: its own process, started before the game.
        var server = ServicesProcess.StartAsync(inFlight: 4).GetAwaiter().GetResult();
        try
        {
            Measure("local", server.Url, output); // warms the code paths
            Measure("local", server.Url, output, print: true);
            Measure("none", Refused(), output, print: true);
            using var silent = new TcpListener(IPAddress.Loopback, 0);
            silent.Start(64);
            Measure("silent", $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/", output, print: true);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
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
