using System.Net;
using System.Net.Sockets;
using Publisher;
using Xunit;

namespace Game.Tests.Data.Support;

/// <summary>The real services server on a free loopback port, with its own data folder for edited content.</summary>
public sealed class ServicesServer : IAsyncLifetime
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "tarsk-services-game-" + Guid.NewGuid().ToString("N"));
    public PublisherServer Server { get; private set; } = null!;
    public string BaseUrl => Server.BaseAddress.ToString();

    /// <summary>Replaces a served file (relative to the content folder) until the test removes it.</summary>
    public string Edit(string relative, byte[] content)
    {
        var path = Path.Combine(DataDir, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>An address on loopback where nothing listens (a port just given up), so connections are refused.</summary>
    public static string Unreachable()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    public async Task InitializeAsync() =>
        Server = await PublisherServer.StartAsync(new PublisherOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, RequestLog = false });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
