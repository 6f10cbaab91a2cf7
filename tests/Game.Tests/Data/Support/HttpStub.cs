using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Data.Support;

/// <summary>
/// A tiny HTTP peer on loopback for what the real server never does: answer without a Date header or with a
/// garbled one, answer 500/503, or never answer at all. It gives every connection the same raw answer.
/// </summary>
public sealed class HttpStub : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly byte[]? _answer;
    readonly List<TcpClient> _held = new();
    readonly CancellationTokenSource _stop = new();

    /// <param name="answer">the raw answer (status line, headers, body); null never answers</param>
    public HttpStub(string? answer)
    {
        _answer = answer is null ? null : Encoding.UTF8.GetBytes(answer);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>An answer with the given status line, headers and body (Content-Length added).</summary>
    public static string Answer(string status, string body, params string[] headers) =>
        $"HTTP/1.1 {status}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Content-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        if (_answer is null)
        {
            lock (_held) _held.Add(client);
            return;
        }
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = new List<byte>();
                var buffer = new byte[4096];
                while (!EndsHeaders(seen))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) return;
                    seen.AddRange(buffer.AsSpan(0, n).ToArray());
                }
                await stream.WriteAsync(_answer, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    // The headers are in once the blank line is; a body may follow in the same packet.
    static bool EndsHeaders(List<byte> b) => Encoding.ASCII.GetString(b.ToArray()).Contains("\r\n\r\n", StringComparison.Ordinal);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held) c.Dispose();
            _held.Clear();
        }
    }
}
