using System.Globalization;

namespace App.Tarsk.Verification;

/// <summary>
/// What makes a stage a puzzle rather than a chore or a gift, checked by playing it: no glass fills with no
/// stroke at all; every stroke of the reference is needed (dropping any one fails); a fair player's near miss of
/// the reference still wins often enough (<see cref="StagePerturbation.Standard"/>, at least
/// <see cref="ToleranceFloor"/> of them under every seed); and no pipe mouth, launcher or glass hides under the
/// screen's furniture.
/// </summary>
public static class StageLint
{
    /// <summary>Perturbed references that must still clear: half of the 14, so a fair near miss wins as often as not.</summary>
    public const int ToleranceFloor = 7;

    /// <summary>Seeds each run is played under unless told otherwise.</summary>
    public const int DefaultSeeds = 2;

    public enum kRunKind
    {
        Reference,
        NoStroke,
        Dropped,
        Perturbed,
    }

    /// <summary>
    /// One case of a lint: which stage and what is drawn, played under each seed in turn until its verdict is
    /// certain (a near miss that misses once does not count, whatever the other seeds do).
    /// </summary>
    public readonly record struct Job(int Stage, kRunKind Kind, int Index, string Name, IReadOnlyList<int> Seeds)
    {
        public bool Decided(StageRun.Result run) => Kind switch
        {
            kRunKind.NoStroke => SelfFilled(run).Any(),
            kRunKind.Dropped => run.Cleared,
            _ => !run.Cleared,
        };
    }

    public sealed record Report(int Stage, int Strokes, string Reference, IReadOnlyList<string> SelfFilled, IReadOnlyList<int> Redundant,
        int Tolerance, IReadOnlyList<string> Missed, IReadOnlyList<string> Hud, IReadOnlyList<string> Errors)
    {
        public int Variants => StagePerturbation.Standard.Count;

        public IReadOnlyList<string> Violations
        {
            get
            {
                var v = new List<string>();
                if (Reference != "cleared") v.Add("the reference does not clear (" + Reference + ")");
                if (SelfFilled.Count > 0) v.Add("fills with no stroke: " + string.Join(", ", SelfFilled));
                foreach (var i in Redundant) v.Add($"stroke {i + 1} is not needed");
                if (Tolerance < ToleranceFloor) v.Add($"tolerance {Tolerance} of {Variants} is under {ToleranceFloor}");
                foreach (var h in Hud) v.Add("hidden: " + h);
                v.AddRange(Errors);
                return v;
            }
        }

        public bool Passes => Violations.Count == 0;

        /// <summary>One line: the figures, then "ok" or the violations.</summary>
        public string Line
        {
            get
            {
                var strokes = Strokes < 2 ? $"{Strokes} stroke" : $"{Strokes} strokes, {(Redundant.Count == 0 ? "each needed" : Redundant.Count + " not needed")}";
                var head = string.Create(CultureInfo.InvariantCulture,
                    $"stage {Stage}: tolerance {Tolerance}/{Variants}; {strokes}; no-stroke {(SelfFilled.Count == 0 ? "stays short" : "FILLS")}; hud {(Hud.Count == 0 ? "clear" : "COVERS")}");
                return head + (Passes ? " - ok" : " - FAIL: " + string.Join("; ", Violations));
            }
        }
    }

    /// <summary>
    /// The cases of one stage: the reference (under <paramref name="referenceSeeds"/>, else the seeds), the stroke-free
    /// pour, each stroke dropped, each perturbation.
    /// </summary>
    public static List<Job> JobsFor(int stage, StageSolution solution, IReadOnlyList<int> seeds, IReadOnlyList<int>? referenceSeeds = null)
    {
        var jobs = new List<Job> { new(stage, kRunKind.Reference, 0, "reference", referenceSeeds ?? seeds), new(stage, kRunKind.NoStroke, 0, "no stroke", seeds) };
        if (solution.Strokes.Length > 1)
            jobs.AddRange(Enumerable.Range(0, solution.Strokes.Length).Select(i => new Job(stage, kRunKind.Dropped, i, $"without stroke {i + 1}", seeds)));
        jobs.AddRange(StagePerturbation.Standard.Select((p, i) => new Job(stage, kRunKind.Perturbed, i, p.Name, seeds)));
        return jobs;
    }

