using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tarsk.Verification;

/// <summary>Plays stages with their solutions under several seeds, one thread per run (engine contexts are per thread).</summary>
public static partial class StageVerification
{
    public sealed record Verdict(int Stage, bool Cleared, string Line, IReadOnlyList<StageRun.Result> Runs);

    [GeneratedRegex(@"^Stage(\d+)\.json$")]
    private static partial Regex LayoutFile();

    /// <summary>The stage numbers that have a layout under Resources/Stages, in order.</summary>
    public static List<int> StagesIn(string assetsRoot)
    {
        var dir = Path.Combine(assetsRoot, "Resources", "Stages");
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "Stage*.json")
            .Select(f => LayoutFile().Match(Path.GetFileName(f)))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))
            .Order()
            .ToList();
    }

    /// <summary>
    /// Plays every stage under every seed. <paramref name="finished"/> gets each stage's verdict, in stage order, as
    /// soon as that stage and the ones before it are done, so a long run shows its progress.
    /// </summary>
    public static List<Verdict> VerifyAll(string assetsRoot, IReadOnlyList<int> stages, IReadOnlyList<int> seeds, int? parallelism = null,
        float frameDelta = 1f / 60f, Action<Verdict>? finished = null)
    {
        var verdicts = new List<Verdict>();
        var groups = stages.Select(stage => (IReadOnlyList<(int stage, int seed)>)seeds.Select(seed => (stage, seed)).ToList()).ToList();
        OrderedRuns.Run(groups, job => StageRun.Play(assetsRoot, job.stage, job.seed, frameDelta: frameDelta), (g, outcomes) =>
        {
            var verdict = VerdictOf(stages[g], seeds, outcomes);
            verdicts.Add(verdict);
            finished?.Invoke(verdict);
        }, parallelism, cost: g => ScriptedFrames(assetsRoot, stages[g]));
        return verdicts;
    }

    /// <summary>
    /// How many frames the stage's solution takes to draw, waits included: a stage whose solution waits long plays
    /// long, so it is started early. A solution that cannot be read costs nothing here; its run says what is wrong.
    /// </summary>
    public static int ScriptedFrames(string assetsRoot, int stage)
    {
        try { return SolutionInput.Frames(StageSolution.Load(StageSolution.PathFor(assetsRoot, stage)), 1f / 60f).Count(); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return 0; }
    }

    static Verdict VerdictOf(int stage, IReadOnlyList<int> seeds, IReadOnlyList<OrderedRuns.Outcome<(int stage, int seed), StageRun.Result>> outcomes)
    {
        var runs = outcomes.Select(o => o.Result).OfType<StageRun.Result>().ToList();
        var failed = outcomes.Where(o => o.Error is not null || o.Result is not { Cleared: true }).ToList();
        string line;
        if (failed.Count == 0)
        {
            var slowest = runs.Max(r => r.Seconds);
            line = string.Create(CultureInfo.InvariantCulture,
                $"stage {stage}: cleared in {slowest:0.0} s (seeds {string.Join(",", seeds)})");
        }
        else if (failed[0].Error is { } error)
        {
            line = $"stage {stage}: NOT cleared (seed {failed[0].Job.seed}: {error})";
        }
        else
        {
            var r = failed[0].Result!;
            line = string.Create(CultureInfo.InvariantCulture, $"stage {stage}: NOT cleared (seed {r.Seed}: {r.Outcome} at {r.Seconds:0.0} s)");
        }
        if (Environment.GetEnvironmentVariable("TARSK_STAGE_DETAIL") == "1")
            foreach (var r in runs) line += $"\n    seed {r.Seed}: {r.Outcome} at {r.Seconds:0.0} s; {r.Detail}";
        return new Verdict(stage, failed.Count == 0, line, runs);
    }
}
