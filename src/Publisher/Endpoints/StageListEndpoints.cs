using System.Text.RegularExpressions;

namespace Publisher.Endpoints;

/// <summary>
/// Stage lists, one file per app, sheet and version: GET /{app}/data_{sheet}{version}.json?nocache=N answers
/// content/stages/{app}/data_{sheet}{version}.json as it is. The names are checked before they touch the disk.
/// </summary>
static partial class StageListEndpoints
{
    public static void Map(WebApplication app, ContentStore content)
    {
        app.MapGet("/{appId}/{file}", (string appId, string file, HttpRequest request) =>
        {
            if (!AppId().IsMatch(appId) || !FileName().IsMatch(file))
                return Answers.Error(StatusCodes.Status400BadRequest, "a stage list is /{app}/data_{sheet}{version}.json");
            if (!Answers.NoCacheIsValid(request))
                return Answers.Error(StatusCodes.Status400BadRequest, "nocache must be a number");
            var text = content.ReadText("stages", appId, file);
            return text is null
                ? Answers.Error(StatusCodes.Status404NotFound, $"no stage list {appId}/{file}")
                : Results.Text(text, "application/json; charset=utf-8");
        });
    }

    [GeneratedRegex("^[A-Za-z0-9]{1,64}$")]
    private static partial Regex AppId();

    // data_ + a sheet of letters + a version that starts with a digit (data_a1.0.0.json, data_dev1.0.0.json).
    [GeneratedRegex(@"^data_[a-z]{1,16}[0-9][0-9A-Za-z.\-]{0,31}\.json$")]
    private static partial Regex FileName();
}
