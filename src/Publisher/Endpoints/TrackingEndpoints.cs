/*
 * Works out a player's region and whether that region must be asked for consent, from
 * tracking.json. The handler settles the region, checks its form, then looks it up in the consent
 * list; Text reads the required strings and throws ContentFileException when one is missing. An
 * empty message in the answer means no consent is needed.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Publisher.Endpoints;

/// <summary>
/// The consent check: GET /apps/tracking/?nocache=N answers where the player is and, for regions that need
/// consent, the text to ask with. The region is debug_area when given, else the X-Tarsk-Region header (tests),
/// else the configured default.
/// </summary>
static partial class TrackingEndpoints
{
    public const string RegionHeader = "X-Tarsk-Region";

    public sealed record TrackingResponse(string country_code, string state_name, string city_name, string postal_code, string message);

    public static void Map(WebApplication app, ContentStore content)
    {
        app.MapGet("/apps/tracking/", (HttpRequest request) =>
        {
            if (!Answers.NoCacheIsValid(request))
                return Answers.Error(StatusCodes.Status400BadRequest, "nocache must be a number");
            using var doc = content.ReadJson("tracking.json") ?? throw new ContentFileException("tracking.json is missing");
            var rules = doc.RootElement;
            string? region = null;
            // A debug_area that is present but empty still counts as given: it fails the
            // two-letter check and gets 400 instead of falling back to the header or the default.
            if (request.Query.TryGetValue("debug_area", out var area)) region = area.ToString();
            else if (request.Headers.TryGetValue(RegionHeader, out var header)) region = header.ToString();
            // The default is read only when neither source was given, so a file without it fails
            // just those requests.
            region ??= Text(rules, "defaultRegion");
            if (!Region().IsMatch(region))
                return Answers.Error(StatusCodes.Status400BadRequest, "a region is two letters (FR, JP)");
            region = region.ToUpperInvariant();
            var needsConsent = rules.TryGetProperty("consentRegions", out var list) && list.ValueKind == JsonValueKind.Array
                && list.EnumerateArray().Any(r => string.Equals(r.GetString(), region, StringComparison.OrdinalIgnoreCase));
            // The message is likewise required only for a region on the list.
            return Results.Json(new TrackingResponse(region, "", "", "", needsConsent ? Text(rules, "message") : ""));
        });
    }

    static string Text(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentFileException($"tracking.json: \"{key}\" must be text");

    [GeneratedRegex("^[A-Za-z]{2}$")]
    private static partial Regex Region();
}
