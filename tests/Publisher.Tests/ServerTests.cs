/*
 * Covers the server's stage lists, remote config, tracking check and behaviour under parallel
 * load, over HTTP against one shared TestServer. Most tests are tables of a request and the answer
 * it must get, and they separate malformed requests (400) from well-formed ones for something that
 * doesn't exist (404). Served stage lists are compared with the shipped files on disk, while
 * config answers are parsed by Fetch and checked by value.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Publisher.Tests;

public class ServerTests(TestServer s) : IClassFixture<TestServer>
{
    const string ProductionEnv = "40dd3695-2599-4c32-a699-fda36a31ff8b";
    const string DevelopmentEnv = "47d26fbd-4f2d-48f8-b009-2911d2d83d00";

    /// <summary>
    /// An unknown sheet, version or app gives 404. A nocache that isn't a number, an encoded slash,
    /// another extension, a dot in the app name or an empty sheet and version gives 400.
    /// </summary>
    [Theory]
    [InlineData("apptarskgame/data_a1.0.0.json?nocache=5", HttpStatusCode.OK)]
    [InlineData("apptarskgame/data_b1.0.0.json?nocache=999", HttpStatusCode.OK)]
    [InlineData("apptarskgame/data_dev1.0.0.json", HttpStatusCode.OK)]
    [InlineData("apptarskgame/data_z1.0.0.json?nocache=1", HttpStatusCode.NotFound)]
    [InlineData("apptarskgame/data_a9.9.9.json?nocache=1", HttpStatusCode.NotFound)]
    [InlineData("someotherapp/data_a1.0.0.json", HttpStatusCode.NotFound)]
    [InlineData("apptarskgame/data_a1.0.0.json?nocache=abc", HttpStatusCode.BadRequest)]
    [InlineData("apptarskgame/..%2F..%2Fremote-config.json", HttpStatusCode.BadRequest)]
    [InlineData("apptarskgame/data_a1.0.0.txt", HttpStatusCode.BadRequest)]
    [InlineData("app.tarsk/data_a1.0.0.json", HttpStatusCode.BadRequest)]
    [InlineData("apptarskgame/data_.json", HttpStatusCode.BadRequest)]
    public async Task Stage_lists_are_served_by_app_sheet_and_version_with_a_date(string path, HttpStatusCode expected)
    {
        using var response = await s.Http.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
        // Checked before the early return, so refusals must carry a Date header as well.
        Assert.NotNull(response.Headers.Date);
        if (expected != HttpStatusCode.OK) return;
        // Takes the file name out of the request: "apptarskgame/data_a1.0.0.json?nocache=5" gives
        // "data_a1.0.0.json". The app folder can be fixed because the rows expecting 200 all use
        // it.
        var file = Path.Combine(s.Server.Content.ShippedDir, "stages", "apptarskgame", path.Split('?')[0].Split('/')[1]);
        Assert.Equal(File.ReadAllText(file), await response.Content.ReadAsStringAsync());
    }

    static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// For fetches that must succeed: it fails on any other status, so tests of refusals post
    /// directly instead.
    /// </summary>
    async Task<JsonElement> Fetch(string body)
    {
        using var response = await s.Http.PostAsync("remote-config/fetch", Json(body));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Only an install version below 1.0.0 gets sheet b. Exactly 1.0.0, the two-part 2.3, text that
    /// isn't a version and a missing version all get the default, and none of them is an error.
    /// </summary>
    [Theory]
    [InlineData("0.9.0", "b", "scenery_b")]   // installed before 1.0.0: the rule applies
    [InlineData("1.0.0", "a", "scenery_a")]
    [InlineData("2.3", "a", "scenery_a")]
    [InlineData("not a version", "a", "scenery_a")]
    [InlineData(null, "a", "scenery_a")]
    public async Task The_production_environment_targets_players_by_their_install_version(string? dlVersion, string sheet, string test)
    {
        var user = dlVersion is null ? "{}" : $$"""{"DlVersion": "{{dlVersion}}"}""";
        var answer = await Fetch("{\"environmentId\": \"" + ProductionEnv + "\", \"userAttributes\": " + user + ", \"appAttributes\": {}}");
        Assert.Equal("production", answer.GetProperty("environment").GetString());
        Assert.Equal(sheet, answer.GetProperty("values").GetProperty("sheet_name").GetString());
        Assert.Equal(test, answer.GetProperty("values").GetProperty("test_name").GetString());
        // The same 3 in every row shows that the rule replaces the sheet and test names and leaves
        // the other values alone.
        Assert.Equal(3, answer.GetProperty("values").GetProperty("interstitial_start_count").GetInt32());
    }

    [Fact]
    public async Task Each_environment_answers_its_own_values_and_an_unknown_one_is_not_found()
    {
        // Version 0.1 would match the production rule, so getting "dev" shows that the rule
        // doesn't reach this environment.
        var dev = await Fetch("{\"environmentId\": \"" + DevelopmentEnv + "\", \"userAttributes\": {\"DlVersion\": \"0.1\"}}");
        Assert.Equal("dev", dev.GetProperty("values").GetProperty("sheet_name").GetString());
        using var unknown = await s.Http.PostAsync("remote-config/fetch", Json("""{"environmentId": "00000000-0000-0000-0000-000000000000"}"""));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    /// <summary>
    /// Besides wrong types and a missing environmentId there is an id of 100,000 characters, and a
    /// last body with a raw NUL, half of a surrogate pair and no closing brace.
    /// </summary>
    public static TheoryData<string> MalformedFetches => new()
    {
        "",
        "not json",
        "[]",
        """{"environmentId": 5}""",
        """{"userAttributes": {"DlVersion": "1.0.0"}}""",
        """{"environmentId": "x", "userAttributes": []}""",
        """{"environmentId": "x", "userAttributes": {"DlVersion": 100}}""",
        """{"environmentId": "x", "appAttributes": "none"}""",
        "{\"environmentId\": \"" + new string('x', 100_000) + "\"}",
        "{\"environmentId\": \"\u0000\\ud800\"",
    };

    [Theory]
    [MemberData(nameof(MalformedFetches))]
    public async Task A_malformed_fetch_is_a_client_error_and_the_server_goes_on(string body)
    {
        using var response = await s.Http.PostAsync("remote-config/fetch", Json(body));
        // Accepts any 4xx, because the bodies fail in different ways; what matters is that none
        // ends as a server error.
        Assert.InRange((int)response.StatusCode, 400, 499);
        using var health = await s.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    /// <summary>
    /// The debug_area parameter wins over the header, as the last row shows with US against FR. The
    /// header is taken in lower case and answered in upper case, and with neither the region is JP.
    /// </summary>
    [Theory]
    [InlineData("apps/tracking/?nocache=7&debug_area=FR", null, "FR", true)]
    [InlineData("apps/tracking/?nocache=7", "de", "DE", true)]
    [InlineData("apps/tracking/?nocache=7", null, "JP", false)]
    [InlineData("apps/tracking/?nocache=7&debug_area=US", "FR", "US", false)]
    public async Task The_tracking_check_asks_for_consent_only_in_regions_that_need_it(string path, string? header, string region, bool message)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (header is not null) request.Headers.Add("X-Tarsk-Region", header);
        using var response = await s.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(region, body.GetProperty("country_code").GetString());
        // The answer has no separate flag: a message with text means that consent must be asked
        // for, a blank one that it need not be.
        Assert.Equal(message, !string.IsNullOrWhiteSpace(body.GetProperty("message").GetString()));
    }

    /// <summary>
    /// The rows send a nocache that isn't a number, a region of three letters and an empty region;
    /// an empty debug_area is refused, not treated as absent.
    /// </summary>
    [Theory]
    [InlineData("apps/tracking/?nocache=x")]
    [InlineData("apps/tracking/?debug_area=FRA")]
    [InlineData("apps/tracking/?debug_area=")]
    public async Task A_malformed_tracking_check_is_a_bad_request(string path)
    {
        using var response = await s.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Many_requests_in_parallel_all_succeed()
    {
        // A bounded burst (the timed version is the services bench): 2,000 requests, 16 at a time.
        var errors = 0;
        using var gate = new SemaphoreSlim(16);
        var tasks = Enumerable.Range(0, 2000).Select(async i =>
        {
            // All 2,000 tasks start at once but wait here, so at most 16 requests run together.
            // The release sits in a finally block, since a failed request would otherwise keep its
            // place for good.
            await gate.WaitAsync();
            try
            {
                // The remainder keeps nocache between 0 and 999, so request 1000 sends 0 again.
                using var r = await s.Http.GetAsync($"apptarskgame/data_a1.0.0.json?nocache={i % 1000}");
                // A 200 with fewer than 100 characters counts as a failure too, which catches
                // empty or cut-off bodies. The tasks may finish on different threads, so the
                // counter is raised with Interlocked.
                if (r.StatusCode != HttpStatusCode.OK || (await r.Content.ReadAsStringAsync()).Length < 100) Interlocked.Increment(ref errors);
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(tasks);
        Assert.Equal(0, errors);
    }
}
