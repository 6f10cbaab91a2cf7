using App.Core;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tarsk.Tests;

/// <summary>
/// `--autoplay` headless, with a window's view size and frames that take as long as a window's do: short and long
/// ones mixed. The driver holds the design view size and counts every frame as a sixtieth of a second, so the strokes
/// and the water go as in the verified runs and the first attempt clears; it stops once the clear is stored.
/// </summary>
public sealed class AutoplayDriverTests
{
    [Theory]
    // 489 x 870 is the view of a window on a 1024-pixel-high screen: a hair off the design shape, and enough to
    // turn stage 1's pour into a miss.
    [InlineData(1, 489, 870, 1)]
    [InlineData(1, 600, 1067, 2)]
    [InlineData(15, 489, 870, 3)]
    [InlineData(30, 489, 870, 4)]
    public void Clears_on_the_first_attempt_and_stores_the_clear_whatever_the_window_does(int stage, int width, int height, int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), RandomSeed = seed, LogToFile = false });
        host.Context.MakeCurrent();
        host.Context.Screen.SetSize(width, height);
        Composition.Setup();
        var report = new List<string>();
        var driver = AutoplayDriver.Install(host.Context, stage, null, report.Add);
        SceneManager.LoadScene(SceneNames.Play);
        var frames = new System.Random(seed);

        for (var i = 0; i < 20_000 && !host.Context.App.QuitRequested; i++)
        {
            // A window's frames: mostly near 60 a second, some slow ones, now and then a stall.
            host.FrameDelta = frames.Next(10) switch { 0 => 0.25f, < 4 => 1f / 20f, _ => 1f / (50 + frames.Next(100)) };
            host.Step();
        }

        Assert.True(host.Context.App.QuitRequested, "the driver never quit");
        Assert.True(report.Count == 0, string.Join("; ", report));
        Assert.Equal(AutoplayDriver.Result.Cleared, driver.Outcome);
        Assert.Equal(1, driver.Attempts);
        Assert.True(UserDataHelper.IsClear(stage));
    }
}
