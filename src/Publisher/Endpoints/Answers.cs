using System.Text.RegularExpressions;

namespace Publisher.Endpoints;

/// <summary>Small answers shared by the endpoints: one JSON error shape, and the checks of query values.</summary>
static partial class Answers
{
    public static IResult Error(int status, string message) => Results.Json(new ErrorBody(message), statusCode: status);

    public sealed record ErrorBody(string error);

    /// <summary>Bodies read exactly as written: numbers are numbers, names match their case.</summary>
    public static readonly System.Text.Json.JsonSerializerOptions Strict = new();

    /// <summary>The cache-busting number: absent is fine, anything but digits is a bad request.</summary>
    public static bool NoCacheIsValid(HttpRequest request) =>
        !request.Query.TryGetValue("nocache", out var v) || (v.Count == 1 && Digits().IsMatch(v[0] ?? ""));

    [GeneratedRegex("^[0-9]{1,10}$")]
    private static partial Regex Digits();
}
