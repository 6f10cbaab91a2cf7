using System.Text.Json;
using Engine;

namespace Services.Review;

/// <summary>
/// Our in-app review for the desktop. A request answers after <see cref="ReviewOptions.RequestSeconds"/> of game
/// time (or fails under the test fault, or while the dialog is up); a launch opens the rating dialog in the
/// window and finishes when the player rates or declines. A rating goes to the services server; one that cannot
/// be sent waits in the data folder and goes with the next.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    static readonly HttpClient SharedHttp = new();

    readonly ReviewOptions _options;
    readonly HttpClient _http;
    readonly List<(ReviewOperation<ReviewInfo> op, float at)> _requests = new();
    readonly PendingRatings _pending;
    ReviewLayer? _layer;
    int _sending;
    Task _sender = Task.CompletedTask;

    public DesktopReviewService(ReviewOptions options, HttpClient? http = null)
    {
        _options = options;
        _http = http ?? SharedHttp;
        _pending = new PendingRatings(options.DataFolder);
        // ratings left from an earlier run go first
        SendPending();
    }

    /// <summary>Ratings given but not yet confirmed by the server.</summary>
    public int PendingCount => _pending.Snapshot().Count;

    /// <summary>The sending of waiting ratings now under way, or a finished task when none runs.</summary>
    public Task Sending => Volatile.Read(ref _sender);

    public ReviewOptions Options => _options;

    /// <summary>The dialog is on screen.</summary>
    public bool IsShowing => _layer is { IsDestroyed: false, IsOpen: true };

    /// <summary>The rating dialog, while it is up (tests and tools tap its stars through it).</summary>
    public ReviewLayer? Dialog => IsShowing ? _layer : null;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        _requests.Add((op, Time.Now + _options.RequestSeconds));
        EnsureLayer();
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        if (info.Used || IsShowing)
        {
            op.Complete(false, info.Used ? ReviewErrorCode.InvalidRequest : ReviewErrorCode.AlreadyShowing);
            return op;
        }
        info.Used = true;
        EnsureLayer().Open(op);
        return op;
    }

    ReviewLayer EnsureLayer()
    {
        if (_layer is { IsDestroyed: false }) return _layer;
        var obj = new SceneObject("ReviewLayer", rect: true);
        SceneManager.DontDestroyOnLoad(obj);
        _layer = obj.AddComponent<ReviewLayer>();
        _layer.Attach(this);
        return _layer;
    }

    /// <summary>Once a frame, from the layer: answer the requests whose time has come.</summary>
    internal void Tick()
    {
        for (var i = _requests.Count - 1; i >= 0; i--)
        {
            var (op, at) = _requests[i];
            if (Time.Now + 1e-6f < at) continue;
            _requests.RemoveAt(i);
            if (_options.FailRequests) op.Complete(null, ReviewErrorCode.ServiceUnavailable);
            else if (IsShowing) op.Complete(null, ReviewErrorCode.AlreadyShowing);
            else op.Complete(new ReviewInfo());
        }
    }

    /// <summary>The player gave 1 to 5 stars: keep it, then send everything that waits.</summary>
    internal void Rated(int stars)
    {
        Log.Info($"Review: rated {stars} of 5");
        _pending.Add(JsonSerializer.Serialize(new RatingRecord(stars, Application.Version, DateTime.UtcNow.ToString("O"))));
        SendPending();
    }

    sealed record RatingRecord(int stars, string version, string at);

    /// <summary>The server gets each waiting rating; only those it confirms are forgotten. One sender at a time.</summary>
    void SendPending()
    {
        if (_options.ServicesUrl is not { } url) return;
        if (Interlocked.Exchange(ref _sending, 1) == 1) return;
        var address = new Uri(url, "reviews/ratings");
        // made before it starts, so a sender it starts at its end is the one Sending shows
        var sender = new Task<Task>(async () =>
        {
            var failed = false;
            try
            {
                // ratings given while this runs are taken on the next round
                while (!failed && _pending.Snapshot() is { Count: > 0 } batch)
                {
                    var sent = new List<string>();
                    foreach (var record in batch)
                    {
                        try
                        {
                            using var cts = new CancellationTokenSource(_options.RequestTimeout);
                            using var content = new StringContent(record, System.Text.Encoding.UTF8, "application/json");
                            using var response = await _http.PostAsync(address, content, cts.Token).ConfigureAwait(false);
                            if (response.IsSuccessStatusCode) sent.Add(record);
                            else failed = true;
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                        {
                            failed = true;
                        }
                        if (failed) break;
                    }
                    _pending.RemoveSent(sent);
                }
            }
            finally
            {
                Interlocked.Exchange(ref _sending, 0);
            }
            // one given just as this sender stopped would otherwise wait for the next
            if (!failed && _pending.Snapshot().Count > 0) SendPending();
        });
        Volatile.Write(ref _sender, sender.Unwrap());
        sender.Start(TaskScheduler.Default);
    }
}
