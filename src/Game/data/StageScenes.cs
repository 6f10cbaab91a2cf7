using Engine;

namespace App.Core;

/// <summary>
/// The scenes a stage entry may name. A stage list comes from outside (a download, a file on disk), so its scene
/// names are only ever looked up here, never handed to the scene loader as they are.
/// </summary>
public static class StageScenes
{
    public static readonly IReadOnlyList<string> Shipped = [SceneNames.Stage];

    sealed class Added
    {
        public readonly List<string> Names = new();
    }

    /// <summary>Adds a stage scene for the running game only (a scene that a test or tool builds in code).</summary>
    public static void Register(string name) => EngineContext.Current.GetService(static _ => new Added()).Names.Add(name);

    public static bool IsRegistered(string? name) =>
        name is not null && (Shipped.Contains(name, StringComparer.Ordinal)
            || EngineContext.Current.FindService<Added>()?.Names.Contains(name, StringComparer.Ordinal) == true);
}
