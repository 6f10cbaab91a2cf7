/*
 * Turns custom-event calls into entries queued with the transport under the service name "engine".
 * Both public overloads meet in Send, which checks the event name and parameter keys before
 * enqueuing. The on/off switch is read from and written to the transport, so no copy of it is kept
 * here.
 */
using Engine;

namespace Services.Analytics;

/// <summary>The engine vendor's analytics as a client of our services server: custom events through the shared queue.</summary>
public sealed class EngineAnalyticsClient : IEngineAnalytics
{
    public const string ServiceName = "engine";

    readonly AnalyticsTransport _transport;

    public EngineAnalyticsClient(AnalyticsTransport transport) => _transport = transport;

    public bool Enabled
    {
        get => _transport.IsEnabled(ServiceName);
        set => _transport.SetEnabled(ServiceName, value);
    }

    public void CustomEvent(string name) => Send(name, null);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters) => Send(name, parameters);

    void Send(string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!AnalyticsNames.Check(name, "custom event")) return;
        // One refused key drops the whole event, not just that pair.
        if (parameters is not null)
            foreach (var key in parameters.Keys)
                if (!AnalyticsNames.CheckKey(key, name)) return;
        // Without a dictionary no writer is passed; an empty dictionary still writes an empty
        // "params" object.
        _transport.Enqueue(ServiceName, "custom", name, parameters is null ? null : w =>
        {
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                AnalyticsTransport.WriteValue(w, value);
            }
            w.WriteEndObject();
        });
    }
}
