/*
 * Runs AdManager against the test SDK behind AdsSupport and checks the pacing of interstitials,
 * the back-off after failed loads, the close and reward handlers, banner visibility and the log
 * lines. A test first has a host, then calls AdsSupport.Install to set up the manager, then steps
 * frames so that loads, shows and retries can progress. Faults are injected through the options
 * object given to Install, which tests keep and change while the manager runs. Tests of
 * development builds swap the host through DevHost before installing.
 */
using Engine;
using Engine.Testing;
using Game.Tests.Core.Support;
using Pemlib;
using Services.Ads;
using Xunit;

namespace Game.Tests.Lib.Ads;

public sealed class AdManagerTests : IDisposable
{
    readonly HeadlessHost _host;

    public AdManagerTests() => _host = new HeadlessHost(new EngineOptions { LogToFile = false });

    /// <summary>
    /// Replaces the normal host, so it has to be called before AdsSupport.Install. The helpers that
    /// step _host, UntilInterstitialReady and ShowAndClose, are of no use after it; step the
    /// returned host instead.
    /// </summary>
    HeadlessHost DevHost()
    {
        _host.Dispose();
        return _dev = new HeadlessHost(new EngineOptions { LogToFile = false, DevelopmentBuild = true });
    }

    HeadlessHost? _dev;

