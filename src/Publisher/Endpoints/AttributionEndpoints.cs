using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Publisher.Endpoints;

/// <summary>
/// The attribution service: POST /attribution/pings {"key", "installId", "kind": "install"|"launch", "version"} keeps
/// one ping of an opted-in player in the data folder; GET /attribution/pings answers the counts and the latest pings.
/// The app key is a secret of the app's account, so only a short fingerprint of it is kept.
/// </summary>
static partial class AttributionEndpoints
{
    public sealed record Ping(string keyHash, string installId, string kind, string version, string received);

    public sealed record PingBody(string? key, string? installId, string? kind, string? version);

    public static void Map(WebApplication app, string dataDir)
    {
        var pings = new AppendLog(Path.Combine(dataDir, "attribution-pings.jsonl"));

        app.MapPost("/attribution/pings", async (HttpRequest request) =>
        {
            PingBody? body;
            try
            {
                body = await request.ReadFromJsonAsync<PingBody>(Answers.Strict);
            }
            catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
            {
                return Answers.Error(StatusCodes.Status400BadRequest, "the body is {\"key\", \"installId\", \"kind\", \"version\"}");
            }
            if (body is not { key: { } key, installId: { } id, kind: "install" or "launch", version: { Length: > 0 and <= 32 } version }
                || !Key().IsMatch(key) || !InstallId().IsMatch(id))
                return Answers.Error(StatusCodes.Status400BadRequest,
                    "key is 32 capital letters or digits, installId 32 hexadecimal digits, kind install or launch, version 1 to 32 characters");
            pings.Append(new Ping(Fingerprint(key), id, body.kind, version, DateTime.UtcNow.ToString("O")));
            return Results.Json(new { stored = true });
        });

        app.MapGet("/attribution/pings", () =>
        {
            var all = pings.ReadAll<Ping>();
            return Results.Json(new
            {
                count = all.Count,
                installs = all.Count(p => p.kind == "install"),
                launches = all.Count(p => p.kind == "launch"),
                latest = all.TakeLast(20).Reverse(),
            });
        });
    }

    static string Fingerprint(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..12];

    [GeneratedRegex("^[A-Z0-9]{32}$")]
    private static partial Regex Key();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex InstallId();
}
