/*
 * Checks that subscriptions and streams tied to a component follow its life. AddTo ends a
 * subscription with its owner, while the component's own streams pause with it and complete when
 * it is destroyed. The headless host drives time, and Destroy takes effect only at the end of a
 * frame, so the tests call host.Step before they look at the result.
 */
using Engine.Reactive;
using Engine.Testing;
using R3;
using Xunit;

namespace Engine.Tests.Reactive;

public class ComponentObservablesTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the streams a component to belong to.
    /// </summary>
    sealed class Owner : Component;

    [Fact]
    public void AddTo_disposes_the_subscription_when_the_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var subject = new Subject<int>();
        var seen = new List<int>();
        subject.Subscribe(seen.Add).AddTo(owner);
        var disposed = false;
        // The same binding, but to the scene object instead of a component on it.
        Disposable.Create(() => disposed = true).AddTo(owner.SceneObject);
        subject.OnNext(1);
        SceneObject.Destroy(owner.SceneObject);
        subject.OnNext(2);          // destroyed at the end of the frame: it still counts until then
        host.Step();
        subject.OnNext(3);
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.True(disposed);
        // Added after the destroy: disposed at once.
        var late = false;
        Disposable.Create(() => late = true).AddTo(owner);
        Assert.True(late);
    }

    /// <summary>
    /// With 0.02 s steps the expected count is frames * frameDelta * timeScale / 0.02. For example
    /// 10 * 0.02 * 2 / 0.02 = 20, and 60 frames of 1/60 s make 1 s, or 50 steps. A time scale of 0
    /// gives none.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.02f, 2f, 10, 20)]    // 50 fps at double speed: two steps a frame
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(1f / 60f, 1f, 60, 50)] // 60 fps: 50 steps a second
    [InlineData(0.02f, 0f, 10, 0)]
    public void The_physics_step_stream_fires_once_per_fixed_step(float frameDelta, float timeScale, int frames, int expected)
    {
        using var host = new HeadlessHost { FrameDelta = frameDelta, TimeScale = timeScale };
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var steps = 0;
        var inStep = true;
        // The &= keeps a single call outside a fixed step from being hidden by later good ones.
        owner.OnPhysicsStepAsObservable().Subscribe(_ => { steps++; inStep &= Time.InFixedStep; });
        var global = 0;
        // This stream belongs to no component, so AddTo is what ends it with the owner.
        EngineObservable.EveryPhysicsStep().Subscribe(_ => global++).AddTo(owner);
        host.Step(frames);
        Assert.Equal(expected, steps);
        Assert.Equal(expected, global);
        Assert.True(inStep);
    }

    [Fact]
    public void Per_step_and_per_frame_streams_pause_while_inactive_or_disabled_and_complete_on_destroy()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var owner = new SceneObject("owner").AddComponent<Owner>();
        int steps = 0, frames = 0, completions = 0;
        // The second callback runs on completion, so completions reaches 2 only if both streams
        // end.
        owner.OnPhysicsStepAsObservable().Subscribe(_ => steps++, _ => completions++);
        owner.OnUpdateAsObservable().Subscribe(_ => frames++, _ => completions++);
        host.Step(3);
        Assert.Equal((3, 3), (steps, frames));
        owner.SceneObject.SetActive(false);
        host.Step(3);
        // The object is made active again before the component is disabled, so the next three
        // frames test Enabled alone.
        owner.SceneObject.SetActive(true);
        owner.Enabled = false;
        host.Step(3);
        Assert.Equal((3, 3), (steps, frames));
        owner.Enabled = true;
        host.Step(2);
        // 3 + 2 = 5: what was missed during the six paused frames is not made up for.
        Assert.Equal((5, 5), (steps, frames));
        SceneObject.Destroy(owner.SceneObject);
        host.Step();
        Assert.Equal(2, completions);
        host.Step(3);
        // Completed streams must also leave the frame lists, or each destroyed component would
        // leave an entry behind.
        Assert.Equal(0, host.Context.PhysicsFrames.RegisteredCount);
        Assert.Equal(0, host.Context.UpdateFrames.RegisteredCount);
    }

    [Fact]
    public void A_throwing_subscriber_is_reported_and_keeps_receiving()
    {
        // With rethrowing off, the host collects the fault in Errors and Step returns normally.
        using var host = new HeadlessHost { FrameDelta = 0.02f, RethrowErrors = false };
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var steps = 0;
        owner.OnPhysicsStepAsObservable().Subscribe(_ =>
        {
            steps++;
            throw new InvalidOperationException("subscriber fault");
        });
        host.Step(3);
        Assert.Equal(3, steps);
        // One entry a step shows that the fault neither ended the subscription nor was reported
        // only once.
        Assert.Equal(3, host.Errors.Count(e => e.Contains("subscriber fault")));
    }

    [Fact]
    public void Streams_of_a_destroyed_component_complete_at_once()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        SceneObject.Destroy(owner.SceneObject);
        host.Step();
        var log = new List<string>();
        owner.OnPhysicsStepAsObservable().Subscribe(_ => log.Add("step"), _ => log.Add("done"));
        owner.OnDestroyAsObservable().Subscribe(_ => log.Add("destroyed"), _ => log.Add("done"));
        host.Step(2);
        // The step stream only completes, while the destroy stream still hands a late subscriber
        // its value before completing.
        Assert.Equal(new[] { "done", "destroyed", "done" }, log);
    }
}
