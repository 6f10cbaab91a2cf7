using System.Text.Json;

namespace Publisher.Endpoints;

/// <summary>
/// A file in the server's data folder that takes one JSON record a line, appended and flushed before the answer,
/// so a record the server confirmed is on disk. Readers get every whole line; a torn last line is skipped.
/// </summary>
sealed class AppendLog(string path)
{
    readonly object _gate = new();

    public string Path { get; } = path;

    public void Append<T>(T record)
    {
        var line = JsonSerializer.Serialize(record) + "\n";
        lock (_gate)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using var f = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = System.Text.Encoding.UTF8.GetBytes(line);
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
    }

    public List<T> ReadAll<T>()
    {
        var list = new List<T>();
        lock (_gate)
        {
            if (!File.Exists(Path)) return list;
            foreach (var line in File.ReadLines(Path))
            {
                try
                {
                    if (JsonSerializer.Deserialize<T>(line) is { } r) list.Add(r);
                }
                catch (JsonException)
                {
                }
            }
        }
        return list;
    }
}
