/*
 * Keeps players' star ratings in an append-only file and sums them up on request. Both routes set
 * up by Map share one AppendLog, whose lock keeps a read from meeting a half-written record.
 * Totals are not cached: each GET reads the whole file again, so its cost grows with the number of
 * ratings.
 */
using System.Text.Json;

namespace Publisher.Endpoints;

/// <summary>
/// The ratings players give in the review dialog: POST /reviews/ratings {"stars": 1..5, "version", "at"} keeps one
/// in the data folder; GET /reviews/ratings answers how many there are, their average and the count per star.
/// </summary>
static class ReviewEndpoints
{
    public sealed record Rating(int stars, string version, string at, string received);

    public sealed record RatingBody(int? stars, string? version, string? at);

    public static void Map(WebApplication app, string dataDir)
    {
        var ratings = new AppendLog(Path.Combine(dataDir, "review-ratings.jsonl"));

        app.MapPost("/reviews/ratings", async (HttpRequest request) =>
        {
            RatingBody? body;
            try
            {
                body = await request.ReadFromJsonAsync<RatingBody>(Answers.Strict);
            }
            catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
            {
                return Answers.Error(StatusCodes.Status400BadRequest, "the body is {\"stars\": 1..5, \"version\", \"at\"}");
            }
            // A null body or missing stars fails the first pattern, so the later tests can read
            // body freely. A missing "at" passes and is stored as empty text; one over 40
            // characters is refused.
            if (body is not { stars: >= 1 and <= 5 } || body.version is not { Length: > 0 and <= 32 } || body.at is { Length: > 40 })
                return Answers.Error(StatusCodes.Status400BadRequest, "stars is a whole number from 1 to 5 and version is 1 to 32 characters");
            ratings.Append(new Rating(body.stars.Value, body.version, body.at ?? "", DateTime.UtcNow.ToString("O")));
            return Results.Json(new { stored = true });
        });

        app.MapGet("/reviews/ratings", () =>
        {
            var all = ratings.ReadAll<Rating>();
            // Average throws on an empty list, hence the zero. Ratings of 5, 5 and 4 give 4.67,
            // and byStars has all five keys, with 0 for stars nobody gave.
            return Results.Json(new
            {
                count = all.Count,
                average = all.Count == 0 ? 0 : Math.Round(all.Average(r => r.stars), 2),
                byStars = Enumerable.Range(1, 5).ToDictionary(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), n => all.Count(r => r.stars == n)),
            });
        });
    }
}
