/*
 * Checks how a Sequence places tweens, intervals and callbacks on one timeline and plays them as
 * the host steps. Each test builds a sequence inside a HeadlessHost, advances it by a counted
 * number of frames and compares the tweened values and the log of callbacks. Building has to come
 * before the first step, because a sequence that has started takes no more children. Loops, early
 * kills, nesting and frames longer than the sequence are covered as well.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Tweens;
using Xunit;

namespace Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// A power of two is exact in binary, so frame times add up without rounding: 32 frames are
    /// exactly 0.5 s, and many values can be compared without a tolerance.
    /// </summary>
    const float Frame = 1f / 64f;

    [Fact]
    public void Append_join_insert_and_intervals_place_tweens_on_one_timeline()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        float a = 0, b = 0, c = 0, d = 0;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))      // 0..1
            .Join(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))      // 0..0.5
            .AppendInterval(0.5f)                                                    // 1..1.5
            .AppendCallback(() => log.Add($"callback at {Time.Now:0.###}"))           // 1.5
            .Append(Tween.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear))      // 1.5..2.5
            .Insert(0.25f, Tween.To(() => d, v => d = v, 1f, 0.5f).SetEase(Ease.Linear)) // 0.25..0.75
            .OnComplete(() => log.Add($"complete at {Time.Now:0.###}"));
        // 1 + 0.5 + 1 = 2.5. The joined and inserted tweens end inside that span and add nothing.
        Assert.Equal(2.5f, seq.Duration);

        host.Step(32); // 0.5 s
        // At 0.5 s a is half way and b has just finished. The tween of d began at 0.25 and lasts
        // 0.5, so it is half way too.
        Assert.Equal((0.5f, 1f, 0f, 0.5f), (a, b, c, d));
        host.Step(48); // 1.25 s: in the interval
        Assert.Equal((1f, 1f, 0f, 1f), (a, b, c, d));
        Assert.Empty(log);
        host.Step(16); // 1.5 s
        Assert.Equal(new[] { "callback at 1.5" }, log);
        host.Step(32); // 2 s
        Assert.Equal(0.5f, c, 4);
        host.Step(32); // 2.5 s
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "callback at 1.5", "complete at 2.5" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void One_long_frame_runs_passed_callbacks_in_timeline_order_and_tweens_start_from_where_earlier_ones_left()
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 60f };
        var o = new SceneObject("o");
        var log = new List<string>();
        Tween.Sequence()
            .Append(o.Transform.TweenLocalMove(new Vector3(1, 0, 0), 0.1f))
            .AppendCallback(() => log.Add("first"))
            .Append(o.Transform.TweenLocalMove(new Vector3(1, 2, 0), 0.1f))
            .AppendCallback(() => log.Add("second " + o.Transform.LocalPosition))
            .Insert(0.05f, Tween.To(() => 0f, _ => { }, 1f, 0.01f).OnComplete(() => log.Add("inserted")));
        host.FrameDelta = 0.3f;   // one frame passes the whole sequence
        host.Step();
        // The log follows the timeline and not the order of the calls: the inserted tween ends at
        // 0.06, the callbacks sit at 0.1 and 0.2. The second callback must already see the end of
        // the move before it.
        Assert.Equal(new[] { "inserted", "first", "second <1, 2, 0>" }, log);
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void Pop_in_scales_to_one_point_two_then_one_after_a_delay_then_calls_back()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var o = new SceneObject("popup");
        o.Transform.LocalScale = Vector3.Zero;
        var called = 0;
        Tween.Sequence()
            .AppendInterval(0.25f)
            .Append(o.Transform.TweenScale(1.2f, 0.25f))
            .Append(o.Transform.TweenScale(1f, 0.0625f))
            .AppendCallback(() => called++);
        // 16 frames are 0.25 s, just the interval, so the scale has not left zero yet.
        host.Step(16);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        host.Step(16);
        Assert.Equal(1.2f, o.Transform.LocalScale.X, 4);
        Assert.Equal(0, called);
        // 4 frames are 0.0625 s, the length of the last tween. The end at 0.5625 s is reached
        // exactly, and the callback there runs in the same frame.
        host.Step(4);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_looping_sequence_restarts_its_children_and_runs_callbacks_each_loop()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var x = 0f;
        var calls = 0;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        host.Step(16);   // 0.25 of loop 1
        Assert.Equal(0.5f, x, 4);
        // 48 frames in total are 0.75 s, which is 0.25 s into the second loop of 0.5 s. The value
        // is half way again, so the child did start over from 0.
        host.Step(32);   // 0.25 of loop 2
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(1, calls);
        // 1.75 s in total is past the end at 1.5 s. The third callback still runs and the value
        // stops at 1.
        host.Step(64);
        Assert.Equal(3, calls);
        Assert.Equal(1f, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_children_backwards_and_runs_callbacks_on_each_forward_pass()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        float a = 0, b = 0;
        var calls = 0;
        Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3, LoopType.Yoyo);
        host.Step(48);    // 0.75 s: a done, b half way
        Assert.Equal((1f, 0.5f), (a, b));
        // 1.125 s is 0.125 s into the way back, so the timeline stands at 0.875, where b is (0.875
        // - 0.5) / 0.5 = 0.75.
        host.Step(24);    // 1.125 s: on the way back, b is at 0.75 of its way
        Assert.Equal((1f, 0.75f), (a, b));
        // 1.75 s puts the timeline at 0.25: b is back at 0 and a is half way. The callback count
        // stays at 1, as the backward pass does not run it.
        host.Step(40);    // 1.75 s: back through a
        Assert.Equal((0.5f, 0f), (a, b));
        Assert.Equal(1, calls);
        host.Step(96);    // past the end of the third (forward) loop
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Killing_from_a_callback_stops_the_rest_of_the_sequence()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var log = new List<string>();
        Sequence? seq = null;
        // The lambda reads seq only when a step runs it, by which time the variable is assigned.
        // Both callbacks sit at time 0, so the kill must take effect within the same frame, and a
        // plain kill does not run OnComplete.
        seq = Tween.Sequence()
            .AppendCallback(() => { log.Add("a"); seq!.Kill(); })
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("complete"));
        host.Step(3);
        Assert.Equal(new[] { "a" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Join_after_a_callback_starts_with_the_last_tween_not_the_callback()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        float a = 0, b = 0;
        var seq = Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => { })
            .Join(Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear));
        // The joined tween starts at 0.5 together with a, giving 0.5 + 1 = 1.5. Starting at the
        // callback's 1.5 would make it 2.5.
        Assert.Equal(1.5f, seq.Duration);
        host.Step(64);
        Assert.Equal((0.5f, 0.5f), (a, b));
    }

    [Fact]
    public void Kill_with_complete_finishes_every_child_and_runs_the_callbacks()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var o = new SceneObject("o");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(o.Transform.TweenLocalMove(new Vector3(3, 0, 0), 1f))
            .AppendCallback(() => log.Add("step"))
            .Append(o.Transform.TweenScale(2f, 1f))
            .OnComplete(() => log.Add("complete"));
        // After 0.125 s the move has barely begun and the scale has not started, so the completing
        // kill has to carry both to their ends and run the callback between them.
        host.Step(8);
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(3, 0, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
        Assert.Equal(new[] { "step", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Children_are_steered_only_through_their_sequence()
    {
        using var host = new HeadlessHost();
        var x = 0f;
        var child = Tween.To(() => x, v => x = v, 1f, 1f);
        var seq = Tween.Sequence().Append(child);
        // A child belongs to its sequence: it cannot be killed alone, and a second sequence
        // refuses it.
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(child));
        // An endless child has no end time, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-1)));
        // The first step starts the sequence, and from then on Append throws.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.To(() => x, v => x = v, 1f, 1f)));
        // The child refused its own Kill above, but goes inactive along with its sequence.
        seq.Kill();
        Assert.False(child.IsActive);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_runs_on_the_outer_timeline()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        float a = 0, b = 0;
        var log = new List<string>();
        var inner = Tween.Sequence()
            .Append(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("inner at " + Time.Now));
        var outer = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(inner)
            .AppendCallback(() => log.Add("outer at " + Time.Now));
        // Once appended, the inner sequence is closed to changes even before the first step, as
        // the outer one has already counted its 0.5 s.
        Assert.Throws<InvalidOperationException>(() => inner.AppendInterval(1f));
        Assert.Equal(1f, outer.Duration);
        // At 0.75 s the inner sequence has run for 0.25 s of its 0.5 s, so b is half way.
        host.Step(48);
        Assert.Equal((1f, 0.5f), (a, b));
        host.Step(16);
        // Both callbacks fall at 1 s, and the inner one must run first because it belongs to the
        // child placed before the outer callback.
        Assert.Equal(new[] { "inner at 1", "outer at 1" }, log);
        Assert.False(inner.IsActive);
    }
}
