using System.Numerics;
using App.Core;
using Engine;
using Engine.Testing;

namespace Game.Tests.Core.Support;

/// <summary>
/// The real play scene (assets/Scenes/RootPlayScene.json) over a stored stage list of test stage scenes, built in
/// code, that the test tells to win or miss.
/// </summary>
public sealed class PlayHarness : IDisposable
{
    public const string StageSceneName = "TestStage";

    /// <summary>A point of the stage that no screen element covers, and one on the title's settings button.</summary>
    public static readonly Vector2 StagePoint = new(375, 600);
    public static readonly Vector2 SettingsButtonPoint = new(120, 1270);
    public static readonly Vector2 SkipButtonPoint = new(375, 100);

    public readonly HeadlessHost Host;
    public readonly List<TestStageController> Controllers = new();
    public readonly List<string> SceneEvents = new();

    public PlayHarness(int stageNo = 1, bool developmentBuild = false, int stageCount = 3, Action? beforeLoad = null, string? dataPath = null)
    {
        Host = new HeadlessHost(new EngineOptions { DevelopmentBuild = developmentBuild, LogToFile = false, DataPath = dataPath ?? "" });
        var entries = string.Join(",", Enumerable.Range(1, stageCount).Select(i =>
            $$"""{ "GameType": "{{StageSceneName}}", "StageFrameNo": {{i}}, "LocationType": 0 }"""));
        var dir = Path.Combine(Host.Context.App.PersistentDataPath, "Stage");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "data.json"), $$"""{ "StageList": [{{entries}}] }""");
        StageScenes.Register(StageSceneName);
        Host.Context.Scenes.RegisterCode(StageSceneName, _ =>
            Controllers.Add(new SceneObject("GameController").AddComponent<TestStageController>()));
        Host.Context.Scenes.SceneLoaded += (s, _) => SceneEvents.Add("loaded " + s.Name);
        Host.Context.Scenes.SceneUnloaded += s => SceneEvents.Add("unloaded " + s.Name);
        PlayingDataManager.I.SetStage(stageNo);
        beforeLoad?.Invoke();
        Host.LoadScene(SceneNames.Play);
    }

    public GameManager Game => SceneManager.FindFirst<GameManager>()!;
    public OutGameManager Out => SceneManager.FindFirst<OutGameManager>()!;
    public SceneTransitionsController Curtain => SceneManager.FindFirst<SceneTransitionsController>()!;
    public TestStageController Controller => Controllers[^1];
    public UITitleController Title => Out.TitleController;
    public UIPlayController Play => Out.PlayController;
    public bool TitleShown => Title.SceneObject.ActiveInHierarchy;
    public bool CurtainOpen => !Curtain.IsCoverActive;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the current stage is prepared and the curtain has opened.</summary>
    public void UntilWaiting(int maxFrames = 120)
    {
        Host.RunUntil(() => Controllers.Count > 0 && Controller.PreparedStage != int.MinValue && CurtainOpen, maxFrames,
            () => $"controllers {Controllers.Count}, prepared {(Controllers.Count > 0 ? Controller.PreparedStage : 0)}, curtain {Curtain.Threshold}",
            "stage waiting for play");
    }

    /// <summary>Steps until a new stage scene's controller has registered.</summary>
    public void UntilNextController(int maxFrames = 240)
    {
        var count = Controllers.Count;
        Host.RunUntil(() => Controllers.Count > count, maxFrames, () => Controllers.Count, "next stage scene");
    }

    public void Tap(Vector2 at) => Host.Tap(at);

    public void Dispose() => Host.Dispose();
}
