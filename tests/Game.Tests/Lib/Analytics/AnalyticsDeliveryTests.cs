/*
 * Runs the analytics queue and its uploader inside a headless engine host, against one services
 * server that the class fixture shares between the tests. A test makes a host on a new temporary
 * data folder, points it at an address, queues events, then steps frames until the queue is empty
 * and no request is running. What arrived is read back from the server by install id, which keeps
 * the tests apart on the shared server. Queue and Uploader go through the static
 * AnalyticsServices.Transport, so a host has to be made before the helpers are used.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Testing;
using Game.Tests.Data.Support;
using Pemlib;
using Services.Analytics;
using Xunit;

namespace Game.Tests.Lib.Analytics;

/// <summary>The queue on its way to the real services server: nothing lost, nothing twice, nothing out of order.</summary>
public sealed class AnalyticsDeliveryTests(ServicesServer services) : IClassFixture<ServicesServer>, IDisposable
{
    readonly List<string> _folders = [];

    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears the folders of that case
    /// alone. The tests' own "using" has closed the host by then.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _folders)
            if (Directory.Exists(f)) Directory.Delete(f, true);
    }

    string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarsk-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        return folder;
    }

    static HeadlessHost Host(string folder, string servicesUrl)
    {
        var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false, DataPath = folder });
        // The address is replaced before the test steps a frame or queues an event.
        AppConfigReader.OverrideServicesUrl(servicesUrl);
        return host;
    }

    static AnalyticsQueue Queue => AnalyticsServices.Transport.Queue!;
    static AnalyticsUploader Uploader => AnalyticsServices.Transport.Uploader!;

    static void Send(int count, string name = "offline")
    {
        // "n" starts at 0 again in each call, so two calls of 5 and 6 events give 0 to 4, then 0
        // to 5.
        for (var i = 0; i < count; i++) AnalyticsServices.Engine.CustomEvent(name, new Dictionary<string, object?> { ["n"] = i });
    }

    /// <summary>
    /// Waiting for Sending to end as well means that callers read the counters with no request in
    /// flight.
    /// </summary>
    static void RunUntilDelivered(HeadlessHost host, int maxFrames = 6000) =>
        host.RunUntilAnswered(() => Queue.Count == 0 && !Uploader.Sending, maxFrames, "queue delivered");

    /// <summary>The "n" of each stored event of one installation, in the order the server stored them.</summary>
    List<long> StoredNumbers(string install) => services.Server.Analytics.Events(install)
        .Select(e => JsonDocument.Parse(e.Body).RootElement.GetProperty("params").GetProperty("n").GetInt64()).ToList();

    [Theory]
    [InlineData("refused")]
    [InlineData("not found")]
    public void Without_a_confirming_server_events_wait_with_doubling_pauses_then_arrive_in_order_exactly_once(string fault)
    {
        using var host = Host(NewFolder(), fault == "refused" ? ServicesServer.Unreachable() : services.BaseUrl + "elsewhere/");
        Send(150);
        var waits = new List<double>();
        for (var failures = 1; failures <= 4; failures++)
        {
            host.RunUntilAnswered(() => Uploader.ConsecutiveFailures == failures, 1000, $"failure {failures}");
            // Read just after the failure is noticed, so it is the full pause less the little time
            // already gone; the rounding below absorbs that.
            waits.Add(Uploader.NextAttemptAt - host.Context.RealtimeSinceStartup);
        }
        Assert.Equal([1, 2, 4, 8], waits.Select(w => Math.Round(w)));
        Assert.Equal(150, Queue.Count);
        Assert.NotNull(Uploader.LastError);

        // The host keeps running while the address changes, so the attempt after the current pause
        // must pick up the new one.
        AppConfigReader.OverrideServicesUrl(services.BaseUrl);
        RunUntilDelivered(host);
        Assert.Equal(Enumerable.Range(0, 150).Select(i => (long)i), StoredNumbers(AnalyticsServices.Transport.InstallId));
        // One success sets the failure count back to 0, and the failed attempts add nothing to
        // Delivered.
        Assert.Equal((0, 150L, 0), (Uploader.ConsecutiveFailures, Uploader.Delivered, Queue.RejectedCount));
    }

    [Fact]
    public void Events_of_a_process_killed_before_sending_arrive_with_the_next_run_and_a_second_copy_is_stored_once()
    {
        var folder = NewFolder();
        var child = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "AnalyticsChild.dll"), "enqueue-and-hang", folder, "200" }) child.ArgumentList.Add(a);
        using (var process = Process.Start(child)!)
        {
            // The child either prints its line or ends, which ends its output too.
            var line = process.StandardOutput.ReadLine();
            if (line != "enqueued") Assert.Fail($"the child said '{line}': {process.StandardError.ReadToEnd()}");
            process.Kill(); // SIGKILL: no chance to close the database
            // The child must be gone before its folder is copied, or the files could still change
            // during the copy.
            Assert.True(process.WaitForExit(30_000), "the child did not die");
        }
        // The same queue twice over, as when the server stored a batch but its answer never came back.
        var copy = NewFolder();
        // Copied before a host opens the folder, so both folders hold the same 200 events and the
        // same install id.
        foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        string install;
        using (var host = Host(folder, services.BaseUrl))
        {
            install = AnalyticsServices.Transport.InstallId;
            Assert.Equal(200, Queue.Count);
            RunUntilDelivered(host);
        }
        using (var host = Host(copy, services.BaseUrl))
        {
            Assert.Equal(install, AnalyticsServices.Transport.InstallId);
            RunUntilDelivered(host);
            // The second copy also counts as delivered, because the server confirms events it
            // already has. That it stored 200 and not 400 shows only in the server's list below.
            Assert.Equal(200, Uploader.Delivered);
        }
        Assert.Equal(Enumerable.Range(0, 200).Select(i => (long)i), StoredNumbers(install));
    }

    [Fact]
    public void An_event_the_server_refuses_is_kept_aside_and_the_others_still_arrive_in_order()
    {
        using var host = Host(NewFolder(), services.BaseUrl);
        Send(5, "before");
        // An event this code would never write, as a damaged or foreign row would look.
        Queue.Enqueue("bad-event-0001", EngineAnalyticsClient.ServiceName, """{"id":"bad-event-0001","service":"engine","name":"no install"}""");
        Send(6, "after");
        RunUntilDelivered(host);

        // The refused event has left the queue, or RunUntilDelivered would not have returned, so
        // it does not block the six events behind it.
        Assert.Equal(1, Queue.RejectedCount);
        var stored = services.Server.Analytics.Events(AnalyticsServices.Transport.InstallId);
        Assert.Equal(Enumerable.Repeat("before", 5).Concat(Enumerable.Repeat("after", 6)), stored.Select(e => e.Name));
        Assert.Equal([0L, 1, 2, 3, 4, 0, 1, 2, 3, 4, 5], StoredNumbers(AnalyticsServices.Transport.InstallId));
        Assert.Contains(host.Errors, e => e.Contains("bad-event-0001", StringComparison.Ordinal));
    }

    [Fact]
    public void A_few_events_wait_for_company_before_they_go_in_one_batch()
    {
        using var host = Host(NewFolder(), services.BaseUrl);
        Send(3);
        host.Step(60);
        Assert.False(Uploader.Sending);
        Assert.Equal(3, Queue.Count);
        var frames = host.RunUntilAnswered(() => Uploader.Sending || Queue.Count == 0, 200, "a batch on its way");
        // The 60 frames above and these 55 to 65 make about 120, which is 2 s at 60 frames a
        // second.
        Assert.InRange(frames, 55, 65); // 2 s after the first event
        RunUntilDelivered(host);
        Assert.Equal(3, Uploader.Delivered);
        // One distinct Received value for the three events shows that they came in together.
        Assert.Single(services.Server.Analytics.Events(AnalyticsServices.Transport.InstallId).Select(e => e.Received).Distinct());
    }
}
