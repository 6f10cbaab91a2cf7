/*
 * Checks the clock side of value tweens: easing, time scale, delay, loops, pause, kill and
 * completion. The tests share one pattern: a local variable is the tweened value, reached through
 * a getter and a setter, and the host is stepped by an exact number of frames before the variable
 * and the callback counters are compared. Since a frame is 1/64 s, expected values can be worked
 * out by hand from the frame count. NewHost has to run before a tween is made or TweenLib is read,
 * as the default ease belongs to the current game.
 */
using Engine.Testing;
using Engine.Tweens;
using Xunit;
using TweenLib = Engine.Tweens.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTimingTests
{
    // 1/64 s frames add up exactly in binary, so a quarter of a second is exactly 16 frames.
    const float Frame = 1f / 64f;

    static HeadlessHost NewHost() => new() { FrameDelta = Frame };

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.50f, 0.75f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    public void A_value_tween_is_at_its_eased_value_at_each_quarter(Ease ease, float q1, float q2, float q3)
    {
        using var host = NewHost();
        // Runs from 10 to 30 rather than 0 to 1, so the start and the range both matter. InQuad at
        // the first quarter gives x = 10 + 20 * 0.0625 = 11.25, turned back into 0.0625 below.
        var x = 10f;
        var tween = Tween.To(() => x, v => x = v, 30f, 1f).SetEase(ease);
        var seen = new List<float>();
        for (var quarter = 0; quarter < 3; quarter++)
        {
            host.Step(16);
            seen.Add((x - 10f) / 20f);
        }
        Assert.Equal(q1, seen[0], 4);
        Assert.Equal(q2, seen[1], 4);
        Assert.Equal(q3, seen[2], 4);
        Assert.True(tween.IsPlaying);
        host.Step(16);
        // The end is compared without a tolerance: the last update must land on the end value
        // itself.
        Assert.Equal(30f, x);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_can_be_changed_for_new_tweens()
    {
        using var host = NewHost();
        Assert.Equal(Ease.OutQuad, TweenLib.DefaultEase);
        var a = 0f;
        var before = Tween.To(() => a, v => a = v, 1f, 1f);
        // A tween takes its ease when it is made, so this change leaves the first one at 0.75
        // halfway while the second is at 0.5.
        TweenLib.DefaultEase = Ease.Linear;
        var b = 0f;
        var after = Tween.To(() => b, v => b = v, 1f, 1f);
        host.Step(32);
        Assert.Equal(Ease.OutQuad, before.Ease);
        Assert.Equal(0.75f, a, 4);
        Assert.Equal(Ease.Linear, after.Ease);
        Assert.Equal(0.5f, b, 4);
        // Per game: another host starts with the usual default again.
        using var other = NewHost();
        Assert.Equal(Ease.OutQuad, TweenLib.DefaultEase);
    }

    [Theory]
    [InlineData(2f, false, 32)]   // twice as fast
    [InlineData(0.5f, false, 128)]
    [InlineData(0f, true, 64)]    // real time: a stopped game still animates
    public void Tweens_run_in_scaled_time_unless_told_to_ignore_it(float scale, bool ignoreTimeScale, int framesToEnd)
    {
        using var host = NewHost();
        host.TimeScale = scale;
        var x = 0f;
        var done = 0;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).OnComplete(() => done++);
        // Stops one frame before the end, where x is 31/32, 127/128 or 63/64 for the three cases,
        // all inside the range below.
        host.Step(framesToEnd - 1);
        Assert.Equal(0, done);
        Assert.InRange(x, 0.9f, 0.999f);
        host.Step(1);
        Assert.Equal(1, done);
        Assert.Equal(1f, x);
        // Extra frames show that a finished tween does not complete again.
        host.Step(10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stopped_clock_holds_a_scaled_tween()
    {
        using var host = NewHost();
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        host.Step(16);
        host.TimeScale = 0f;
        host.Step(100);
        Assert.Equal(0.25f, x, 4);
        host.TimeScale = 1f;
        host.Step(16);
        Assert.Equal(0.5f, x, 4);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_delay_waits_before_the_start_value_is_read()
    {
        using var host = NewHost();
        var x = 0f;
        var started = 0;
        // The delay is 32 frames, and x is changed after 16. Because the start is read when the
        // delay ends, halfway is 2 + (10 - 2) / 2 = 6; a start read at creation would give 5.
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        host.Step(16);
        x = 2f;   // changed during the delay: the tween starts from here
        host.Step(16);
        Assert.Equal(1, started);
        Assert.Equal(2f, x, 4);
        host.Step(32);
        Assert.Equal(6f, x, 4);
        host.Step(32);
        Assert.Equal(10f, x);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.25f, 0.25f, 0.25f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.25f, 0.75f, 0.25f, 0f })]
    public void Loops_restart_or_play_back(LoopType type, float[] expected)
    {
        using var host = NewHost();
        var x = 0f;
        var completes = 0;
        // Four loops take 256 frames and the steps add up to 272, so the last reading is after the
        // end. Restart finishes at 1, while yoyo finishes at 0 because its fourth loop runs
        // backwards. Completion fires once for the whole tween, not once per loop.
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(4, type).OnComplete(() => completes++);
        var seen = new List<float>();
        host.Step(16);            // a quarter into loop 1
        seen.Add(x);
        host.Step(64);            // a quarter into loop 2 (backwards for yoyo)
        seen.Add(x);
        host.Step(64);            // a quarter into loop 3
        seen.Add(x);
        host.Step(128);           // past the end of loop 4
        seen.Add(x);
        Assert.Equal(expected, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Yoyo_goes_back_through_the_eased_curve()
    {
        using var host = NewHost();
        var x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        // On the way back the curve is read in reverse: 0.75 squared is 0.5625. Easing the return
        // as a fresh InQuad from 1 to 0 would give 0.9375.
        host.Step(64 + 16);   // a quarter into the way back: progress 0.75
        Assert.Equal(0.5625f, x, 4);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_ends_the_current_loop()
    {
        using var host = NewHost();
        var x = 0f;
        var completes = 0;
        var tween = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        // A loop is 32 frames, so 656 frames are 20 whole loops and half of the next.
        host.Step(64 * 10 + 16);
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, x, 4);
        // With endless loops there is no final end, so Complete jumps to the end of the present
        // loop, fires the callback and ends the tween, all without a step.
        tween.Complete();
        Assert.Equal(1f, x);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0.25f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_completes(bool complete, float expected, int completes)
    {
        using var host = NewHost();
        var x = 0f;
        var done = 0;
        var killed = 0;
        // The kill handler runs once in both cases, whereas the completion handler runs only when
        // the kill is asked to complete.
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++).OnKill(() => killed++);
        host.Step(16);
        tween.Kill(complete);
        // Stepping on after the kill shows that the tween no longer writes to x.
        host.Step(100);
        Assert.Equal(expected, x, 4);
        Assert.Equal(completes, done);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Kill(true);   // a second kill does nothing
        Assert.Equal(completes, done);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_from_there()
    {
        using var host = NewHost();
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        host.Step(16);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // 200 frames are more than three times the tween's length, so any time still counted while
        // paused would have finished it.
        host.Step(200);
        Assert.Equal(0.25f, x, 4);
        tween.Play();
        host.Step(16);
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_the_next_update()
    {
        using var host = NewHost();
        var x = 3f;
        var done = 0;
        Tween.To(() => x, v => x = v, 7f, 0f).OnComplete(() => done++);
        // A zero duration still waits for an update; the value is written and the completion fires
        // in that one step.
        host.Step();
        Assert.Equal(7f, x);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Bad_settings_are_refused_with_clear_errors()
    {
        using var host = NewHost();
        var x = 0f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => x, v => x = v, 1f, -1f));
        // NaN has its own case because it compares false with everything, so a plain test for a
        // negative number would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => x, v => x = v, 1f, float.NaN));
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-0.1f));
        host.Step();
        // The same call is legal before the first update, but once the tween has started a delay
        // can no longer apply, hence a different exception type.
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
    }
}
