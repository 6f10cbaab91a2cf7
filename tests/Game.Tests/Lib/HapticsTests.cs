/*
 * Exercises the haptic calls and the interval ticker on a headless host and judges them by the
 * requests a desktop device records. The tests begin with NewHost, which puts a fresh device into
 * the static HapticManager.Device, so the recorded requests belong to the running test.
 * VibeHelper.I.Setup(true) then switches feedback on, and host.Step moves the ticker's clock by a
 * fixed 0.02 seconds a frame, which makes tick frames and elapsed times predictable.
 */
using App.Core;
using Engine;
using Engine.Testing;
using HapticPlugin;
using Pemlib;
using Services.Haptics;
using Xunit;

namespace Game.Tests.Lib;

public class HapticsTests
{
    /// <summary>
    /// The caller owns the host and must dispose it; a tuple can't be disposed, hence the separate
    /// `using var _ = host` in the tests.
    /// </summary>
    static (HeadlessHost host, DesktopHapticDevice device) NewHost()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        var device = new DesktopHapticDevice();
        HapticManager.Device = device;
        return (host, device);
    }

    [Fact]
    public void Before_setup_every_feedback_is_silent_and_toggle_does_nothing()
    {
        var (host, device) = NewHost();
        using var _ = host;
        VibeHelper.Toggle();
        Assert.False(VibeHelper.GetEnable());
        VibeHelper.Heavy();
        VibeHelper.Success();
        VibeHelper.Selection();
        // The interval is shorter than one frame, so a running ticker would have sent requests
        // within the five steps below.
        var ticker = HapTicWithInterval.Create(HapTicWithDuration.kType.Light, 0.01f, new SceneObject("Stage").Transform, autoPlay: true);
        host.Step(5);
        Assert.Empty(device.Requests);
        // An elapsed time of zero shows that the clock itself stands still before set-up, not just
        // that its output is muted.
        Assert.Equal(0f, ticker.ElapsedTime);
    }

    [Fact]
    public void Each_call_forwards_its_kind_while_on_and_nothing_while_off()
    {
        var (host, device) = NewHost();
        using var _ = host;
        VibeHelper.I.Setup(true);
        VibeHelper.Heavy();
        VibeHelper.Midium();
        VibeHelper.Light();
        VibeHelper.Success();
        VibeHelper.Error();
        VibeHelper.Warning();
        VibeHelper.Selection();
        // Switches from on to off, so the Heavy below must not add an eighth entry to the seven
        // expected.
        VibeHelper.Toggle();
        VibeHelper.Heavy();
        Assert.Equal(
            new[] { "impact Heavy", "impact Medium", "impact Light", "notification Success", "notification Error", "notification Warning", "selection" },
            device.Requests.Select(r => r.ToString()));
    }

    [Fact]
    public void With_frames_of_two_hundredths_an_interval_of_five_hundredths_ticks_every_third_frame()
    {
        var (host, device) = NewHost();
        using var _ = host;
        VibeHelper.I.Setup(true);
        var ticker = HapTicWithInterval.Create(HapTicWithDuration.kType.Medium, 0.05f, new SceneObject("Stage").Transform, autoPlay: false);
        ticker.Restart();
        var tickFrames = new List<int>();
        for (var frame = 1; frame <= 9; frame++)
        {
            // Comparing the count around a single step ties a tick to the frame that made it.
            var before = device.Requests.Count;
            host.Step();
            if (device.Requests.Count > before) tickFrames.Add(frame);
        }
        // 0.02, 0.04, 0.06 passes 0.05 on frame 3. The even spacing shows that the surplus 0.01 is
        // dropped at a tick; carried over, it would bring the next one at about frame 5.
        Assert.Equal(new[] { 3, 6, 9 }, tickFrames);
        Assert.All(device.Requests, r => Assert.Equal("impact Medium", r.ToString()));
    }

    [Fact]
    public void Off_stops_the_clock_pause_keeps_it_and_restart_clears_it()
    {
        var (host, device) = NewHost();
        using var _ = host;
        VibeHelper.I.Setup(true);
        var ticker = HapTicWithInterval.Create(HapTicWithDuration.kType.Selection, 0.05f, new SceneObject("Stage").Transform, autoPlay: true);
        // Two frames give 0.04, one frame short of a tick, so wrongly counted time would show at
        // once.
        host.Step(2);
        Assert.Equal(0.04f, ticker.ElapsedTime, 4);
        VibeHelper.SetEnable(false);
        host.Step(10);
        Assert.Empty(device.Requests);
        Assert.Equal(0.04f, ticker.ElapsedTime, 4);
        VibeHelper.SetEnable(true);
        ticker.Pause();
        host.Step(3);
        Assert.Equal(0.04f, ticker.ElapsedTime, 4);
        ticker.Resume();
        // One counted frame takes 0.04 to 0.06 and ticks once, so neither the ten frames off nor
        // the three paused ones were added.
        host.Step();
        Assert.Equal(new[] { "selection" }, device.Requests.Select(r => r.ToString()));
        // Puts time back on the clock after the tick, so that Restart has something to clear.
        host.Step();
        ticker.Restart();
        Assert.Equal(0f, ticker.ElapsedTime);
    }

    [Fact]
    public void The_ticker_dies_with_its_parent()
    {
        var (host, _) = NewHost();
        using var h = host;
        var stage = new SceneObject("Stage");
        var ticker = HapTicWithInterval.Create(HapTicWithDuration.kType.Heavy, 0.05f, stage.Transform, autoPlay: true);
        Assert.Equal("HapTicWithInterval", ticker.SceneObject.Name);
        Assert.Same(stage.Transform, ticker.Transform.Parent);
        SceneObject.Destroy(stage);
        // The check waits one frame, so it holds whether the child goes at once or at the end of
        // the frame.
        host.Step();
        Assert.True(ticker.IsDestroyed);
    }

    [Fact]
    public void A_long_session_keeps_only_the_latest_requests()
    {
        var (host, device) = NewHost();
        using var _ = host;
        VibeHelper.I.Setup(true);
        HapTicWithInterval.Create(HapTicWithDuration.kType.Light, 0.02f, new SceneObject("Stage").Transform, autoPlay: true);
        // The interval equals the frame time. Even a tick on every second frame would make 1.5
        // times Kept requests, enough to overfill the list.
        host.Step(DesktopHapticDevice.Kept * 3);
        Assert.Equal(DesktopHapticDevice.Kept, device.Requests.Count);
        VibeHelper.Success();
        Assert.Equal(DesktopHapticDevice.Kept, device.Requests.Count);
        Assert.Equal("notification Success", device.Requests[^1].ToString());
        // New requests go to the end and the oldest leave from the front, so the ticker's impacts
        // still fill the start.
        Assert.Equal("impact Light", device.Requests[0].ToString());
    }
}
