using App.Core;
using Engine;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void The_first_stage_loads_without_an_unload_and_waits_under_the_launch_title()
    {
        using var h = new PlayHarness();
        Assert.False(h.CurtainOpen);
        Assert.Equal(1f, h.Curtain.Threshold);
        h.UntilWaiting();
        Assert.Equal(new[] { "loaded RootPlayScene", "loaded TestStage" }, h.SceneEvents);
        Assert.Equal(1, h.Controller.PreparedStage);
        Assert.True(h.TitleShown);
        Assert.False(h.Play.IsShown);
        Assert.Equal("1", h.Play.StageNoShown);
        Assert.Equal(0, h.Controller.PlayStarts);
        Assert.Equal("TestStage", SceneManager.ActiveScene!.Name);
    }
}
