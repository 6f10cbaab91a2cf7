using System.Diagnostics;
using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.Testing;

namespace App.Tarsk.Verification;

/// <summary>
/// Plays one stage headless with its solution: the stage scene opened on its own, the strokes fed as pointer
/// presses, moves and releases in screen pixels through the real input path. Ends at the clear, at the
/// retry, or after the time limit.
/// </summary>
public sealed class StageRun
{

    public sealed record Result(int Stage, int Seed, bool Cleared, string Outcome, float Seconds, int PeakParticles,
        int ParticlesCreated, int ParticlesCreatedAfterWarmUp, long PeakManagedBytes, TimeSpan Wall, int Frames, string Detail)
    {
        /// <summary>The most water each glass held at any moment, by glass name, in layout order.</summary>
        public IReadOnlyList<(string Glass, int Peak)> GlassPeaks { get; init; } = [];
    }

    /// <summary>Simulated seconds before a stage that neither clears nor misses counts as not cleared.</summary>
    public float TimeLimit { get; init; } = 60f;

    /// <summary>Called once the host exists, before any scene opens (the benchmark installs its probes here).</summary>
    public Action<HeadlessHost>? BeforePlay { get; init; }

    /// <summary>Play on past WillClear / WillGameOver until the controller reports Clear or Retry.</summary>
    public bool UntilFinalStatus { get; init; }

    /// <summary>Called every frame after the step (figures for the benchmark).</summary>
    public Action<HeadlessHost, GameController>? AfterFrame { get; init; }


    /// <summary>Play through the play scene's hub (title, tap, stage loop) when the game has one; else the stage scene alone.</summary>
    public bool UseHub { get; init; } = true;

    /// <summary>Real seconds per frame (1/60 by default); slower frames take several physics steps each, as a loaded machine would.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;

    /// <summary>
    /// The strokes to draw instead of the stage's solution file. With no strokes at all the water is started as the
    /// first stroke would start it, to see what the stage does on its own.
    /// </summary>
    public StageSolution? Solution { get; init; }

    public static Result Play(string assetsRoot, int stage, int seed, float timeLimit = 60f, float frameDelta = 1f / 60f) =>
        new StageRun { TimeLimit = timeLimit, FrameDelta = frameDelta }.Run(assetsRoot, stage, seed);

    /// <summary>
    /// Plays the stage this many times in one game (the hub loads it afresh each time) and reports the last: the
    /// later plays run in a world whose pools and solver have already grown to the stage, as a player's do.
    /// </summary>
    public int Plays { get; init; } = 1;

