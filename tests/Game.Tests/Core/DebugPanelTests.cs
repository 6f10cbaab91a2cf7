/*
 * Drives the debug panel with real taps on its buttons and checks the effect on the running game.
 * Most tests open a PlayHarness as a development build, wait until the stage stands under the
 * title, click, and wait for the replacement controller before they read PlayingDataManager. The
 * visibility test for an unbound button builds a small panel by hand in a bare host instead. The
 * static helpers look the panel up in the loaded scenes, so they work only while a harness is
 * alive.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Testing;
using Engine.UI;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core;

public class DebugPanelTests
{
    /// <summary>
    /// Looked up afresh on every access, so no panel of an earlier host is kept. Inactive objects
    /// are included because the panel is inactive outside a development build.
    /// </summary>
    static UIDebugController Panel => SceneManager.FindFirst<UIDebugController>(includeInactive: true)!;

    static Button ButtonOf(string path) => Panel.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    /// <summary>Taps the middle of a panel button where it is on the screen.</summary>
    static void Click(PlayHarness h, string path)
    {
        // The tap goes through screen input and not through the button's handler, so it also
        // depends on the button's place in the layout.
        var image = ButtonOf(path).SceneObject.GetComponent<Image>()!;
        h.Tap(image.Layout.LocalToScreen(image.Layout.LocalRect.Center));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_exists_only_in_a_development_build_with_every_bound_button_shown(bool development)
    {
        using var h = new PlayHarness(developmentBuild: development);
        h.UntilWaiting();
        Assert.Equal(development, Panel.SceneObject.ActiveInHierarchy);
        if (development)
            Assert.All(Panel.Get<Button[]>("_mBtns"), b => Assert.True(b.SceneObject.ActiveSelf, b.SceneObject.Name));
    }

    [Fact]
    public void A_button_of_the_row_that_no_handler_is_bound_to_stays_hidden()
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        var obj = new SceneObject("Panel");
        // The object stays inactive while it is put together, so the controller's fields are set
        // before it first becomes active.
        obj.SetActive(false);
        var bound = new SceneObject("Bound", obj.Transform).AddComponent<Button>();
        var loose = new SceneObject("Loose", obj.Transform).AddComponent<Button>();
        // Both buttons are in the row, but one is also the previous-stage button. That second
        // reference is what makes it count as bound.
        obj.AddComponent<UIDebugController>().Set("_mBtns", new[] { bound, loose }).Set("_PrevButton", bound);
        obj.SetActive(true);
        Assert.Equal((true, false), (bound.SceneObject.ActiveSelf, loose.SceneObject.ActiveSelf));
    }

    [Fact]
    public void With_a_firing_count_of_three_only_every_third_click_on_any_button_acts()
    {
        using var h = new PlayHarness(stageNo: 2, developmentBuild: true);
        h.UntilWaiting();
        Panel.FiringCount = 3;
        var controllers = h.Controllers.Count;

        // Clicks on different buttons share one count: these two raise it to 2 and neither acts.
        // Had they acted, the stage number or the controller count would show it within the five
        // steps.
        Click(h, "Stage/Next");
        Click(h, "Stage/Prev");
        h.Step(5);
        Assert.Equal((2, controllers, 2), (PlayingDataManager.I.StageNo, h.Controllers.Count, Panel.ClickCount));

        // The third click reaches the firing count, so Retry acts: stage 2 is loaded again and the
        // count returns to 0.
        Click(h, "Stage/Retry");
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal((2, 0), (PlayingDataManager.I.StageNo, Panel.ClickCount));
        Assert.Equal(2, h.Controller.PreparedStage);
    }

    [Theory]
    [InlineData("Stage/Next", 3)]
    [InlineData("Stage/Prev", 1)]
    [InlineData("Stage/Retry", 2)]
    public void With_the_default_firing_count_every_click_acts(string button, int stage)
    {
        // Starting at stage 2 leaves room both ways, so the three buttons give three different
        // results: 3, 1 and 2.
        using var h = new PlayHarness(stageNo: 2, developmentBuild: true);
        h.UntilWaiting();
        Click(h, button);
        h.UntilNextController();
        h.UntilWaiting();
        Assert.Equal((stage, stage), (PlayingDataManager.I.StageNo, h.Controller.PreparedStage));
    }

    [Theory]
    [InlineData("Switches/PlayerSkin")]
    [InlineData("Switches/SufferSkin")]
    [InlineData("Switches/Location")]
    [InlineData("Switches/Finger")]
    public void Each_switch_changes_for_the_running_game_only_and_replays_the_stage(string button)
    {
        using var h = new PlayHarness(developmentBuild: true);
        h.UntilWaiting();
        var data = PlayingDataManager.I;
        // The four values are listed in the same order here, in the comparison below and in the
        // array of button paths, because the expected change is found by its index.
        var before = (data.CharaSkin, data.SufferSkin, data.Location, data.NeedShowFinger);

        Click(h, button);
        h.UntilNextController();
        h.UntilWaiting();

        var after = (data.CharaSkin, data.SufferSkin, data.Location, data.NeedShowFinger);
        var changed = new[]
        {
            before.CharaSkin != after.CharaSkin, before.SufferSkin != after.SufferSkin,
            before.Location != after.Location, before.NeedShowFinger != after.NeedShowFinger,
        };
        var expected = Array.IndexOf(new[] { "Switches/PlayerSkin", "Switches/SufferSkin", "Switches/Location", "Switches/Finger" }, button);
        // Exactly one value may differ. For Switches/Location the index is 2, so the expected
        // pattern is false, false, true, false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == expected), changed);
        Assert.Equal(1, h.Controller.PreparedStage);
    }

    [Fact]
    public void The_switches_show_while_the_title_is_up_and_hide_during_play()
    {
        using var h = new PlayHarness(developmentBuild: true);
        h.UntilWaiting();
        var switches = Panel.Transform.Find("Switches")!.SceneObject;
        // One more frame lets the panel follow the title's state before it is read; the same is
        // done after the tap and after the return to the title.
        h.Step();
        Assert.True(switches.ActiveSelf);

        h.Tap(PlayHarness.StagePoint);
        h.Step();
        Assert.False(h.TitleShown);
        Assert.False(switches.ActiveSelf);
        Assert.True(Panel.Transform.Find("Stage")!.SceneObject.ActiveSelf);

        // Going back to the title reloads the stage, so the new controller must be there and
        // waiting before the switches are looked at again.
        h.Play.OnClickTitle();
        h.UntilNextController();
        h.UntilWaiting();
        h.Step();
        Assert.True(switches.ActiveSelf);
    }

    [Fact]
    public void A_tap_between_the_panel_s_buttons_does_not_start_play()
    {
        using var h = new PlayHarness(developmentBuild: true);
        h.UntilWaiting();
        var prev = ButtonOf("Stage/Prev").SceneObject.GetComponent<Image>()!.Layout;
        var retry = ButtonOf("Stage/Retry").SceneObject.GetComponent<Image>()!.Layout;
        // The midpoint between the two button centres, on the assumption that it lies on neither
        // button. The tap must neither press a button nor pass through to the stage, where it
        // would start play.
        var gap = (prev.LocalToScreen(prev.LocalRect.Center) + retry.LocalToScreen(retry.LocalRect.Center)) / 2f;
        h.Tap(gap);
        Assert.Equal(0, h.Controller.PlayStarts);
        Assert.True(h.TitleShown);
    }
}
