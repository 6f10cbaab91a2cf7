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
        var jobs = stages.SelectMany(stage => seeds.Select(seed => (stage, seed))).ToList();
        var results = new StageRun.Result?[jobs.Count];
        var errors = new string?[jobs.Count];
        var done = new bool[jobs.Count];
        var verdicts = new List<Verdict>();
        var gate = new object();
        var next = -1;

        // Jobs are stage by stage, so the stages finish nearly in order; a verdict waits only for the stages before it.
        void Publish()
        {
            while (verdicts.Count < stages.Count)
            {
                var first = verdicts.Count * seeds.Count;
                if (!Enumerable.Range(first, seeds.Count).All(i => done[i])) return;
                var verdict = VerdictOf(stages[verdicts.Count], seeds, Enumerable.Range(first, seeds.Count).ToList(), jobs, results, errors);
                verdicts.Add(verdict);
                finished?.Invoke(verdict);
            }
        }

        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(parallelism ?? Environment.ProcessorCount, jobs.Count))).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                try { results[i] = StageRun.Play(assetsRoot, jobs[i].stage, jobs[i].seed, frameDelta: frameDelta); }
                catch (Exception e) { errors[i] = e.GetBaseException().Message; }
                lock (gate)
                {
                    done[i] = true;
                    Publish();
                }
            }
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return verdicts;
    }

    static Verdict VerdictOf(int stage, IReadOnlyList<int> seeds, List<int> idx, List<(int stage, int seed)> jobs,
        StageRun.Result?[] results, string?[] errors)
    {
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
        return new Verdict(stage, failure < 0, line, runs);
    }
}
