/*
 * Checks which stage the game opens with and that start-up hands over to the play scene. The first
 * test records clears and asks StartupSceneManager directly; the second loads the real start-up
 * scene without reachable services and waits for play.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Core;

public class StartupSceneTests
{
    /// <summary>
    /// The answer is the lowest uncleared number, not the one after the highest clear: with 1 to 7
    /// and 9 cleared it is 8, and with only 2 and 3 cleared it is 1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 8)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 9 }, 8)]
    [InlineData(new[] { 2, 3 }, 1)]
    public void The_first_stage_not_cleared_is_played(int[] cleared, int expected)
    {
        using var host = new HeadlessHost();
        foreach (var n in cleared) UserDataHelper.SetIsClear(n);
        Assert.Equal(expected, StartupSceneManager.FirstStageNotCleared());
    }

    [Fact]
    public void The_start_up_scene_keeps_its_managers_and_opens_the_play_scene_at_that_stage()
    {
        using var host = new HeadlessHost();
        UserDataHelper.SetIsClear(1);
        // Set before the scene loads, since start-up requests its settings from this address.
        Pemlib.AppConfigReader.OverrideServicesUrl(global::Game.Tests.Data.Support.ServicesServer.Unreachable());
        host.LoadScene(SceneNames.Startup);
        // Without services: 5 s for the settings that never answer, then the refused download.
        host.RunUntilAnswered(() => SceneManager.GetSceneByName(SceneNames.Play) is not null, 400);
        // Stage 1 was cleared above, so play opens at 2. The start-up scene is gone by now, yet
        // its managers must outlive it.
        Assert.Equal(2, PlayingDataManager.I.StageNo);
        Assert.Null(SceneManager.GetSceneByName(SceneNames.Startup));
        Assert.NotNull(RequestDataManager.I);
        Assert.False(RequestDataManager.I!.IsDestroyed);
        Assert.NotNull(Pemlib.SoundManager.I);
    }
}
