using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Services.Ads;
using Services.Review;

namespace Tarsk.Commands;

/// <summary>
/// `tarsk soak N [--seed S]`: long play, headless. N stage transitions through the real play scene in a seeded mix of
/// clears (the stage's reference solution drawn with the pointer), retries (the retry button) and title returns (the
/// home button, then a tap), with figures at the start, after the warm-up and at the end: live scene objects, live
/// components, managed heap and resident memory. Exit code 1 when the end has more live objects than the warm-up, or
/// managed memory more than 5 % above it.
/// </summary>
public static class Soak
{
    public enum Move { Clear, Retry, Title }

    /// <summary>
    /// What is alive. Objects and components are counted outside the stage being played (its layout differs from
    /// stage to stage; it is unloaded whole), and the stage's own figures are given beside them.
    /// </summary>
    public sealed record Figures(int SceneObjects, int Components, int StageObjects, int StageComponents, long ManagedBytes, long ResidentBytes)
    {
        public string Line(string when) => string.Create(CultureInfo.InvariantCulture,
            $"{when,-8} scene objects {SceneObjects} (+{StageObjects} in the stage), components {Components} (+{StageComponents}), managed {ManagedBytes / 1048576.0:0.0} MB, RSS {ResidentBytes / 1048576.0:0.0} MB");
    }

    public sealed record Result(int Transitions, Figures Start, Figures WarmUp, Figures End, Dictionary<Move, int> Moves)
    {
        /// <summary>Why the end is worse than the warm-up, or null when it holds.</summary>
        public string? Problem =>
            End.SceneObjects != WarmUp.SceneObjects ? $"live scene objects went from {WarmUp.SceneObjects} to {End.SceneObjects}"
            : End.ManagedBytes > WarmUp.ManagedBytes * 1.05 ? string.Create(CultureInfo.InvariantCulture,
                $"managed memory grew {100.0 * (End.ManagedBytes - WarmUp.ManagedBytes) / WarmUp.ManagedBytes:0.0} % after the warm-up")
            : null;
    }

    /// <summary>Frames one transition may take before the soak calls the game stuck.</summary>
    const int MaxFramesPerTransition = 60 * 120;

    public static int Run(CommandLine cl, string assets, TextWriter output)
    {
        var transitions = cl.Soak ?? 0;
        var wall = Stopwatch.StartNew();
        var result = Play(assets, transitions, cl.Seed ?? 1, output);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {result.Transitions} transitions ({result.Moves[Move.Clear]} clears, {result.Moves[Move.Retry]} retries, {result.Moves[Move.Title]} title returns) in {wall.Elapsed.TotalSeconds:0} s"));
        if (result.Problem is { } problem)
        {
            Console.Error.WriteLine($"tarsk: soak: {problem}");
            return Failures.Failed;
        }
        return 0;
    }

