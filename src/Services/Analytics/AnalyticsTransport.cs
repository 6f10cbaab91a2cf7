using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Services.Analytics;

/// <summary>
/// What the analytics services share: the durable queue in the data folder and the uploader that sends it to the
/// services server. Each service writes its events through <see cref="Enqueue"/> and has its own switch: a service
/// that is off collects nothing, sends nothing, and forgets what it had waiting.
/// </summary>
public sealed class AnalyticsTransport : IDisposable
{
    /// <summary>An event bigger than this is a caller's mistake (a huge text as a value) and is not queued.</summary>
    public const int MaxEventBytes = 4096;

    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _writer;
    readonly Func<DateTimeOffset> _utcNow;
    // Every service is on until switched off; what waited from an earlier run goes too, client made or not.
    readonly HashSet<string> _switchedOff = new(StringComparer.Ordinal);
    bool _reportedNoQueue;

    /// <summary>The queue, or null when the data folder cannot hold one (the services then drop their events).</summary>
    public AnalyticsQueue? Queue { get; }

    public AnalyticsUploader? Uploader { get; }

    /// <param name="dataFolder">the game's data folder, where `analytics.db` lives</param>
    /// <param name="servicesUrl">the services' base address (ending in a slash), asked at each send</param>
    /// <param name="utcNow">the wall clock of the event times (tests set the day)</param>
    public AnalyticsTransport(string dataFolder, Func<string> servicesUrl, Func<DateTimeOffset>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
        _writer = new Utf8JsonWriter(_buffer);
        if (string.IsNullOrEmpty(dataFolder))
        {
            Log.Warning("Analytics: no data folder, so no event can be kept or sent in this run");
            return;
        }
        try
        {
            Queue = new AnalyticsQueue(dataFolder, Log.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: {e.Message}; events of this run are not kept");
            return;
        }
        Uploader = new AnalyticsUploader(Queue, servicesUrl, () => _switchedOff);
    }

    /// <summary>The random id of this installation, or empty without a queue.</summary>
    public string InstallId => Queue?.InstallId ?? "";

    public bool IsEnabled(string service) => !_switchedOff.Contains(service);

    /// <summary>Switches a service's collection and sending; switching off also forgets its waiting events.</summary>
    public void SetEnabled(string service, bool enabled)
    {
        if (enabled)
        {
            _switchedOff.Remove(service);
            return;
        }
        _switchedOff.Add(service);
        var forgotten = Queue?.DeleteService(service) ?? 0;
        if (forgotten > 0) Log.Info($"Analytics: {service} switched off, {forgotten} waiting event(s) forgotten");
    }

    /// <summary>
    /// Queues one event of <paramref name="service"/>: the envelope (id, install, service, kind, name, time) and the
    /// fields <paramref name="fields"/> writes. Nothing when the service is off. False when it was not queued.
    /// </summary>
    public bool Enqueue(string service, string kind, string name, Action<Utf8JsonWriter>? fields = null)
    {
        if (_switchedOff.Contains(service)) return false;
        if (Queue is null)
        {
            if (!_reportedNoQueue) Log.Warning("Analytics: events are dropped, there is no queue");
            _reportedNoQueue = true;
            return false;
        }
        var id = Guid.NewGuid().ToString("N");
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("id", id);
        _writer.WriteString("install", Queue.InstallId);
        _writer.WriteString("service", service);
        _writer.WriteString("kind", kind);
        _writer.WriteString("name", name);
        _writer.WriteString("time", _utcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        fields?.Invoke(_writer);
        _writer.WriteEndObject();
        _writer.Flush();
        if (_buffer.WrittenCount > MaxEventBytes)
        {
            Log.Error($"Analytics: the {service} event \"{AnalyticsNames.Clip(name)}\" is {_buffer.WrittenCount} bytes (at most {MaxEventBytes}); not queued");
            return false;
        }
        try
        {
            Queue.Enqueue(id, service, Encoding.UTF8.GetString(_buffer.WrittenSpan));
            return true;
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log.Error($"Analytics: cannot queue the {service} event \"{AnalyticsNames.Clip(name)}\": {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Events queued until the scope ends go in one write (the fan-out of one game event); without a queue, nothing.
    /// </summary>
    public IDisposable Together() => Queue?.Group() ?? NoGroup.Instance;

    sealed class NoGroup : IDisposable
    {
        public static readonly NoGroup Instance = new();

        public void Dispose()
        {
        }
    }

    /// <summary>A parameter value as JSON: numbers and truth values as such, text as text, anything else by its text.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int or long or short or byte or sbyte or ushort or uint: writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: writer.WriteNumberValue(u); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    public void Dispose()
    {
        Uploader?.Dispose();
        Queue?.Dispose();
        _writer.Dispose();
    }
}
