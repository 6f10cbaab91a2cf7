using System.Text.Json;

namespace Engine;

/// <summary>
/// Where the window was and how big when the game last closed, kept in the data folder as window.json so the next
/// run opens the same way. A missing or damaged file is no placement; writing is best effort.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";

    /// <summary>Smaller than this is not a window a person left on purpose.</summary>
    public const int MinWidth = 200, MinHeight = 356;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static WindowPlacement? Load(string dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(Path.Combine(dataFolder, FileName)), Json);
            return p is { Width: >= MinWidth and <= 16384, Height: >= MinHeight and <= 16384 } ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        if (string.IsNullOrEmpty(dataFolder)) return;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(this, Json));
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the window's place is not remembered: {e.Message}");
        }
    }

    /// <summary>Whether the window's middle lies on a monitor of these bounds (x, y, width, height), so it can be seen.</summary>
    public bool IsOnAny(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        int cx = X + Width / 2, cy = Y + Height / 2;
        return monitors.Any(m => cx >= m.X && cx < m.X + m.Width && cy >= m.Y && cy < m.Y + m.Height);
    }
}
