namespace Engine.Content;

/// <summary>
/// A content file that cannot be loaded. The message names the file, the object path and the field, so one
/// line tells the writer what to fix.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string reason, Exception? inner = null)
        : base(Compose(file, objectPath, field, reason), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Reason = reason;
    }

    /// <summary>The file relative to the assets folder, e.g. "Scenes/Title.json".</summary>
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }
    public string Reason { get; }

    static string Compose(string file, string? objectPath, string? field, string reason)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectPath)) where += $", object \"{objectPath}\"";
        if (!string.IsNullOrEmpty(field)) where += $", {field}";
        return $"{where}: {reason}";
    }
}

/// <summary>A value that does not fit its field; the loader adds the file, object and field.</summary>
internal sealed class ValueException(string message) : Exception(message);