    /// <summary>
    /// Plays <paramref name="transitions"/> transitions; the warm-up is the first tenth (at least 10, at most 100), and
    /// goes on until every stage has been played once, or half the run. The figures are taken with
    /// stage 1 just started from the title.
    /// </summary>
    public static Result Play(string assets, int transitions, int seed, TextWriter? progress = null)
    {
        var data = Directory.CreateTempSubdirectory("tarsk-soak-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { AssetsRoot = assets, DataPath = data, RandomSeed = seed, LogToFile = false });
            host.Context.MakeCurrent();
            Composition.Setup();
            PlayingDataManager.I.SetStage(1);
            host.LoadScene(SceneNames.Play);
            var lastStage = StageVerification.StagesIn(assets).Max();
            var mix = new System.Random(seed);
            var moves = new Dictionary<Move, int> { [Move.Clear] = 0, [Move.Retry] = 0, [Move.Title] = 0 };
            // The warm-up lasts at least a tenth of the run (10 to 100 transitions) and until every stage has been played
            // once (a stage's first load fills caches its later loads find full), or half the run when that is sooner.
            var warmUpAt = Math.Clamp(transitions / 10, 10, 100);
            var lapDone = false;

            var scene = ReachPlay(host, -1);
            var start = Measure();
            progress?.WriteLine(start.Line("start:"));
            Figures? warm = null;
            for (var i = 1; i <= transitions; i++)
            {
                var stage = PlayingDataManager.I.StageNo;
                // A new round starts at stage 1 from the title: past the last stage (the next would have no layout),
                // and where the figures are taken, so the warm-up and the end are measured in the same state.
                var lapEnds = stage >= lastStage;
                var measureHere = warm is null && i >= warmUpAt && (lapDone || lapEnds || i >= transitions / 2);
                lapDone |= lapEnds;
                var newRound = lapEnds || measureHere || i == transitions;
                var move = newRound ? Move.Title : (Move)mix.Next(3);
                if (newRound) PlayingDataManager.I.SetStage(1);
                moves[move]++;
                switch (move)
                {
                    case Move.Clear: DrawSolution(host, assets, stage); break;
                    case Move.Retry: SceneManager.FindFirst<OutGameManager>()!.PlayController.OnClickReset(); break;
                    case Move.Title: SceneManager.FindFirst<OutGameManager>()!.PlayController.OnClickTitle(); break;
                }
                scene = ReachPlay(host, scene);
                if (measureHere)
                {
                    warm = Measure();
                    progress?.WriteLine(warm.Line("warm-up:"));
                }
            }
            var end = Measure();
            progress?.WriteLine(end.Line("end:"));
            return new Result(transitions, start, warm ?? end, end, moves);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Steps until a stage scene other than the one with handle <paramref name="previous"/> is being played, tapping the
    /// title away when it shows. Returns the new scene's handle: the soak keeps no reference to a stage that
    /// goes, so what it measures is what the game keeps.
    /// </summary>
    static int ReachPlay(HeadlessHost host, int previous)
    {
        var tapped = -1;
        kInGameStatus? status = null;
        host.RunUntil(() =>
        {
            var game = SceneManager.FindFirst<GameManager>();
            var current = SceneManager.FindFirst<GameController>();
            status = current?.Status;
            // What stands between stages is answered as a player answers it: the rating card with "Not now", a
            // full-screen ad with its close button once it shows.
            if (Time.FrameCount > tapped + 10 && PlayerAnswer() is { } answer)
            {
                host.Tap(answer);
                tapped = Time.FrameCount;
                return false;
            }
            if (current?.SceneObject.Scene is not { } scene || scene.Handle == previous) return false;
            if (game is { WillPlayPending: true } && SceneManager.FindFirst<SceneTransitionsController>() is { IsCoverActive: false }
                && Time.FrameCount > tapped + 10)
            {
                // The floor at the bottom: it starts play and never starts a stroke.
                host.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.04f));
                tapped = Time.FrameCount;
            }
            return current.Status == kInGameStatus.Playing && game is { WillPlayPending: false };
        }, MaxFramesPerTransition, () => status, "the next stage in play");
        return SceneManager.FindFirst<GameController>()!.SceneObject.Scene!.Handle;
    }

    static Vector2? PlayerAnswer() =>
        (ReviewService.Current as DesktopReviewService)?.Dialog?.ScreenPointOf("NotNow")
        ?? (AdMediation.Current is DesktopAdMediation { FullScreen: not null } ads ? ads.ScreenPointOf("FullScreenAd/Close") : null);

    static void DrawSolution(HeadlessHost host, string assets, int stage)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the stage has no main camera");
        foreach (var input in SolutionInput.Frames(StageSolution.Load(StageSolution.PathFor(assets, stage)), host.FrameDelta))
        {
            var screen = StageRun.ToScreen(camera, input.World);
            switch (input.Action)
            {
                case SolutionInput.Kind.Down: host.PointerDown(screen); break;
                case SolutionInput.Kind.Move: host.PointerMove(screen); break;
                case SolutionInput.Kind.Up: host.PointerUp(screen); break;
            }
            host.Step();
        }
    }

    static Figures Measure()
    {
        int objects = 0, components = 0, stageObjects = 0, stageComponents = 0;
        var stage = SceneManager.FindFirst<GameManager>()?.CurrentGameScene;
        void Count(SceneObject o, bool inStage)
        {
            if (inStage) { stageObjects++; stageComponents += o.Components.Count; }
            else { objects++; components += o.Components.Count; }
            foreach (var child in o.Transform.Children) Count(child.SceneObject, inStage);
        }
        foreach (var root in EngineContext.Current.Scenes.AllRootsInOrder()) Count(root, root.Scene == stage);
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return new Figures(objects, components, stageObjects, stageComponents, managed, self.WorkingSet64);
    }
}
