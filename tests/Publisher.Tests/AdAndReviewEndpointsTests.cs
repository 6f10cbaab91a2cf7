/*
 * Exercises the server's ad and review endpoints over HTTP: the list of creatives, their files,
 * and the posting and counting of impressions and ratings. The tests share one TestServer, so
 * counts carry over from one to the next, and each counting test reads the figures before and
 * after and compares the difference. A refused post must leave the total as it was, while an
 * accepted one must raise the total and the figure of its group.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Publisher.Tests;

public class AdAndReviewEndpointsTests(TestServer s) : IClassFixture<TestServer>
{
    static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// Fails on anything but 200, so callers can go straight to the figures. Clone frees the
    /// element from the lifetime of its JsonDocument.
    /// </summary>
    async Task<JsonElement> Get(string path)
    {
        using var response = await s.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// A null type means that only the status is checked. A well-formed name the server lacks, such
    /// as stage99.gif, gives 404, while a name of the wrong form gives 400. The slash is written as
    /// %2F so that the client doesn't resolve the ".." before sending.
    /// </summary>
    [Theory]
    [InlineData("ads/creatives", HttpStatusCode.OK, "application/json")]
    [InlineData("ads/creatives?npa=1", HttpStatusCode.OK, "application/json")]
    [InlineData("ads/creatives?npa=yes", HttpStatusCode.BadRequest, null)]
    [InlineData("ads/files/stage9.gif", HttpStatusCode.OK, "image/gif")]
    [InlineData("ads/files/glasses16.png", HttpStatusCode.OK, "image/png")]
    [InlineData("ads/files/stage99.gif", HttpStatusCode.NotFound, null)]
    [InlineData("ads/files/..%2Fcreatives.json", HttpStatusCode.BadRequest, null)]
    [InlineData("ads/files/creatives.json", HttpStatusCode.BadRequest, null)]
    [InlineData("ads/files/.hidden.gif", HttpStatusCode.BadRequest, null)]
    public async Task Creatives_and_their_files_are_served_by_plain_names_only(string path, HttpStatusCode expected, string? type)
    {
        using var response = await s.Http.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
        if (type is not null) Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Every_served_creative_names_a_file_the_server_has()
    {
        var list = await Get("ads/creatives");
        foreach (var c in list.GetProperty("creatives").EnumerateArray())
        {
            // A creative shows either a clip or a picture; one with neither makes GetProperty
            // throw and fails the test.
            var file = c.TryGetProperty("clip", out var clip) ? clip.GetString() : c.GetProperty("picture").GetString();
            using var response = await s.Http.GetAsync("ads/files/" + file);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
    }

    /// <summary>
    /// The rows cover an unknown format, an empty unit, a missing unit, text that isn't JSON, and
    /// JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "unit": "u", "format": "popup", "creative": "c" }""")]
    [InlineData("""{ "unit": "", "format": "banner", "creative": "c" }""")]
    [InlineData("""{ "format": "banner", "creative": "c" }""")]
    [InlineData("""not json""")]
    [InlineData("""[1, 2]""")]
    public async Task A_malformed_impression_gets_400_and_is_not_counted(string body)
    {
        var before = (await Get("ads/impressions")).GetProperty("total").GetInt32();
        using var response = await s.Http.PostAsync("ads/impressions", Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, (await Get("ads/impressions")).GetProperty("total").GetInt32());
    }

    [Fact]
    public async Task Impressions_are_kept_and_counted_by_format()
    {
        // The "rewarded" figure is read before this test posts anything, so the answer must list a
        // format even when its count is zero; the same holds for byStars below.
        var before = await Get("ads/impressions");
        foreach (var format in new[] { "banner", "rewarded", "rewarded" })
        {
            // With two dollar signs, single braces are plain JSON and only {{format}} is filled
            // in.
            using var response = await s.Http.PostAsync("ads/impressions", Json($$"""{ "unit": "tarsk-{{format}}", "format": "{{format}}", "creative": "served-clip-9" }"""));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        var after = await Get("ads/impressions");
        Assert.Equal(before.GetProperty("total").GetInt32() + 3, after.GetProperty("total").GetInt32());
        // One banner and two rewarded posts raise the total by 3 and "rewarded" by 2.
        Assert.Equal(before.GetProperty("byFormat").GetProperty("rewarded").GetInt32() + 2, after.GetProperty("byFormat").GetProperty("rewarded").GetInt32());
        // Impressions must also reach the data folder, not only the counters in memory.
        Assert.True(File.Exists(Path.Combine(s.DataDir, "ad-impressions.jsonl")));
    }

    /// <summary>
    /// The rows take the values just outside the range, 0 and 6, then a number sent as text, a
    /// missing version, a fraction and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "stars": 0, "version": "1.0.0" }""")]
    [InlineData("""{ "stars": 6, "version": "1.0.0" }""")]
    [InlineData("""{ "stars": "5", "version": "1.0.0" }""")]
    [InlineData("""{ "stars": 4 }""")]
    [InlineData("""{ "stars": 4.5, "version": "1.0.0" }""")]
    [InlineData("""{{{""")]
    public async Task A_rating_that_is_not_one_to_five_stars_with_a_version_gets_400(string body)
    {
        var before = (await Get("reviews/ratings")).GetProperty("count").GetInt32();
        using var response = await s.Http.PostAsync("reviews/ratings", Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, (await Get("reviews/ratings")).GetProperty("count").GetInt32());
    }

    [Fact]
    public async Task Ratings_are_kept_with_their_average_and_count_per_star()
    {
        var before = await Get("reviews/ratings");
        foreach (var stars in new[] { 5, 3, 5 })
        {
            using var response = await s.Http.PostAsync("reviews/ratings", Json($$"""{ "stars": {{stars}}, "version": "1.0.0", "at": "2025-01-01T00:00:00Z" }"""));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        var after = await Get("reviews/ratings");
        Assert.Equal(before.GetProperty("count").GetInt32() + 3, after.GetProperty("count").GetInt32());
        Assert.Equal(before.GetProperty("byStars").GetProperty("5").GetInt32() + 2, after.GetProperty("byStars").GetProperty("5").GetInt32());
        // Only the range is checked, because ratings already in the shared store would move the
        // exact average.
        Assert.InRange(after.GetProperty("average").GetDouble(), 1, 5);
    }
}
