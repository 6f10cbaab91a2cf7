namespace Engine.Storage;

/// <summary>
/// Finds and creates the folder that keeps the player's data between runs. First match wins: the folder given (from
/// the command line), the product's data-folder variable, `$XDG_DATA_HOME/NAME`, then `~/.local/share/NAME`, where
/// NAME is the product's data-folder name.
/// </summary>
public static class DataFolder
{
    /// <summary>Returns the full path of the data folder, creating it if needed.</summary>
    /// <exception cref="DataFolderException">The folder cannot be found or created; the message names the path.</exception>
    public static string Resolve(string? commandLineDir, ProductInfo product) =>
        Resolve(commandLineDir, product, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? commandLineDir, ProductInfo product, Func<string, string?> getEnvironment, string? home)
    {
        var path = Choose(commandLineDir, product, getEnvironment, home);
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

    static string Choose(string? commandLineDir, ProductInfo product, Func<string, string?> getEnvironment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
            return Path.GetFullPath(commandLineDir);

        var own = product.DataFolderVariable is { } variable ? getEnvironment(variable) : null;
        if (!string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(Path.GetFullPath(xdg), product.DataFolderName);

        if (string.IsNullOrWhiteSpace(home))
        {
            var variables = product.DataFolderVariable is { } v ? $"{v}, XDG_DATA_HOME" : "XDG_DATA_HOME";
            throw new DataFolderException($"Cannot find the data folder: none was given, and neither {variables} nor a home folder is set", "", null);
        }
        return Path.Combine(Path.GetFullPath(home), ".local", "share", product.DataFolderName);
    }
}
