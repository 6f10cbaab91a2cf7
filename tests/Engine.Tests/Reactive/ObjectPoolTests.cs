/*
 * Checks a pool that lends out components and takes them back. Rent uses a waiting instance or,
 * when there is none, calls CreateInstance; Return deactivates the object and puts it in line.
 * DropPool numbers its drops as it makes them, so Number and Made tell a reused drop from a new
 * one. Destroyed objects are gone only after host.Step, so the tests step before they check for
 * that.
 */
using Engine.Reactive;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Reactive;

public class ObjectPoolTests
{
    sealed class Drop : Component
    {
        public int Number;
    }

    sealed class DropPool : ObjectPool<Drop>
    {
        public int Made;
        protected override Drop CreateInstance()
        {
            var d = new SceneObject("drop").AddComponent<Drop>();
            // Counts from 1, so Number is also the value Made had when the drop was created.
            d.Number = ++Made;
            return d;
        }
    }

    [Fact]
    public void Rent_hands_out_the_longest_waiting_instance_active_and_return_deactivates()
    {
        using var host = new HeadlessHost();
        var pool = new DropPool();
        var a = pool.Rent();
        var b = pool.Rent();
        var c = pool.Rent();
        Assert.Equal(3, pool.Made);
        Assert.True(a.SceneObject.ActiveSelf);
        pool.Return(b);
        pool.Return(a);
        pool.Return(c);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(3, pool.Count);
        // They came back as b, a, c, so they go out as 2, 1, 3. Last in, first out would give 3,
        // 1, 2.
        Assert.Equal(new[] { 2, 1, 3 }, new[] { pool.Rent(), pool.Rent(), pool.Rent() }.Select(d => d.Number));
        Assert.Equal(3, pool.Made);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_second_return_is_ignored_with_a_warning_so_the_instance_is_never_rented_twice()
    {
        using var host = new HeadlessHost();
        var pool = new DropPool();
        var a = pool.Rent();
        pool.Return(a);
        pool.Return(a);
        // A second entry in the line would let two renters hold the same drop.
        Assert.Equal(1, pool.Count);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("returned twice"));
        var first = pool.Rent();
        // The only waiting drop is already out, so this one has to be new.
        var second = pool.Rent();
        Assert.Same(a, first);
        Assert.NotSame(a, second);
        // Rented again, it may come back again.
        pool.Return(first);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void Destroyed_instances_are_refused_on_return_and_skipped_on_rent()
    {
        using var host = new HeadlessHost();
        var pool = new DropPool();
        var a = pool.Rent();
        var b = pool.Rent();
        pool.Return(a);
        SceneObject.Destroy(b.SceneObject);
        // No step has run yet, so the object still exists, but the request alone is enough for a
        // refusal.
        Assert.Throws<InvalidOperationException>(() => pool.Return(b));   // asked to be destroyed already
        SceneObject.Destroy(a.SceneObject);                                   // destroyed while waiting
        host.Step();
        Assert.Throws<InvalidOperationException>(() => pool.Return(b));
        var c = pool.Rent();
        Assert.NotSame(a, c);
        // Rent passes over the dead drop in the line and makes the third one.
        Assert.Equal(3, c.Number);
    }

    [Fact]
    public void Dispose_destroys_the_waiting_objects_is_safe_twice_and_then_rent_throws_and_return_destroys()
    {
        using var host = new HeadlessHost();
        var pool = new DropPool();
        var waiting = pool.Rent();
        var out1 = pool.Rent();
        pool.Return(waiting);
        pool.Dispose();
        pool.Dispose();
        host.Step();
        Assert.True(waiting.SceneObject.IsDestroyed);
        // Dispose reaches only the waiting drops; one still lent out stays alive with its renter.
        Assert.False(out1.SceneObject.IsDestroyed);
        Assert.Equal(0, pool.Count);
        Assert.Throws<ObjectDisposedException>(() => pool.Rent());
        // A disposed pool accepts a late return without throwing, and destroys the drop since
        // nobody can rent it again.
        pool.Return(out1);
        host.Step();
        Assert.True(out1.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_stage_unload_with_waiting_instances_then_dispose_does_not_fail()
    {
        using var host = new HeadlessHost();
        host.Context.Scenes.RegisterCode("Stage", _ => { });
        // Loaded before the first Rent so that the drop is made in this stage and goes down with
        // it.
        var stage = host.LoadScene("Stage");
        var pool = new DropPool();
        var a = pool.Rent();
        pool.Return(a);
        SceneManager.UnloadScene(stage);
        host.Step(2);
        Assert.True(a.SceneObject.IsDestroyed);
        // The pool still holds the drop that the unload destroyed, and must cope with it here.
        pool.Dispose();
        pool.Dispose();
        Assert.Equal(0, pool.Count);
    }

    /// <summary>
    /// What is left is the larger of waiting * ratio and min: 10 * 0.5 = 5, but with a minimum of 8
    /// it is 8.
    /// </summary>
    [Theory]
    [InlineData(10, 0.5f, 0, 5)]
    [InlineData(10, 0.5f, 8, 8)]
    [InlineData(10, 0f, 0, 0)]
    [InlineData(3, 1f, 0, 3)]
    public void Shrink_keeps_a_share_of_the_waiting_instances_but_at_least_the_minimum(int waiting, float ratio, int min, int left)
    {
        using var host = new HeadlessHost();
        var pool = new DropPool();
        pool.Preload(waiting);
        Assert.Equal(waiting, pool.Count);
        pool.Shrink(ratio, min);
        Assert.Equal(left, pool.Count);
        host.Step();
        // Waiting drops are inactive, so they must be included. This counts real objects, which
        // shows that the surplus was destroyed and not just dropped from the line.
        Assert.Equal(left, SceneManager.FindAll<Drop>(includeInactive: true).Count());
    }
}
