namespace Engine.Storage;

/// <summary>
/// Finds and creates the folder that keeps the player's data between runs. First match wins: the `--data-dir`
/// value, the `TARSK_DATA_DIR` variable, `$XDG_DATA_HOME/Tarsk`, then `~/.local/share/Tarsk`.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TARSK_DATA_DIR";
    public const string AppFolderName = "Tarsk";

    /// <summary>Returns the full path of the data folder, creating it if needed.</summary>
    /// <exception cref="DataFolderException">The folder cannot be found or created; the message names the path.</exception>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? commandLineDir, Func<string, string?> getEnvironment, string? home)
    {
        var path = Choose(commandLineDir, getEnvironment, home);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"Cannot create the data folder '{path}': {e.Message}", path, e);
        }
        return path;
    }

    static string Choose(string? commandLineDir, Func<string, string?> getEnvironment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
            return Path.GetFullPath(commandLineDir);

        var own = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(Path.GetFullPath(xdg), AppFolderName);

        if (string.IsNullOrWhiteSpace(home))
            throw new DataFolderException(
                $"Cannot find the data folder: no --data-dir, {EnvironmentVariable}, XDG_DATA_HOME or home folder is set",
                "", null);
        return Path.Combine(Path.GetFullPath(home), ".local", "share", AppFolderName);
    }
}
