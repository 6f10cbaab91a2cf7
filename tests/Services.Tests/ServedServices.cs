/*
 * Runs the services server inside the test process for a whole test class and lets tests read back
 * what it has counted. Count is usable only after InitializeAsync; since totals build up across
 * the tests of a class, callers compare with an earlier count.
 */
using Publisher;
using Xunit;

namespace Services.Tests;

/// <summary>The real services server on 127.0.0.1, a free port, with a data folder of its own that is removed afterwards.</summary>
public sealed class ServedServices : IAsyncLifetime
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tarsk-served-" + Guid.NewGuid().ToString("N"));
    public PublisherServer Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await PublisherServer.StartAsync(new PublisherOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, RequestLog = false });
        Http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = Server.BaseAddress };
    }

    public async Task<int> Count(string path, string property)
    {
        // The path is relative to the server's address; an error status throws here, before any
        // parsing.
        var text = await Http.GetStringAsync(path);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty(property).GetInt32();
    }

    public async Task DisposeAsync()
    {
        // Client, then server, then the folder the server worked in.
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
