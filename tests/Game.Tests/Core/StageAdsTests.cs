/*
 * Plays stages through PlayHarness with ads installed before the scene loads, and follows how ads
 * hold up or release the stage loop. StartPlay and WinAndLeave carry a stage from the first tap to
 * the closed curtain, and AtSkipOffer brings a stage to the point where a rewarded skip is
 * offered. The tests then look at the ad unit on screen, the stage number and the controller that
 * was prepared. What is on screen is read through AdsSupport.Sdk, while the interstitial counter
 * lives in AdManager.
 */
using App.Core;
using Engine;
using Game.Tests.Core.Support;
using Pemlib;
using Services.Ads;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The stage loop with the real ad manager and the desktop ad service: banner, interstitials and the rewarded skip.</summary>
public class StageAdsTests
{
    /// <summary>
    /// With start and interval both 3, the first two stage changes pass without an interstitial and
    /// the third shows one.
    /// </summary>
    static PlayHarness Harness(int stageNo = 1, AdOptions? options = null, int start = 3, int interval = 3, int stageCount = 6) =>
        new(stageNo, stageCount: stageCount, beforeLoad: () => AdsSupport.Install(options, start, interval));

    static void StartPlay(PlayHarness h)
    {
        h.UntilWaiting();
        h.Tap(PlayHarness.StagePoint);
    }

