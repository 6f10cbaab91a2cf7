/*
 * Runs the publisher server inside the test process and offers a client bound to it. xUnit awaits
 * InitializeAsync before the tests and DisposeAsync after them, so Server and Http are usable only
 * in between.
 */
using Xunit;
using Publisher;

namespace Publisher.Tests;

/// <summary>The real server on 127.0.0.1, a free port, with a data folder of its own that is removed afterwards.</summary>
public sealed class TestServer : IAsyncLifetime
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tarsk-services-test-" + Guid.NewGuid().ToString("N"));
    public PublisherServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public string OverrideFile(params string[] parts) => Path.Combine([DataDir, "content", .. parts]);

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is known only once the start has
        // finished.
        Server = await PublisherServer.StartAsync(new PublisherOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, RequestLog = false });
        Http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = Server.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // An IOException while deleting leaves the folder behind without failing the tests.
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
