using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core.Loop;

/// <summary>Async game code resumes in the frames of its own game, on its thread, wherever it began.</summary>
public class AwaitableTests
{
    sealed class Waiter : Component
    {
        public readonly List<(int Frame, bool OnGameThread)> Resumed = new();
        public int StartedThread;

        public async Task WaitTwice(double seconds)
        {
            StartedThread = Environment.CurrentManagedThreadId;
            await Awaitable.WaitForSecondsRealtime(seconds);
            Resumed.Add((Time.FrameCount, EngineContext.CurrentOrNull is not null));
            await Task.WhenAny(Awaitable.WaitForSecondsRealtime(seconds).AsTask(), new TaskCompletionSource().Task);
            Resumed.Add((Time.FrameCount, EngineContext.CurrentOrNull is not null));
        }

        protected internal override void OnUpdate()
        {
            if (Time.FrameCount == 2) _ = WaitTwice(0.1);
        }
    }

    [Fact]
    public void A_wait_started_in_a_frame_resumes_after_its_real_time_on_the_game_thread()
    {
        using var host = new HeadlessHost();
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        var thread = Environment.CurrentManagedThreadId;
        host.RunUntil(() => waiter.Resumed.Count == 2, 30, () => waiter.Resumed.Count, "two resumes");
        // 0.1 s is six frames of 1/60 s: the first resume in frame 8 or 9, the second six frames later
        Assert.InRange(waiter.Resumed[0].Frame, 8, 9);
        Assert.InRange(waiter.Resumed[1].Frame - waiter.Resumed[0].Frame, 6, 7);
        Assert.All(waiter.Resumed, r => Assert.True(r.OnGameThread));
        Assert.Equal(thread, waiter.StartedThread);
    }

    [Fact]
    public void A_wait_begun_outside_any_frame_comes_back_inside_one()
    {
        using var host = new HeadlessHost();
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        var done = waiter.WaitTwice(0); // from the test's own code, with the test runner's context current
        Assert.False(done.IsCompleted);
        host.RunUntil(() => done.IsCompleted, 10, () => waiter.Resumed.Count, "resumed");
        Assert.All(waiter.Resumed, r => Assert.True(r.OnGameThread));
        Assert.Null(done.Exception);
    }
}
