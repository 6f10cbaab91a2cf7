using App.Core;
using App.Tarsk;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The program's own path: consent, root, splash and play scenes, the shipped stage list and the game's stage scene.</summary>
public class LaunchToPlayTests
{
    [Fact]
    public void A_fresh_start_reaches_the_first_stage_under_the_title_and_a_touch_starts_it()
    {
        // A development build, so that any error on the way is logged and seen here.
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        Pemlib.AppConfigReader.OverrideServicesUrl(global::Game.Tests.Data.Support.ServicesServer.Unreachable());
        host.LoadScene(SceneNames.Consent);
        host.RunUntilAnswered(() => GameServiceLocator.GetGameController() is GameController, 600, "stage controller");
        var out_ = SceneManager.FindFirst<OutGameManager>()!;
        var curtain = SceneManager.FindFirst<SceneTransitionsController>()!;
        host.RunUntil(() => !curtain.IsCoverActive, 180, () => curtain.Threshold, "curtain open");
        Assert.True(out_.TitleController.SceneObject.ActiveSelf);
        Assert.Equal(1, PlayingDataManager.I.StageNo);
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "Stage", "data.json")));

        host.Tap(new System.Numerics.Vector2(375, 600));
        host.Step(3);
        var controller = (GameController)GameServiceLocator.GetGameController()!;
        Assert.Equal(kInGameStatus.Playing, controller.Status);
        Assert.False(out_.TitleController.SceneObject.ActiveSelf);
        Assert.True(out_.PlayController.IsShown);
        Assert.False(UserDataHelper.IsFirstPlay(1));
        Assert.Empty(host.Errors);
    }
}
