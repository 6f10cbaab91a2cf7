namespace Engine;

/// <summary>
/// Which addresses the game may request: https anywhere, plain http only to this machine (loopback), where nothing
/// can read or change the traffic on the way.
/// </summary>
public static class WebAddress
{
    /// <summary>True with the parsed address when <paramref name="url"/> may be requested; otherwise a reason for the person.</summary>
    public static bool TryCheck(string? url, out Uri uri, out string error)
    {
        uri = null!;
        error = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
        {
            error = $"\"{url}\" is not a web address";
            return false;
        }
        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback))
        {
            uri = parsed;
            return true;
        }
        error = parsed.Scheme == Uri.UriSchemeHttp
            ? $"plain http is only used to this machine (127.0.0.1, localhost); {parsed.Host} needs https"
            : $"only http and https addresses can be requested, not {parsed.Scheme}:";
        return false;
    }
}
