/*
 * Covers what a desktop player meets: shortcut keys, the window title, the pencil pointer, the F3
 * figures and the pause when the window loses focus. Key and title tests use PlayHarness, whose
 * stage controller the test steers by hand. Pointer, figures and pause tests use ShippedPlay,
 * which runs a real stage with strokes and water. For the pause test, Pour plays the same seeded
 * run with or without an interruption and Snapshot turns the result into comparable text.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core;

public class DesktopTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second call with the same key
    /// counts as a new press. Two frames have passed on return.
    /// </summary>
    static void Press(PlayHarness h, Key key)
    {
        h.Host.Context.Input.SetKey(key, true);
        h.Step();
        h.Host.Context.Input.SetKey(key, false);
        h.Step();
    }

    [Fact]
    public void Escape_closes_the_offline_notice_then_the_settings_panel_and_does_nothing_more_at_the_title()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        // Both are opened before the first key press, so the order of closing shows which one
        // Escape serves first: the notice goes and the settings panel stays.
        h.Title.OnClickSettings();
        h.Out.Offline();

        Press(h, Key.Escape);
        Assert.Equal((false, true), (h.Out.OfflineModal.SceneObject.ActiveSelf, h.Title.IsShowSettings));
        Press(h, Key.Escape);
        Assert.False(h.Title.IsShowSettings);
        var controllers = h.Controllers.Count;
        Press(h, Key.Escape);
        // Sixty frames give an unwanted reload time to register a new controller, which the
        // unchanged count then rules out.
        h.Step(60);
        Assert.Equal(controllers, h.Controllers.Count);
        Assert.True(h.TitleShown);
    }

    [Fact]
    public void Escape_in_play_goes_back_to_the_title_as_the_title_button_does()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        h.Tap(PlayHarness.StagePoint);
        Assert.True(h.Play.IsShown);

        Press(h, Key.Escape);
        Assert.False(h.Play.IsShown);
        Assert.True(h.Game.BackTitle);
        h.UntilNextController();
        h.UntilWaiting();
        Assert.True(h.TitleShown);
        // These objects belong to the title as shown at launch. A title shown between two stages
        // leaves them hidden, so they tell the two apart.
        Assert.True(h.Title.Get<SceneObject[]>("_mNeedShowObjectAtTitle").All(o => o.ActiveSelf));
    }

    [Fact]
    public void R_resets_the_stage_in_play_as_the_reset_button_does_and_not_at_the_title()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var controllers = h.Controllers.Count;
        // At the title R must do nothing, so the controller count is compared after a second's
        // worth of frames.
        Press(h, Key.R);
        h.Step(60);
        Assert.Equal(controllers, h.Controllers.Count);

        h.Tap(PlayHarness.StagePoint);
        Press(h, Key.R);
        h.UntilNextController();
        Assert.True(PlayingDataManager.I.IsRetry);

        // A stage that can reset in place is reset, not reloaded.
        h.UntilWaiting();
        // Set on the controller that the retry brought in, because the flag belongs to one
        // controller and the earlier one has gone with its stage.
        h.Controller.Resettable = true;
        Press(h, Key.R);
        Assert.Equal(1, h.Controller.Resets);
    }

    [Fact]
    public void The_window_title_names_the_stage()
    {
        using var h = new PlayHarness(stageNo: 2);
        h.UntilWaiting();
        Assert.Equal($"{Application.ProductName} - Stage 2", Window.Title);
        h.Tap(PlayHarness.StagePoint);
        h.Controller.Win();
        h.UntilNextController();
        // The extra frame lets the window title catch up with the new stage number.
        h.Step();
        Assert.Equal($"{Application.ProductName} - Stage 3", Window.Title);
    }

    static PencilCursor Pencil => SceneManager.FindFirst<PencilCursor>()!;

    [Theory]
    // Open stage: a stroke could start here.
    [InlineData(-1.2f, -1.0f, true)]
    // A peg of the first stage.
    [InlineData(-2.3f, 1.3f, false)]
    // The floor, below the drawable area.
    [InlineData(0f, -6.3f, false)]
    // The reset button in the top right corner.
    [InlineData(3.1f, 5.0f, false)]
    public void Over_the_drawable_area_in_play_the_pointer_is_a_pencil(float x, float y, bool pencil)
    {
        using var play = new ShippedPlay(1);
        // The points are in stage coordinates, so the cases do not depend on the size of the
        // screen.
        var at = play.ScreenOf(new Vector2(x, y));
        play.Host.PointerMove(at);
        play.Host.Step();
        // Under the title the system cursor stays, even over a point where a stroke could start
        // later.
        Assert.Equal(CursorShape.Default, Window.Cursor);

        play.TapToStart();
        play.Host.PointerMove(at);
        play.Host.Step();
        Assert.Equal(pencil ? CursorShape.Hidden : CursorShape.Default, Window.Cursor);
        // The picture is searched for from the root objects of the loaded scenes, as a child by
        // name. This finds it while it is inactive too, which three of the four cases need.
        var picture = play.Host.Context.Scenes.Loaded.SelectMany(s => s.RootObjects).Select(o => o.Transform.Find("Pencil")).First(t => t is not null)!;
        Assert.Equal(pencil, picture.SceneObject.ActiveSelf);

        // The stage goes (back to the title): the system cursor comes back.
        play.Out.PlayController.OnClickTitle();
        // Waits until the stage is ready under the title and the curtain is away, at most 300
        // frames, so the cursor is not read halfway through the reload.
        play.Host.RunUntil(() => play.Game.WillPlayPending && !play.Curtain.IsCoverActive, 300, null, "title again");
        Assert.Equal(CursorShape.Default, Window.Cursor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F3_shows_the_development_figures_only_in_a_development_build(bool development)
    {
        using var play = new ShippedPlay(1, developmentBuild: development);
        var overlay = SceneManager.FindFirst<DevelopmentOverlay>(includeInactive: true)!;
        Assert.Equal(development, overlay.SceneObject.ActiveInHierarchy);
        // Above the debug panel's rows, which cover the floor in a development build.
        play.TapToStart(0.5f, 0.14f);
        // The solution lets water pour for 120 frames, so there are live particles to compare with
        // the figures.
        play.DrawSolution();
        play.Host.Step(120);
        play.Press(Key.F3);
        Assert.Equal(development, overlay.IsShown);
        // In a release build there are no figures to read, so the case ends once the key is seen
        // to do nothing.
        if (!development) return;
        // The water launched in the frame after the figures were written may differ by a few particles.
        var shown = int.Parse(System.Text.RegularExpressions.Regex.Match(overlay.Figures, @"water (\d+)").Groups[1].Value);
        // The shown count may lag by up to five: with 40 live particles, 35 to 40 passes. The
        // lower bound of 1 keeps an overlay that shows no water from passing.
        Assert.InRange(shown, Math.Max(1, play.Stage.LiveWaterParticles - 5), play.Stage.LiveWaterParticles);
        // One frame at 60 a second lasts 1000 / 60 = 16.7 ms.
        Assert.Contains("frame 16.7 ms", overlay.Figures);
        Assert.Matches(@"steps [01] / frame", overlay.Figures);
        Assert.Contains("draw calls 0", overlay.Figures); // headless: nothing is drawn
        play.Press(Key.F3);
        Assert.False(overlay.IsShown);
    }

    /// <summary>Where every water particle is, and the glasses' counts and game time, after the strokes and some pouring.</summary>
    static (string Particles, string Glasses, double Now) Pour(bool pauseOnTheWay)
    {
        // The fixed seed makes two runs comparable. Both take 60 and then 200 frames of play; the
        // paused one has 240 more in between, which must leave no trace.
        using var play = new ShippedPlay(1, seed: 7);
        play.TapToStart();
        play.DrawSolution();
        play.Host.Step(60);
        if (pauseOnTheWay)
        {
            var before = Snapshot(play);
            play.Host.Context.App.ReportFocus(false);
            play.Host.Step(240);
            // The snapshot contains the game time, so this also proves that the clock stood still.
            // The status check after it shows that the pause did not end the attempt.
            Assert.Equal(before, Snapshot(play));
            Assert.Equal(kInGameStatus.Playing, play.Controller.Status);
            play.Host.Context.App.ReportFocus(true);
        }
        play.Host.Step(200);
        return Snapshot(play);
    }

    /// <summary>
    /// Positions are written in the round-trip format and the invariant culture, so equal text
    /// means equal floats with no tolerance. The bodies are joined in the order FindAll returns
    /// them, so a change in that order would show as a difference as well.
    /// </summary>
    static (string, string, double) Snapshot(ShippedPlay play) =>
        (string.Join(";", SceneManager.FindAll<Engine.Physics.Rigidbody2D>().Select(b => FormattableString.Invariant($"{b.SceneObject.Name} {b.Position.X:R} {b.Position.Y:R}"))),
         string.Join(",", play.Stage.Glasses.Select(g => g.WaterCount)), play.Host.Context.Time.Now);

    [Fact]
    public void Pausing_on_focus_loss_stops_the_water_and_the_timers_and_resuming_continues_exactly()
    {
        var straight = Pour(pauseOnTheWay: false);
        var paused = Pour(pauseOnTheWay: true);
        Assert.Equal(straight, paused);
    }
}
