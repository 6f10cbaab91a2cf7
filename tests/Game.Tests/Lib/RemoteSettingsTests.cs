/*
 * Starts a RemoteSettingsManager in a headless host and checks when its did-load delegate fires
 * and what its getters return then. Host points the services URL at the shared server, at an
 * unreachable address or at a stub, and loads a scene holding the manager. Watch subscribes before
 * Setup begins the fetch, so that no report is missed, and the test steps frames until the counter
 * moves. The values come from the answer, from what an earlier run kept in the same data folder,
 * or from the defaults.
 */
using Engine;
using Engine.Testing;
using Game.Tests.Data.Support;
using Pemlib;
using Services.RemoteConfig;
using Xunit;

namespace Game.Tests.Lib;

/// <summary>Remote settings against the real services server: one did-load report, targeting by install version, kept values.</summary>
public class RemoteSettingsTests(ServicesServer services) : IClassFixture<ServicesServer>
{
    static readonly string NoServer = ServicesServer.Unreachable();

    /// <summary>
    /// The URL is overridden before the scene loads, so the manager finds it in place from its
    /// creation. Two hosts given the same dataDir share kept values, which is how a second run is
    /// played out.
    /// </summary>
    static HeadlessHost Host(string servicesUrl, bool development = false, string? dataDir = null)
    {
        var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = development, LogToFile = false, DataPath = dataDir ?? "" });
        AppConfigReader.OverrideServicesUrl(servicesUrl);
        host.Context.Scenes.RegisterCode("Root", _ => new SceneObject("Managers").AddComponent<RemoteSettingsManager>());
        host.LoadScene("Root");
        return host;
    }

    /// <summary>
    /// The one-element array lets the lambda and the test share one counter; a returned int would
    /// be a copy that stays at 0.
    /// </summary>
    static int[] Watch(RemoteSettingsManager settings)
    {
        var calls = new int[1];
        settings.delegateDidLoad += () => calls[0]++;
        return calls;
    }

    [Fact]
    public void Without_an_answer_the_report_comes_once_after_5_seconds_with_the_defaults()
    {
        using var host = Host(NoServer);
        var settings = RemoteSettingsManager.I!;
        var calls = Watch(settings);
        settings.Setup();
        Assert.True(settings.Loading);
        var frames = host.RunUntil(() => calls[0] > 0, 400, null, "did-load");
        // 5 seconds at 60 frames a second are 300 frames, with 5 either way for rounding.
        Assert.InRange(frames, 295, 305);
        settings.Setup();  // a second set-up neither fetches nor waits again
        var late = 0;
        settings.delegateDidLoad += () => late++;
        host.Step(400);
        // 400 frames outlast another 5-second wait, so a second report would show in calls. The
        // late subscriber stays at 0: a report already made is not repeated for it.
        Assert.Equal((1, 0), (calls[0], late));
        Assert.True(settings.DidLoaded && settings.Loaded);
        Assert.Equal(("a", "none", 3, 3, 3), (settings.GetSheetName(), settings.GetTestName(), settings.GetInterstitialStartCount(), settings.GetFirstReviewStage(), settings.GetInterstitialIntervalCount()));
    }

    [Theory]
    [InlineData("0.9.0", "b", "scenery_b")]
    [InlineData("1.0.0", "a", "scenery_a")]
    public void An_answer_gives_the_report_at_once_with_the_values_for_the_players_install_version(string dlVersion, string sheet, string testName)
    {
        // A folder of its own keeps values from other runs out of this one.
        var data = Path.Combine(Path.GetTempPath(), "tarsk-remote-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block form disposes this host before the next one opens the same folder and
            // before the folder is deleted.
            using (var host = Host(services.BaseUrl, dataDir: data))
            {
                // Must precede Setup, since the install version decides the values: 0.9.0 gets
                // sheet b, 1.0.0 gets sheet a.
                UserDataHelper.SetDlVersion(dlVersion);
                var settings = RemoteSettingsManager.I!;
                var calls = Watch(settings);
                settings.Setup();
                var frames = host.RunUntilAnswered(() => calls[0] > 0, 400, "did-load");
                // Without an answer the report takes at least 295 frames, so fewer than 290 means
                // the answer triggered it and not the timeout.
                Assert.True(frames < 290, $"the report waited {frames} frames for an answer that had come");
                Assert.Equal((sheet, testName), (settings.GetSheetName(), settings.GetTestName()));
                // Runs past the end of the 5-second wait, which must not report a second time.
                host.Step(400);
                Assert.Equal(1, calls[0]);
            }

            // Next run, server gone: the kept values answer, after the 5-second wait.
            using (var host = Host(NoServer, dataDir: data))
            {
                var settings = RemoteSettingsManager.I!;
                var calls = Watch(settings);
                settings.Setup();
                // The kept sheet is readable right after Setup, before the wait is over.
                Assert.Equal(sheet, settings.GetSheetName());
                host.RunUntil(() => calls[0] > 0, 400, null, "did-load");
                Assert.Equal((sheet, testName, 3), (settings.GetSheetName(), settings.GetTestName(), settings.GetInterstitialStartCount()));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_development_build_reads_its_own_environment_and_always_plays_the_dev_sheet()
    {
        using var host = Host(services.BaseUrl, development: true);
        // This version gets sheet b in an ordinary build, so "dev" below shows that the targeting
        // does not reach a development build.
        UserDataHelper.SetDlVersion("0.9.0");
        var settings = RemoteSettingsManager.I!;
        var calls = Watch(settings);
        settings.Setup();
        host.RunUntilAnswered(() => calls[0] > 0, 400, "did-load");
        Assert.Equal("dev", settings.GetSheetName());
        Assert.Equal("dev", settings.GetTestName());  // the development environment's own value
        // The default is 3, so 1 must have come from the server.
        Assert.Equal(1, settings.GetInterstitialStartCount());
        Assert.Equal(["sheet_name", "test_name"], settings.GetSendAnalyticsSettings().Keys);
        Assert.Equal(["dev", "dev"], settings.GetSendAnalyticsSettings().Values);
    }

    [Fact]
    public void The_defaults_hold_all_eleven_keys_game_keys_first()
    {
        using var host = Host(NoServer);
        var defaults = RemoteSettingsManager.I!.GetDefaults();
        Assert.Equal(["sheet_name", "skin_percentage_per_stage", "first_skin_percentage_per_stage", "friend_reward_frequency", "first_review_stage",
            "review_frequency", "test_name", "interstitial_start_second", "interstitial_interval_second", "interstitial_start_count", "interstitial_interval_count"], defaults.Keys);
        // Both lists are compared in order, so position pairs value with key: the fifth,
        // first_review_stage, is 3 and the sixth, review_frequency, is 4.
        Assert.Equal<object>(["a", 20, 20, 4, 3, 4, "none", 30, 30, 3, 3], defaults.Values);
    }

    [Fact]
    public void An_error_answer_still_completes_the_fetch_and_the_values_stay()
    {
        using var stub = new HttpStub(HttpStub.Answer("503 Service Unavailable", "{}"));
        using var host = Host(stub.BaseUrl);
        var client = (RemoteConfigClient)RemoteConfigProvider.Service;
        ConfigResponse? response = null;
        // Subscribed before Setup so the response can't be missed; the cast above is there to
        // reach this event.
        client.FetchCompleted += r => response = r;
        var settings = RemoteSettingsManager.I!;
        var calls = Watch(settings);
        settings.Setup();
        host.RunUntilAnswered(() => calls[0] > 0, 400, "did-load");
        // The response must be set by the time did-load fires; a fetch that never completed would
        // leave it null and fail here.
        Assert.Equal(ConfigRequestStatus.Failed, response!.Status);
        Assert.Equal("a", settings.GetSheetName());
    }
}
