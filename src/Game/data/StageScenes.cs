namespace App.Core;

/// <summary>
/// The scenes a stage entry may name. A stage list comes from outside (a download, a file on disk), so its scene
/// names are only ever looked up here, never handed to the scene loader as they are.
/// </summary>
public static class StageScenes
{
    public static readonly IReadOnlyList<string> Registered = [SceneNames.Stage];

    public static bool IsRegistered(string? name) => name is not null && Registered.Contains(name, StringComparer.Ordinal);
}
