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

    public StagePlayFixture(int stageNo, int seed = 1)
    {
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), RandomSeed = seed, LogToFile = false });
        Host.Context.MakeCurrent();
        void Select(Scene scene, LoadSceneMode mode)
        {
            if (SceneManager.FindFirst<StageCreator>() is { } creator) creator.DebugStageNo = stageNo;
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

    public float Seconds(int frames) => frames * Host.FrameDelta;

    public int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.FrameDelta);

    public void Dispose() => Host.Dispose();
}
