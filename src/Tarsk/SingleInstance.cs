using System.Net.Sockets;
using System.Text;

namespace Tarsk;

/// <summary>
/// One game per data folder. The running game listens on a Unix socket in its data folder that only its user may
/// open (made in a private folder, set to owner-only, then moved into place); a second launch hands its address
/// over and exits, and the running game hears it as a resume. A socket left by a killed game answers nobody, is
/// removed, and the new launch takes its place.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    public const string SocketName = "tarsk.sock";

    /// <summary>A launch address is at most this long; the handover refuses more.</summary>
    public const int MaxAddressBytes = 64 * 1024;

    static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(3);

    readonly Socket _listener;
    readonly string _path;
    readonly CancellationTokenSource _stop = new();
    Action<string>? _onAddress;
    readonly List<string> _early = new();
    readonly object _gate = new();

    SingleInstance(Socket listener, string path)
    {
        _listener = listener;
        _path = path;
        _ = Task.Run(AcceptLoop);
    }

    public string SocketPath => _path;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, SocketName);

    /// <summary>
    /// Hands <paramref name="address"/> to the game running on this data folder. True when it took it; false when no
    /// game runs there (nothing listens, or only a stale socket is left).
    /// </summary>
    /// <exception cref="IOException">A game listens but did not confirm in time.</exception>
    public static bool TryHandOff(string dataFolder, string address)
    {
        var path = PathIn(dataFolder);
        if (!File.Exists(path)) return false;
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.AddressNotAvailable or SocketError.AccessDenied)
        {
            return false;
        }
        socket.SendTimeout = socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
        try
        {
            socket.Send(Encoding.UTF8.GetBytes(address));
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[8];
            var n = socket.Receive(answer);
            if (Encoding.ASCII.GetString(answer, 0, n).StartsWith("ok", StringComparison.Ordinal)) return true;
        }
        catch (SocketException)
        {
        }
        throw new IOException($"a running game holds {path} but did not take the address");
    }

    /// <summary>
    /// Becomes the one game of this data folder. Null when another game took the place meanwhile, or when the socket
    /// cannot be made (then the game plays without it and says why once).
    /// </summary>
    public static SingleInstance? Listen(string dataFolder, Action<string> report)
    {
        // Windows has no owner-only socket files to rely on; the game there plays without the handover.
        if (OperatingSystem.IsWindows()) return null;
        var path = PathIn(dataFolder);
        string? privateDir = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            // Nobody else can reach the socket before it is owner-only: it is made inside a folder only we can enter.
            privateDir = Path.Combine(dataFolder, $".socket-{Environment.ProcessId}-{Guid.NewGuid():N}"[..32]);
            Directory.CreateDirectory(privateDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var staging = Path.Combine(privateDir, SocketName);
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(staging));
                File.SetUnixFileMode(staging, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                listener.Listen(4);
                // The old socket is stale: TryHandOff found nobody behind it.
                File.Move(staging, path, overwrite: true);
            }
            catch
            {
                listener.Dispose();
                throw;
            }
            return new SingleInstance(listener, path);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            report($"a second launch cannot reach this game: {e.Message}");
            return null;
        }
        finally
        {
            if (privateDir is not null)
            {
                try { Directory.Delete(privateDir, true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Where handed-over addresses go (on the listener's thread); those that came before are given at once.</summary>
    public void OnAddress(Action<string> handler)
    {
        lock (_gate)
        {
            _onAddress = handler;
            foreach (var a in _early) handler(a);
            _early.Clear();
        }
    }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket peer;
            try { peer = await _listener.AcceptAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Serve(peer));
        }
    }

    async Task Serve(Socket peer)
    {
        using (peer)
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
        {
            timeout.CancelAfter(AnswerTimeout);
            try
            {
                var received = new MemoryStream();
                var buffer = new byte[8192];
                int n;
                while ((n = await peer.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
                {
                    if (received.Length + n > MaxAddressBytes) return; // not an address: no answer, nothing passed on
                    received.Write(buffer, 0, n);
                }
                // Bytes that are not UTF-8 become replacement characters; the address is only ever read as text.
                var address = new UTF8Encoding(false, false).GetString(received.GetBuffer(), 0, (int)received.Length);
                lock (_gate)
                {
                    if (_onAddress is { } handler) handler(address);
                    else _early.Add(address);
                }
                await peer.SendAsync("ok\n"u8.ToArray(), SocketFlags.None, timeout.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try { File.Delete(_path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
