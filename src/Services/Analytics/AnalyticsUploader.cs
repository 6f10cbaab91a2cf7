using System.Text;
using System.Text.Json;
using Engine;
using Microsoft.Data.Sqlite;

namespace Services.Analytics;

/// <summary>
/// Sends the queue to the services server (POST {services}analytics/events), one batch at a time and oldest first,
/// so the server sees the events in the order they happened. Runs at the start of each frame on the main thread;
/// the transfer itself is the engine's web request, so no frame ever waits for the network.
/// <para>A batch leaves the queue only when the server answers that it received every event of it. Without an
/// answer (no network, server down, a server error) the same batch is tried again after 1, 2, 4 … 64 s of real
/// time; the server keeps an event once however often it comes. A batch the server refuses as malformed is halved
/// until the one event it refuses is found; that one is kept aside in the queue's `rejected` table, so it neither
/// blocks the others nor is lost.</para>
/// </summary>
public sealed class AnalyticsUploader : IEngineSystem, IDisposable
{
    public const string IngestPath = "analytics/events";
    public const int BatchSize = 100;

    /// <summary>Well below the server's request limit (64 KB).</summary>
    public const int MaxBatchBytes = 32 * 1024;

    /// <summary>New events wait this long for company before a batch goes, unless a full batch is waiting.</summary>
    public const double FlushDelaySeconds = 2;

    public const double FirstRetrySeconds = 1;
    public const double MaxRetrySeconds = 64;

    /// <summary>How often the write-ahead log is synced to disk while events keep coming without being sent.</summary>
    public const double CheckpointEverySeconds = 30;

    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    readonly AnalyticsQueue _queue;
    readonly Func<string> _servicesUrl;
    readonly Func<IReadOnlyCollection<string>> _switchedOff;
    WebRequest? _request;
    List<QueuedEvent>? _batch;
    double _nextAttemptAt;
    double _pendingSince;
    int _limit = BatchSize;
    Task<string?>? _checkpoint;
    double _lastCheckpointAt;
    int _countAtCheckpoint = -1;
    bool _reportedNoAddress;

    public AnalyticsUploader(AnalyticsQueue queue, Func<string> servicesUrl, Func<IReadOnlyCollection<string>> switchedOff)
    {
        _queue = queue;
        _servicesUrl = servicesUrl;
        _switchedOff = switchedOff;
        // Events of an earlier run have waited long enough.
        _pendingSince = queue.Count > 0 ? double.NegativeInfinity : double.NaN;
    }

    // After the web requests have been handed over for this frame.
    public int Order => -80;

    /// <summary>A batch is on its way.</summary>
    public bool Sending => _request is not null;

    /// <summary>Attempts in a row that got no confirmation; 0 after a delivered batch.</summary>
    public int ConsecutiveFailures { get; private set; }

    /// <summary>Why the last attempt failed, for the log and the tests; null after a delivered batch.</summary>
    public string? LastError { get; private set; }

    /// <summary>Events the server has confirmed in this run.</summary>
    public long Delivered { get; private set; }

    /// <summary>Real seconds (the engine's clock) before which no new attempt starts.</summary>
    public double NextAttemptAt => _nextAttemptAt;

    public void BeginFrame()
    {
        var now = EngineContext.Current.RealtimeSinceStartup;
        TakeCheckpointOutcome();
        if (_request is not null)
        {
            if (!_request.IsDone) return;
            Finish(now);
        }
        if (_queue.Count != _countAtCheckpoint && now - _lastCheckpointAt >= CheckpointEverySeconds) StartCheckpoint(now);
        if (_queue.Count == 0)
        {
            _pendingSince = double.NaN;
            return;
        }
        if (double.IsNaN(_pendingSince)) _pendingSince = now;
        if (now < _nextAttemptAt) return;
        if (_queue.Count < _limit && now - _pendingSince < FlushDelaySeconds) return;
        Send();
    }

