/*
 * Maps the ad routes onto two sources: creatives and their files come from the ContentStore,
 * impressions from an AppendLog in the data folder. The POST route checks a body and appends one
 * Impression; the GET route and ImpressionsByFormat both count the log through ByFormat, reading
 * it again on each call. Formats ties the two sides together, as it decides what is accepted and
 * what is counted.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Publisher.Endpoints;

/// <summary>
/// The ad network of our house creatives: GET /ads/creatives (the list, content/ads/creatives.json; ?npa=1 when the
/// player declined personalised ads), GET /ads/files/NAME (a picture or clip of content/ads/files/), POST
/// /ads/impressions (one shown creative; kept in the data folder) and GET /ads/impressions (counts by format).
/// </summary>
static partial class AdEndpoints
{
    public sealed record Impression(string unit, string format, string creative, string at);

    /// <summary>
    /// The members are nullable because a field missing from the JSON arrives as null, which the
    /// POST route then refuses. Their lower-case names are the JSON names: Answers.Strict matches
    /// case, so "Unit" would leave unit null.
    /// </summary>
    public sealed record ImpressionBody(string? unit, string? format, string? creative);

    /// <summary>
    /// Adding a format here makes it accepted and counted, but the POST route's error message lists
    /// the formats by hand and must be changed too.
    /// </summary>
    static readonly string[] Formats = ["banner", "rectangle", "interstitial", "rewarded"];

    public const string ImpressionsFile = "ad-impressions.jsonl";

    public static void Map(WebApplication app, ContentStore content, string dataDir)
    {
        var impressions = new AppendLog(Path.Combine(dataDir, ImpressionsFile));

        app.MapGet("/ads/creatives", (HttpRequest request) =>
        {
            // An absent npa passes. A repeated one is joined with a comma, so ?npa=0&npa=1 reads
            // "0,1" and gets a 400.
            if (request.Query.TryGetValue("npa", out var npa) && npa.ToString() is not ("0" or "1"))
                return Answers.Error(StatusCodes.Status400BadRequest, "npa is 0 or 1");
            var text = content.ReadText("ads", "creatives.json") ?? throw new ContentFileException("ads/creatives.json is missing");
            return Results.Text(text, "application/json");
        });

        app.MapGet("/ads/files/{name}", (string name) =>
        {
            // The pattern has no path separators but does allow inner dots, so "a..png" matches it
            // and is refused by the second test.
            if (!FileName().IsMatch(name) || name.Contains("..", StringComparison.Ordinal))
                return Answers.Error(StatusCodes.Status400BadRequest, "a creative is a plain .png or .gif name");
            var path = content.Find("ads", "files", name);
            if (path is null) return Answers.Error(StatusCodes.Status404NotFound, $"no creative {name}");
            // The pattern admits only lower-case .png and .gif, so whatever is not .gif here is a
            // .png.
            return Results.File(path, name.EndsWith(".gif", StringComparison.Ordinal) ? "image/gif" : "image/png");
        });

        app.MapPost("/ads/impressions", async (HttpRequest request) =>
        {
            ImpressionBody? body;
            try
            {
                // Malformed JSON throws JsonException, and a content type other than JSON throws
                // InvalidOperationException; both become a 400 instead of a server error.
                body = await request.ReadFromJsonAsync<ImpressionBody>(Answers.Strict);
            }
            catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
            {
                return Answers.Error(StatusCodes.Status400BadRequest, "the body is {\"unit\", \"format\", \"creative\"}");
            }
            // A body of plain null also parses, and fails this pattern like a missing field does.
            // The format is compared exactly, so "Banner" is refused.
            if (body is not { unit: { } unit, format: { } format, creative: { } creative } || !Short(unit) || !Short(creative) || Array.IndexOf(Formats, format) < 0)
                return Answers.Error(StatusCodes.Status400BadRequest, "unit and creative are 1 to 64 characters; format is banner, rectangle, interstitial or rewarded");
            // The time is the server's UTC clock, not a value from the sender.
            impressions.Append(new Impression(unit, format, creative, DateTime.UtcNow.ToString("O")));
            return Results.Json(new { stored = true });
        });

        app.MapGet("/ads/impressions", () =>
        {
            var byFormat = ByFormat(impressions);
            return Results.Json(new { total = byFormat.Values.Sum(), byFormat });
        });
    }

    /// <summary>The shown creatives kept in a data folder, counted by format (the analytics dashboard shows them).</summary>
    public static Dictionary<string, int> ImpressionsByFormat(string dataDir) => ByFormat(new AppendLog(Path.Combine(dataDir, ImpressionsFile)));

    /// <summary>
    /// Each format gets an entry, 0 when nothing was shown. A record whose format is not in Formats
    /// is left out, and so out of the total too.
    /// </summary>
    static Dictionary<string, int> ByFormat(AppendLog impressions)
    {
        var all = impressions.ReadAll<Impression>();
        return Formats.ToDictionary(f => f, f => all.Count(i => i.format == f));
    }

    static bool Short(string s) => s.Length is > 0 and <= 64;

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_.-]{0,99}\.(png|gif)$")]
    private static partial Regex FileName();
}
