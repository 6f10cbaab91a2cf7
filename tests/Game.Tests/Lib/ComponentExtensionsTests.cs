/*
 * Pins down when CallAfter runs its callback: after a delay in scaled time, on a later frame,
 * once, and only if the owner stays active. The tests step a headless host by exact frame counts
 * and read how often the callback has fired.
 */
using Engine;
using Engine.Testing;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib;

public class ComponentExtensionsTests
{
    sealed class Caller : Component
    {
        public int Fired;
        public bool CallInUpdate;
        bool _called;

        protected override void OnUpdate()
        {
            // Updates come every frame, so the flag limits this to one request.
            if (!CallInUpdate || _called) return;
            _called = true;
            this.CallAfter(0f, () => Fired++);
        }
    }

    [Fact]
    public void A_zero_delay_runs_on_a_later_frame_even_when_asked_inside_an_update()
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("c").AddComponent<Caller>();
        caller.CallAfter(0f, () => caller.Fired++);
        Assert.Equal(0, caller.Fired);
        host.Step();
        Assert.Equal(1, caller.Fired);

        var inUpdate = new SceneObject("u").AddComponent<Caller>();
        inUpdate.CallInUpdate = true;
        // This frame's update makes the request, and the call must wait for the next frame
        // although its delay is zero.
        host.Step();
        Assert.Equal(0, inUpdate.Fired);
        host.Step();
        Assert.Equal(1, inUpdate.Fired);
    }

    [Theory]
    [InlineData(1f, 60, 59)] // 1 s at time scale 1: after the 60th frame
    [InlineData(2f, 30, 29)] // time scale 2: half a second of real time
    public void The_delay_is_scaled_time(float timeScale, int firesAfter, int notYet)
    {
        using var host = new HeadlessHost { TimeScale = timeScale };
        var caller = new SceneObject("c").AddComponent<Caller>();
        // At time scale 2 a frame of 1/60 s counts as 1/30 s, so one second is over after 30
        // frames instead of 60.
        caller.CallAfter(1f, () => caller.Fired++);
        host.Step(notYet);
        Assert.Equal(0, caller.Fired);
        host.Step(firesAfter - notYet);
        Assert.Equal(1, caller.Fired);
        // Another 60 frames show that the call does not repeat.
        host.Step(60);
        Assert.Equal(1, caller.Fired);
    }

    [Fact]
    public void At_time_scale_zero_the_call_never_runs()
    {
        using var host = new HeadlessHost { TimeScale = 0f };
        var caller = new SceneObject("c").AddComponent<Caller>();
        caller.CallAfter(1f, () => caller.Fired++);
        // Ten seconds of frames add no scaled time, so the delay never runs down.
        host.Step(600);
        Assert.Equal(0, caller.Fired);
    }

    [Fact]
    public void Deactivating_the_owner_drops_the_call_for_good()
    {
        using var host = new HeadlessHost();
        var caller = new SceneObject("c").AddComponent<Caller>();
        caller.CallAfter(0.5f, () => caller.Fired++);
        host.Step(10);
        caller.SceneObject.SetActive(false);
        host.Step(10);
        // The 0.5 s would end at frame 30, but the owner was inactive from frame 10 to 20. Sixty
        // more frames bring no call, so it was neither paused nor started again.
        caller.SceneObject.SetActive(true);
        host.Step(60);
        Assert.Equal(0, caller.Fired);
    }
}