    void Send()
    {
        var url = _servicesUrl();
        if (string.IsNullOrEmpty(url))
        {
            if (!_reportedNoAddress) Log.Warning("Analytics: no services address, events wait in the queue");
            _reportedNoAddress = true;
            return;
        }
        List<QueuedEvent> batch;
        try
        {
            batch = _queue.Peek(_limit, MaxBatchBytes, _switchedOff());
        }
        catch (SqliteException e)
        {
            Fail(EngineContext.Current.RealtimeSinceStartup, "cannot read the queue: " + e.Message);
            return;
        }
        if (batch.Count == 0) return;
        var body = new StringBuilder(batch.Sum(e => e.Body.Length + 1) + 16).Append("{\"events\":[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i].Body);
        }
        body.Append("]}");
        _batch = batch;
        _request = WebRequest.Post(url + IngestPath, body.ToString());
        _request.Timeout = RequestTimeout;
        _request.SendWebRequest();
    }

    void Finish(double now)
    {
        var request = _request!;
        var batch = _batch!;
        _request = null;
        _batch = null;
        if (request.Result == WebRequestResult.Success && Confirms(request.Text, batch.Count))
        {
            _queue.Delete(batch);
            Delivered += batch.Count;
            ConsecutiveFailures = 0;
            LastError = null;
            _nextAttemptAt = 0;
            _limit = Math.Min(BatchSize, _limit * 2);
            // What is left has waited already: the next batch goes at once.
            _pendingSince = _queue.Count > 0 ? double.NegativeInfinity : double.NaN;
            StartCheckpoint(now);
            return;
        }
        if (request.Result == WebRequestResult.ProtocolError && request.ResponseCode is 400 or 413 or 422)
        {
            if (batch.Count > 1)
            {
                _limit = Math.Max(1, batch.Count / 2);
                Log.Warning($"Analytics: the server refused a batch of {batch.Count} ({request.ResponseCode}); trying {_limit} at a time");
                return;
            }
            var reason = $"{request.ResponseCode} {AnalyticsNames.Clip(request.Text, 200)}";
            _queue.Reject(batch, reason);
            Log.Error($"Analytics: the server refused the {batch[0].Service} event {batch[0].Id} ({reason}); kept aside in {_queue.FilePath}");
            return;
        }
        Fail(now, request.Error ?? $"the answer does not confirm the {batch.Count} event(s): {AnalyticsNames.Clip(request.Text, 200)}");
    }

    void Fail(double now, string error)
    {
        ConsecutiveFailures++;
        LastError = error;
        var wait = Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, ConsecutiveFailures - 1));
        _nextAttemptAt = now + wait;
        Log.Info($"Analytics: sending failed ({error}); {_queue.Count} event(s) wait, next try in {wait:0} s");
    }

    /// <summary>The server's answer names how many events of the batch it received (stored now or before).</summary>
    static bool Confirms(string answer, int count)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("received", out var received)
                && received.TryGetInt32(out var n) && n == count;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void StartCheckpoint(double now)
    {
        if (_checkpoint is not null) return;
        _lastCheckpointAt = now;
        _countAtCheckpoint = _queue.Count;
        var queue = _queue;
        _checkpoint = Task.Run(() =>
        {
            try
            {
                queue.Checkpoint();
                return null;
            }
            catch (SqliteException e)
            {
                return e.Message;
            }
        });
    }

    void TakeCheckpointOutcome()
    {
        if (_checkpoint is not { IsCompleted: true } done) return;
        _checkpoint = null;
        if (done.Result is { } error) Log.Warning($"Analytics: the queue's log could not be synced to disk: {error}");
    }

    /// <summary>Gives up a batch on its way (it stays queued for the next run) and waits for a running sync.</summary>
    public void Dispose()
    {
        if (_request is { IsDone: false }) _request.Abort();
        _request = null;
        _batch = null;
        _checkpoint?.Wait(TimeSpan.FromSeconds(5));
        _checkpoint = null;
    }
}
