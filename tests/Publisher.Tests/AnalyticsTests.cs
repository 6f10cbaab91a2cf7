/*
 * Posts batches of events to the analytics ingest and checks what is stored, what is refused and
 * what the summary and dashboard show. Event and Batch build the request, and Post returns the
 * status with the parsed answer; results are then read from the server's Analytics object in
 * process or from its pages over HTTP. The tests share one server, so they look at their own
 * device or compare totals before and after. The summary covers the whole store, so the test of
 * its figures runs a server of its own.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Xunit;

namespace Publisher.Tests;

/// <summary>The analytics ingest and its dashboard on the real server, each test with devices of its own.</summary>
public class AnalyticsTests(TestServer s) : IClassFixture<TestServer>
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a new id. Its 23 characters fit the 8
    /// to 64 that the ingest asks of an install.
    /// </summary>
    readonly string _device = "dev" + Guid.NewGuid().ToString("N")[..20];

    /// <summary>
    /// Builds one event that is valid by default; a new id each call keeps two otherwise equal
    /// events from being taken for duplicates. The params object is left out entirely when there is
    /// neither a level nor a test.
    /// </summary>
    static JsonObject Event(string install, string name, object? level = null, string? test = null, string service = "engine",
        string kind = "custom", string time = "2025-06-01T12:00:00.000Z", string? id = null)
    {
        var e = new JsonObject
        {
            ["id"] = id ?? Guid.NewGuid().ToString("N"),
            ["install"] = install,
            ["service"] = service,
            ["kind"] = kind,
            ["name"] = name,
            ["time"] = time,
        };
        var p = new JsonObject();
        if (level is not null) p["level_index"] = JsonValue.Create(level);
        if (test is not null) p["test_name"] = test;
        if (p.Count > 0) e["params"] = p;
        return e;
    }

    /// <summary>
    /// A JsonObject can have only one parent, so an event placed in one batch can't be put in
    /// another; build it again or reuse the finished text.
    /// </summary>
    static string Batch(params JsonObject[] events) => new JsonObject { ["events"] = new JsonArray(events) }.ToJsonString();

    /// <summary>
    /// Leaves the status for the caller to judge, but parses the body in every case, so refusals
    /// must answer in JSON too.
    /// </summary>
    async Task<(HttpStatusCode, JsonElement)> Post(string body)
    {
        using var response = await s.Http.PostAsync("analytics/events", new StringContent(body, Encoding.UTF8, "application/json"));
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    [Fact]
    public async Task A_batch_sent_twice_is_stored_once_and_the_second_answer_counts_it_as_duplicates()
    {
        // The text is built once, so both posts carry the same ids, which is what makes the second
        // one a duplicate.
        var body = Batch(Event(_device, "level_start", 1), Event(_device, "game_start", 1), Event(_device, "game_end", 1));
        var (first, a) = await Post(body);
        var (second, b) = await Post(body);
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (first, second));
        // Comparing raw text also fixes the order of the properties and the absence of spaces.
        Assert.Equal("""{"received":3,"stored":3,"duplicates":0}""", a.GetRawText());
        Assert.Equal("""{"received":3,"stored":0,"duplicates":3}""", b.GetRawText());
        Assert.Equal(["level_start", "game_start", "game_end"], s.Server.Analytics.Events(_device).Select(e => e.Name));
    }

    /// <summary>
    /// Pairs a bad body with a piece of the error message it must cause, so a row can't pass by
    /// being refused for some other reason. The 501 empty events expect the message about the
    /// count, not about a missing id, so the size of a batch is checked before its events.
    /// </summary>
    public static TheoryData<string, string> Malformed()
    {
        // Puts a valid event ahead of the spoiled one, so these rows also show that one bad event
        // keeps the good one out.
        string With(Action<JsonObject> change)
        {
            var bad = Event("device-malformed", "game_start", 1);
            change(bad);
            return Batch(Event("device-malformed", "level_start", 1), bad);
        }
        return new()
        {
            { "", "JSON" },
            { "not json", "JSON" },
            { "[]", "{\"events\": [...]}" },
            { """{"events": []}""", "1 to 500" },
            { """{"events": {}}""", "{\"events\": [...]}" },
            { "{\"events\": [" + string.Join(",", Enumerable.Repeat("{}", 501)) + "]}", "1 to 500" },
            { With(e => e.Remove("id")), "id (text) is required" },
            { With(e => e["id"] = "short"), "id is 8 to 64" },
            { With(e => e["install"] = "../../etc/passwd"), "install is 8 to 64" },
            { With(e => e["service"] = "tracker"), "unknown service" },
            { With(e => e["kind"] = "design"), "no kind \"design\"" },
            { With(e => e["name"] = new string('n', 257)), "name has 1 to 256" },
            { With(e => e["name"] = "a\u0000b"), "control characters" },
            { With(e => e["time"] = "yesterday"), "ISO 8601" },
            { With(e => e["time"] = 1717243200), "time (text)" },
            { With(e => e["params"] = new JsonArray()), "params must be an object" },
            { With(e => e["params"] = new JsonObject { ["nested"] = new JsonObject() }), "params.nested" },
            { With(e => e["params"] = new JsonObject { ["long"] = new string('v', 513) }), "params.long" },
            { With(e => { e["service"] = "progression"; e["kind"] = "progression"; }), "status (text) is required" },
            { With(e => { e["service"] = "progression"; e["kind"] = "progression"; e["status"] = "won"; }), "start, complete or fail" },
            { With(e => e["score"] = 1.5), "whole number" },
            { With(e => e["dimensions"] = new JsonObject { ["4"] = "x" }), "dimensions are" },
            { With(e => e["service"] = "mediation"), "unknown service" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_batch_is_refused_whole_with_400_and_nothing_of_it_is_stored(string body, string problem)
    {
        // Counts the events of all devices, since the bad bodies use a fixed install or none at
        // all.
        var before = s.Server.Analytics.Events().Count;
        var (status, answer) = await Post(body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(problem, answer.GetProperty("error").GetString());
        Assert.Equal(before, s.Server.Analytics.Events().Count);
    }

    [Fact]
    public async Task A_batch_over_the_request_limit_is_413_and_nothing_is_stored()
    {
        var before = s.Server.Analytics.Events().Count;
        // 400 events stay below the limit of 500 and a name of 200 characters is allowed, so only
        // the size can be refused: the names alone come to 80,000 characters.
        var big = Batch(Enumerable.Range(0, 400).Select(i => Event(_device, new string('x', 200))).ToArray());
        var (status, _) = await Post(big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.Equal(before, s.Server.Analytics.Events().Count);
    }

    [Fact]
    public async Task The_summary_counts_devices_per_day_stage_test_and_ad_format()
    {
        // Its own server, so the figures are only these events.
        var own = new TestServer();
        // xUnit starts and stops only fixtures by itself, so this server is started by hand and
        // disposed in the finally block even when an assertion fails.
        await own.InitializeAsync();
        try
        {
            await ShowsTheFigures(own);
        }
        finally
        {
            await own.DisposeAsync();
        }
    }

    /// <summary>
    /// Sends a small history of three devices and checks each figure it must produce. Most figures
    /// count devices, not events, and the history contains a repeat, a skip and a change of test to
    /// keep the two apart.
    /// </summary>
    static async Task ShowsTheFigures(TestServer own)
    {
        string[] devices = ["device-aaaaaaaa", "device-bbbbbbbb", "device-cccccccc"];
        var events = new List<JsonObject>();
        foreach (var d in devices)
        {
            events.Add(Event(d, "level_start", 1, "scenery_a", time: "2025-06-01T08:00:00Z"));
            events.Add(Event(d, "game_start", 1, "scenery_a", time: "2025-06-01T08:00:01Z"));
        }
        // Two devices clear stage 1 (one of them twice); one skips it with a rewarded video; one starts stage 2 the next day.
        events.Add(Event(devices[0], "game_end", 1, "scenery_a"));
        // Same device and name but a new id, so it is stored: the funnel still counts this device
        // once, while EventsByName counts both.
        events.Add(Event(devices[0], "game_end", 1, "scenery_a"));
        events.Add(Event(devices[1], "watch_reward", 1, "scenery_a"));
        // This device both skipped and cleared stage 1, so it appears in both columns of the
        // funnel.
        events.Add(Event(devices[1], "game_end", 1, "scenery_a"));
        // 09:30 at +02:00 is 07:30 UTC, still 2 June, so the second day has exactly one player.
        events.Add(Event(devices[0], "game_start", 2, "scenery_b", time: "2025-06-02T09:30:00+02:00"));
        // The summary must list this under "game_start", without the part after the colon. Its
        // default time is 1 June, when the device has already played, so it adds no player to a
        // day.
        events.Add(Event(devices[0], "game_start:level_index_2", service: "progression", kind: "design"));
        using var response = await own.Http.PostAsync("analytics/events", new StringContent(Batch([.. events]), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The ad network counts what it showed.
        using var impression = await own.Http.PostAsync("ads/impressions", new StringContent("""{"unit": "house-banner", "format": "banner", "creative": "stage-1"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, impression.StatusCode);

        using var json = JsonDocument.Parse(await own.Http.GetStringAsync("analytics/summary"));
        var summary = json.RootElement.Deserialize<Analytics.AnalyticsSummary>(JsonSerializerOptions.Web)!;
        // Six events from the loop and six after it make 12.
        Assert.Equal((12L, 3L), (summary.Events, summary.Devices));
        Assert.Equal([("2025-06-01", 3L), ("2025-06-02", 1L)], summary.PlayersPerDay.Select(d => (d.Day, d.Devices)));
        Assert.Equal([(1L, 3L, 2L, 1L), (2L, 1L, 0L, 0L)], summary.Funnel.Select(f => (f.Stage, f.Started, f.Cleared, f.Skipped)));
        // All three devices began in scenery_a, but the first moved on to scenery_b; each device
        // counts once, under its later test, which gives 2 and 1.
        Assert.Equal([("scenery_a", 2L), ("scenery_b", 1L)], summary.TestSplit.Select(t => (t.Name, t.Count)));
        // Formats that were not shown are still listed, with zero, and in a fixed order.
        Assert.Equal([("banner", 1L), ("rectangle", 0), ("interstitial", 0), ("rewarded", 0)], summary.AdImpressions.Select(a => (a.Name, a.Count)));
        Assert.Contains(summary.EventsByName, e => (e.Service, e.Kind, e.Name, e.Count) == ("progression", "design", "game_start", 1));
        Assert.Contains(summary.EventsByName, e => (e.Name, e.Count) == ("game_end", 3));

        var page = await own.Http.GetStringAsync("analytics/");
        foreach (var shown in new[] { "stage 1", "stage 2", "scenery_a", "banner", "06-02", "<svg" })
            Assert.Contains(shown, page);
        // The page itself uses no script element, so the encoding test below can treat any
        // "<script" as having come from event data.
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task Names_from_the_devices_reach_the_dashboard_encoded_never_as_markup()
    {
        var hostile = "<script>alert(1)</script>";
        var (status, _) = await Post(Batch(Event(_device, hostile, 1, test: "\"><img src=x onerror=alert(1)>")));
        Assert.Equal(HttpStatusCode.OK, status);
        var page = await s.Http.GetStringAsync("analytics/");
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<img", page, StringComparison.OrdinalIgnoreCase);
        // Looks for the encoded form as well, since the two checks above would also pass if the
        // name were simply missing from the page.
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
    }
}
