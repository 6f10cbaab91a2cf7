/*
 * Feeds pointer presses, releases and cancels into a headless host and checks the touch and flick
 * events that UserInputController sends. All four event streams are written as text into one list,
 * so a comparison covers order across streams as well as content. A pointer change shows up in the
 * list only after the host has been stepped.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Pemlib;
using R3;
using Xunit;
using static Pemlib.UserInputController;

namespace Game.Tests.Lib;

public class UserInputControllerTests
{
    sealed class Recorded : IDisposable
    {
        public readonly List<string> Events = new();
        readonly List<IDisposable> _subs = new();

        public Recorded(UserInputController input)
        {
            _subs.Add(input.OnTouchBegan.Subscribe(t => Events.Add($"began {t.Position.X},{t.Position.Y}")));
            _subs.Add(input.OnTouchMoved.Subscribe(t => Events.Add($"moved {t.Position.X},{t.Position.Y}")));
            _subs.Add(input.OnTouchEnd.Subscribe(t => Events.Add($"ended {t.Position.X},{t.Position.Y}")));
            _subs.Add(input.OnFlick.Subscribe(f => Events.Add($"flick {f.Status}")));
        }

        public void Dispose() => _subs.ForEach(s => s.Dispose());
    }

    /// <summary>
    /// The caller owns the returned host and disposes it through a separate using variable, since a
    /// deconstructed tuple cannot be declared with using.
    /// </summary>
    static (HeadlessHost host, UserInputController input, Recorded rec) NewInput()
    {
        var host = new HeadlessHost();
        var input = new SceneObject("Input").AddComponent<UserInputController>();
        return (host, input, new Recorded(input));
    }

    [Fact]
    public void A_held_finger_sends_one_moved_event_per_frame_and_the_release_ends_it()
    {
        var (host, _, rec) = NewInput();
        using var _h = host;
        host.PointerDown(new Vector2(100, 200));
        host.Step();
        // The finger stays still, yet each of these three frames sends a moved event. The press
        // and release frames send none, which gives 1 + 3 + 1 = 5 events.
        host.Step(3);
        host.PointerUp(new Vector2(100, 200));
        host.Step();
        Assert.Equal(new[] { "began 100,200", "moved 100,200", "moved 100,200", "moved 100,200", "ended 100,200" }, rec.Events);
    }

    /// <summary>
    /// The offset is release minus press, with Y pointing up. The longer axis picks the direction
    /// and its sign picks the side: (1, -5) is vertical and negative, so Down.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, null)]     // at most one pixel on both axes: a tap
    [InlineData(-1f, 0f, null)]
    [InlineData(-2f, 0f, "Left")]
    [InlineData(3f, 1f, "Right")]
    [InlineData(0f, 5f, "Up")]
    [InlineData(1f, -5f, "Down")]
    [InlineData(4f, 4f, "Up")]     // a tie counts as vertical
    [InlineData(-4f, -4f, "Down")]
    [InlineData(-4f, 4f, "Up")]
    public void Release_offset_decides_the_flick(float dx, float dy, string? flick)
    {
        var (host, _, rec) = NewInput();
        using var _h = host;
        host.PointerDown(new Vector2(300, 300));
        host.Step();
        host.PointerUp(new Vector2(300 + dx, 300 + dy));
        host.Step();
        // The ended event carries the release position and comes before the flick. For an offset
        // of (-2, 0) the list is began 300,300, ended 298,300, flick Left, with no moved event for
        // the jump.
        var expected = new List<string> { "began 300,300", $"ended {300 + dx},{300 + dy}" };
        if (flick is not null) expected.Add("flick " + flick);
        Assert.Equal(expected, rec.Events);
    }

    [Fact]
    public void A_cancelled_touch_sends_no_ended_event_and_the_next_one_begins_cleanly()
    {
        var (host, input, rec) = NewInput();
        using var _h = host;
        host.PointerDown(new Vector2(10, 10));
        host.Step();
        host.Context.Input.CancelPointer();
        host.Step(2);
        Assert.Equal(kTouchStatus.None, input.TouchStatus);
        Assert.DoesNotContain(rec.Events, e => e.StartsWith("ended", StringComparison.Ordinal));
        // Clearing the list lets the next comparison be exact, so a late event left over from the
        // cancelled touch would fail it.
        rec.Events.Clear();
        host.PointerDown(new Vector2(50, 60));
        host.Step();
        Assert.Equal(new[] { "began 50,60" }, rec.Events);
    }

    [Fact]
    public void Nothing_is_sent_without_a_touch()
    {
        var (host, _, rec) = NewInput();
        using var _h = host;
        host.Step(5);
        Assert.Empty(rec.Events);
    }
}
