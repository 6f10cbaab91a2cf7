/*
 * Plays the stage loop headlessly and checks the analytics events that come out, first as queued
 * on the client and then as counted by the server. Both tests build their game through Harness,
 * start a stage with StartPlay and finish it with WinAndLeave. The first uses an unreachable
 * server, so the events stay in the transport's queue where Queued can read them. The second uses
 * the class's shared server, waits for the queue to drain, then reads the stored events and the
 * funnel.
 */
using System.Text.Json;
using App.Core;
using Engine;
using Game.Tests.Core.Support;
using Game.Tests.Data.Support;
using Pemlib;
using Services.Analytics;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The stage loop's analytics events, as the engine analytics queues them and as the dashboard counts them.</summary>
public class StageAnalyticsTests(ServicesServer services) : IClassFixture<ServicesServer>
{
    /// <summary>
    /// The callback runs after the stage list is written but before the play scene loads, so the
    /// analytics and ad managers exist when the first stage starts. The services address is
    /// overridden before either manager is created.
    /// </summary>
    static PlayHarness Harness(string servicesUrl, int stageCount = 6, int start = 1, int interval = 1) =>
        new(1, stageCount: stageCount, beforeLoad: () =>
        {
            AppConfigReader.OverrideServicesUrl(servicesUrl);
            new SceneObject("Analytics").AddComponent<AnalyticsManager>();
            AdsSupport.Install(start: start, interval: interval);
        });

    /// <summary>
    /// The tap counts as a start only once the stage is prepared and the curtain is open, hence the
    /// wait before it.
    /// </summary>
    static void StartPlay(PlayHarness h)
    {
        h.UntilWaiting();
        h.Tap(PlayHarness.StagePoint);
    }

