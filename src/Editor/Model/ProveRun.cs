using System.Diagnostics;
using App.Tarsk.Verification;

namespace Tarsk.Editor.Model;

/// <summary>
/// Proves a stage in the background: its solution played headless under several seeds by the same code as
/// <c>tarsk verify-stages</c>. A stage with unsaved changes is played from a scratch copy of the assets holding the
/// editor's text, so what is proved is what the designer sees, and nothing is written into the real assets.
/// </summary>
public sealed class ProveRun
{
    public enum SeedState { Waiting, Running, Done }

    public sealed record Seed(int Number, SeedState State, bool Cleared, string Outcome, float Seconds, TimeSpan Wall, string? Error);

    readonly object _gate = new();
    readonly Seed[] _seeds;
    readonly Stopwatch[] _clocks;
    readonly string? _scratch;
    int _finished;
    int _lanes;

    ProveRun(int stage, int seeds, string assetsRoot, string? scratch, string layout, string solution)
    {
        Stage = stage;
        Layout = layout;
        Solution = solution;
        _scratch = scratch;
        _seeds = Enumerable.Range(1, seeds).Select(s => new Seed(s, SeedState.Waiting, false, "", 0, TimeSpan.Zero, null)).ToArray();
        _clocks = _seeds.Select(_ => new Stopwatch()).ToArray();
        AssetsRoot = assetsRoot;
    }

    public int Stage { get; }

    /// <summary>The layout and solution texts being proved (a later edit makes the results stale, not wrong).</summary>
    public string Layout { get; }
    public string Solution { get; }

    /// <summary>The assets folder the runs play from: the real one when the files on disk are what is proved.</summary>
    public string AssetsRoot { get; }

    public bool Scratch => _scratch is not null;

    /// <summary>
    /// Starts proving <paramref name="layout"/> with <paramref name="solution"/> as stage <paramref name="files"/>.Stage
    /// under seeds 1 to <paramref name="seeds"/>, at most <paramref name="parallel"/> at a time.
    /// </summary>
    public static ProveRun Start(StageFiles files, string layout, string solution, int seeds, int? parallel = null)
    {
        string? scratch = null;
        var root = files.AssetsRoot;
        if (files.ReadLayout() != layout || files.ReadSolution() != solution)
        {
            scratch = Directory.CreateTempSubdirectory("tarsk-editor-prove-").FullName;
            root = Path.Combine(scratch, "assets");
            CopyAssets(files.AssetsRoot, root);
            var copy = new StageFiles(root, files.Stage);
            File.WriteAllText(copy.LayoutPath, layout);
            File.WriteAllText(copy.SolutionPath, solution);
        }
        var run = new ProveRun(files.Stage, seeds, root, scratch, layout, solution);
        var lanes = Math.Clamp(parallel ?? Environment.ProcessorCount / 3, 1, seeds);
        var next = -1;
        var threads = Enumerable.Range(0, lanes).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < seeds) run.Play(i);
            run.LaneDone();
        }) { IsBackground = true, Name = "prove" }).ToList();
        run._lanes = lanes;
        foreach (var t in threads) t.Start();
        return run;
    }

    void Play(int i)
    {
        lock (_gate)
        {
            _seeds[i] = _seeds[i] with { State = SeedState.Running };
            _clocks[i].Start();
        }
        Seed result;
        try
        {
            var verdict = StageVerification.VerifyAll(AssetsRoot, [Stage], [i + 1], parallelism: 1).Single();
            result = verdict.Runs.Count > 0
                ? _seeds[i] with { Cleared = verdict.Cleared, Outcome = verdict.Runs[0].Outcome, Seconds = verdict.Runs[0].Seconds }
                : _seeds[i] with { Cleared = false, Outcome = "error", Error = verdict.Line };
        }
        catch (Exception e)
        {
            result = _seeds[i] with { Cleared = false, Outcome = "error", Error = e.Message };
        }
        lock (_gate)
        {
            _clocks[i].Stop();
            _seeds[i] = result with { State = SeedState.Done, Wall = _clocks[i].Elapsed };
            _finished++;
            Monitor.PulseAll(_gate);
        }
    }

    void LaneDone()
    {
        lock (_gate)
        {
            if (--_lanes > 0) return;
            if (_scratch is not null)
            {
                try { Directory.Delete(_scratch, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            IsDone = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>True once every seed has its result and the scratch folder is gone.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The seeds as they stand now, each with the wall time it has taken so far.</summary>
    public IReadOnlyList<Seed> Seeds
    {
        get
        {
            lock (_gate)
                return _seeds.Select((s, i) => s.State == SeedState.Running ? s with { Wall = _clocks[i].Elapsed } : s).ToList();
        }
    }

    /// <summary>Finished seeds over all seeds.</summary>
    public float Progress
    {
        get
        {
            lock (_gate) return (float)_finished / _seeds.Length;
        }
    }

    /// <summary>Waits until a seed finishes or the run ends, at most <paramref name="max"/>; for tests that step frames in between.</summary>
    public void WaitForChange(TimeSpan max)
    {
        lock (_gate)
        {
            if (IsDone) return;
            var seen = _finished;
            var until = DateTime.UtcNow + max;
            while (!IsDone && _finished == seen && DateTime.UtcNow < until)
                Monitor.Wait(_gate, until - DateTime.UtcNow);
        }
    }

    /// <summary>A copy of the assets without the other stages' files, which a proof of one stage never reads.</summary>
    static void CopyAssets(string from, string to)
    {
        var stages = Path.Combine(from, "Resources", "Stages");
        bool InStages(string path) => path == stages || path.StartsWith(stages + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            if (!InStages(dir)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(Path.Combine(to, "Resources", "Stages"));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            if (!InStages(file)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
