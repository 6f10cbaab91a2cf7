namespace Engine;

/// <summary>Finds the assets folder: next to the program, or in a parent folder (running from the source tree).</summary>
public static class AssetLocator
{
    /// <summary>The assets folder, or null when none is found.</summary>
    public static string? TryFind(string? explicitRoot = null)
    {
        try { return Find(explicitRoot); }
        catch (DirectoryNotFoundException) when (string.IsNullOrEmpty(explicitRoot)) { return null; }
    }

    public static string Find(string? explicitRoot = null)
    {
        if (!string.IsNullOrEmpty(explicitRoot))
        {
            if (!Directory.Exists(explicitRoot)) throw new DirectoryNotFoundException($"assets folder not found: {explicitRoot}");
            return Path.GetFullPath(explicitRoot);
        }
        var env = Environment.GetEnvironmentVariable("TARSK_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Scenes")) || File.Exists(Path.Combine(candidate, "ProjectSettings.json")))
                    return candidate;
            }
        }
        throw new DirectoryNotFoundException($"no assets folder found near {AppContext.BaseDirectory}; pass --assets DIR or set TARSK_ASSETS");
    }
}
