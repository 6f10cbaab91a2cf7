using System.Text.Json;
using System.Text.RegularExpressions;

namespace Services.Ads;

/// <summary>
/// One house creative: a picture (banner, rectangle, interstitial) or a short clip (interstitial, rewarded) with
/// its title, line of text and link. Bundled creatives name a file under assets/Resources; the server's name a
/// file under /ads/files/.
/// </summary>
public sealed partial record Creative(string Id, IReadOnlyList<AdFormat> Formats, bool IsClip, string File, string Title, string Text, string Link, bool FromServer)
{
    /// <summary>Server file names are plain names, so a list entry can never point outside the cache folder.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_.-]{0,99}\.(png|gif)$")]
    private static partial Regex ServerFileName();

    public static bool IsSafeServerFile(string name) => ServerFileName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// Reads {"creatives": [{"id", "formats": [...], "picture" or "clip", "title", "text", "link"}]}. Entries with
    /// an unknown format, no file, an unsafe server file name or a link that is not http(s) are left out and
    /// named in <paramref name="problems"/>.
    /// </summary>
    public static List<Creative> ParseList(string json, bool fromServer, List<string> problems)
    {
        var list = new List<Creative>();
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("creatives", out var items) || items.ValueKind != JsonValueKind.Array)
            throw new FormatException("a creative list is {\"creatives\": [...]}");
        var n = 0;
        foreach (var item in items.EnumerateArray())
        {
            n++;
            var id = Str(item, "id") ?? $"#{n}";
            var picture = Str(item, "picture");
            var clip = Str(item, "clip");
            var file = clip ?? picture;
            var link = Str(item, "link") ?? "";
            var formats = new List<AdFormat>();
            if (item.TryGetProperty("formats", out var fs) && fs.ValueKind == JsonValueKind.Array)
                foreach (var f in fs.EnumerateArray())
                    if (f.ValueKind == JsonValueKind.String && Enum.TryParse<AdFormat>(f.GetString(), ignoreCase: true, out var format)) formats.Add(format);
                    else problems.Add($"creative {id}: unknown format {f}");
            if (file is null) problems.Add($"creative {id}: names no picture or clip");
            else if (fromServer && !IsSafeServerFile(file)) problems.Add($"creative {id}: file name \"{file}\" is not a plain .png or .gif name");
            else if (link.Length > 0 && !IsWebLink(link)) problems.Add($"creative {id}: link \"{link}\" is not an http or https address");
            else if (formats.Count == 0) problems.Add($"creative {id}: no format");
            else list.Add(new Creative(id, formats, clip is not null, file, Str(item, "title") ?? "", Str(item, "text") ?? "", link, fromServer));
        }
        return list;
    }

    static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
