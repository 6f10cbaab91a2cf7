/*
 * Covers the out-of-game screens: progress bar, skip button, title buttons, coin label, offline
 * notice, saved switches and the game-over fade. The bar is tested alone on a bare host, while the
 * others run the whole game through PlayHarness and wait for it to be ready before touching a
 * screen. Several checks read fields by name, so renaming those fields breaks the tests at run
 * time.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core;

public class ScreensTests
{
    [Fact]
    public void The_progress_bar_fills_about_a_fifteenth_in_the_first_frame_and_never_overshoots()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Progress");
        var fill = obj.AddComponent<Image>();
        var bar = obj.AddComponent<UIProgress>();
        bar.Set("_mBarImage", fill);
        bar.SetProgress(1f);
        host.Step();
        // From 0 towards 1 the first frame covers 4/60, about 0.067. Later steps shrink as the gap
        // closes, which is why the bar nears 1 without passing it.
        Assert.Equal(4f / 60f, fill.FillAmount, 3);
        var last = fill.FillAmount;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.True(fill.FillAmount >= last && bar.CurrentProgress <= 1f);
            last = fill.FillAmount;
        }
        Assert.InRange(bar.CurrentProgress, 0.99f, 1f);
        bar.SetProgressImmediately(0.25f);
        // The target moves as well, otherwise the bar would creep back towards the earlier target
        // of 1.
        Assert.Equal((0.25f, 0.25f, 0.25f), (bar.TargetProgress, bar.CurrentProgress, fill.FillAmount));
    }

    [Fact]
    public void Touches_hide_the_skip_button_only_while_playing()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var og = h.Out;
        og.Title(false);
        h.Play.SetSkipEnable(true);
        // A touch outside play must leave the button alone; the same call after Play(true) hides
        // it.
        og.TouchStart();
        Assert.True(h.Play.IsSkipShown);
        og.Play(true);
        Assert.True(h.Play.IsSkipShown);
        Assert.True(h.Play.IsShown);
        og.TouchStart();
        Assert.False(h.Play.IsSkipShown);
        og.Play(false);
        // Leaving play does not bring back a button that a touch has hidden.
        Assert.False(h.Play.IsSkipShown);
    }

    [Fact]
    public void Start_and_skin_do_nothing_while_the_settings_panel_is_open()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var starts = 0;
        var skins = 0;
        h.Title.DelegateOnStart += () => starts++;
        h.Title.DelegateOnSkin += () => skins++;
        Assert.False(h.Title.Get<SceneObject>("_mSettingsContainerObject").ActiveSelf);
        h.Title.OnClickSettings();
        Assert.True(h.Title.Get<SceneObject>("_mSettingsContainerObject").ActiveSelf);
        // The clicks are dropped, not queued: after the panel closes, one more click on each gives
        // a count of 1, not 2.
        h.Title.OnClickStart();
        h.Title.OnClickSkin();
        Assert.Equal((0, 0), (starts, skins));
        h.Title.OnClickSettingsClose();
        h.Title.OnClickStart();
        h.Title.OnClickSkin();
        Assert.Equal((1, 1), (starts, skins));
    }

    [Fact]
    public void The_coin_label_shows_zero_on_a_fresh_install_and_rolls_to_the_new_count_after_a_clear()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var label = SceneManager.FindFirst<UICoinTextController>()!;
        Assert.Equal("0", label.Shown);
        h.Tap(PlayHarness.StagePoint);
        h.Controller.Win();
        h.Host.RunUntil(() => h.Out.ClearController.IsShown, 120);
        // The label rolls towards the new count, so it needs some frames before it reads 10.
        h.Step(30);
        Assert.Equal("10", label.Shown);
    }

    [Fact]
    public void The_offline_notice_hides_and_reports_its_close()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var closed = 0;
        h.Out.OfflineModal.DelegateOnClose += () => closed++;
        h.Out.Offline();
        Assert.True(h.Out.OfflineModal.SceneObject.ActiveSelf);
        // The notice must both hide itself and raise its close event exactly once.
        h.Out.OfflineModal.OnClickOk();
        Assert.False(h.Out.OfflineModal.SceneObject.ActiveSelf);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_sound_and_vibration_choices_survive_a_restart()
    {
        // Both harnesses share this folder, so the choices can only reach the second through saved
        // data. The random name keeps parallel or earlier runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "tarsk-switch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The block form disposes the first game before the second one starts on the same
            // folder.
            using (var first = new PlayHarness(dataPath: dir))
            {
                first.UntilWaiting();
                Assert.True(Pemlib.SoundManager.GetEnable());
                Assert.True(Pemlib.VibeHelper.GetEnable());
                Pemlib.SoundManager.Toggle();
                Pemlib.VibeHelper.Toggle();
                Assert.False(UserDataHelper.IsSound());
                Assert.False(UserDataHelper.IsVibe());
            }
            // Scoped to the try block, so this harness is disposed before the finally clause
            // deletes its folder.
            using var second = new PlayHarness(dataPath: dir);
            second.UntilWaiting();
            Assert.False(Pemlib.SoundManager.GetEnable());
            Assert.False(Pemlib.VibeHelper.GetEnable());
            // The saved choice has to take effect at start-up too: the music source must not be
            // playing.
            Assert.False(Pemlib.SoundManager.I!.Get<Engine.Audio.AudioSource>("_mBgmSource").IsPlaying);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
    [Fact]
    public void The_game_over_background_fades_in_to_its_authored_alpha_over_a_second()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var screen = h.Out.GameOverController;
        h.Out.GameOver();
        var bg = screen.Get<Image>("_mBgImage");
        // Read before any frame has passed, so the fade must begin from fully clear.
        Assert.Equal(0f, bg.Color.A);
        h.Step(30);
        // The final alpha is 0xAA / 255, about 0.667. The upper bound of 0.66 lies just below it,
        // so the fade must still be under way here.
        Assert.InRange(bg.Color.A, 0.05f, 0.66f);
        // Brings the total to 61 frames, one more than a second at 60 frames per second.
        h.Step(31);
        Assert.Equal(0xAA / 255f, bg.Color.A, 3);
        Assert.Equal(OutGameManager.kStatus.GameOver, h.Out.CurrentStatus);
    }
}
