/*
 * Turns each ad impression into one event on the shared `AnalyticsTransport`, which holds the
 * on/off state and the queue.
 */
namespace Services.Analytics;

/// <summary>The ad mediation layer's impression reports as a client of our services server.</summary>
public sealed class AdImpressionClient : IAdImpressionReporter
{
    /// <summary>
    /// Switch and queued rows are matched by this exact string, so switching off deletes the events
    /// waiting under it.
    /// </summary>
    public const string ServiceName = "mediation";

    readonly AnalyticsTransport _transport;

    public AdImpressionClient(AnalyticsTransport transport) => _transport = transport;

    public bool Enabled
    {
        get => _transport.IsEnabled(ServiceName);
        set => _transport.SetEnabled(ServiceName, value);
    }

    public void Impression(string format, string adUnitId)
    {
        if (!AnalyticsNames.Check(format, "ad format")) return;
        // The callback runs inside the transport's open JSON object, so it must close whatever it
        // opens.
        _transport.Enqueue(ServiceName, "impression", "ad_impression", w =>
        {
            w.WriteStartObject("params");
            w.WriteString("format", format);
            w.WriteString("ad_unit", adUnitId ?? "");
            w.WriteEndObject();
        });
    }
}
