/*
 * Follows the game's main loop from launch to the next stage: title, play, miss, clear, game over,
 * debug moves and the curtain between them. PlayHarness loads the play scene with a test stage
 * whose controller reports whatever status the test asks for. A usual test calls StartPlay, makes
 * the controller win or miss, waits with UntilNextController for the reloaded stage and then reads
 * the screens, PlayingDataManager and the stored user data. Each reload brings a new controller,
 * so h.Controller means a different object afterwards and its counters start at zero.
 */
using System.Runtime.CompilerServices;
using App.Core;
using Engine;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Needs a stage that comes up under the title; after a retry, play begins without a tap. The
    /// check also makes sure that the tap reached the stage once and not a button.
    /// </summary>
    static void StartPlay(PlayHarness h)
    {
        h.UntilWaiting();
        h.Tap(PlayHarness.StagePoint);
        Assert.Equal(1, h.Controller.PlayStarts);
    }

    /// <summary>Wins the current stage and steps until the next stage's controller has registered.</summary>
    static void WinAndAdvance(PlayHarness h)
    {
        h.Controller.Win();
        h.UntilNextController();
    }

    [Fact]
    public void The_first_stage_loads_without_an_unload_and_waits_under_the_launch_title()
    {
        using var h = new PlayHarness();
        Assert.False(h.CurtainOpen);
        // A threshold of 1 is the fully closed curtain, so the first stage loads unseen.
        Assert.Equal(1f, h.Curtain.Threshold);
        h.UntilWaiting();
        // The list holds every scene event so far, so it also proves that nothing was unloaded
        // before the first stage.
        Assert.Equal(new[] { "loaded RootPlayScene", "loaded TestStage" }, h.SceneEvents);
        Assert.Equal(1, h.Controller.PreparedStage);
        Assert.True(h.TitleShown);
        Assert.True(h.Title.Get<SceneObject[]>("_mNeedShowObjectAtTitle").All(o => o.ActiveSelf));
        Assert.False(h.Play.IsShown);
        Assert.Equal("1", h.Play.StageNoShown);
        Assert.Equal(0, h.Controller.PlayStarts);
        Assert.Equal("TestStage", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void A_touch_of_the_stage_dismisses_the_title_and_starts_play()
    {
        using var h = new PlayHarness();
        StartPlay(h);
        Assert.False(h.TitleShown);
        Assert.True(h.Play.IsShown);
        Assert.False(h.Play.IsSkipShown);
        // Starting the stage is what marks it as played, not clearing it.
        Assert.False(UserDataHelper.IsFirstPlay(1));
        // Later touches do not start play again.
        h.Tap(PlayHarness.StagePoint);
        Assert.Equal(1, h.Controller.PlayStarts);
    }

    [Fact]
    public void Later_stages_load_from_the_unload_notification_and_show_the_between_stages_title()
    {
        using var h = new PlayHarness();
        StartPlay(h);
        WinAndAdvance(h);
        // The old stage is gone before the next one loads, so two stages are never loaded
        // together. Both have the same scene name here, which makes the order of events the thing
        // to check.
        Assert.Equal(new[] { "loaded RootPlayScene", "loaded TestStage", "unloaded TestStage", "loaded TestStage" }, h.SceneEvents);
        h.UntilWaiting();
        Assert.Equal(2, PlayingDataManager.I.StageNo);
        Assert.Equal(2, h.Controller.PreparedStage);
        Assert.Equal("2", h.Play.StageNoShown);
        Assert.True(h.TitleShown);
        // Between two stages the title comes without its launch-only objects.
        Assert.True(h.Title.Get<SceneObject[]>("_mNeedShowObjectAtTitle").All(o => !o.ActiveSelf));
        Assert.Equal(2, h.Controllers.Count);
        Assert.True(h.Controllers[0].IsDestroyed);
    }

    [Fact]
    public void A_miss_retries_behind_the_curtain_without_title_and_starts_by_itself_when_it_opens()
    {
        using var h = new PlayHarness(stageNo: 2);
        StartPlay(h);
        h.Controller.Miss();
        // The bar goes at the moment of the miss, before the curtain has closed.
        Assert.False(h.Play.IsShown);
        h.UntilNextController();
        Assert.True(PlayingDataManager.I.IsRetry);
        // The new stage is registered, but play waits for the curtain to open, so the player does
        // not lose time behind it.
        Assert.Equal(0, h.Controller.PlayStarts);
        h.Host.RunUntil(() => h.CurtainOpen, 120, () => h.Curtain.Threshold, "curtain open");
        Assert.Equal(1, h.Controller.PlayStarts);
        Assert.False(h.TitleShown);
        Assert.True(h.Play.IsShown);
        Assert.Equal("2", h.Play.StageNoShown);
        Assert.Equal(2, h.Controller.PreparedStage);
        // A miss grants no coins.
        Assert.Equal(0, UserDataHelper.GetHasCoin());
        // A touch after the automatic start starts nothing more.
        h.Tap(PlayHarness.StagePoint);
        Assert.Equal(1, h.Controller.PlayStarts);
    }

    [Fact]
    public void The_title_button_reloads_the_same_stage_with_the_launch_title_and_cancels_the_retry()
    {
        using var h = new PlayHarness(stageNo: 3);
        StartPlay(h);
        // A miss comes first so that the retry flag is set; otherwise its clearing by the title
        // button could not be seen.
        h.Controller.Miss();
        h.UntilNextController();
        h.Host.RunUntil(() => h.Controller.PlayStarts == 1, 120);
        Assert.True(PlayingDataManager.I.IsRetry);
        h.Play.OnClickTitle();
        Assert.False(h.Play.IsShown);
        Assert.False(PlayingDataManager.I.IsRetry);
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal(3, h.Controller.PreparedStage);
        Assert.True(h.TitleShown);
        Assert.True(h.Title.Get<SceneObject[]>("_mNeedShowObjectAtTitle").All(o => o.ActiveSelf));
        Assert.Equal(0, h.Controller.PlayStarts);
        Assert.True(h.Game.BackTitle);
    }

    [Theory]
    [InlineData("title button")]
    [InlineData("debug retry")]
    public void A_stage_reloaded_after_water_poured_starts_with_its_whole_supply(string path)
    {
        using var h = new PlayHarness(stageNo: 2);
        StartPlay(h);
        // Water is counted directly, without a simulation, so that a count left over after the
        // reload would show as 150.
        for (var i = 0; i < 150; i++) PlayingDataManager.I.IncrementWaterCount();
        if (path == "title button") h.Play.OnClickTitle();
        else h.Game.Retry_Debug();
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal(2, h.Controller.PreparedStage);
        Assert.Equal(0, PlayingDataManager.I.GetWaterCount());
    }

    [Fact]
    public void A_touch_over_a_button_neither_dismisses_the_title_nor_hides_the_skip_button()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        h.Tap(PlayHarness.SettingsButtonPoint);
        Assert.True(h.TitleShown);
        Assert.True(h.Game.WillPlayPending);
        Assert.Equal(0, h.Controller.PlayStarts);
        // The tap reached the settings button instead.
        Assert.True(h.Title.IsShowSettings);
        // The settings panel must be closed again, or the next tap would not reach the stage.
        h.Title.OnClickSettingsClose();

        // 99 retries so far: the miss below is the 100th, and the skip button is offered on that attempt.
        StartPlayAfterTitle(h);
        for (var i = 0; i < 99; i++) PlayingDataManager.I.Retry();
        h.Controller.Miss();
        h.UntilNextController();
        h.Host.RunUntil(() => h.Controller.PlayStarts == 1, 120);
        Assert.True(PlayingDataManager.I.NeedShowSkip);
        Assert.True(h.Play.IsSkipShown);
        // The same rule holds during play: a tap on the button itself leaves it on screen, while a
        // tap on the stage takes it away.
        h.Tap(PlayHarness.SkipButtonPoint);
        Assert.True(h.Play.IsSkipShown);
        h.Tap(PlayHarness.StagePoint);
        Assert.False(h.Play.IsSkipShown);
        Assert.True(h.Play.IsShown);
    }

    /// <summary>
    /// Like StartPlay without the wait, for a test that already stands at the title.
    /// </summary>
    static void StartPlayAfterTitle(PlayHarness h)
    {
        h.Tap(PlayHarness.StagePoint);
        Assert.Equal(1, h.Controller.PlayStarts);
    }

    [Fact]
    public void A_clear_waits_the_result_delay_grants_ten_coins_and_stores_the_clear_flags()
    {
        using var h = new PlayHarness(stageNo: 2);
        StartPlay(h);
        Assert.Equal(1f, h.Game.DelayDurationShowResult);
        var clear = h.Out.ClearController;
        // The two statuses do different work: the first hides the bar, and the second stores the
        // clear and starts the delay.
        h.Controller.Report(kInGameStatus.WillClear);
        Assert.False(h.Play.IsShown);
        h.Controller.Report(kInGameStatus.Clear);
        Assert.True(UserDataHelper.IsClear(2));
        Assert.False(UserDataHelper.IsFirstClear(2));
        // At 60 frames a second the delay of 1 s ends at frame 60. After 58 frames the screen is
        // still hidden and after 61 it is shown.
        h.Step(58);
        Assert.False(clear.IsShown);
        // Coins come with the screen and not with the status, so none are there during the delay.
        Assert.Equal(0, UserDataHelper.GetHasCoin());
        h.Step(3);
        Assert.True(clear.IsShown);
        Assert.Equal(10, UserDataHelper.GetHasCoin());
        Assert.Equal(OutGameManager.kStatus.Clear, h.Out.CurrentStatus);
    }

    [Fact]
    public void Every_showing_of_the_clear_screen_grants_ten_coins_while_the_first_clear_is_stored_once()
    {
        using var h = new PlayHarness(stageNo: 1);
        StartPlay(h);
        // The flag is put to 0 by hand, so the 1 read later must have been written by this clear.
        PlayerPrefs.SetInt("already_clear_1", 0);
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 120);
        Assert.Equal(10, UserDataHelper.GetHasCoin());
        Assert.Equal(1, PlayerPrefs.GetInt("already_clear_1"));
        // The debug retry plays the same stage again; its clear grants coins again.
        h.Host.RunUntil(() => !h.Out.ClearController.IsShown, 120);
        h.UntilNextController();
        PlayingDataManager.I.PrevStage();
        h.Game.Retry_Debug();
        h.UntilNextController();
        StartPlay(h);
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 120);
        Assert.Equal(20, UserDataHelper.GetHasCoin());
        Assert.True(UserDataHelper.IsClear(1));
    }

    [Fact]
    public void A_skip_status_clears_the_stage_and_shows_the_clear_screen_a_frame_later_without_the_delay()
    {
        using var h = new PlayHarness(stageNo: 2);
        StartPlay(h);
        h.Controller.Report(kInGameStatus.Skip);
        Assert.True(UserDataHelper.IsClear(2));
        Assert.False(h.Out.ClearController.IsShown);
        // One frame is enough, where a normal clear takes the whole result delay.
        h.Step();
        Assert.True(h.Out.ClearController.IsShown);
        Assert.Equal(10, UserDataHelper.GetHasCoin());
    }

    [Fact]
    public void The_clear_screen_moves_on_one_and_a_quarter_seconds_after_showing()
    {
        using var h = new PlayHarness();
        StartPlay(h);
        float? shownAt = null, nextAt = null;
        // The handler is attached before the win, so the moment is recorded by the event itself
        // and not by polling.
        h.Out.ClearController.DelegateOnNext += () => nextAt = Time.Now;
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 120);
        shownAt = Time.Now;
        h.Host.RunUntil(() => nextAt is not null, 120);
        // The timer can fire only on a frame, so it may be up to 1/60 s late but not early; 0.001
        // allows for rounding.
        Assert.InRange(nextAt!.Value - shownAt.Value, 1.25f - 0.001f, 1.25f + 1f / 60f + 0.001f);
        Assert.False(h.Out.ClearController.IsShown);
        Assert.True(h.Curtain.IsCoverActive);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Every_curtain_movement_lasts_half_a_second_times_the_time_scale(float timeScale)
    {
        using var h = new PlayHarness();
        h.Host.TimeScale = timeScale;
        // The curtain starts to open once the stage has been prepared, so the measurement begins
        // there.
        h.Host.RunUntil(() => h.Controllers.Count == 1 && h.Controller.PreparedStage == 1, 30);
        var opening = Time.UnscaledNow;
        h.Host.RunUntil(() => h.CurtainOpen, 120, () => h.Curtain.Threshold);
        // Measured on the unscaled clock: at scale 2 the movement takes 1 s of game time, which is
        // still 0.5 s here. The tolerance of 0.02 is a little more than one frame of 1/60 s.
        Assert.InRange(Time.UnscaledNow - opening, 0.5f - 0.02f, 0.5f + 0.02f);
        StartPlay(h);
        h.Controller.Miss();
        var closing = Time.UnscaledNow;
        h.Host.RunUntil(() => h.Curtain.Threshold >= 1f, 120, () => h.Curtain.Threshold);
        Assert.InRange(Time.UnscaledNow - closing, 0.5f - 0.02f, 0.5f + 0.02f);
        Assert.Equal("Curtain", h.Curtain.CoverMaterial!.ShaderName);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 6f)]
    public void In_a_development_build_the_result_delay_is_three_times_the_time_scale_at_creation(float timeScale, float delay)
    {
        using var h = new PlayHarness(developmentBuild: true, beforeLoad: () => Time.TimeScale = timeScale);
        // The scale is put back before the delay is read. A result of 6 can then come only from
        // the scale of 2 in force when the manager was created.
        Time.TimeScale = 1f;
        Assert.Equal(delay, h.Game.DelayDurationShowResult);
    }

    [Fact]
    public void Reset_without_an_in_place_reset_hides_the_bar_and_retries()
    {
        using var h = new PlayHarness();
        StartPlay(h);
        h.Play.OnClickReset();
        Assert.False(h.Play.IsShown);
        h.UntilNextController();
        Assert.True(PlayingDataManager.I.IsRetry);

        h.Host.RunUntil(() => h.Controller.PlayStarts == 1, 120);
        // The retried stage now plays by itself. With this flag on its controller, the same button
        // resets it in place, and the following 60 frames bring no new controller.
        h.Controller.Resettable = true;
        var count = h.Controllers.Count;
        h.Play.OnClickReset();
        Assert.Equal(1, h.Controller.Resets);
        h.Step(60);
        Assert.Equal(count, h.Controllers.Count);
    }

    [Fact]
    public void A_game_over_shows_the_screen_after_the_delay_and_asks_for_one_retry_per_showing()
    {
        using var h = new PlayHarness();
        StartPlay(h);
        var retries = 0;
        h.Out.GameOverController.DelegateOnRetry += () => retries++;
        h.Controller.Report(kInGameStatus.WillGameOver);
        h.Controller.Report(kInGameStatus.GameOver);
        h.Host.RunUntil(() => h.Out.GameOverController.IsShown, 120);
        h.Out.GameOverController.OnClickRetry();
        // The second press falls in the same showing of the screen and must not ask for another
        // retry.
        h.Out.GameOverController.OnClickRetry();
        h.Host.RunUntil(() => !h.Out.GameOverController.IsShown, 200);
        Assert.Equal(1, retries);
        // Long enough for a second reload to appear if one had been asked for. The two controllers
        // counted below are the first stage and its one retry.
        h.Step(200);
        // One retry: one reload.
        Assert.Equal(2, h.Controllers.Count);
        Assert.Equal(1, PlayingDataManager.I.RetryCount);
    }

    [Fact]
    public void Debug_next_and_previous_stage_move_without_the_curtain()
    {
        using var h = new PlayHarness(stageNo: 2);
        StartPlay(h);
        h.Game.PlayNextStage_Debug();
        Assert.True(UserDataHelper.IsClear(2));
        Assert.Equal(3, PlayingDataManager.I.StageNo);
        // A limit of five frames proves that the curtain is left out, since closing it alone takes
        // half a second, or 30 frames.
        h.UntilNextController(5);
        h.Game.PlayPrevStage_Debug();
        Assert.Equal(2, PlayingDataManager.I.StageNo);
        h.UntilNextController(5);
        h.UntilWaiting();
        Assert.Equal(2, h.Controller.PreparedStage);
    }

    [Fact]
    public void Stage_numbers_past_the_list_wrap_around_to_its_start()
    {
        using var h = new PlayHarness(stageNo: 4, stageCount: 3);
        h.UntilWaiting();
        Assert.Equal(4, h.Controller.PreparedStage);
        // Stage 4 of a list of 3 takes the first entry: (4 - 1) % 3 + 1 = 1. The number shown to
        // the player and given to the controller stays 4.
        Assert.Equal(1, h.Game.CurrentStageData.StageFrameNo);
        Assert.Equal("4", h.Play.StageNoShown);
    }

    [Fact]
    public void Progress_values_of_the_controller_move_the_bar()
    {
        using var h = new PlayHarness();
        StartPlay(h);
        h.Controller.Progress(0.5f);
        // The value sets the bar's target at once, so no frame is needed before reading it.
        Assert.Equal(0.5f, h.Play.Get<UIProgress>("_mProgress").TargetProgress);
    }

    [Fact]
    public void Stages_that_are_gone_leave_no_status_or_progress_streams_held_by_the_hub()
    {
        using var h = new PlayHarness(stageCount: 1);
        var gone = PlayRetries(h, 30);
        // The first collection frees what is unreachable, the wait lets finalizers run, and the
        // second collection frees what those finalizers still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Thirty retries with two streams each give 60 references, and not one target may still be
        // alive while the harness and its hub are.
        Assert.Equal(0, gone.Count(w => w.IsAlive));
    }

    /// <summary>
    /// Misses <paramref name="retries"/> times, each a new stage scene, and forgets every controller that went; returns
    /// weak references to their streams. Apart, so no local of the test keeps one alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference> PlayRetries(PlayHarness h, int retries)
    {
        StartPlay(h);
        var gone = new List<WeakReference>();
        for (var i = 0; i < retries; i++)
        {
            h.Controller.Miss();
            h.UntilNextController();
            // Play must have started again before the next miss, since each round needs a stage in
            // play.
            h.Host.RunUntil(() => h.Controller.PlayStarts == 1, 120, () => h.Controller.PlayStarts, "the retry in play");
            // The list now holds the controller that went and the new one, in this order. The old
            // one is taken out at the end of the round because the harness's own list would
            // otherwise keep its streams alive and hide what the hub holds.
            var old = h.Controllers[0];
            Assert.True(old.IsDestroyed);
            gone.Add(new WeakReference(old.ObservableStatus));
            gone.Add(new WeakReference(old.ObservableProgress));
            h.Controllers.RemoveAt(0);
        }
        return gone;
    }
}
