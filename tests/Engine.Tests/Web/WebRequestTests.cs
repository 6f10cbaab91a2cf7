/*
 * Checks which addresses WebRequest accepts and when a game sees the outcome of a request. The
 * transfer runs outside the frame loop: WaitForWebRequests waits for it to end, and the following
 * Step hands the result to the request. Servers are local TcpListener sockets, so no test depends
 * on an outside network.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Web;

public class WebRequestTests
{
    [Theory]
    [InlineData("https://services.example.org/a.json", true)]
    [InlineData("http://127.0.0.1:5080/a.json", true)]
    [InlineData("http://127.8.9.10/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://services.example.org/a.json", false)]
    [InlineData("http://10.0.0.5/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void Plain_http_is_only_for_this_machine(string url, bool allowed) =>
        Assert.Equal(allowed, WebAddress.TryCheck(url, out _, out _));

    [Fact]
    public void A_refused_address_ends_as_a_connection_error_on_the_next_frame_without_sending()
    {
        using var host = new HeadlessHost();
        var request = WebRequest.Get("http://services.example.org/list.json").SendWebRequest();
        // Even a refusal that needs no network is held back until the next frame, so callers see
        // the same order of events as with a real transfer.
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains("needs https", request.Error);
    }

    [Fact]
    public void The_answer_is_handed_over_at_a_frame_start_with_status_raw_headers_and_body()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint for the
        // address.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(() =>
        {
            // Plays the server for one connection: it reads up to the blank line that ends the
            // request headers, since they may arrive in pieces, and then sends a fixed answer.
            using var client = listener.AcceptTcpClient();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var seen = "";
            while (!seen.Contains("\r\n\r\n", StringComparison.Ordinal)) seen += Encoding.ASCII.GetString(buffer, 0, stream.Read(buffer));
            stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nDate: not a date\r\nContent-Length: 4\r\nConnection: close\r\n\r\ngone"));
        });
        using var host = new HeadlessHost();
        var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x").SendWebRequest();
        Assert.True(host.WaitForWebRequests(TimeSpan.FromSeconds(10)));
        // The transfer has ended, but the game sees it only from the next frame on.
        Assert.False(request.IsDone);
        host.Step();
        Assert.Equal((true, WebRequestResult.ProtocolError, 404L), (request.IsDone, request.Result, request.ResponseCode));
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        // The header comes back as the raw text, although it is no valid date, and the lookup
        // ignores case.
        Assert.Equal("not a date", request.GetResponseHeader("date"));
        // The body can be read even though the status makes the result a protocol error.
        Assert.Equal("gone", request.Text);
    }

    [Fact]
    public void Nothing_listening_is_a_connection_error()
    {
        int port;
        // Borrows a free port and closes the listener before the request starts, so the connection
        // meets a port where nothing listens.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var host = new HeadlessHost();
        var request = WebRequest.Get($"http://127.0.0.1:{port}/").SendWebRequest();
        host.WaitForWebRequests(TimeSpan.FromSeconds(10));
        host.Step();
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
    }
}
