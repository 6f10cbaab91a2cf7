using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;
using Engine.Testing;

namespace Game.Tests.Core.Support;

/// <summary>
/// The real play scene over the shipped stage scene and layouts, stepped until stage <c>stageNo</c> waits under its
/// title. The pointer goes through the real input path, as a player's would.
/// </summary>
public sealed class ShippedPlay : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Assets;
    public readonly int StageNo;

    /// <param name="stageCount">Entries of the stage list (the stage number by default), so later stages can follow.</param>
    /// <param name="assets">Another assets folder (one with fixture stages); the shipped one by default.</param>
    public ShippedPlay(int stageNo, bool developmentBuild = false, int seed = 1, int? stageCount = null, string? assets = null)
    {
        StageNo = stageNo;
        Assets = assets ?? AssetLocator.Find();
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = Assets, RandomSeed = seed, LogToFile = false, DevelopmentBuild = developmentBuild });
        Host.Context.MakeCurrent();
        var dir = Path.Combine(Host.Context.App.PersistentDataPath, "Stage");
        Directory.CreateDirectory(dir);
        var entries = string.Join(",", Enumerable.Range(1, stageCount ?? stageNo).Select(i =>
            $$"""{ "GameType": "{{SceneNames.Stage}}", "StageFrameNo": {{i}}, "LocationType": 0 }"""));
        File.WriteAllText(Path.Combine(dir, "data.json"), $$"""{ "StageList": [{{entries}}] }""");
        PlayingDataManager.I.SetStage(stageNo);
        Host.LoadScene(SceneNames.Play);
        Host.RunUntil(() => Game is { WillPlayPending: true, GameController: not null } && Curtain is { IsCoverActive: false }, 600, null, "title shown");
    }

    public GameManager Game => SceneManager.FindFirst<GameManager>()!;
    public SceneTransitionsController Curtain => SceneManager.FindFirst<SceneTransitionsController>()!;
    public OutGameManager Out => SceneManager.FindFirst<OutGameManager>()!;
    public GameController Controller => SceneManager.FindFirst<GameController>()!;
    public Stage Stage => Controller.StageComponent!;
    public Camera Camera => Camera.Main!;

    /// <summary>A screen point of a world point of the stage.</summary>
    public Vector2 ScreenOf(Vector2 world) => StageRun.ToScreen(Camera, world);

    /// <summary>Taps the floor at the bottom, which starts play and never starts a stroke.</summary>
    public void TapToStart(float x = 0.5f, float y = 0.04f)
    {
        Host.Tap(new Vector2(Screen.Width * x, Screen.Height * y));
        Host.RunUntil(() => Controller.Status == kInGameStatus.Playing, 10, () => Controller.Status, "play");
    }

    /// <summary>The frames of the stage's reference strokes.</summary>
    public IEnumerable<SolutionInput> Solution() =>
        SolutionInput.Frames(StageSolution.Load(StageSolution.PathFor(Assets, StageNo)), Host.FrameDelta);

    /// <summary>Presses, moves or lifts the pointer as one frame of a solution says, and steps that frame.</summary>
    public void Feed(SolutionInput input)
    {
        var screen = ScreenOf(input.World);
        switch (input.Action)
        {
            case SolutionInput.Kind.Down: Host.PointerDown(screen); break;
            case SolutionInput.Kind.Move: Host.PointerMove(screen); break;
            case SolutionInput.Kind.Up: Host.PointerUp(screen); break;
        }
        Host.Step();
    }

    public void DrawSolution()
    {
        foreach (var input in Solution()) Feed(input);
    }

    /// <summary>A key pressed for one frame and released in the next.</summary>
    public void Press(Key key)
    {
        Host.Context.Input.SetKey(key, true);
        Host.Step();
        Host.Context.Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
