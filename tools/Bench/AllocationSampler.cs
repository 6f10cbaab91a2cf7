using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one about every 100 KB allocated) by type name, to say what the
/// garbage of a frame is made of.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> _bytes = [];
    readonly List<(DateTime From, DateTime To)> _windows = [];
    DateTime? _open;

    /// <summary>Counts from now on (ticks are delivered late, so they are sorted by their time stamps).</summary>
    public void Open() => _open ??= DateTime.UtcNow;

    public void Close()
    {
        if (_open is not { } from) return;
        lock (_windows) _windows.Add((from, DateTime.UtcNow));
        _open = null;
    }

    /// <summary>The types that took most, after the runtime has delivered the events still on their way.</summary>
    public IEnumerable<(string Type, long Bytes)> Top(int count)
    {
        Close();
        Thread.Sleep(2000);
        lock (_bytes) return _bytes.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword: allocation ticks among them
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } n || !n.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        var type = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        var size = e.PayloadNames.IndexOf("AllocationAmount64") is var i and >= 0 ? Convert.ToInt64(e.Payload[i]) : 100_000;
        var at = e.TimeStamp.ToUniversalTime();
        lock (_windows)
            if ((_open is not { } open || at < open) && !_windows.Exists(w => at >= w.From && at <= w.To)) return;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + size;
    }
}
