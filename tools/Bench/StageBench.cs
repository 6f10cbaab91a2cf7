using System.Diagnostics;
using System.Globalization;
using App.Tarsk.Verification;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>
/// `tarsk-bench stage N [runs] [warmups]`: plays stage N headless through the play scene with its reference solution
/// until the controller reports Clear or Retry. The first run in the process is reported on its own (what a
/// one-off command pays for the JIT); then a few unmeasured runs let the tiered JIT finish, and the measured runs
/// give the steady state: min and median frame cost, times real time, the allocation per frame once the pool is
/// warm, and where the frame goes.
/// </summary>
public sealed class StageBench : IBenchmark
{
    /// <summary>Frames of a run after which the pool holds every particle the stage needs.</summary>
    const int WarmFrames = 300;

    const double RealFrameMs = 1000.0 / 60;

    public string Name => "stage";

    public string Description => "stage N played with its solution [runs] [warm-ups] [--alloc-types]: cold run, steady min/median ms per frame, x real time, KB per frame";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1)
        {
            Console.Error.WriteLine("tarsk-bench stage: which stage? (stage N [runs] [warm-ups])");
            return 2;
        }
        var sampleTypes = args.Contains("--alloc-types");
        args = args.Where(a => a != "--alloc-types").ToList();
        var runs = args.Count > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 7;
        var warmUps = args.Count > 2 && int.TryParse(args[2], out var w) && w >= 0 ? w : 4;
        string assets;
        try { assets = AssetLocator.Find(); }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"tarsk-bench stage: {e.Message}");
            return 2;
        }
        if (!File.Exists(StageSolution.PathFor(assets, stage)))
        {
            Console.Error.WriteLine($"tarsk-bench stage: stage {stage} has no solution ({StageSolution.PathFor(assets, stage)})");
            return 2;
        }

        var ci = CultureInfo.InvariantCulture;
        var cold = Measure(assets, stage, phases: null, sampler: null, plays: 1);
        output.WriteLine(string.Create(ci, $"stage: {stage} ({cold.Result.Outcome} at {cold.Result.Seconds:0.0} s, {cold.Result.Frames} frames)"));
        output.WriteLine(string.Create(ci, $"runtime: {RuntimeSettings.Describe()}"));
        output.WriteLine(string.Create(ci, $"clock: {(ThreadClock.IsCpuTime ? "thread cpu time" : "wall clock")}"));
        output.WriteLine(string.Create(ci, $"cold_run_frame: {cold.FrameMs:0.000} ms ({RealFrameMs / cold.FrameMs:0.0} x real time, wall {cold.WallFrameMs:0.000} ms)"));
        for (var i = 0; i < warmUps; i++) Measure(assets, stage, phases: null, sampler: null, plays: 1);

        var phases = new PhaseClock();
        var measured = new List<RunFigures>();
        using var sampler = sampleTypes ? new AllocationSampler() : null;
        for (var i = 0; i < runs; i++)
        {
            GC.Collect();
            measured.Add(Measure(assets, stage, phases, sampler, plays: 2));
        }
        var frameMs = measured.Select(m => m.FrameMs).Order().ToArray();
        var wallMs = measured.Select(m => m.WallFrameMs).Order().ToArray();
        var steadyKb = measured.Select(m => m.SteadyBytesPerFrame / 1024.0).Order().ToArray();
        var last = measured[^1].Result;
        var median = frameMs[frameMs.Length / 2];
        output.WriteLine(string.Create(ci, $"runs: {runs} measured after {warmUps} warm-ups, each the second play of the stage in its game"));
        output.WriteLine(string.Create(ci, $"frame_min: {frameMs[0]:0.000} ms ({RealFrameMs / frameMs[0]:0.0} x real time)"));
        output.WriteLine(string.Create(ci, $"frame_median: {median:0.000} ms ({RealFrameMs / median:0.0} x real time)"));
        output.WriteLine(string.Create(ci, $"frame_wall_median: {wallMs[wallMs.Length / 2]:0.000} ms"));
        output.WriteLine(string.Create(ci, $"alloc_per_frame_steady: {steadyKb[steadyKb.Length / 2]:0.00} KB (median run, frames after {WarmFrames})"));
        output.WriteLine(string.Create(ci, $"alloc_per_frame_whole_run: {measured[^1].BytesPerFrame / 1024.0:0.00} KB (scene load included)"));
        output.WriteLine(string.Create(ci, $"gen0_collections_per_run: {measured.Average(m => m.Gen0):0.0}"));
        output.WriteLine(string.Create(ci, $"peak_live_particles: {last.PeakParticles}"));
        output.WriteLine(string.Create(ci, $"particles_created: {last.ParticlesCreated}, after frame {WarmFrames}: {last.ParticlesCreatedAfterWarmUp}"));
        output.WriteLine(string.Create(ci, $"peak_managed_memory: {last.PeakManagedBytes / (1024.0 * 1024.0):0.0} MB"));
        var total = phases.Total;
        var frames = measured.Sum(m => m.Result.Frames);
        foreach (var (name, ticks) in phases.Report())
            output.WriteLine(string.Create(ci, $"phase_{name}: {ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames):0.000} ms/frame wall ({100.0 * ticks / Math.Max(1, total):0.0} %)"));
        if (sampler is not null)
            foreach (var (type, bytes) in sampler.Top(25))
                output.WriteLine(string.Create(ci, $"alloc_type: {bytes / 1024.0 / measured.Sum(m => Math.Max(1, m.Result.Frames - WarmFrames)):0.00} KB/steady frame {type}"));
        var (goalMs, goalX) = stage == 1 ? (0.4, 40) : (0.8, 20); // the frame costs of 40x and 20x real time, rounded down
        output.WriteLine(string.Create(ci, $"goal_frame_median: <= {goalMs:0.000} ms ({goalX} x real time): {(median <= goalMs ? "met" : "NOT met")}"));
        output.WriteLine(string.Create(ci, $"goal_alloc_per_frame_steady: <= 2 KB: {(steadyKb[steadyKb.Length / 2] <= 2 ? "met" : "NOT met")}"));
        return last.Cleared ? 0 : 1;
    }

    readonly record struct RunFigures(StageRun.Result Result, double FrameMs, double WallFrameMs, double BytesPerFrame, double SteadyBytesPerFrame, int Gen0);

    /// <summary>
    /// One run (measured runs play the stage once unmeasured first, in the same game, as a player's retry or
    /// second visit does, so the solver's and the pools' one-time growth is not counted); the cost of its play frames (from the first play frame's end to the last's, so the scene loads and
    /// the title are left out) on the thread's own clock, allocation counted on this thread only.
    /// </summary>
    static RunFigures Measure(string assets, int stage, PhaseClock? phases, AllocationSampler? sampler, int plays)
    {
        var frames = 0;
        long steadyBytes = 0;
        var steadyFrames = 0;
        double startMs = 0;
        double endMs = 0;
        long lastBytes = 0;
        var run = new StageRun
        {
            UntilFinalStatus = true,
            Plays = plays,
            BeforePlay = host => phases?.Install(host),
            AfterFrame = (_, controller) =>
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                // The run ends here: what follows (its description, the unload) is no frame's garbage.
                if (controller.Status is kInGameStatus.Clear or kInGameStatus.Retry)
                    sampler?.Close();
                endMs = ThreadClock.NowMs();
                if (frames++ == 0) startMs = endMs;
                if (frames > WarmFrames)
                {
                    sampler?.Open();
                    steadyBytes += bytes - lastBytes;
                    steadyFrames++;
                }
                lastBytes = bytes;
            },
        };
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = run.Run(assets, stage, seed: 1);
        sampler?.Close();
        var total = GC.GetAllocatedBytesForCurrentThread() - before;
        return new RunFigures(result, (endMs - startMs) / Math.Max(1, frames - 1), result.Wall.TotalMilliseconds / Math.Max(1, result.Frames),
            (double)total / Math.Max(1, result.Frames), (double)steadyBytes / Math.Max(1, steadyFrames), GC.CollectionCount(0) - gen0);
    }

    /// <summary>
    /// Time stamps at the edges of the loop's phases, taken by two engine systems that run first and last in
    /// each phase. What lies between the stamps is charged to the phase the loop runs there.
    /// </summary>
    sealed class PhaseClock
    {
        readonly long[] _ticks = new long[Names.Length];
        long _last;
        int _open = -1;

        static readonly string[] Names =
        [
            "physics_solver (2D/3D world steps, contact callbacks)",
            "physics_step_hooks (OnPhysicsStep, per-step streams)",
            "update (OnStart, OnUpdate, frame streams, routines)",
            "after_update_systems (tweens)",
            "late_update (OnLateUpdate)",
            "before_draw_systems (visibility, UI layout)",
            "draw_and_end (backend, end-of-frame routines, end systems)",
            "frame_start (input, scene loads, UI routing)",
        ];

        const int PSolver = 0, PStepHooks = 1, PUpdate = 2, PAfterUpdate = 3, PLate = 4, PBeforeDraw = 5, PDrawEnd = 6, PStart = 7;

        public long Total => _ticks.Sum();

        public IEnumerable<(string, long)> Report() =>
            new[] { PStepHooks, PUpdate, PAfterUpdate, PLate, PBeforeDraw, PDrawEnd, PStart, PSolver }.Select(i => (Names[i], _ticks[i]));

        public void Install(HeadlessHost host)
        {
            _last = 0;
            _open = -1;
            host.Context.AddSystem(new Edge(this, first: true));
            host.Context.AddSystem(new Edge(this, first: false));
        }

        /// <summary>Charges the time since the last mark to <paramref name="charge"/> (or to what was open), then opens <paramref name="next"/>.</summary>
        void Mark(int next, int? charge = null)
        {
            var now = Stopwatch.GetTimestamp();
            var to = charge ?? _open;
            if (to >= 0 && _last != 0) _ticks[to] += now - _last;
            _last = now;
            _open = next;
        }

        sealed class Edge(PhaseClock clock, bool first) : IEngineSystem
        {
            public int Order => first ? int.MinValue : int.MaxValue;

            // After the frame's start, what runs until the next stamp is OnStart and OnUpdate unless a physics step
            // follows; a step's first stamp charges that stretch to the step's hooks instead.
            public void BeginFrame() => clock.Mark(first ? PStart : PUpdate);

            public void FixedStep(float dt)
            {
                if (first) clock.Mark(PSolver, charge: PStepHooks);
                else clock.Mark(PUpdate);
            }

            public void AfterUpdate() => clock.Mark(first ? PAfterUpdate : PLate);

            public void BeforeDraw() => clock.Mark(first ? PBeforeDraw : PDrawEnd);

            public void EndFrame() => clock.Mark(first ? PDrawEnd : PStart);
        }
    }
}
