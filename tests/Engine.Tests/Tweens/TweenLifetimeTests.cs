/*
 * Checks when tweens end other than by running out: a destroyed target, an unloaded scene, a kill
 * by target, or an exception in user code. A test starts tweens under a headless host, triggers
 * the event, steps the host and then looks at which tweens are still active and which callbacks
 * ran. Most tests keep a second, unrelated tween going to show that the ending does not spread.
 * The active tween count and the kill by target are reached through the TweenLib alias.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Tweens;
using Xunit;
using TweenLib = Engine.Tweens.Tweens;

namespace Engine.Tests.Tweens;

public class TweenLifetimeTests
{
    const float Frame = 1f / 64f;

    sealed class Holder : Component
    {
        public float Value;
    }

    [Fact]
    public void A_tween_dies_without_completing_when_its_object_is_destroyed()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var o = new SceneObject("o");
        var log = new List<string>();
        var move = o.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => log.Add("move complete"));
        // After 8 frames the sequence is still in its opening interval and the scale has not
        // begun, yet it must die too, because it contains a tween of the destroyed object.
        var seq = Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(o.Transform.TweenScale(3f, 1f))
            .AppendCallback(() => log.Add("sequence callback"));
        host.Step(8);
        SceneObject.Destroy(o);
        // 200 frames are over 3 s, longer than the 1 s move and the 1.5 s sequence, so a surviving
        // callback would have had time to log.
        host.Step(200);
        Assert.Empty(log);
        Assert.False(move.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, TweenLib.ActiveCount);
    }

    [Fact]
    public void A_value_tween_bound_to_a_component_dies_with_that_component_only()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var o = new SceneObject("o");
        var h = o.AddComponent<Holder>();
        // SetTarget ties the tween's life to the component; the getter and setter alone say
        // nothing about who owns the value. The second tween has no target and so outlives the
        // component.
        var bound = Tween.To(() => h.Value, v => h.Value = v, 1f, 1f).SetTarget(h);
        var other = 0f;
        var free = Tween.To(() => other, v => other = v, 1f, 1f);
        host.Step(4);
        Component.Destroy(h);
        host.Step(4);
        Assert.False(bound.IsActive);
        Assert.True(free.IsActive);
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void Unloading_a_scene_kills_the_tweens_of_its_objects_before_they_run_again()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        SceneObject? inStage = null;
        host.Context.Scenes.RegisterCode("Stage", s => inStage = new SceneObject("thing"));
        host.Context.Scenes.RegisterCode("Hub", s => new SceneObject("hub"));
        host.LoadScene("Hub");
        var stage = host.LoadScene("Stage", LoadSceneMode.Additive);
        var survivor = new SceneObject("survivor");   // in the hub, the active scene
        var completed = 0;
        // inStage is filled in by the Stage setup code while LoadScene runs, so it can be used
        // here without a further step.
        var tween = inStage!.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => completed++);
        var kept = survivor.Transform.TweenMove(Vector3.One, 1f);
        host.Step(4);
        SceneManager.UnloadScene(stage);
        host.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(0, completed);
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void Kill_all_by_target_ends_only_that_targets_tweens()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var a1 = a.Transform.TweenMove(Vector3.One, 1f);
        // The sequence counts as one tween of its object, so the kill below returns 2: the move
        // and the sequence, not the scale inside it as a third.
        var aSeq = Tween.Sequence().Append(a.Transform.TweenScale(2f, 1f));
        var b1 = b.Transform.TweenMove(Vector3.One, 1f);
        var idTween = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget("fade");
        Assert.Equal(2, TweenLib.KillAll(a));               // the object finds its transform's tweens
        Assert.False(a1.IsActive);
        Assert.False(aSeq.IsActive);
        Assert.True(b1.IsActive);
        Assert.Equal(1, TweenLib.KillAll("fade"));
        Assert.False(idTween.IsActive);
        // No frame has been stepped in this test, so completing has to write the end value
        // straight away, even for a tween that has not had its first update.
        Assert.Equal(1, TweenLib.KillAll(b.Transform, complete: true));
        Assert.Equal(Vector3.One, b.Transform.Position);
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_ends_only_that_tween()
    {
        // With rethrowing off, the host collects the exception in Errors and Step returns
        // normally, which lets the test look at the other tween.
        using var host = new HeadlessHost { FrameDelta = Frame, RethrowErrors = false };
        var x = 0f;
        var y = 0f;
        var bad = Tween.To(() => x, v => x = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        host.Step(32);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(0.5f, y, 4);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_throwing_kill_handler_of_a_dead_target_does_not_stop_the_other_tweens_that_frame()
    {
        using var host = new HeadlessHost { FrameDelta = Frame, RethrowErrors = false };
        var o = new SceneObject("o");
        o.Transform.TweenMove(Vector3.One, 1f).OnKill(() => throw new InvalidOperationException("kill handler"));
        var y = 0f;
        Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        SceneObject.Destroy(o);
        host.Step(16);
        // 16 of 64 frames give 0.25. Had the throwing handler cost this tween just one frame, it
        // would be at 15 / 64, about 0.234.
        Assert.Equal(0.25f, y, 4);
        Assert.Contains(host.Errors, e => e.Contains("kill handler"));
    }

    [Fact]
    public void A_throwing_setter_in_a_sequence_ends_that_sequence_and_the_host_rethrows_by_default()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var seq = Tween.Sequence().Append(Tween.To(() => 0f, _ => throw new ArgumentException("bad value"), 1f, 1f));
        // The host throws its own InvalidOperationException rather than the setter's
        // ArgumentException, so the original text is looked for in the message.
        var ex = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("bad value", ex.Message);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Tweens_made_by_a_completion_start_from_the_moment_they_were_made()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var x = 0f;
        ValueTween<float>? second = null;
        Tween.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear)
            .OnComplete(() => second = Tween.To(() => x, v => x = v, 0f, 0.25f).SetEase(Ease.Linear));
        host.Step(16);
        Assert.Equal(1f, x);
        Assert.NotNull(second);
        // The second tween moves 1/16 per frame, so 8 frames bring it from 1 to 0.5. Starting one
        // frame early or late would show as 0.4375 or 0.5625.
        host.Step(8);
        Assert.Equal(0.5f, x, 4);
    }
}
