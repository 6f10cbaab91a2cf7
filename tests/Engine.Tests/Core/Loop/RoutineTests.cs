/*
 * Checks when routines start, wait, resume and die, by having them write to a log or list that the
 * test reads after stepping a headless host. Steps is the shared routine body: it yields the waits
 * it is given and logs the frame in which it came back from each. A component must own the
 * routine, and its object must be active, or the routine does not run. Frames are 1/60 s long, so
 * waits in seconds are checked as frame counts.
 */
using System.Collections;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives the routines an owner.
    /// </summary>
    sealed class Host : Component;

    /// <summary>
    /// A null wait means one frame. To pass a single null, callers must write new object?[] { null
    /// }: a bare null would become the params array itself, and waits.Length would throw.
    /// </summary>
    static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after {i} at frame {Time.FrameCount}");
        }
        log.Add("end");
    }

    [Fact]
    public void Runs_to_the_first_yield_inside_start_and_resumes_on_later_frames()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        var handle = c.StartRoutine(Steps(log, null, null));
        // StartRoutine runs the body up to its first yield before it returns, so "begin" is there
        // without a frame.
        Assert.Equal(new[] { "begin" }, log);
        Assert.True(handle.IsRunning);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "begin", "after 0 at frame 1", "after 1 at frame 2", "end" }, log);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(1f, 60)]   // 1 s of scaled time at 60 fps
    [InlineData(2f, 30)]   // twice as fast
    [InlineData(0.5f, 120)]
    public void Wait_for_seconds_follows_the_time_scale(float scale, int frames)
    {
        using var host = new HeadlessHost();
        host.TimeScale = scale;
        var c = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        c.StartRoutine(Steps(log, new WaitForSeconds(1f)));
        var took = host.RunUntil(() => log.Contains("end"), 500);
        // A frame adds scale/60 s to the clock: at scale 2 the 1 s wait takes 30 frames, at 0.5 it
        // takes 120. The test allows one frame either way.
        Assert.InRange(took, frames - 1, frames + 1);
    }

    [Fact]
    public void Realtime_waits_ignore_a_stopped_clock_and_scaled_waits_do_not_end()
    {
        using var host = new HeadlessHost();
        host.TimeScale = 0f;
        var c = new SceneObject("o").AddComponent<Host>();
        var real = new List<string>();
        var scaled = new List<string>();
        c.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        c.StartRoutine(Steps(scaled, new WaitForSeconds(0.1f)));
        // 40 frames are about 0.67 s of real time, enough for the 0.5 s wait, while the scaled
        // clock has not moved at all.
        host.Step(40);
        Assert.Contains("end", real);
        Assert.DoesNotContain("end", scaled);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        var other = c.StartRoutine(Steps(log, null, null, null));
        IEnumerator Outer()
        {
            yield return Steps(log, new object?[] { null });   // nested: runs inside this routine
            log.Add("nested done");
            yield return other;              // waits for the other one to end
            log.Add("other done");
            yield return new WaitUntil(() => Time.FrameCount >= 10);
            log.Add("until done");
        }
        c.StartRoutine(Outer());
        host.RunUntil(() => log.Contains("until done"), 20, () => string.Join(" | ", log));
        var nested = log.IndexOf("nested done");
        // Both routines write "end" to the same log. The nested one waits one frame and the other
        // three, so the last "end" belongs to the other.
        var otherEnd = log.LastIndexOf("end");
        Assert.True(log.IndexOf("other done") > otherEnd && otherEnd > 0 && nested > 0);
        Assert.Equal(10, Time.FrameCount);
    }

    [Fact]
    public void A_routine_dies_with_its_object_deactivated_or_destroyed()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var c = o.AddComponent<Host>();
        var log = new List<string>();
        var h = c.StartRoutine(Steps(log, null, null));
        // Deactivating ends the routine at once rather than pausing it, so activating the object
        // again does not resume it and the log stays at "begin".
        o.SetActive(false);
        Assert.False(h.IsRunning);
        o.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "begin" }, log);

        var h2 = c.StartRoutine(Steps(log, null, null));
        SceneObject.Destroy(o);
        // Destroy waits for the end of the frame, so the handle is read after stepping.
        host.Step(3);
        Assert.False(h2.IsRunning);

        o = new SceneObject("inactive");
        o.SetActive(false);
        var dead = o.AddComponent<Host>().StartRoutine(Steps(log, new object?[] { null }));
        Assert.False(dead.IsRunning);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("o").AddComponent<Host>();
        var drawnAt = new List<int>();
        IEnumerator R()
        {
            yield return new WaitForEndOfFrame();
            // The count is already 1 during the first step, which shows that the routine resumed
            // after the drawing and not before it.
            drawnAt.Add(host.Backend.FramesDrawn);
        }
        c.StartRoutine(R());
        host.Step();
        Assert.Equal(new[] { 1 }, drawnAt);
    }
}