    /// <summary>Wins the stage and steps until the clear screen has gone and the curtain has closed.</summary>
    static void WinAndLeave(PlayHarness h)
    {
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 200, null, "clear screen");
        // Both conditions are needed: the clear screen must be gone and the curtain fully closed,
        // which is the moment an interstitial may appear.
        h.Host.RunUntil(() => !h.Out.ClearController.IsShown && h.Curtain.Threshold >= 1f, 200, () => h.Curtain.Threshold, "curtain closed");
    }

    static bool BannerShown => AdsSupport.Sdk.Unit(AdsSupport.BannerId)!.Visible;

    [Fact]
    public void The_banner_shows_when_play_starts_and_hides_for_an_attempt_that_offers_the_skip()
    {
        using var h = Harness(stageNo: 2);
        StartPlay(h);
        Assert.True(BannerShown);
        h.Host.RunUntil(() => AdsSupport.Sdk.ScreenPointOf("Banner") is not null, 60, null, "banner on screen");

        // Counts 99 retries without playing them; the miss below adds the hundredth, which brings
        // the skip offer.
        for (var i = 0; i < 99; i++) PlayingDataManager.I.Retry();
        h.Controller.Miss();
        h.UntilNextController();
        // No tap is sent here: the new attempt after a miss starts by itself.
        h.Host.RunUntil(() => h.Controller.PlayStarts == 1, 200);
        Assert.True(h.Play.IsSkipShown);
        Assert.False(BannerShown);
    }

    [Fact]
    public void The_third_stage_change_shows_an_interstitial_behind_which_the_next_stage_waits_until_it_closes()
    {
        using var h = Harness();
        for (var stage = 1; stage <= 2; stage++)
        {
            StartPlay(h);
            WinAndLeave(h);
            h.UntilNextController();
            Assert.Null(AdsSupport.Sdk.FullScreen);
        }
        StartPlay(h);
        // Taken before the win, so the check below can show that no new controller arrives while
        // the ad is open.
        var controllers = h.Controllers.Count;
        WinAndLeave(h);
        h.Host.RunUntil(() => AdsSupport.Sdk.FullScreen is not null, 30, null, "interstitial");
        Assert.Equal(AdFormat.Interstitial, AdsSupport.Sdk.FullScreen!.Format);
        // The stage number has already moved on to 4 although that stage is not loaded yet.
        Assert.Equal(4, PlayingDataManager.I.StageNo);
        h.Step(20);
        Assert.Equal(controllers, h.Controllers.Count);
        Assert.True(h.Curtain.IsCoverActive);
        // stage 3's clear screen asked for a review, whose dialog sits above the ad until the player answers
        var review = (Services.Review.DesktopReviewService)Services.Review.ReviewService.Current;
        Assert.NotNull(review.Dialog);
        h.Tap(review.Dialog!.ScreenPointOf("NotNow")!.Value);
        AdsSupport.CloseFullScreen(h.Host);
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal(4, h.Controller.PreparedStage);
        // Showing the ad resets the counter, so the next interval is counted from here.
        Assert.Equal(0, AdManager.I!.CallShowInterstitialCount);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_still_leads_to_the_next_stage()
    {
        // Loading works and only showing fails. Start and interval of 1 make an ad due on the very
        // first stage change.
        using var h = Harness(options: AdsSupport.Quick(new AdFaults(FailLoads: false, FailShows: true)), start: 1, interval: 1);
        StartPlay(h);
        // Without a loaded ad the show would not be attempted, and the failure count below would
        // stay at 0.
        h.Host.RunUntil(() => AdsSupport.Sdk.IsInterstitialReady(AdsSupport.InterstitialId), 120);
        WinAndLeave(h);
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal(2, h.Controller.PreparedStage);
        Assert.Null(AdsSupport.Sdk.FullScreen);
        Assert.Equal(1, AdsSupport.Sdk.Unit(AdsSupport.InterstitialId)!.ShowFailures);
    }

    /// <summary>Plays stage 2 to the 100th retry, where the skip button is offered, and waits for a rewarded video.</summary>
    static PlayHarness AtSkipOffer()
    {
        // An interstitial is due on every stage change with these values, so its absence after a
        // skip cannot be put down to the interval.
        var h = Harness(stageNo: 2, start: 1, interval: 1);
        StartPlay(h);
        for (var i = 0; i < 99; i++) PlayingDataManager.I.Retry();
        h.Controller.Miss();
        h.UntilNextController();
        // Waits for the attempt to start and for the video to load, since a tap on skip with no
        // video ready could not open one.
        h.Host.RunUntil(() => h.Controller.PlayStarts == 1 && AdManager.I!.CanShowRewarded(), 300, null, "skip offered with a video ready");
        Assert.True(h.Play.IsSkipShown);
        return h;
    }

    [Fact]
    public void A_rewarded_video_closed_early_grants_nothing_and_the_stage_stays()
    {
        using var h = AtSkipOffer();
        h.Tap(PlayHarness.SkipButtonPoint);
        h.Host.RunUntil(() => AdsSupport.Sdk.FullScreen is not null, 5, null, "rewarded video");
        // Well short of the 61 frames the full countdown is given in the next test, so this closes
        // the video early.
        h.Step(20);
        AdsSupport.Tap(h.Host, "FullScreenAd/Close");
        // Gives a late reward or clear screen time to appear before its absence is checked.
        h.Step(120);
        Assert.False(UserDataHelper.IsClear(2));
        Assert.False(h.Game.IsWatchReward);
        Assert.False(h.Out.ClearController.IsShown);
        Assert.Equal(OutGameManager.kStatus.Play, h.Out.CurrentStatus);
        Assert.Equal(0, UserDataHelper.GetAnalyticsCount(PlayHarness.StageSceneName));
        Assert.Equal(2, PlayingDataManager.I.StageNo);
        Assert.Equal(kInGameStatus.Playing, h.Controller.Status);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_skips_the_stage_and_the_next_one_comes_without_an_interstitial()
    {
        using var h = AtSkipOffer();
        var ads = AdManager.I!;
        // Kept to show at the end that the skipped stage did not count towards the next
        // interstitial.
        var count = ads.CallShowInterstitialCount;
        h.Tap(PlayHarness.SkipButtonPoint);
        h.Host.RunUntil(() => AdsSupport.Sdk.FullScreen is not null, 5, null, "rewarded video");
        // the countdown runs to 0, then the player closes the video
        h.Step(61);
        // The countdown alone grants nothing; the stage is marked clear only after the video has
        // been closed.
        Assert.False(UserDataHelper.IsClear(2));
        AdsSupport.CloseFullScreen(h.Host);
        h.Host.RunUntil(() => h.Game.IsWatchReward, 5, null, "reward granted");
        Assert.True(UserDataHelper.IsClear(2));
        // The skip adds one analytics entry for the stage, where closing early adds none.
        Assert.Equal(1, UserDataHelper.GetAnalyticsCount(PlayHarness.StageSceneName));
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 5, null, "clear screen");
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal(3, h.Controller.PreparedStage);
        Assert.Null(AdsSupport.Sdk.FullScreen);
        Assert.Equal(count, ads.CallShowInterstitialCount);
    }
}
