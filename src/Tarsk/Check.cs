using App.Tarsk.Verification;
using Engine.Content;

namespace Tarsk;

/// <summary>What the command line asks for that only the assets or the file system can confirm, checked before any window opens.</summary>
public static class Check
{
    /// <summary>The stage has a layout (and, to be played by autoplay, a reference solution).</summary>
    public static void Stage(string assets, int stage, bool needsSolution)
    {
        var stages = StageVerification.StagesIn(assets);
        if (!stages.Contains(stage))
            throw new UsageException(stages.Count == 0
                ? $"there is no stage {stage}: no stage layouts under {Path.Combine(assets, "Resources", "Stages")}"
                : $"there is no stage {stage} (the stages are {Describe(stages)})");
        var solution = StageSolution.PathFor(assets, stage);
        if (needsSolution && !File.Exists(solution))
            throw new UsageException($"stage {stage} has no reference solution to play ({solution} is missing)");
    }

    public static void Scene(string assets, string name)
    {
        if (!JsonSceneSource.Exists(assets, name))
            throw new UsageException($"there is no scene named \"{name}\" in {Path.Combine(assets, "Scenes")}");
    }

    /// <summary>The screenshot can be written where asked; returns its full path.</summary>
    public static string Screenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            throw new UsageException($"--screenshot needs a file name; {full} is a folder");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Opening without truncating keeps a file already there as it is until the new picture replaces it.
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot write the screenshot {full}: {e.Message}");
        }
        return full;
    }

    static string Describe(List<int> stages) =>
        stages[^1] - stages[0] == stages.Count - 1 ? $"{stages[0]} to {stages[^1]}" : string.Join(", ", stages);
}
