/*
 * Checks the share that GameController.FillProgress works out from the glasses' counts, and the
 * UIProgress bar that shows it. The played tests tap to start, draw the solution and run until the
 * status leaves Playing. The bar has a target, which must match the share on every poll, and a
 * current value, which may lag behind it.
 */
using App.Core;
using App.Tarsk;
using Engine;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Game;

public class ProgressTests
{
    /// <summary>
    /// The divisor is 60.000004 and not 61, so 15 gives 0.25, while 61 gives about 1.017 and is
    /// capped at 1. With no glasses the result is 0.
    /// </summary>
    [Theory]
    // A glass needs 61 particles (200 × 0.3 is 60.000004): 30 is half way.
    [InlineData(new[] { 30 }, 0.5f)]
    [InlineData(new[] { 61 }, 1f)]
    [InlineData(new[] { 150 }, 1f)]
    // The emptiest glass decides.
    [InlineData(new[] { 61, 15 }, 0.25f)]
    [InlineData(new[] { 0, 61, 61 }, 0f)]
    [InlineData(new int[0], 0f)]
    public void Progress_is_the_emptiest_glass_s_share_of_what_it_needs(int[] counts, float expected) =>
        Assert.Equal(expected, GameController.FillProgress(counts), 4);

    [Theory]
    [InlineData(1)]
    // Two glasses.
    [InlineData(2)]
    public void The_play_screen_s_bar_follows_the_glasses_while_the_water_pours(int stageNo)
    {
        using var play = new ShippedPlay(stageNo);
        play.TapToStart();
        var bar = play.Out.PlayController.Get<UIProgress>("_mProgress");
        Assert.Equal((0f, 0f), (bar.TargetProgress, bar.CurrentProgress));
        play.DrawSolution();

        var glasses = play.Stage.Glasses;
        // The stage number doubles as the expected number of glasses, which holds for stages 1 and
        // 2 only as long as they keep one and two.
        Assert.Equal(stageNo, glasses.Count);
        var halfSeen = false;
        var last = 0f;
        play.Host.RunUntil(() =>
        {
            var expected = GameController.FillProgress(glasses.Select(g => g.WaterCount).ToList());
            Assert.Equal(expected, bar.TargetProgress, 5);
            // If the target drops below the bar, the bar may stay where it was but must not rise.
            // With the last value at 0.45 and the target at 0.4, 0.45 passes and 0.46 fails.
            Assert.True(bar.CurrentProgress <= MathF.Max(bar.TargetProgress, last) + 1e-6f, "the bar overshot");
            last = bar.CurrentProgress;
            // Shows that the bar moves through the middle and does not jump from empty to full.
            halfSeen |= bar.CurrentProgress is > 0.45f and < 0.55f;
            return play.Controller.Status != kInGameStatus.Playing;
        }, 1200, () => $"{play.Controller.Status}, bar {bar.CurrentProgress:0.00} of {bar.TargetProgress:0.00}", "the stage's outcome");

        Assert.True(halfSeen, "the bar passed half way");
        Assert.Equal(kInGameStatus.WillClear, play.Controller.Status);
        Assert.Equal(1f, bar.TargetProgress);
    }

    [Fact]
    public void After_a_full_bar_the_next_stage_starts_with_an_empty_one()
    {
        using var play = new ShippedPlay(1, stageCount: 2);
        play.TapToStart();
        play.DrawSolution();
        var bar = play.Out.PlayController.Get<UIProgress>("_mProgress");
        play.Host.RunUntil(() => play.Controller.Status != kInGameStatus.Playing, 1200, () => bar.TargetProgress, "the clear");
        // Only half is asked for, since the bar may still be catching up with its target when the
        // stage clears.
        Assert.True(bar.CurrentProgress > 0.5f);

        // The stage number alone is not enough: the tap must wait until the play is pending and
        // the curtain no longer covers the screen.
        play.Host.RunUntil(() => PlayingDataManager.I.StageNo == 2 && play.Game.WillPlayPending && !play.Curtain.IsCoverActive, 900, null, "stage 2");
        play.TapToStart();
        play.Host.Step(5);
        Assert.Equal((0f, 0f), (bar.TargetProgress, bar.CurrentProgress));
    }
}
