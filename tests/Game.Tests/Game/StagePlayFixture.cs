using System.Numerics;
using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;
using Engine.Testing;

namespace Game.Tests.Game;

/// <summary>
/// The shipped stage scene opened on its own with one of the shipped layouts, stepped headless until play is
/// on. The pointer is driven in world units through the camera, as a finger on the screen would be.
/// </summary>
internal sealed class StagePlayFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public GameController Controller { get; }
    public Stage Stage => Controller.StageComponent!;
    public Camera Camera { get; }

    public StagePlayFixture(int stageNo, int seed = 1, string? assets = null) : this(stageNo, null, seed, assets)
    {
    }

    /// <summary>A named layout (a stage part's own small stage) instead of a numbered one.</summary>
    public StagePlayFixture(string layout, int seed = 1) : this(1, layout, seed, null)
    {
    }

    StagePlayFixture(int stageNo, string? layout, int seed, string? assets)
    {
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = assets ?? AssetLocator.Find(), RandomSeed = seed, LogToFile = false });
        Host.Context.MakeCurrent();
        void Select(Scene scene, LoadSceneMode mode)
        {
            if (SceneManager.FindFirst<StageCreator>() is not { } creator) return;
            creator.DebugStageNo = stageNo;
            creator.LayoutOverride = layout;
        }
        SceneManager.SceneLoaded += Select;
        Host.LoadScene(SceneNames.Stage);
        SceneManager.SceneLoaded -= Select;
        Controller = SceneManager.FindFirst<GameController>()!;
        Host.RunUntil(() => Controller.Status == kInGameStatus.Playing, 300, () => Controller.Status, "play start");
        Camera = Camera.Main!;
    }

    public Vector2 Screen(float x, float y) => StageRun.ToScreen(Camera, new Vector2(x, y));

    public void Down(float x, float y) { Host.PointerDown(Screen(x, y)); Host.Step(); }

    public void Move(float x, float y) { Host.PointerMove(Screen(x, y)); Host.Step(); }

    public void Up() { Host.PointerUp(); Host.Step(); }

    /// <summary>Presses at the first point, moves through the others one frame each, releases.</summary>
    public void Stroke(params (float X, float Y)[] points)
    {
        Down(points[0].X, points[0].Y);
        foreach (var (x, y) in points.Skip(1)) Move(x, y);
        Up();
    }

    /// <summary>Draws the strokes of <paramref name="solution"/> at its pace, as the stage runner does.</summary>
    public void Play(StageSolution solution)
    {
        foreach (var input in SolutionInput.Frames(solution, Host.FrameDelta))
        {
            var screen = StageRun.ToScreen(Camera, input.World);
            switch (input.Action)
            {
                case SolutionInput.Kind.Down: Host.PointerDown(screen); break;
                case SolutionInput.Kind.Move: Host.PointerMove(screen); break;
                case SolutionInput.Kind.Up: Host.PointerUp(screen); break;
            }
            Host.Step();
        }
    }

    /// <summary>The solution stored beside a layout: Resources/&lt;layout&gt;.solution.json.</summary>
    public static StageSolution SolutionOf(string layout) =>
        StageSolution.Load(System.IO.Path.Combine(AssetLocator.Find(), "Resources", layout + ".solution.json"));

    public float Seconds(int frames) => frames * Host.FrameDelta;

    public int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.FrameDelta);

    public void Dispose() => Host.Dispose();
}
