/*
 * Answers remote settings requests out of remote-config.json, which is asked of the content store
 * on each request. The handler in Map checks the body first; then FindEnvironment picks the entry
 * by id and Answer builds the settings, with Matches deciding on each rule and Lay copying values
 * in. A bad body gives 400 and an unknown environment 404, while a missing file or a wrongly
 * shaped "environments" or "values" raises ContentFileException. Nothing is kept between requests.
 */
using System.Text.Json;

namespace Publisher.Endpoints;

/// <summary>
/// Remote settings: POST /remote-config/fetch with {"environmentId", "userAttributes": {"DlVersion"}, "appAttributes"}
/// answers {"environment", "values", "rules"}: the environment's values with every matching rule laid over them in
/// file order. A rule with "dlVersionBelow" matches players whose install version is lower than that.
/// </summary>
static class RemoteConfigEndpoints
{
    public const string Path = "/remote-config/fetch";

    public sealed record FetchAnswer(string environment, Dictionary<string, JsonElement> values, List<string> rules);

    public static void Map(WebApplication app, ContentStore content)
    {
        app.MapPost(Path, async (HttpRequest request) =>
        {
            JsonDocument body;
            try
            {
                body = await JsonDocument.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
            }
            catch (JsonException)
            {
                return Answers.Error(StatusCodes.Status400BadRequest, "the body must be JSON: {\"environmentId\": ..., \"userAttributes\": {\"DlVersion\": ...}}");
            }
            // The elements under root read from memory the document owns, so they may be used only
            // inside this block.
            using (body)
            {
                var root = body.RootElement;
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("environmentId", out var envId) || envId.ValueKind != JsonValueKind.String)
                    return Answers.Error(StatusCodes.Status400BadRequest, "environmentId (text) is required");
                // Stays null when the player sent no DlVersion; the request is still answered, but
                // rules with a version limit then do not match.
                string? dlVersion = null;
                if (root.TryGetProperty("userAttributes", out var user))
                {
                    if (user.ValueKind != JsonValueKind.Object)
                        return Answers.Error(StatusCodes.Status400BadRequest, "userAttributes must be an object");
                    if (user.TryGetProperty("DlVersion", out var dl))
                    {
                        if (dl.ValueKind != JsonValueKind.String) return Answers.Error(StatusCodes.Status400BadRequest, "DlVersion must be text");
                        dlVersion = dl.GetString();
                    }
                }
                // Checked for its shape only; what it holds has no effect on the answer.
                if (root.TryGetProperty("appAttributes", out var appAttributes) && appAttributes.ValueKind != JsonValueKind.Object)
                    return Answers.Error(StatusCodes.Status400BadRequest, "appAttributes must be an object");

                // Disposed when the handler returns, which is before the result is written out, so
                // the answer must not hold elements that still point into it.
                using var config = content.ReadJson("remote-config.json") ?? throw new ContentFileException("remote-config.json is missing");
                var env = FindEnvironment(config.RootElement, envId.GetString()!);
                return env is null
                    ? Answers.Error(StatusCodes.Status404NotFound, "unknown environment")
                    : Results.Json(Answer(env.Value, dlVersion));
            }
        });
    }

    /// <summary>
    /// Ids are compared exactly, case included, and the first match in file order wins if an id is
    /// listed twice. Null means no such environment; a missing list is a damaged file and throws.
    /// </summary>
    static JsonElement? FindEnvironment(JsonElement config, string id)
    {
        if (!config.TryGetProperty("environments", out var envs) || envs.ValueKind != JsonValueKind.Array)
            throw new ContentFileException("remote-config.json: \"environments\" must be a list");
        foreach (var env in envs.EnumerateArray())
            if (env.TryGetProperty("id", out var e) && e.ValueKind == JsonValueKind.String && e.GetString() == id) return env;
        return null;
    }

    /// <summary>
    /// Later rules win over earlier ones. With values a=1, b=1 and two matching rules that set b=2
    /// and then b=3, the answer is a=1, b=3, and both rules are listed.
    /// </summary>
    static FetchAnswer Answer(JsonElement env, string? dlVersion)
    {
        var values = new Dictionary<string, JsonElement>();
        Lay(values, env, "values");
        var applied = new List<string>();
        if (env.TryGetProperty("rules", out var rules) && rules.ValueKind == JsonValueKind.Array)
        {
            foreach (var rule in rules.EnumerateArray())
            {
                if (!Matches(rule, dlVersion)) continue;
                Lay(values, rule, "values");
                // A rule without a name still adds an empty entry, so the list has one entry for
                // each rule applied.
                applied.Add(rule.TryGetProperty("name", out var n) ? n.ToString() : "");
            }
        }
        var name = env.TryGetProperty("name", out var envName) ? envName.ToString() : "";
        return new FetchAnswer(name, values, applied);
    }

    static void Lay(Dictionary<string, JsonElement> into, JsonElement from, string key)
    {
        if (!from.TryGetProperty(key, out var obj)) return;
        if (obj.ValueKind != JsonValueKind.Object) throw new ContentFileException($"remote-config.json: \"{key}\" must be an object");
        // Clone detaches the value from the config document; without it, writing the answer would
        // read a disposed document.
        foreach (var p in obj.EnumerateObject()) into[p.Name] = p.Value.Clone();
    }

    // An install version that cannot be read matches no version rule, so such players get the plain values.
    static bool Matches(JsonElement rule, string? dlVersion)
    {
        // A rule without a limit matches every player, even one who sent no version.
        if (!rule.TryGetProperty("dlVersionBelow", out var below)) return true;
        // Compared part by part as numbers, not as text: with a limit of 1.10.0, an install of
        // 1.9.2 matches and 1.10.0 itself does not. A limit that cannot be read matches nobody.
        return below.ValueKind == JsonValueKind.String && Version.TryParse(below.GetString(), out var limit) && Version.TryParse(dlVersion, out var installed) && installed < limit;
    }
}
