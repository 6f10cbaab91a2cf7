/*
 * Checks which UI element a simulated pointer hits, and when a press and release count as a button
 * click. Each test starts a HeadlessHost, builds a small tree with UiFixture and steps one frame
 * before it sends input. Pointer calls take effect in the frame stepped after them, so presses,
 * moves and releases are separated by Step, or bundled in Tap. Outcomes are read from
 * EventSystem.Current or from what the click listeners recorded.
 */
using System.Numerics;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Screen point where a box with a zero centre lies. Adding a canvas offset aims at a box
    /// placed at that offset, so Centre + (0, 300) is the middle of a box centred on (0, 300).
    /// </summary>
    static readonly Vector2 Centre = new(375, 667);

    [Fact]
    public void Pointer_over_ui_follows_raycast_targets_only()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Box(canvas, "Panel", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<Image>();
        var label = UiFixture.Box(canvas, "Label", new Vector2(0, 300), new Vector2(200, 100)).SceneObject.AddComponent<Text>();
        label.RaycastTarget = false;
        var probe = new SceneObject("Probe").AddComponent<OverUiProbe>();
        host.Step();

        host.PointerDown(Centre);
        host.Step();
        // The probe read this inside OnUpdate during the step above, so the event system must have
        // placed the pointer before components update.
        Assert.True(probe.SeenOverUi);
        Assert.True(EventSystem.Current.IsPointerOverUI());

        host.PointerMove(Centre + new Vector2(0, 300)); // over the label, which ignores the pointer
        host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI());

        // The panel reaches 100 units from the centre and the label spans 250 to 350 above it, so
        // this point lies clear of both.
        host.PointerUp(Centre + new Vector2(300, -500));
        host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI());

        // The pointer returns to where it was over the panel; only the inactive state can now make
        // the answer false.
        panel.SceneObject.SetActive(false);
        host.PointerMove(Centre);
        host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI());
    }

    // reads the test in OnUpdate, as game code does when a touch begins
    sealed class OverUiProbe : Component
    {
        public bool SeenOverUi;

        protected internal override void OnUpdate()
        {
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
                SeenOverUi = EventSystem.Current.IsPointerOverUI();
        }
    }

    /// <summary>
    /// Offsets are from Centre. The back button spans x from -200 to 100 and the front one from -50
    /// to 150, so x = -140 touches the back alone while x = 0 lies on both. An empty expectation
    /// means that nobody is clicked.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, string> Clicks => new()
    {
        { "press and release on the front button", new(0, 0), new(0, 0), "front" },
        { "release after sliding within the button", new(0, 0), new(60, 20), "front" },
        { "release outside", new(0, 0), new(0, 400), "" },
        { "press outside, release on it", new(0, 400), new(0, 0), "" },
        { "only the back button is under the point", new(-140, 0), new(-140, 0), "back" },
        { "press on the back, release on the front", new(-140, 0), new(0, 0), "" },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Clicks_go_to_the_topmost_button_pressed_and_released_on(string what, Vector2 down, Vector2 up, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var clicked = new List<string>();
        var back = UiFixture.Button(canvas, "Back", new Vector2(-50, 0), new Vector2(300, 100));
        // Created after the back button under the same canvas, which puts it on top where the two
        // overlap.
        var front = UiFixture.Button(canvas, "Front", new Vector2(50, 0), new Vector2(200, 100));
        back.OnClick.AddListener(() => clicked.Add("back"));
        front.OnClick.AddListener(() => clicked.Add("front"));
        host.Step();

        host.PointerDown(Centre + down);
        host.Step();
        host.PointerMove(Centre + up);
        host.Step();
        host.PointerUp(Centre + up);
        host.Step();

        // Joining the list makes a repeated click fail too, since "front,front" differs from
        // "front"; no clicks at all join to an empty string.
        Assert.True(string.Join(",", clicked) == expected, $"{what}: clicked [{string.Join(",", clicked)}]");
    }

    [Fact]
    public void A_higher_sorting_canvas_takes_the_click_and_disabled_buttons_do_not_click()
    {
        using var host = new HeadlessHost();
        // The canvas with the higher order is created first, so creation order alone would not put
        // it on top.
        var top = UiFixture.Canvas(sortingOrder: 10);
        var bottom = UiFixture.Canvas(sortingOrder: 0);
        var clicked = new List<string>();
        var over = UiFixture.Button(top, "Over", Vector2.Zero, new Vector2(100, 100));
        var under = UiFixture.Button(bottom, "Under", Vector2.Zero, new Vector2(400, 400));
        over.OnClick.AddListener(() => clicked.Add("over"));
        under.OnClick.AddListener(() => clicked.Add("under"));
        host.Step();

        host.Tap(Centre);
        Assert.Equal(new[] { "over" }, clicked);

        over.Interactable = false;
        host.Tap(Centre);
        // a non-interactable button still covers what is under it
        Assert.Equal(new[] { "over" }, clicked);

        // An inactive button, unlike a non-interactable one, no longer covers the point, so the
        // same tap now reaches the larger button below.
        over.SceneObject.SetActive(false);
        host.Tap(Centre);
        Assert.Equal(new[] { "over", "under" }, clicked);
    }

    [Fact]
    public void A_click_on_a_child_reaches_the_button_above_it()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas, "Play", Vector2.Zero, new Vector2(300, 120));
        // The label lies over the tapped point but has no listener of its own, so the count rises
        // only if the press is passed up to its parent button, and then just once.
        var label = UiFixture.Box(button, "Label", Vector2.Zero, new Vector2(200, 60)).SceneObject.AddComponent<Text>();
        label.Value = "PLAY";
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();

        host.Tap(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_click_listener_is_reported_like_any_hook_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Button(canvas, "B", Vector2.Zero, new Vector2(200, 100));
        var ran = new List<string>();
        // Registered first, so the second listener can run only if the event carries on after an
        // exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => ran.Add("second"));
        host.Step();

        // The press gets a frame of its own, which pins the exception to the frame that handles
        // the release.
        host.PointerDown(Centre);
        host.Step();
        host.PointerUp(Centre);
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("broken listener", e.Message);
        Assert.Equal(new[] { "second" }, ran);
    }
}