    public Result Run(string assetsRoot, int stage, int seed)
    {
        var solution = Solution ?? StageSolution.Load(StageSolution.PathFor(assetsRoot, stage));
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = assetsRoot, RandomSeed = seed, LogToFile = false });
        host.Context.MakeCurrent();
        host.FrameDelta = FrameDelta;
        for (var i = 1; i < Plays; i++) PlayOnce(host, stage, solution, last: false);
        return PlayOnce(host, stage, solution, last: true);
    }

    Result PlayOnce(HeadlessHost host, int stage, StageSolution solution, bool last)
    {
        if (last) BeforePlay?.Invoke(host);
        var seed = host.Context.Options.RandomSeed ?? 0;
        var wall = Stopwatch.StartNew();

        var controller = UseHub && host.Context.Scenes.Exists(SceneNames.Play) ? StartInHub(host, stage) : StartAlone(host, stage);
        var start = Time.Now;

        var peak = 0;
        var glasses = controller.StageComponent?.Glasses ?? [];
        var glassPeaks = new int[glasses.Count];
        var createdAtWarmUp = -1;
        long peakBytes = 0;
        var frames = 0;
        void Measure()
        {
            frames++;
            var live = LiveParticles(controller);
            if (live > peak) peak = live;
            for (var g = 0; g < glasses.Count; g++) glassPeaks[g] = Math.Max(glassPeaks[g], glasses[g].WaterCount);
            if (frames == 300) createdAtWarmUp = ParticlesCreated(controller);
            if (frames % 30 == 0) peakBytes = Math.Max(peakBytes, GC.GetTotalMemory(false));
            if (last) AfterFrame?.Invoke(host, controller);
        }

        var camera = Camera.Main ?? throw new InvalidOperationException($"{SceneNames.Stage} has no main camera");
        if (solution.Strokes.Length == 0) controller.StageComponent?.StartPour();
        foreach (var input in SolutionInput.Frames(solution, host.FrameDelta))
        {
            var screen = ToScreen(camera, input.World);
            switch (input.Action)
            {
                case SolutionInput.Kind.Down: host.PointerDown(screen); break;
                case SolutionInput.Kind.Move: host.PointerMove(screen); break;
                case SolutionInput.Kind.Up: host.PointerUp(screen); break;
            }
            host.Step();
            Measure();
            if (Done(controller)) break;
        }

        // A drawing that left no stroke never starts the water: nothing more can happen.
        var nothingDrawn = solution.Strokes.Length > 0 && controller.StageComponent is { StrokeCount: 0 };
        while (!nothingDrawn && !Done(controller) && Time.Now - start < TimeLimit)
        {
            host.Step();
            Measure();
        }
        peakBytes = Math.Max(peakBytes, GC.GetTotalMemory(false));
        var seconds = Time.Now - start;
        var status = controller.Status;
        var cleared = status is kInGameStatus.WillClear or kInGameStatus.Clear;
        var outcome = cleared ? "cleared" : nothingDrawn ? "no stroke" : status is kInGameStatus.WillGameOver or kInGameStatus.Retry ? "miss" : "timeout";
        var created = ParticlesCreated(controller);
        return new Result(stage, seed, cleared, outcome, seconds, peak, created,
            createdAtWarmUp < 0 ? 0 : created - createdAtWarmUp, peakBytes, wall.Elapsed, frames, Describe(controller))
        {
            GlassPeaks = glasses.Select((g, i) => (g.Name, glassPeaks[i])).ToList(),
        };
    }

    static GameController StartAlone(HeadlessHost host, int stage)
    {
        // The stage scene opened alone plays its creator's debug stage; pick ours before the controller starts.
        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            if (SceneManager.FindFirst<StageCreator>() is { } creator) creator.DebugStageNo = stage;
        }
        SceneManager.SceneLoaded += OnLoaded;
        host.LoadScene(SceneNames.Stage);
        SceneManager.SceneLoaded -= OnLoaded;
        var controller = SceneManager.FindFirst<GameController>() ?? throw new InvalidOperationException($"{SceneNames.Stage} has no GameController");
        host.RunUntil(() => controller.Status == kInGameStatus.Playing, 600, () => controller.Status, "play start");
        return controller;
    }

    /// <summary>The play scene loads the stage; a tap away from the buttons dismisses the title, as a player would.</summary>
    static GameController StartInHub(HeadlessHost host, int stage)
    {
        PlayingDataManager.I.SetStage(stage);
        host.LoadScene(SceneNames.Play);
        host.RunUntil(() => SceneManager.FindFirst<App.Core.GameManager>() is { WillPlayPending: true, GameController: not null }, 600,
            () => SceneManager.FindFirst<GameController>()?.Status, "title shown");
        var controller = SceneManager.FindFirst<GameController>() ?? throw new InvalidOperationException($"{SceneNames.Stage} has no GameController");
        var tap = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        // The title takes touches once its curtain has opened; tap until play starts.
        for (var attempt = 0; attempt < 10 && controller.Status != kInGameStatus.Playing; attempt++)
        {
            host.Step(30);
            host.PointerDown(tap);
            host.Step(2);
            host.PointerUp(tap);
            host.Step(2);
        }
        if (controller.Status != kInGameStatus.Playing) throw new TimeoutException($"play did not start after tapping the title; status {controller.Status}");
        host.Step(3);
        return controller;
    }

    /// <summary>What the stage looks like now: glass counts, where the strokes lie, where the water is.</summary>
    public static string Describe(GameController c)
    {
        var stage = c.StageComponent;
        if (stage is null) return "no stage";
        var sb = new System.Text.StringBuilder();
        sb.Append("glasses ").Append(string.Join(", ", stage.Glasses.Select(g =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{g.Name}@({g.Transform.Position.X:0.0},{g.Transform.Position.Y:0.0}) {g.WaterCount} {g.FaceStatus}"))));
        foreach (var line in stage.GetComponentsInChildren<Line>())
        {
            if (line.MeshObject is not { } mesh) continue;
            var pts = line.Points;
            var a = mesh.Transform.TransformPoint(pts[0]);
            var b = mesh.Transform.TransformPoint(pts[^1]);
            sb.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; stroke ({a.X:0.00},{a.Y:0.00})-({b.X:0.00},{b.Y:0.00}) body {line.Body?.BodyType.ToString() ?? "none"} edge {line.EdgeCollider?.PointCount ?? -1} poly {line.PolygonCollider?.PathCount ?? -1}"));
        }
        var water = stage.GetComponentsInChildren<WaterView>().Select(w => w.Transform.Position).ToList();
        if (stage.Transform.Root != stage.Transform)
            water = stage.Transform.Root.SceneObject.GetComponentsInChildren<WaterView>().Select(w => w.Transform.Position).ToList();
        sb.Append("; live water ").Append(water.Count);
        foreach (var grp in water.GroupBy(p => (MathF.Floor(p.X), MathF.Floor(p.Y))).OrderByDescending(g => g.Count()).Take(6))
            sb.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $" [{grp.Key.Item1},{grp.Key.Item2}]x{grp.Count()}"));
        return sb.ToString();
    }

    bool Done(GameController c) => UntilFinalStatus ? c.Status is kInGameStatus.Clear or kInGameStatus.Retry : Finished(c);

    static bool Finished(GameController c) =>
        c.Status is kInGameStatus.WillClear or kInGameStatus.Clear or kInGameStatus.WillGameOver or kInGameStatus.Retry;

    public static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>One frame of a solution as the scripted pointer: pressed at its spot, or lifted there; a wait does nothing.</summary>
    public static void Feed(InputState input, Camera camera, SolutionInput step)
    {
        if (step.Action == SolutionInput.Kind.None) return;
        input.ScriptPointer(ToScreen(camera, step.World), step.Action != SolutionInput.Kind.Up);
    }

    public static int LiveParticles(GameController c) => c.StageComponent?.LiveWaterParticles ?? 0;

    public static int ParticlesCreated(GameController c)
    {
        var n = 0;
        if (c.StageComponent is not { } stage) return 0;
        for (var i = 0; i < stage.WaterGenerators.Count; i++) n += stage.WaterGenerators[i].Pool?.CreatedCount ?? 0;
        return n;
    }
}
