namespace Engine;

/// <summary>
/// Finds the assets folder: the one asked for, the one an environment variable names, or an `assets` folder beside
/// the program or in a folder above it (running from the source tree). Never relative to the working directory,
/// so the program runs the same from any folder.
/// </summary>
public static class AssetLocator
{
    /// <summary>The assets folder, or null when none is found (an asked-for folder that is missing still throws).</summary>
    public static string? TryFind(string? explicitRoot = null, string? environmentVariable = null)
    {
        try { return Find(explicitRoot, environmentVariable); }
        catch (AssetsNotFoundException) when (string.IsNullOrEmpty(explicitRoot)) { return null; }
    }

    /// <exception cref="AssetsNotFoundException">No folder fits; the exception lists where it looked.</exception>
    public static string Find(string? explicitRoot = null, string? environmentVariable = null) =>
        Find(explicitRoot, environmentVariable is null ? null : Environment.GetEnvironmentVariable(environmentVariable),
            AppContext.BaseDirectory);

    internal static string Find(string? explicitRoot, string? environmentValue, string programFolder)
    {
        if (!string.IsNullOrEmpty(explicitRoot))
        {
            var full = Path.GetFullPath(explicitRoot);
            return Directory.Exists(full) ? full : throw new AssetsNotFoundException([full]);
        }
        var looked = new List<string>();
        if (!string.IsNullOrEmpty(environmentValue))
        {
            var full = Path.GetFullPath(environmentValue);
            if (Directory.Exists(full)) return full;
            looked.Add(full);
        }
        for (var dir = new DirectoryInfo(programFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (IsAssetsFolder(candidate)) return candidate;
            looked.Add(candidate);
        }
        throw new AssetsNotFoundException(looked);
    }

    static bool IsAssetsFolder(string path) =>
        Directory.Exists(Path.Combine(path, "Scenes")) || File.Exists(Path.Combine(path, "ProjectSettings.json"));
}
