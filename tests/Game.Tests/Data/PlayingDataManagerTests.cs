/*
 * Checks the state PlayingDataManager keeps for a running game: stage number, retries, water
 * count, coin redraw requests and the cycling switches. Each test opens its own HeadlessHost
 * before it touches PlayingDataManager.I, and the expected numbers count from fresh state, such as
 * no retries yet and a water count of 0. The observable values are checked by collecting what a
 * subscriber receives into a list.
 */
using App.Core;
using Engine.Testing;
using R3;
using Xunit;

namespace Game.Tests.Data;

public class PlayingDataManagerTests
{
    [Fact]
    public void The_skip_offer_starts_at_the_hundredth_retry_and_ends_with_the_next_stage()
    {
        using var host = new HeadlessHost();
        var data = PlayingDataManager.I;
        data.SetStage(5);
        // Stops one retry short of the limit: after 99 the offer must still be off, and the next
        // call makes it 100.
        for (var i = 0; i < 99; i++) data.Retry();
        Assert.False(data.NeedShowSkip);
        data.Retry();
        Assert.True(data.NeedShowSkip);
        Assert.True(data.IsRetry);
        data.NextStage();
        Assert.False(data.NeedShowSkip);
        Assert.False(data.IsRetry);
        Assert.Equal(6, data.StageNo);
    }

    [Fact]
    public void Stage_moves_clear_the_retry_state_and_never_go_below_one()
    {
        using var host = new HeadlessHost();
        var data = PlayingDataManager.I;
        // Stage 1 is the lower bound, so PrevStage has to leave the number at 1 and still clear
        // the retry flag.
        data.SetStage(1);
        data.Retry();
        data.PrevStage();
        Assert.Equal(1, data.StageNo);
        Assert.False(data.IsRetry);
        data.IncrementWaterCount();
        data.Retry();
        data.CancelRetry();
        Assert.False(data.IsRetry);
        Assert.False(data.NeedShowSkip);
    }

    [Fact]
    public void Water_count_restarts_with_each_stage_and_retry()
    {
        using var host = new HeadlessHost();
        var data = PlayingDataManager.I;
        var seen = new List<int>();
        using var sub = data.ObservableWaterCount.Subscribe(seen.Add);
        data.IncrementWaterCount();
        data.IncrementWaterCount();
        data.Retry();
        data.IncrementWaterCount();
        data.SetStage(2);
        // The first 0 arrives on subscribing, then 1 and 2 from the increments, 0 from Retry, 1
        // from the next increment and 0 from SetStage.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 0 }, seen);
        Assert.Equal(0, data.GetWaterCount());
    }

    [Fact]
    public void Each_redraw_request_reaches_the_listener_once_and_a_late_listener_sees_none()
    {
        using var host = new HeadlessHost();
        var data = PlayingDataManager.I;
        var seen = new List<PlayingDataManager.kCoinDrawStatus>();
        using (data.CoinDrawStatus.Subscribe(seen.Add))
        {
            data.RedrawCoinText(false);
            data.RedrawCoinText(false);
        }
        // Two identical requests in a row must both arrive, so the status can't simply drop a
        // repeated value.
        Assert.Equal(2, seen.Count(s => s == PlayingDataManager.kCoinDrawStatus.UpdateNoAnimation));
        var late = new List<PlayingDataManager.kCoinDrawStatus>();
        using var again = data.CoinDrawStatus.Subscribe(late.Add);
        // The new subscriber gets just None, which shows that the last request does not linger as
        // the current status.
        Assert.Equal(new[] { PlayingDataManager.kCoinDrawStatus.None }, late);
    }

    [Fact]
    public void Switches_cycle_through_their_members()
    {
        using var host = new HeadlessHost();
        var data = PlayingDataManager.I;
        var lines = new List<PlayingDataManager.kLineType>();
        for (var i = 0; i < 3; i++) { data.ChangeLineType(); lines.Add(data.LineType); }
        // The third change comes back to Reflection, which closes the cycle of three.
        Assert.Equal(new[] { PlayingDataManager.kLineType.Straight, PlayingDataManager.kLineType.None, PlayingDataManager.kLineType.Reflection }, lines);
        data.ChangePlayerSkin();
        data.ChangePlayerSkin();
        // Two steps lead from RescueMan over Male to Female; the third below wraps to RescueMan.
        Assert.Equal(kCharaSkin.Female, data.CharaSkin);
        data.ChangePlayerSkin();
        Assert.Equal(kCharaSkin.RescueMan, data.CharaSkin);
        data.ChangeLocation();
        Assert.Equal(Define.kLocation.None, data.Location);
        data.ChangeLocation();
        Assert.Equal(Define.kLocation.Room, data.Location);
        Assert.Equal(kCharaSkin.Male, data.SufferSkin);
    }
}
