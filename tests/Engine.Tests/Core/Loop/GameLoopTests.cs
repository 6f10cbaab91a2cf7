/*
 * Drives a headless game frame by frame and checks three rules of its loop: physics time past a
 * step limit is dropped with sparse warnings, runaway destroy hooks are cut off, and a lost focus
 * holds scaled time. The tests set up a host, make objects in it, call Step, then read counters
 * kept by the host or by small nested components. Regrower counts in static fields, so its test
 * resets them before the first destroy.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class GameLoopTests
{
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Frames_that_drop_physics_time_warn_now_and_then_in_development_builds(bool development, int warnings)
    {
        using var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = development, LogToFile = false });
        host.Loop.MaxStepsPerFrame = 2;
        host.FrameDelta = 0.1f; // five steps' worth a frame: every frame drops three

        host.Step(110); // 11 s: a warning at once, the next one 10 s later

        var lines = host.Logs.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Cannot keep up!")).ToList();
        Assert.Equal(warnings, lines.Count);
        Assert.Equal(110, host.Loop.DroppedStepFrames);
        Assert.Equal(110 * 2 * 0.02, host.Context.Time.FixedNow, 4); // the steps it could run, it ran
        if (development)
        {
            // The first warning comes in frame 1 and covers that frame alone. The second comes 10
            // s later, in frame 101, and covers frames 2 to 101: 100 frames × 3 dropped steps ×
            // 0.02 s = 6.00 s.
            Assert.Contains("1 frame(s)", lines[0].Message);
            Assert.Contains("100 frame(s)", lines[1].Message);
            Assert.Contains("6.00 s of game time dropped", lines[1].Message);
        }
    }

    sealed class Regrower : Component
    {
        public static int Destroyed;
        public static bool Stop;

        protected internal override void OnDestroy()
        {
            Destroyed++;
            // Until Stop is set, a destroyed object leaves a new one already queued for
            // destruction, so the queue cannot run empty by itself.
            if (!Stop)
                SceneObject.Destroy(new SceneObject("again").AddComponent<Regrower>().SceneObject);
        }
    }

    [Fact]
    public void Destroy_hooks_that_keep_destroying_are_reported_and_the_rest_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        Regrower.Destroyed = 0;
        Regrower.Stop = false;
        SceneObject.Destroy(new SceneObject("first").AddComponent<Regrower>().SceneObject);

        var error = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("destroy hooks kept destroying more for 100 rounds", error.InnerException!.Message);
        // One hook ran per round, and the hundredth left object 101 waiting.
        Assert.Equal(100, Regrower.Destroyed);

        Regrower.Stop = true;
        host.Step(); // the one left over goes now, and nothing more is owed
        Assert.Equal(101, Regrower.Destroyed);
        Assert.Null(SceneObject.Find("again"));
        host.Step();
        Assert.Equal(101, Regrower.Destroyed);
    }
    sealed class PauseProbe : Component
    {
        public readonly List<bool> Pauses = new();
        public int PhysicsSteps;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        protected internal override void OnPhysicsStep() => PhysicsSteps++;
    }

    [Fact]
    public void Losing_the_focus_pauses_scaled_time_physics_and_routines_until_it_comes_back()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<PauseProbe>();
        var waited = false;
        probe.StartRoutine(Wait());
        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            waited = true;
        }
        // 30 frames of 1/60 s use up half of the one-second wait, so the pause catches it midway.
        host.Step(30);
        var (now, steps) = (host.Context.Time.Now, probe.PhysicsSteps);

        host.Context.App.ReportFocus(false);
        host.Step(120);
        Assert.Equal(new[] { true }, probe.Pauses);
        Assert.Equal((now, steps), (host.Context.Time.Now, probe.PhysicsSteps));
        Assert.Equal(0, host.Context.Time.PhysicsStepsThisFrame);
        Assert.False(waited);

        // Reported again while already paused: no second pause.
        host.Context.App.ReportFocus(false);
        host.Context.App.ReportFocus(true);
        host.Step(30);
        Assert.Equal(new[] { true, false }, probe.Pauses);
        Assert.True(waited);
        Assert.Equal(60 * (1f / 60f), (float)host.Context.Time.Now, 3);
        // The 2 s spent paused must not come back as a burst of catch-up steps: a 1/60 s frame is
        // shorter than a 0.02 s step, so it owes one at most.
        Assert.InRange(host.Context.Time.PhysicsStepsThisFrame, 0, 1);
    }
}
