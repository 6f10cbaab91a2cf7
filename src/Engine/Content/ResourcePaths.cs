namespace Engine.Content;

/// <summary>Resource paths ("Water/1", "Stages/Stage3") and the files they name under the assets folder.</summary>
internal static class ResourcePaths
{
    /// <summary>Why a path given by content or code cannot name a resource, or null if it can.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the resource path is empty";
        if (path.Contains('\\') || path.Contains(':') || path.StartsWith('/') || Path.IsPathRooted(path))
            return $"\"{path}\" is not a resource path (use forward slashes, relative to assets/Resources)";
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return $"\"{path}\" is not a resource path (empty, \".\" or \"..\" parts)";
        return null;
    }

    /// <summary>The file of a resource: "path.ext" for the first extension that exists, or the path itself if it has one.</summary>
    public static string? Find(string folder, string path, IReadOnlyList<string> extensions)
    {
        if (Problem(path) is not null || !Directory.Exists(folder)) return null;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(folder, path + ext);
            if (File.Exists(file)) return file;
        }
        var exact = Path.Combine(folder, path);
        return Path.HasExtension(path) && File.Exists(exact) ? exact : null;
    }
}
