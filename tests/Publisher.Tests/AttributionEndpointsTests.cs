/*
 * Posts install and launch pings to the attribution endpoint and reads the counts back through
 * Pings. The tests share one server, so they compare the counts before and after. A malformed ping
 * must change nothing, and a good one must be counted without its key appearing in the answer or
 * in the stored file.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Publisher.Tests;

public class AttributionEndpointsTests(TestServer s) : IClassFixture<TestServer>
{
    /// <summary>
    /// Thirty-two upper-case letters and digits. The second malformed row below is the same text in
    /// lower case, so the check of the key's form depends on case.
    /// </summary>
    const string Key = "29326ML64LG2TJF8CZ2KA7EDCMPB3U2M";
    const string Install = "0123456789abcdef0123456789abcdef";

    static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    async Task<JsonElement> Pings() => JsonDocument.Parse(await s.Http.GetStringAsync("attribution/pings")).RootElement.Clone();

    /// <summary>
    /// Each JSON row with all four fields breaks just one of them: the key's length, its case, the
    /// install id, the kind or the version. The last two send a number as key and text that isn't
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"key": "short", "installId": "0123456789abcdef0123456789abcdef", "kind": "install", "version": "1.0.0"}""")]
    [InlineData("""{"key": "29326ml64lg2tjf8cz2ka7edcmpb3u2m", "installId": "0123456789abcdef0123456789abcdef", "kind": "install", "version": "1.0.0"}""")]
    [InlineData("""{"key": "29326ML64LG2TJF8CZ2KA7EDCMPB3U2M", "installId": "../etc", "kind": "install", "version": "1.0.0"}""")]
    [InlineData("""{"key": "29326ML64LG2TJF8CZ2KA7EDCMPB3U2M", "installId": "0123456789abcdef0123456789abcdef", "kind": "click", "version": "1.0.0"}""")]
    [InlineData("""{"key": "29326ML64LG2TJF8CZ2KA7EDCMPB3U2M", "installId": "0123456789abcdef0123456789abcdef", "kind": "launch", "version": ""}""")]
    [InlineData("""{"key": 5}""")]
    [InlineData("not json")]
    public async Task A_malformed_ping_is_refused_and_not_kept(string body)
    {
        var before = (await Pings()).GetProperty("count").GetInt32();
        using var response = await s.Http.PostAsync("attribution/pings", Json(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, (await Pings()).GetProperty("count").GetInt32());
    }

    [Fact]
    public async Task A_ping_is_counted_by_kind_and_keeps_a_fingerprint_of_the_key_never_the_key()
    {
        var before = await Pings();
        foreach (var kind in new[] { "install", "launch" })
        {
            using var response = await s.Http.PostAsync("attribution/pings", Json($$"""{"key": "{{Key}}", "installId": "{{Install}}", "kind": "{{kind}}", "version": "1.0.0"}"""));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        var after = await Pings();
        Assert.Equal(before.GetProperty("installs").GetInt32() + 1, after.GetProperty("installs").GetInt32());
        Assert.Equal(before.GetProperty("launches").GetInt32() + 1, after.GetProperty("launches").GetInt32());
        // The launch was posted last, so "latest" must list the newest ping first.
        Assert.Equal("launch", after.GetProperty("latest")[0].GetProperty("kind").GetString());
        Assert.DoesNotContain(Key, after.GetRawText());
        // Searches subfolders too, and Single demands exactly one such file, so the check can't
        // pass for lack of a file.
        var stored = Directory.GetFiles(s.DataDir, "attribution-pings.jsonl", SearchOption.AllDirectories);
        Assert.DoesNotContain(Key, File.ReadAllText(Assert.Single(stored)));
    }
}
