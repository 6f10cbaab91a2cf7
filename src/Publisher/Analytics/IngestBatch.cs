/*
 * Turns a parsed JSON body into a list of IngestEvent, or into one message that names the first
 * problem. TryRead checks the envelope and the batch size, then passes each item to TryReadEvent,
 * which checks the fields in a fixed order through Id, Text, CheckParams and CheckDimensions. Each
 * check returns false with its message set by Fail, and that result travels straight back up. No
 * state is kept between calls; the shared table of services and kinds is only read.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Publisher.Analytics;

/// <summary>One analytics event as the ingest accepted it, with the values the dashboard groups by taken out.</summary>
public sealed record IngestEvent(string Id, string Install, string Service, string Kind, string Name, DateTimeOffset Time,
    long? LevelIndex, string? TestName, string Body);

/// <summary>
/// Reads and checks a POST /analytics/events body: {"events": [ {id, install, service, kind, name, time, params?,
/// status?, score?, dimensions?}, … ]}. One bad event refuses the whole batch, so a batch is stored whole or not at
/// all. Fields the ingest does not know are kept in the stored body and otherwise ignored.
/// </summary>
public static partial class IngestBatch
{
    public const int MaxEvents = 500;
    /// <summary>
    /// This and the other text limits are compared with string.Length, which counts UTF-16 units,
    /// so a character outside the basic plane, such as most emoji, uses up two.
    /// </summary>
    const int MaxNameLength = 256;
    const int MaxKeyLength = 64;
    const int MaxParams = 32;
    const int MaxTextValueLength = 512;

    /// <summary>
    /// The kinds each service may send. Lookup is ordinal, so "Engine" is an unknown service. A new
    /// service or kind has to be entered here before its events are accepted.
    /// </summary>
    static readonly Dictionary<string, string[]> s_kinds = new(StringComparer.Ordinal)
    {
        ["engine"] = ["custom"],
        ["progression"] = ["design", "progression"],
    };

    /// <summary>The events of a batch, or the first problem found as a message for the sender.</summary>
    public static bool TryRead(JsonElement root, out List<IngestEvent> events, out string error)
    {
        events = [];
        error = "";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            return Fail(out error, "the body must be {\"events\": [...]}");
        var count = list.GetArrayLength();
        // An empty array is refused like an oversized one, and the size is checked before any
        // event is read.
        if (count is 0 or > MaxEvents) return Fail(out error, $"a batch holds 1 to {MaxEvents} events, not {count}");
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index is zero-based: a bad third event is reported as "events[2]: ...". The
            // events before it are already in the list by then, so a caller may use the list only
            // when the result is true.
            if (!TryReadEvent(item, out var e, out var problem)) return Fail(out error, $"events[{i}]: {problem}");
            events.Add(e!);
            i++;
        }
        return true;
    }

    static bool TryReadEvent(JsonElement item, out IngestEvent? e, out string problem)
    {
        e = null;
        if (item.ValueKind != JsonValueKind.Object) return Fail(out problem, "an event is an object");
        if (!Id(item, "id", out var id, out problem) || !Id(item, "install", out var install, out problem)) return false;
        if (!Text(item, "service", 32, out var service, out problem)) return false;
        // The service is settled before the kind is read, because it decides which kinds are
        // valid: "design" passes under progression and fails under engine.
        if (!s_kinds.TryGetValue(service, out var kinds)) return Fail(out problem, $"unknown service \"{service}\"");
        if (!Text(item, "kind", 32, out var kind, out problem)) return false;
        if (!kinds.Contains(kind)) return Fail(out problem, $"the {service} service has no kind \"{kind}\"");
        if (!Text(item, "name", MaxNameLength, out var name, out problem)) return false;
        if (!Text(item, "time", 40, out var timeText, out problem)) return false;
        // The pattern fixes the shape and demands a zone; parsing then rejects impossible values
        // such as month 13. The result is converted to UTC, so 12:00:00+02:00 is kept as 10:00:00.
        if (!IsoTime().IsMatch(timeText) || !DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
            return Fail(out problem, "time must be an ISO 8601 time such as 2025-06-01T12:00:00.000Z");

        long? level = null;
        string? testName = null;
        if (item.TryGetProperty("params", out var parameters))
        {
            if (!CheckParams(parameters, out problem)) return false;
            // A level_index that is not a whole number, such as "5" in quotes or 5.5, does not
            // refuse the event: level stays null and the value remains only in the body.
            if (parameters.TryGetProperty("level_index", out var li) && li.ValueKind == JsonValueKind.Number && li.TryGetInt64(out var n)) level = n;
            if (parameters.TryGetProperty("test_name", out var tn) && tn.ValueKind == JsonValueKind.String) testName = tn.GetString();
        }
        // Only this kind needs a status. For other kinds the field is not looked at and simply
        // stays in the body.
        if (kind == "progression")
        {
            if (!Text(item, "status", 16, out var status, out problem)) return false;
            if (status is not ("start" or "complete" or "fail")) return Fail(out problem, "status is start, complete or fail");
        }
        // An absent score is fine, but a present one must fit a 64-bit integer, so null, "10" and
        // 1.5 are refused.
        if (item.TryGetProperty("score", out var score) && !(score.ValueKind == JsonValueKind.Number && score.TryGetInt64(out _)))
            return Fail(out problem, "score must be a whole number");
        if (item.TryGetProperty("dimensions", out var dims) && !CheckDimensions(dims, out problem)) return false;

        // The raw text carries status, score, dimensions and unknown fields along, since
        // IngestEvent has no members for them.
        e = new IngestEvent(id, install, service, kind, name, time, level, testName, item.GetRawText());
        problem = "";
        return true;
    }

    /// <summary>
    /// Accepts a flat object only: a nested object or array falls to the last switch case and
    /// refuses the event. An empty object passes.
    /// </summary>
    static bool CheckParams(JsonElement parameters, out string problem)
    {
        if (parameters.ValueKind != JsonValueKind.Object) return Fail(out problem, "params must be an object");
        var count = 0;
        foreach (var p in parameters.EnumerateObject())
        {
            // Counting before the check lets the 32nd param through and stops at the 33rd.
            if (++count > MaxParams) return Fail(out problem, $"at most {MaxParams} params");
            if (p.Name.Length is 0 or > MaxKeyLength) return Fail(out problem, $"a param key has 1 to {MaxKeyLength} characters");
            var ok = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!.Length <= MaxTextValueLength,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => true,
                _ => false,
            };
            if (!ok) return Fail(out problem, $"params.{p.Name} must be text (up to {MaxTextValueLength} characters), a number, true, false or null");
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Any subset of the three keys will do, even none, and a value may be an empty text, unlike
    /// the fields read by Text.
    /// </summary>
    static bool CheckDimensions(JsonElement dims, out string problem)
    {
        if (dims.ValueKind != JsonValueKind.Object) return Fail(out problem, "dimensions must be an object");
        foreach (var d in dims.EnumerateObject())
            if (d.Name is not ("1" or "2" or "3") || d.Value.ValueKind != JsonValueKind.String || d.Value.GetString()!.Length > MaxNameLength)
                return Fail(out problem, "dimensions are \"1\", \"2\" and \"3\", each a text");
        problem = "";
        return true;
    }

    /// <summary>
    /// Text runs first and refuses control characters. The pattern relies on that, because $ in
    /// .NET also matches before a final line feed.
    /// </summary>
    static bool Id(JsonElement item, string key, out string value, out string problem)
    {
        if (!Text(item, key, 64, out value, out problem)) return false;
        return IdChars().IsMatch(value) || Fail(out problem, $"{key} is 8 to 64 letters, digits, '-' or '_'");
    }

    /// <summary>
    /// Reads a required text of 1 to max characters. value can hold the refused text when the
    /// result is false, so use it only after true.
    /// </summary>
    static bool Text(JsonElement item, string key, int max, out string value, out string problem)
    {
        value = "";
        if (!item.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return Fail(out problem, $"{key} (text) is required");
        value = v.GetString()!;
        if (value.Length == 0 || value.Length > max) return Fail(out problem, $"{key} has 1 to {max} characters");
        if (value.Any(char.IsControl)) return Fail(out problem, $"{key} has control characters");
        problem = "";
        return true;
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the message and leave in one expression,
    /// also after ||.
    /// </summary>
    static bool Fail(out string problem, string message)
    {
        problem = message;
        return false;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{8,64}$")]
    private static partial Regex IdChars();

    /// <summary>
    /// Up to seven fraction digits are allowed, which is the 100 ns tick that DateTimeOffset can
    /// hold.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}(\.\d{1,7})?(Z|[+-]\d{2}:\d{2})$")]
    private static partial Regex IsoTime();
}
