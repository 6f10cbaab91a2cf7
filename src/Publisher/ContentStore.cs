using System.Text.Json;

namespace Publisher;

/// <summary>
/// The files the server answers from. A file in the data folder's content/ wins over the shipped one of the same
/// relative name. Files are read on every request, so an edit shows on the next one.
/// </summary>
public sealed class ContentStore(string shippedDir, string overrideDir)
{
    public string ShippedDir { get; } = shippedDir;
    public string OverrideDir { get; } = overrideDir;

    /// <summary>The file for a relative path made only of checked names, or null.</summary>
    public string? Find(params string[] parts)
    {
        var relative = Path.Combine(parts);
        foreach (var root in (ReadOnlySpan<string>)[OverrideDir, ShippedDir])
        {
            var path = Path.Combine(root, relative);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public string? ReadText(params string[] parts) => Find(parts) is { } path ? File.ReadAllText(path) : null;

    /// <summary>A content file parsed as JSON; a missing file is null, a damaged one a <see cref="ContentFileException"/>.</summary>
    public JsonDocument? ReadJson(params string[] parts)
    {
        var path = Find(parts);
        if (path is null) return null;
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ContentFileException($"{path}: {e.Message}");
        }
    }
}

/// <summary>A content file the server cannot use; answered as a server error and logged with the file's name.</summary>
public sealed class ContentFileException(string message) : Exception(message);
