using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP request that the game polls once a frame. The transfer runs in the background; its outcome is handed
/// over at the start of a frame on the main thread, so <see cref="IsDone"/> and the answer never change in the
/// middle of a frame and nothing ever blocks one.
/// </summary>
public sealed class WebRequest
{
    /// <summary>Answers larger than this are refused, so a wrong or hostile server cannot fill the memory.</summary>
    public const int MaxResponseBytes = 8 * 1024 * 1024;

    // Loopback traffic must not go through a proxy of the desktop; one client for the process keeps connections warm.
    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly byte[]? _body;
    readonly string? _contentType;
    Task<Outcome>? _transfer;

    internal Task? Transfer => _transfer;
    Outcome _outcome = Outcome.Pending;
    readonly CancellationTokenSource _cancel = new();

    WebRequest(string method, string url, byte[]? body, string? contentType)
    {
        Method = method;
        Url = url;
        _body = body;
        _contentType = contentType;
    }

    public static WebRequest Get(string url) => new("GET", url, null, null);

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new("POST", url, Encoding.UTF8.GetBytes(body), contentType);

    public string Method { get; }
    public string Url { get; }

    /// <summary>The transfer is given up after this long (the game's own watches are usually shorter).</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>What went wrong, for the log ("HTTP/1.1 404 Not Found", "Cannot connect to destination host…"); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, 0 while no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The answer's body as UTF-8 text (also with an error status); empty until done.</summary>
    public string Text => _text ??= _outcome.Body is { } b ? new UTF8Encoding(false).GetString(b).TrimStart('\uFEFF') : "";
    string? _text;

    public byte[] Data => _outcome.Body ?? [];

    /// <summary>The header's value as the server sent it (names in any letter case), or null.</summary>
    public string? GetResponseHeader(string name) =>
        _outcome.Headers is { } h && h.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> ResponseHeaders =>
        _outcome.Headers ?? (IReadOnlyDictionary<string, string>)new Dictionary<string, string>();

    /// <summary>Starts the transfer; the outcome shows on a later frame of the current game.</summary>
    public WebRequest SendWebRequest()
    {
        if (_transfer is not null) throw new InvalidOperationException($"{Method} {Url} was sent already");
        var system = EngineContext.Current.GetOrAddSystem(() => new WebRequestSystem());
        _transfer = WebAddress.TryCheck(Url, out var uri, out var refused)
            ? Task.Run(() => TransferAsync(uri))
            : Task.FromResult(Outcome.Failed(WebRequestResult.ConnectionError, refused));
        system.Track(this);
        return this;
    }

    /// <summary>Stops the transfer; a request not yet done ends as a connection error on the next frame.</summary>
    public void Abort() => _cancel.Cancel();

    /// <summary>Called by the frame loop: takes the outcome over once the transfer has ended.</summary>
    internal bool TryComplete()
    {
        if (_transfer is not { IsCompleted: true } t) return false;
        _outcome = t.IsCompletedSuccessfully ? t.Result : Outcome.Failed(WebRequestResult.ConnectionError, t.Exception?.GetBaseException().Message ?? "the request failed");
        ResponseCode = _outcome.Status;
        Error = _outcome.Error;
        Result = _outcome.Result;
        IsDone = true;
        _cancel.Dispose();
        return true;
    }

    async Task<Outcome> TransferAsync(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (_body is not null)
            {
                message.Content = new ByteArrayContent(_body);
                message.Content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
            }
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.NonValidated) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers.NonValidated) headers[h.Key] = string.Join(", ", h.Value);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxResponseBytes)
                return Outcome.Failed(WebRequestResult.DataProcessingError, $"the answer is larger than {MaxResponseBytes / (1024 * 1024)} MB", status, headers);
            var body = await ReadLimitedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
                return Outcome.Failed(WebRequestResult.DataProcessingError, $"the answer is larger than {MaxResponseBytes / (1024 * 1024)} MB", status, headers);
            if (status >= 400)
                return new Outcome(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd(), status, headers, body);
            return new Outcome(WebRequestResult.Success, null, status, headers, body);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return Outcome.Failed(WebRequestResult.ConnectionError, Describe(e));
        }
        catch (IOException e)
        {
            return Outcome.Failed(WebRequestResult.DataProcessingError, "the answer was cut off: " + e.Message);
        }
    }

    static string Describe(HttpRequestException e) => (e.InnerException as SocketException)?.SocketErrorCode switch
    {
        SocketError.ConnectionRefused => $"Cannot connect to destination host ({e.Message})",
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => $"Cannot resolve destination host ({e.Message})",
        _ => e.Message,
    };

    static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    sealed record Outcome(WebRequestResult Result, string? Error, int Status, Dictionary<string, string>? Headers, byte[]? Body)
    {
        public static readonly Outcome Pending = new(WebRequestResult.InProgress, null, 0, null, null);

        public static Outcome Failed(WebRequestResult result, string error, int status = 0, Dictionary<string, string>? headers = null) =>
            new(result, error, status, headers, null);
    }

    public override string ToString() => $"{Method} {Url}";
}