    /// <summary>
    /// After DevHost has run, _host is disposed a second time here, so HeadlessHost.Dispose has to
    /// tolerate repeated calls.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _dev?.Dispose();
    }

    /// <summary>
    /// Waits on the SDK's own state instead of CanShowInterstitial, because each call of that
    /// method adds to the pacing count under test.
    /// </summary>
    void UntilInterstitialReady() =>
        _host.RunUntil(() => AdsSupport.Sdk.IsInterstitialReady(AdsSupport.InterstitialId), 300, () => AdsSupport.Sdk.Unit(AdsSupport.InterstitialId), "interstitial ready");

    /// <summary>Shows the ready interstitial and closes it with its button; returns the closing handler's argument.</summary>
    bool? ShowAndClose(AdManager ads)
    {
        bool? closed = null;
        // Subscribed before the show, since a cycle that cannot show an ad ends inside the
        // ShowInterstitial call itself.
        ads.delegateDidCloseInterstitial += isError => closed = isError;
        ads.ShowInterstitial();
        AdsSupport.CloseFullScreen(_host);
        _host.RunUntil(() => closed is not null, 5);
        return closed;
    }

    /// <summary>
    /// Each letter is the answer to one call of CanShowInterstitial. With start 2 and interval 4,
    /// the second call answers true; after the ad is closed the count is back at 0 and only the
    /// fourth call answers true again. With both at 0 every call does.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "FFT", "FFT")]
    [InlineData(2, 4, "FT", "FFFT")]
    [InlineData(0, 0, "T", "TT")]
    public void Interstitials_come_after_the_start_count_then_after_every_interval_count(int start, int interval, string first, string later)
    {
        var ads = AdsSupport.Install(start: start, interval: interval);
        UntilInterstitialReady();
        Assert.Equal(first, string.Concat(first.Select(_ => ads.CanShowInterstitial() ? 'T' : 'F')));
        // False means closed without an error. A null, from a handler that was not called, would
        // fail this check too.
        Assert.False(ShowAndClose(ads));
        Assert.Equal(0, ads.CallShowInterstitialCount);
        UntilInterstitialReady();
        Assert.Equal(later, string.Concat(later.Select(_ => ads.CanShowInterstitial() ? 'T' : 'F')));
    }

    [Fact]
    public void A_call_at_the_threshold_without_a_ready_ad_still_counts_and_the_next_ready_call_answers_true()
    {
        var ads = AdsSupport.Install();
        // the manager's first frame starts its count at 0; the loads take longer than that
        _host.Step();
        // No frame is stepped between these calls, so no load can finish and all four answer false
        // while the count climbs to 4.
        Assert.False(ads.CanShowInterstitial());
        Assert.False(ads.CanShowInterstitial());
        Assert.False(ads.CanShowInterstitial());
        Assert.False(ads.CanShowInterstitial());
        Assert.Equal(4, ads.CallShowInterstitialCount);
        UntilInterstitialReady();
        // The earlier calls have already met the threshold, so this call does not have to start a
        // new count.
        Assert.True(ads.CanShowInterstitial());
    }

    [Fact]
    public void Failed_loads_wait_two_four_and_eight_seconds_of_game_time_and_a_success_starts_again_at_two()
    {
        var options = AdsSupport.Quick(new AdFaults(FailLoads: true, FailShows: false));
        // Doubling the time scale separates game time from the host's own pace, so waits measured
        // in any other time would not come out as 2, 4 and 8.
        _host.TimeScale = 2f;
        var ads = AdsSupport.Install(options);
        var sdk = AdsSupport.Sdk;
        var failedAt = new List<float>();
        var loadAt = new List<float>();
        sdk.Interstitial.LoadFailed += (_, _) => failedAt.Add(Time.Now);
        // The first load is already counted here, so loadAt records reloads only and loadAt[i] is
        // the reload that answers failedAt[i].
        var loads = sdk.Unit(AdsSupport.InterstitialId)!.Loads;
        // Reloads are noticed by polling the load counter, so this must run on each frame of
        // interest; several loads between two calls are recorded as one.
        void Watch()
        {
            var n = sdk.Unit(AdsSupport.InterstitialId)!.Loads;
            if (n != loads) loadAt.Add(Time.Now);
            loads = n;
        }
        _host.RunUntil(() => { Watch(); return loadAt.Count == 3; }, 60 * 20, () => loadAt.Count, "three reloads");
        Assert.Equal(3, ads.RetryInterstitialAttempt);
        var waits = loadAt.Select((t, i) => t - failedAt[i]).ToArray();
        // Rounding to the nearest thirtieth of a second absorbs the small errors of summed frame
        // times: 3.99 × 30 is 119.7, which rounds to 120 and gives 4.
        Assert.Equal(new[] { 2f, 4f, 8f }, waits.Select(w => MathF.Round(w * 30f) / 30f));

        options.Faults = AdFaults.None;
        UntilInterstitialReady();
        Assert.Equal(0, ads.RetryInterstitialAttempt);
        // Uses up the ready ad so that the manager loads again, this time into the failures
        // switched on next.
        Assert.False(ShowAndClose(ads) is null);
        options.Faults = new AdFaults(FailLoads: true, FailShows: false);
        var before = failedAt.Count;
        // Watch was not called while the ad was fetched and shown, so the loads of that stretch
        // add a single fourth entry. The fifth is the reload after the new failure, the one to
        // measure.
        _host.RunUntil(() => { Watch(); return failedAt.Count > before && loadAt.Count == 4 + 1; }, 60 * 10, () => loadAt.Count, "reload after a new failure");
        Assert.Equal(2f, MathF.Round((loadAt[^1] - failedAt[^1]) * 30f) / 30f);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_ends_its_cycle_once_with_true_and_loads_again()
    {
        var options = AdsSupport.Quick();
        var ads = AdsSupport.Install(options, start: 0, interval: 0);
        UntilInterstitialReady();
        // Switched on only once the ad is ready, so that the load succeeds and the show is what
        // fails.
        options.Faults = new AdFaults(FailLoads: false, FailShows: true);
        var calls = new List<bool>();
        ads.delegateDidCloseInterstitial += calls.Add;
        ads.ShowInterstitial();
        _host.RunUntil(() => calls.Count > 0, 5);
        // The extra frames would expose a second call of the handler.
        _host.Step(5);
        Assert.Equal([true], calls);
        // Handlers last for one cycle only; whoever wants to hear about the next one must
        // subscribe again.
        Assert.Null(ads.delegateDidCloseInterstitial);
        Assert.Equal(AdUnitState.Loading, AdsSupport.Sdk.Unit(AdsSupport.InterstitialId)!.State);

        // nothing ready: the cycle ends at once, inside the call
        var atOnce = new List<bool>();
        ads.delegateDidCloseInterstitial += atOnce.Add;
        ads.ShowInterstitial();
        // No frame is stepped after the show, so the handler must have run before ShowInterstitial
        // returned.
        Assert.Equal([true], atOnce);
    }

    /// <summary>
    /// Closing after 30 frames comes before the end of the video and reports false; after 120
    /// frames the reward is earned and the handler hears true.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(120, true)]
    public void The_reward_handler_hears_once_whether_the_video_ran_to_its_end(int framesWatched, bool earned)
    {
        var ads = AdsSupport.Install();
        _host.RunUntil(ads.CanShowRewarded, 300);
        var heard = new List<bool>();
        ads.delegateOnReward += heard.Add;
        ads.ShowRewarded();
        _host.Step(framesWatched);
        AdsSupport.CloseFullScreen(_host);
        _host.RunUntil(() => heard.Count > 0, 5);
        _host.Step(5);
        Assert.Equal([earned], heard);
        Assert.Null(ads.delegateOnReward);
    }

    /// <summary>
    /// Unlike a failed interstitial, which reports true to its closing handler, a failed rewarded
    /// video reports nothing, so callers cannot wait for delegateOnReward to learn that the show is
    /// over.
    /// </summary>
    [Fact]
    public void A_rewarded_video_that_fails_to_display_drops_its_handlers_without_calling_them()
    {
        var options = AdsSupport.Quick();
        var ads = AdsSupport.Install(options);
        _host.RunUntil(ads.CanShowRewarded, 300);
        options.Faults = new AdFaults(FailLoads: false, FailShows: true);
        var heard = 0;
        ads.delegateOnReward += _ => heard++;
        ads.ShowRewarded();
        _host.Step(10);
        Assert.Equal(0, heard);
        Assert.Null(ads.delegateOnReward);
        Assert.Null(AdsSupport.Sdk.FullScreen);
    }

    [Fact]
    public void The_banner_and_the_rectangle_are_never_shown_together()
    {
        var ads = AdsSupport.Install();
        var banner = AdsSupport.Sdk.Unit(AdsSupport.BannerId)!;
        var rectangle = AdsSupport.Sdk.Unit(AdsSupport.RectangleId)!;
        // The banner is visible without a call to ShowBanner. Showing the rectangle hides it, and
        // hiding the rectangle brings it back.
        Assert.Equal((true, false), (banner.Visible, rectangle.Visible));
        Assert.Equal(AppConfigReader.Instance.Config.MediationBannerBackgroundColor, banner.Background);
        ads.ShowRectangle();
        Assert.Equal((false, true), (banner.Visible, rectangle.Visible));
        ads.HideRectangle();
        Assert.Equal((true, false), (banner.Visible, rectangle.Visible));
        ads.HideBanner();
        Assert.False(banner.Visible);
    }

    [Fact]
    public void An_empty_unit_id_switches_its_format_off_while_the_pacing_still_counts()
    {
        var ads = AdsSupport.Install(config: c =>
        {
            c.MediationRectangleAdUnitId_Android = "";
            c.MediationInterstitialAdUnitId_Android = "";
        });
        _host.Step(60);
        ads.ShowRectangle();
        ads.HideRectangle();
        // The formats that are switched off have no unit in the SDK at all, yet the calls below
        // still answer and count.
        Assert.DoesNotContain(AdsSupport.Sdk.Units, u => u.Format is AdFormat.Rectangle or AdFormat.Interstitial);
        Assert.False(ads.CanShowInterstitial());
        Assert.False(ads.CanShowInterstitial());
        Assert.Equal(2, ads.CallShowInterstitialCount);
        var closed = new List<bool>();
        ads.delegateDidCloseInterstitial += closed.Add;
        ads.ShowInterstitial();
        // With no interstitial unit, the cycle ends inside the call with true, just as when no ad
        // is ready, so a caller waiting for the close is not left hanging.
        Assert.Equal([true], closed);
    }

    [Fact]
    public void A_development_build_shows_no_banner_ends_interstitials_at_once_and_grants_rewards_without_a_video()
    {
        var host = DevHost();
        var ads = AdsSupport.Install(start: 0, interval: 0);
        // The frames give the banner time to load, so it stays hidden because of the build and not
        // because it is not ready yet.
        host.Step(60);
        Assert.False(AdsSupport.Sdk.Unit(AdsSupport.BannerId)!.Visible);
        ads.ShowBanner();
        ads.ShowRectangle();
        Assert.DoesNotContain(AdsSupport.Sdk.Units, u => u.Visible);

        var closed = new List<bool>();
        ads.delegateDidCloseInterstitial += closed.Add;
        ads.ShowInterstitial();
        Assert.Equal([true], closed);

        var rewards = new List<bool>();
        ads.delegateOnReward += rewards.Add;
        Assert.True(ads.CanShowRewarded());
        ads.ShowRewarded();
        // The reward arrives inside ShowRewarded, with no frame stepped and no full-screen ad
        // opened.
        Assert.Equal([true], rewards);
        Assert.Null(AdsSupport.Sdk.FullScreen);
    }

    /// <summary>
    /// Each key is a format, a space and an event name that the switch in the test below must know.
    /// The lines are compared exactly, so the trailing space of several interstitial lines matters.
    /// </summary>
    public static TheoryData<string, string> LogLines => new()
    {
        { "banner loaded", "MediationCallbacks ==== BannerAdLoadedEvent" },
        { "banner load failed", "MediationCallbacks ==== BannerAdLoadFailedEvent NoFill" },
        { "banner clicked", "MediationCallbacks ==== BannerAdClickedEvent" },
        { "banner expanded", "MediationCallbacks ==== BannerAdScreenPresentedEvent" },
        { "banner collapsed", "MediationCallbacks ==== BannerAdScreenDismissedEvent" },
        { "rectangle loaded", "MediationCallbacks ==== RectangleAdLoadedEvent" },
        { "rectangle load failed", "MediationCallbacks ==== RectangleAdLoadFailedEvent NoFill" },
        { "rectangle clicked", "MediationCallbacks ==== RectangleAdClickedEvent" },
        { "rectangle expanded", "MediationCallbacks ==== RectangleAdScreenPresentedEvent" },
        { "rectangle collapsed", "MediationCallbacks ==== RectangleAdScreenDismissedEvent" },
        { "interstitial loaded", "MediationCallbacks ==== InterstitialAdReadyEvent " },
        { "interstitial load failed", "MediationCallbacks ==== InterstitialAdLoadFailedEvent NoFill" },
        { "interstitial displayed", "MediationCallbacks ==== InterstitialAdShowSucceededEvent " },
        { "interstitial display failed", "MediationCallbacks ==== InterstitialAdShowFailedEvent NoFill" },
        { "interstitial clicked", "MediationCallbacks ==== InterstitialAdClickedEvent " },
        { "interstitial hidden", "MediationCallbacks ==== InterstitialAdClosedEvent " },
        { "rewarded loaded", "MediationCallbacks ==== RewardedAdLoadedEvent" },
        { "rewarded load failed", "MediationCallbacks ==== RewardedVideoAdLoadFailedEvent NoFill" },
        { "rewarded display failed", "MediationCallbacks ==== RewardedAdShowFailedEvent NoFill" },
        { "rewarded displayed", "MediationCallbacks ==== RewardedAdOpenedEvent" },
        { "rewarded clicked", "MediationCallbacks ==== RewardedAdClickedEvent" },
        { "rewarded reward", "MediationCallbacks ==== RewardedAdRewardedEvent" },
        { "rewarded hidden", "MediationCallbacks ==== RewardedAdClosedEvent" },
    };

    [Theory]
    [MemberData(nameof(LogLines))]
    public void Every_ad_event_writes_its_own_log_line_exactly(string sdkEvent, string line)
    {
        var host = DevHost();
        AdsSupport.Install();
        var sdk = AdsSupport.Sdk;
        var error = new AdError(AdErrorCode.NoFill, "test");
        // Taken after Install, so that lines logged during setup are left out of the comparison.
        var before = host.Logs.Count;
        // Splits at the first space only: "banner load failed" becomes "banner" and "load failed".
        var (format, what) = (sdkEvent[..sdkEvent.IndexOf(' ')], sdkEvent[(sdkEvent.IndexOf(' ') + 1)..]);
        // For each row one of view and full is set and the other is null, so the paired ?. calls
        // below raise the event on a single format.
        AdViewEvents? view = format switch { "banner" => sdk.Banner, "rectangle" => sdk.Rectangle, _ => null };
        FullScreenAdEvents? full = format switch { "interstitial" => sdk.Interstitial, "rewarded" => sdk.Rewarded, _ => null };
        const string Unit = "unit";
        switch (what)
        {
            case "loaded": view?.RaiseLoaded(Unit); full?.RaiseLoaded(Unit); break;
            case "load failed": view?.RaiseLoadFailed(Unit, error); full?.RaiseLoadFailed(Unit, error); break;
            case "clicked": view?.RaiseClicked(Unit); full?.RaiseClicked(Unit); break;
            // Expanded and collapsed exist for banner and rectangle only, so a row pairing them
            // with a full-screen format would fail here on a null.
            case "expanded": view!.RaiseExpanded(Unit); break;
            case "collapsed": view!.RaiseCollapsed(Unit); break;
            case "displayed": full!.RaiseDisplayed(Unit); break;
            case "display failed": full!.RaiseDisplayFailed(Unit, error); break;
            case "hidden": full!.RaiseHidden(Unit); break;
            case "reward": sdk.Rewarded.RaiseReceivedReward(Unit, new AdReward("skip", 1)); break;
        }
        var ours = host.Logs.Skip(before).Select(l => l.Message).Where(m => m.StartsWith("MediationCallbacks", StringComparison.Ordinal)).ToList();
        // Comparing with a one-element list also catches an event that is logged twice or that
        // triggers the line of another event.
        Assert.Equal([line], ours);
    }

    [Fact]
    public void Setup_runs_once_and_the_library_debug_switch_opens_the_mediation_debugger()
    {
        QV.Core.QVDebug.SetDebug(true);
        var ads = AdsSupport.Install();
        // A further Setup on the installed manager must change nothing: there is still one banner
        // unit, and the interstitial has been loaded once.
        ads.Setup();
        _host.Step(2);
        Assert.Single(AdsSupport.Sdk.Units, u => u.Format == AdFormat.Banner);
        Assert.Equal(1, AdsSupport.Sdk.Unit(AdsSupport.InterstitialId)!.Loads);
        // The debugger counts as open when its close button can be found on the screen.
        Assert.NotNull(AdsSupport.Sdk.ScreenPointOf("MediationDebugger/Close"));
    }
}
