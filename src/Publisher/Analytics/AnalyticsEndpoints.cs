using System.Text.Json;
using Publisher.Endpoints;

namespace Publisher.Analytics;

/// <summary>
/// Analytics: POST /analytics/events takes a batch of events and answers {"received", "stored", "duplicates"} once
/// they are on disk; a malformed batch is 400 and nothing of it is stored. GET /analytics/ is the dashboard,
/// GET /analytics/summary its figures as JSON.
/// </summary>
static class AnalyticsEndpoints
{
    public const string IngestPath = "/analytics/events";

    public sealed record IngestAnswer(int received, int stored, int duplicates);

    /// <param name="adImpressions">the ad network's impressions by format, for the dashboard</param>
    public static void Map(WebApplication app, AnalyticsStore store, Func<IReadOnlyList<NamedCount>> adImpressions)
    {
        app.MapPost(IngestPath, async (HttpRequest request) =>
        {
            JsonDocument body;
            try
            {
                body = await JsonDocument.ParseAsync(request.Body, new JsonDocumentOptions { MaxDepth = 8 }, request.HttpContext.RequestAborted);
            }
            catch (JsonException)
            {
                return Answers.Error(StatusCodes.Status400BadRequest, "the body must be JSON: {\"events\": [...]}");
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return Answers.Error(StatusCodes.Status413PayloadTooLarge, "the batch is too large: send fewer events at a time");
            }
            using (body)
            {
                if (!IngestBatch.TryRead(body.RootElement, out var events, out var error))
                    return Answers.Error(StatusCodes.Status400BadRequest, error);
                var stored = store.Store(events, DateTimeOffset.UtcNow);
                return Results.Json(new IngestAnswer(events.Count, stored, events.Count - stored));
            }
        });

        app.MapGet("/analytics/summary", () => Results.Json(store.Summary(adImpressions())));
        app.MapGet("/analytics/", () => Results.Content(DashboardPage.Render(store.Summary(adImpressions())), "text/html; charset=utf-8"));
    }
}
