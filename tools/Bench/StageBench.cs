using System.Diagnostics;
using System.Globalization;
using App.Tarsk.Verification;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>
/// `tarsk-bench stage N`: plays stage N headless through the play scene with its reference solution until the
/// controller reports Clear or Retry, and prints how fast the simulation runs, how many particles live and are
/// made, the managed memory, and where the frame time outside the physics solver goes.
/// </summary>
public sealed class StageBench : IBenchmark
{
    public string Name => "stage";

    public string Description => "stage N played with its solution: sim s per wall s, particles, memory, frame phases";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count < 1 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1)
        {
            Console.Error.WriteLine("tarsk-bench stage: which stage? (stage N)");
            return 2;
        }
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

        // One unmeasured run first, so the figures are not the JIT's.
        new StageRun { UntilFinalStatus = true }.Run(assets, stage, seed: 1);
        GC.Collect();

        var phases = new PhaseClock();
        long frameTicks = 0;
        var launched = 0;
        var frameClock = new Stopwatch();
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: false);
        var gcBefore = GC.CollectionCount(0);
        var run = new StageRun
        {
            UntilFinalStatus = true,
            BeforePlay = host => phases.Install(host),
            AfterFrame = (_, controller) =>
            {
                launched = controller.StageComponent?.WaterGenerators.SelectMany(g => g.Launchers).Sum(l => l.LaunchCount) ?? 0;
                frameTicks += frameClock.ElapsedTicks;
                frameClock.Restart();
            },
        };
        frameClock.Start();
        var result = run.Run(assets, stage, seed: 1);
        var allocated = GC.GetTotalAllocatedBytes(precise: false) - allocatedBefore;

        var wall = result.Wall.TotalSeconds;
        var simulated = result.Frames / 60.0;
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(ci, $"stage: {stage} ({result.Outcome} at {result.Seconds:0.0} s, {result.Frames} frames)"));
        output.WriteLine(string.Create(ci, $"sim_per_wall: {simulated / wall:0.0} s/s"));
        output.WriteLine(string.Create(ci, $"frame_mean: {wall * 1000 / Math.Max(1, result.Frames):0.000} ms"));
        output.WriteLine(string.Create(ci, $"peak_live_particles: {result.PeakParticles}"));
        output.WriteLine(string.Create(ci, $"particles_launched: {launched}"));
        output.WriteLine(string.Create(ci, $"particles_created: {result.ParticlesCreated} ({launched - result.ParticlesCreated} launches served from the pool)"));
        output.WriteLine(string.Create(ci, $"particles_created_after_warmup: {result.ParticlesCreatedAfterWarmUp} (after the first 300 frames)"));
        output.WriteLine(string.Create(ci, $"peak_managed_memory: {result.PeakManagedBytes / (1024.0 * 1024.0):0.0} MB"));
        output.WriteLine(string.Create(ci, $"allocated: {allocated / (1024.0 * 1024.0):0.0} MB ({allocated / Math.Max(1, result.Frames) / 1024.0:0.0} KB/frame), gen0 collections: {GC.CollectionCount(0) - gcBefore}"));
        var total = phases.Total;
        foreach (var (name, ticks) in phases.Report())
            output.WriteLine(string.Create(ci, $"phase_{name}: {ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, result.Frames):0.000} ms/frame ({100.0 * ticks / Math.Max(1, total):0.0} %)"));
        return result.Cleared ? 0 : 1;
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
