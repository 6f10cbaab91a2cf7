/*
 * Queues progression and design events with the transport under the service name "progression",
 * dropping those whose name fails the check. The three dimensions are shared state:
 * SetCustomDimension fills them, and WriteDimensions adds them to both kinds of event.
 */
using System.Text.Json;
using Engine;

namespace Services.Analytics;

/// <summary>
/// The progression-analytics service as a client of our services server. Events made before
/// <see cref="Initialize"/> are kept all the same: nothing the game reports is thrown away for being early.
/// </summary>
public sealed class ProgressionAnalyticsClient : IProgressionAnalytics
{
    public const string ServiceName = "progression";

    readonly AnalyticsTransport _transport;
    readonly string?[] _dimensions = new string?[3];

    public ProgressionAnalyticsClient(AnalyticsTransport transport) => _transport = transport;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public bool SubmissionEnabled
    {
        get => _transport.IsEnabled(ServiceName);
        set => _transport.SetEnabled(ServiceName, value);
    }

    public void SetCustomDimension(int slot, string value)
    {
        if (slot is < 1 or > 3)
        {
            Log.Error($"ProgressionAnalytics: there is no custom dimension {slot} (1, 2 or 3)");
            return;
        }
        // Slots count from 1 and the array from 0, so slot 3 lands at index 2. A null value clears
        // the slot, since WriteDimensions skips nulls.
        _dimensions[slot - 1] = value;
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression, int? score = null)
    {
        if (!AnalyticsNames.Check(progression, "progression")) return;
        _transport.Enqueue(ServiceName, "progression", progression, w =>
        {
            // Fail shares the default arm with undefined enum values, which are written as "fail"
            // too.
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            });
            // A score of 0 is written; null leaves the field out.
            if (score is { } s) w.WriteNumber("score", s);
            WriteDimensions(w);
        });
    }

    public void AddDesignEvent(string eventName)
    {
        if (!AnalyticsNames.Check(eventName, "design event")) return;
        _transport.Enqueue(ServiceName, "design", eventName, WriteDimensions);
    }

    void WriteDimensions(Utf8JsonWriter w)
    {
        // With no dimension set, the property is left out instead of written empty.
        if (_dimensions.All(d => d is null)) return;
        w.WriteStartObject("dimensions");
        // Keys are slot numbers: with just slot 2 set, the object holds the single key "2".
        for (var i = 0; i < _dimensions.Length; i++)
            if (_dimensions[i] is { } d) w.WriteString((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), d);
        w.WriteEndObject();
    }
}