    /// <summary>What a job draws.</summary>
    public static StageSolution SolutionFor(Job job, StageSolution reference) => job.Kind switch
    {
        kRunKind.NoStroke => new StageSolution { Stage = reference.Stage, Speed = reference.Speed, Strokes = [] },
        kRunKind.Dropped => new StageSolution { Stage = reference.Stage, Speed = reference.Speed, Strokes = reference.Strokes.Where((_, i) => i != job.Index).ToArray() },
        kRunKind.Perturbed => StagePerturbation.Standard[job.Index].Apply(reference),
        _ => reference,
    };

    /// <summary>
    /// Lints every stage; <paramref name="finished"/> gets each stage's report in stage order as soon as that stage
    /// and those before it are done.
    /// </summary>
    public static List<Report> LintAll(string assetsRoot, IReadOnlyList<int> stages, IReadOnlyList<int> seeds, int? parallelism = null,
        float frameDelta = 1f / 60f, Action<Report>? finished = null, IReadOnlyList<int>? referenceSeeds = null)
    {
        var solutions = stages.ToDictionary(s => s, s => StageSolution.Load(StageSolution.PathFor(assetsRoot, s)));
        var groups = stages.Select(s => (IReadOnlyList<Job>)JobsFor(s, solutions[s], seeds, referenceSeeds)).ToList();
        var reports = new List<Report>();
        OrderedRuns.Run(groups, job =>
        {
            var runs = new List<StageRun.Result>();
            var run = new StageRun { Solution = SolutionFor(job, solutions[job.Stage]), FrameDelta = frameDelta };
            foreach (var seed in job.Seeds)
            {
                runs.Add(run.Run(assetsRoot, job.Stage, seed));
                if (job.Decided(runs[^1])) break;
            }
            return runs;
        }, (g, outcomes) =>
        {
            var report = ReportOf(stages[g], solutions[stages[g]].Strokes.Length, outcomes, HudOf(assetsRoot, stages[g]));
            reports.Add(report);
            finished?.Invoke(report);
        }, parallelism, cost: g => StageVerification.ScriptedFrames(assetsRoot, stages[g]));
        return reports;
    }

    static (List<string> overlaps, string? error) HudOf(string assetsRoot, int stage)
    {
        try { return (HudCheck.Overlaps(assetsRoot, stage), null); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { return ([], "hud check: " + e.Message); }
    }

    static IEnumerable<(string Glass, int Peak)> SelfFilled(StageRun.Result run) => run.GlassPeaks.Where(g => g.Peak >= App.Tarsk.Stage.SuccessWaterCount);

    static Report ReportOf(int stage, int strokes, IReadOnlyList<OrderedRuns.Outcome<Job, List<StageRun.Result>>> outcomes, (List<string> overlaps, string? error) hud)
    {
        var errors = outcomes.Where(o => o.Error is not null).Select(o => $"{o.Job.Name}: {o.Error}").ToList();
        if (hud.error is { } e) errors.Add(e);
        List<StageRun.Result> Runs(kRunKind kind, int index = 0) => outcomes.FirstOrDefault(o => o.Job.Kind == kind && o.Job.Index == index).Result ?? [];
        bool AllClear(List<StageRun.Result> runs) => runs.Count > 0 && runs.All(r => r.Cleared);

        var reference = Runs(kRunKind.Reference);
        var referenceOutcome = AllClear(reference) ? "cleared"
            : reference.Count == 0 ? "not played" : string.Join(", ", reference.Where(r => !r.Cleared).Select(r => $"seed {r.Seed}: {r.Outcome}"));

        // A glass that reaches success on its own counts under any seed: a player could be that lucky.
        var selfFilled = Runs(kRunKind.NoStroke).SelectMany(SelfFilled)
            .GroupBy(g => g.Glass)
            .Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} {g.Max(x => x.Peak)} of {(int)App.Tarsk.Stage.SuccessWaterCount + 1}"))
            .ToList();

        // A stroke is redundant when the stage clears without it under any seed.
        var redundant = Enumerable.Range(0, strokes < 2 ? 0 : strokes).Where(i => Runs(kRunKind.Dropped, i).Any(r => r.Cleared)).ToList();

        // A perturbation counts only when it clears under every seed.
        var perturbed = StagePerturbation.Standard.Select((p, i) => (p.Name, runs: Runs(kRunKind.Perturbed, i))).ToList();
        var clears = perturbed.Count(p => AllClear(p.runs));
        var missed = perturbed.Where(p => !AllClear(p.runs))
            .Select(p => p.Name + " (" + (p.runs.Count == 0 ? "error" : string.Join(", ", p.runs.Select(r => r.Outcome))) + ")").ToList();

        return new Report(stage, strokes, referenceOutcome, selfFilled, redundant, clears, missed, hud.overlaps, errors);
    }
}
