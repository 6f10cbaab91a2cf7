/*
 * Checks how WaterPool lends out particles, takes them back and cleans up. Each test runs a host
 * with the shipped assets, and steps it after a disposal or late return before checking what was
 * destroyed.
 */
using App.Tarsk;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Game;

public class WaterPoolTests
{
    [Fact]
    public void A_particle_returned_twice_waits_once_and_is_handed_out_once()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), LogToFile = false });
        host.Context.MakeCurrent();
        host.Step();
        var source = new SceneObject("Source");
        var pool = new WaterPool(source.Transform);

        var a = pool.Rent();
        pool.Return(a);
        pool.Return(a);
        // The second return of the same particle is ignored; queued twice, it could be handed to
        // two renters at once.
        Assert.Equal(1, pool.WaitingCount);
        Assert.False(a.SceneObject.ActiveSelf);

        // One particle waits, so the first rent reuses it and the second has to create another,
        // which brings CreatedCount to 2.
        var b = pool.Rent();
        var c = pool.Rent();
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(2, pool.CreatedCount);

        pool.Return(c);
        pool.Return(b);
        // The repeated return neither adds c again nor moves it behind b.
        pool.Return(c);
        Assert.Equal(2, pool.WaitingCount);
        // Oldest waiting first.
        Assert.Same(c, pool.Rent());
        Assert.Same(b, pool.Rent());
        Assert.Equal(0, pool.WaitingCount);
    }

    [Fact]
    public void Disposing_destroys_the_waiting_particles_and_a_second_dispose_does_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), LogToFile = false });
        host.Context.MakeCurrent();
        host.Step();
        var pool = new WaterPool(new SceneObject("Source").Transform);
        var waiting = pool.Rent();
        // This one stays rented during the disposal, which must leave it alone.
        var flying = pool.Rent();
        pool.Return(waiting);

        pool.Dispose();
        pool.Dispose();
        host.Step();

        Assert.True(waiting.IsDestroyed);
        Assert.False(flying.IsDestroyed);
        // A particle coming back after the end is not kept.
        pool.Return(flying);
        host.Step();
        Assert.True(flying.IsDestroyed);
    }
}