    /// <summary>
    /// Returns with the curtain fully closed (threshold 1) and the clear screen gone, which is
    /// before an interstitial or the next stage is waited for.
    /// </summary>
    static void WinAndLeave(PlayHarness h)
    {
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 200, null, "clear screen");
        h.Host.RunUntil(() => !h.Out.ClearController.IsShown && h.Curtain.Threshold >= 1f, 200, () => h.Curtain.Threshold, "curtain closed");
    }

    /// <summary>Each queued custom event as its name and its pairs, key=value, in order.</summary>
    static List<string> Queued() =>
        AnalyticsServices.Transport.Queue!.Peek(10_000, int.MaxValue).Where(e => e.Service == EngineAnalyticsClient.ServiceName)
            .Select(e =>
            {
                // Pairs keep their order in the JSON, so comparing the strings also checks the
                // order of the parameters, as in "level_start level_index=1 dl_version=1.0.0
                // version=1.0.0 test_name=none".
                var root = JsonDocument.Parse(e.Body).RootElement;
                var pairs = root.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value}");
                return root.GetProperty("name").GetString() + " " + string.Join(" ", pairs);
            }).ToList();

    [Fact]
    public void A_clear_an_interstitial_a_retry_and_a_rewarded_skip_send_the_loop_events_in_order_with_the_common_pairs()
    {
        using var h = Harness(ServicesServer.Unreachable());
        StartPlay(h);
        // The ad takes 0.2 s to load. Winning before it is ready could pass the one point where it
        // is expected to show.
        h.Host.RunUntil(() => AdsSupport.Sdk.IsInterstitialReady(AdsSupport.InterstitialId), 120);
        WinAndLeave(h);
        h.Host.RunUntil(() => AdsSupport.Sdk.FullScreen is not null, 30, null, "interstitial");
        AdsSupport.CloseFullScreen(h.Host);
        h.UntilNextController();

        // Stage 2: missed once, then missed until the skip is offered, and skipped with a video watched to the end.
        StartPlay(h);
        h.Controller.Miss();
        h.UntilNextController();
        // Raises the retry count without playing 98 more misses. No play starts here, so these
        // calls add no game_start to the expected list.
        for (var i = 0; i < 98; i++) PlayingDataManager.I.Retry();
        // The controller is the new scene's, whose count begins at 0, so 1 means that the retry
        // started by itself, without a tap.
        h.Host.RunUntil(() => h.Controller.PlayStarts == 1, 200, null, "retry playing");
        h.Controller.Miss();
        h.UntilNextController();
        h.Host.RunUntil(() => h.Controller.PlayStarts == 1 && AdManager.I!.CanShowRewarded(), 300, null, "skip offered with a video ready");
        h.Tap(PlayHarness.SkipButtonPoint);
        h.Host.RunUntil(() => AdsSupport.Sdk.FullScreen is not null, 5, null, "rewarded video");
        // The video lasts 1 s, or 60 frames, so 61 frames carry it past its end before it is
        // closed.
        h.Step(61);
        AdsSupport.CloseFullScreen(h.Host);
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 30, null, "clear screen");
        h.Host.RunUntil(() => !h.Out.ClearController.IsShown && h.Curtain.Threshold >= 1f, 200, () => h.Curtain.Threshold, "curtain closed");
        h.UntilNextController();
        StartPlay(h);
        h.Step();

        string Common(int stage) => $"level_index={stage} dl_version=1.0.0 version=1.0.0 test_name=none";
        var mode = "game_mode=" + PlayHarness.StageSceneName;
        // The interstitial already carries stage 2 because it shows after the stage has advanced.
        // Stage 2 has one level_start but three game_start events: the first play and the two
        // retries.
        Assert.Equal(
        [
            $"level_start {Common(1)}", $"game_start {Common(1)} {mode}", $"level_complete {Common(1)}", $"game_end {Common(1)} {mode}",
            $"watch_interstitial {Common(2)}",
            $"level_start {Common(2)}", $"game_start {Common(2)} {mode}", $"game_start {Common(2)} {mode}", $"game_start {Common(2)} {mode}",
            $"watch_reward {Common(2)} {PlayHarness.StageSceneName}=1", $"level_complete {Common(2)}", $"game_end {Common(2)} {mode}",
            $"level_start {Common(3)}", $"game_start {Common(3)} {mode}",
        ], Queued());
    }

    [Fact]
    public void Five_stages_played_against_the_server_show_in_the_dashboards_funnel()
    {
        using var h = Harness(services.BaseUrl, stageCount: 6, start: 100, interval: 100);
        for (var stage = 1; stage <= 5; stage++)
        {
            StartPlay(h);
            // Counted before the win, so that a stage scene that loads while WinAndLeave or the
            // dialog is running is still seen as new.
            var controllers = h.Controllers.Count;
            WinAndLeave(h);
            // the review prompt of stage 3's clear screen waits for an answer
            if (((Services.Review.DesktopReviewService)Services.Review.ReviewService.Current).Dialog is { } dialog)
                h.Tap(dialog.ScreenPointOf("NotNow")!.Value);
            h.Host.RunUntil(() => h.Controllers.Count > controllers, 240, () => h.Controllers.Count, "next stage scene");
        }
        var uploader = AnalyticsServices.Transport.Uploader!;
        // An empty queue alone is not enough, as a request may still be under way.
        h.Host.RunUntilAnswered(() => AnalyticsServices.Transport.Queue!.Count == 0 && !uploader.Sending, 600, "events delivered");

        // Limits the count to this install's events. One stage gives 1 + 4, 1 + 5, 1 + 4 and 1 + 5
        // events, which is 22, so five stages give 110.
        var install = AnalyticsServices.Transport.InstallId;
        // Each stage: level_start and level_complete (4 pairs), game_start and game_end (5 pairs), each also a design event per pair.
        Assert.Equal(5 * (5 + 6 + 5 + 6), services.Server.Analytics.Events(install).Count);
        var funnel = services.Server.Analytics.Summary().Funnel;
        Assert.Equal([(1L, 1L, 1L), (2, 1, 1), (3, 1, 1), (4, 1, 1), (5, 1, 1)], funnel.Select(f => (f.Stage, f.Started, f.Cleared)));
    }
}
