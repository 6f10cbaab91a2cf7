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

    public static List<Verdict> VerifyAll(string assetsRoot, IReadOnlyList<int> stages, IReadOnlyList<int> seeds, int? parallelism = null, float frameDelta = 1f / 60f)
    {
        var jobs = stages.SelectMany(stage => seeds.Select(seed => (stage, seed))).ToList();
        var results = new StageRun.Result?[jobs.Count];
        var errors = new string?[jobs.Count];
        var next = -1;
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(parallelism ?? Environment.ProcessorCount, jobs.Count))).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                try { results[i] = StageRun.Play(assetsRoot, jobs[i].stage, jobs[i].seed, frameDelta: frameDelta); }
                catch (Exception e) { errors[i] = e.GetBaseException().Message; }
            }
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        var verdicts = new List<Verdict>();
        foreach (var stage in stages)
        {
            var idx = Enumerable.Range(0, jobs.Count).Where(i => jobs[i].stage == stage).ToList();
            var runs = idx.Select(i => results[i]).OfType<StageRun.Result>().ToList();
            var failure = idx.FirstOrDefault(i => errors[i] is not null || results[i] is not { Cleared: true }, -1);
            string line;
            if (failure < 0)
            {
                var slowest = runs.Max(r => r.Seconds);
                line = string.Create(CultureInfo.InvariantCulture,
                    $"stage {stage}: cleared in {slowest:0.0} s (seeds {string.Join(",", seeds)})");
            }
            else if (errors[failure] is { } error)
            {
                line = $"stage {stage}: NOT cleared (seed {jobs[failure].seed}: {error})";
            }
            else
            {
                var r = results[failure]!;
                line = string.Create(CultureInfo.InvariantCulture, $"stage {stage}: NOT cleared (seed {r.Seed}: {r.Outcome} at {r.Seconds:0.0} s)");
            }
            if (Environment.GetEnvironmentVariable("TARSK_STAGE_DETAIL") == "1")
                foreach (var r in runs) line += $"\n    seed {r.Seed}: {r.Outcome} at {r.Seconds:0.0} s; {r.Detail}";
            verdicts.Add(new Verdict(stage, failure < 0, line, runs));
        }
        return verdicts;
    }
}
