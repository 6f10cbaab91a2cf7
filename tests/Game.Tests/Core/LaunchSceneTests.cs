/*
 * Runs the launch scenes in a headless host against a services address that does not answer, and
 * checks timing, hand-over, display settings and analytics events. A test creates the host,
 * overrides the services address, and only then loads a scene, so that the scene's start-up
 * already meets the override. Waits are counted in frames, 60 to the second. State that must
 * outlast one launch is kept in a data directory passed to several hosts in turn.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Game.Tests.Data.Support;
using Pemlib;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The four scenes of a launch, without the services: each waits as long as it may, shows that it waits, and hands over.</summary>
public class LaunchSceneTests
{
    /// <summary>
    /// The result is the lowest stage number, counted from 1, that is not cleared, not the highest
    /// cleared plus one: with 1 to 7 and 9 cleared it is the gap at 8, and with only 2 and 3
    /// cleared it is 1.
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
        Assert.Equal(expected, SplashSceneManager.FirstStageNotCleared());
    }

    /// <summary>
    /// Passing the same dataDir to successive hosts makes them act as successive launches of one
    /// installation.
    /// </summary>
    static HeadlessHost Host(bool development = true, string? dataDir = null) => new(new EngineOptions
    {
        DevelopmentBuild = development, LogToFile = false, DataPath = dataDir ?? "",
    });

    [Fact]
    public void Without_services_the_launch_passes_through_every_scene_shows_its_wait_and_keeps_the_managers()
    {
        using var host = Host();
        // With stage 1 cleared the play scene has to open stage 2, which shows that the splash
        // worked out the number.
        UserDataHelper.SetIsClear(1);
        AppConfigReader.OverrideServicesUrl(ServicesServer.Unreachable());
        host.LoadScene(SceneNames.Consent);
        host.RunUntilAnswered(() => SceneManager.GetSceneByName(SceneNames.Root) is not null, 120, "root scene");
        Assert.Null(SceneManager.GetSceneByName(SceneNames.Consent));

        // The settings never answer: the root scene waits its 5 s with the indicator showing, then the splash opens.
        var indicator = SceneManager.FindFirst<UILaunchIndicator>()!;
        var shownAt = host.RunUntil(() => indicator.Showing, 60, null, "connecting indicator");
        // The lower bound allows two frames less than the indicator's delay, and the upper one is
        // 40 frames, about 0.67 s.
        Assert.InRange(shownAt, (int)(UILaunchIndicator.ShowAfterSeconds * 60) - 2, 40);
        var frames = host.RunUntilAnswered(() => SceneManager.GetSceneByName(SceneNames.Splash) is not null, 600, "splash scene");
        // Both counts are added because the second starts where the first stopped; together they
        // give the seconds from the root scene's appearance to the splash.
        Assert.InRange((shownAt + frames) / 60f, AbstractRemoteSettingsManager<RemoteSettingsManager>.FetchWaitSeconds, 6f);

        host.RunUntilAnswered(() => SceneManager.GetSceneByName(SceneNames.Play) is not null, 120, "play scene");
        Assert.Equal(2, PlayingDataManager.I.StageNo);
        Assert.Null(SceneManager.GetSceneByName(SceneNames.Root));
        Assert.Null(SceneManager.GetSceneByName(SceneNames.Splash));
        // The root scene is gone by now, so a manager that had been left to unload with it would
        // be null or marked destroyed here.
        Assert.All(new Component?[] { RequestDataManager.I, RemoteSettingsManager.I, AdManager.I }, m => Assert.False(m is null or { IsDestroyed: true }));
        Assert.True(AdManager.I!.AlreadySetup);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_root_scene_draws_the_world_at_four_fifths_of_the_display_and_leaves_the_window_alone()
    {
        using var host = Host();
        AppConfigReader.OverrideServicesUrl(ServicesServer.Unreachable());
        host.Context.Screen.CurrentResolution = new Resolution(1080, 2340);
        // Taken before the scene loads, to be compared with the size afterwards: only the
        // requested resolution and the render scale may change.
        var view = (host.Context.Screen.Width, host.Context.Screen.Height);
        host.LoadScene(SceneNames.Root);
        host.Step(2);
        // 1080 × 0.8 = 864 and 2340 × 0.8 = 1872.
        Assert.Equal(new Resolution(864, 1872), host.Context.Screen.RequestedResolution);
        Assert.Equal(0.8f, host.Context.Screen.RenderScale, 3);
        Assert.Equal(view, (host.Context.Screen.Width, host.Context.Screen.Height));
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_log_reaches_the_console_only_in_a_development_build(bool development)
    {
        using var host = Host(development);
        AppConfigReader.OverrideServicesUrl(ServicesServer.Unreachable());
        // Starts the sink at the opposite of the expected value, so the test passes only if
        // loading the root scene sets it.
        host.Context.LogSink.Enabled = !development;
        host.LoadScene(SceneNames.Root);
        host.Step(2);
        Assert.Equal(development, Log.Enabled);
    }

    [Fact]
    public void Only_the_first_launch_sends_dl_version_every_launch_sends_remote_setting_and_an_interrupted_one_counts_for_nothing()
    {
        var data = Directory.CreateTempSubdirectory("tarsk-launch-").FullName;
        try
        {
            (bool First, string[] Events) Launch(int frames)
            {
                // Each call is one launch: disposing the host ends it after the given number of
                // frames, and only the data directory carries over to the next.
                using var host = Host(dataDir: data);
                AppConfigReader.OverrideServicesUrl(ServicesServer.Unreachable());
                host.LoadScene(SceneNames.Root);
                host.Step(frames);
                var sent = host.Logs.Select(l => l.Message).Where(m => m.StartsWith("AnalyticsManager ==== SendEvent: ", StringComparison.Ordinal)).ToArray();
                // The flag is also false while the settings are still awaited, which is why the
                // interrupted launch expects false together with no events.
                return (PlayingDataManager.I.IsFirstLaunch, sent);
            }
            // Killed before the settings count as loaded: nothing was cleared or sent, so the next launch is still the first.
            Assert.Equal((false, 0), Launch(60) is var early ? (early.First, early.Events.Length) : default);
            // 330 frames are 5.5 s, past the 5 s wait for settings that never come; the 60 frames
            // above are only 1 s.
            var first = Launch(330);
            Assert.True(first.First);
            Assert.Equal([$"AnalyticsManager ==== SendEvent: dl_version/dl_version/{new EngineOptions().Version}",
                "AnalyticsManager ==== SendEvent: remote_setting/ sheet_name:dev/ test_name:none"], first.Events);
            var second = Launch(330);
            Assert.False(second.First);
            Assert.Equal(["AnalyticsManager ==== SendEvent: remote_setting/ sheet_name:dev/ test_name:none"], second.Events);
        }
        finally
        {
            // Every host has been disposed inside Launch by now, so none is still using the
            // directory.
            Directory.Delete(data, true);
        }
    }
}
