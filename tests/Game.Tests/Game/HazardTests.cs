/*
 * Builds small scenes by hand to test lava hardening on contact with water, the flicker of the
 * lava's colour, the drain and the nozzle that aims at the pointer. Particle, Lava and Nozzle
 * assemble the objects, and the host then steps at 0.02 seconds, so step counts stand for time.
 * The collision tests call OnCollideLava directly and need no real contact, whereas the drain test
 * lets bodies fall under physics. Components set themselves up during a step, so the tests step
 * once after adding them and before relying on their state.
 */
using System.Numerics;
using Engine;
using Engine.ParticleWater;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Game;

/// <summary>Lava meeting water, the lava's flicker, the drain, and the spawner that follows the pointer.</summary>
public class HazardTests
{
    static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        host.Step();
        return host;
    }

    /// <summary>
    /// The tag decides how the lava code treats the particle. The glow child is assigned so that
    /// HasGlow starts out true and its loss can be seen.
    /// </summary>
    static MetaballParticle2D Particle(string tag, Vector2 at)
    {
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<CircleCollider2D>().Radius = 0.1f;
        o.AddComponent<Rigidbody2D>();
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var p = o.AddComponent<MetaballParticle2D>();
        p.Glow = new SceneObject("Glow", o.Transform);
        return p;
    }

    /// <summary>
    /// Fills only the first steam slot and leaves the others null; the component fills them during
    /// the next step, so step the host before colliding anything. Play on awake is off, so a
    /// playing steam must have been started by a collision.
    /// </summary>
    static LavaEvents Lava(int steams, bool fever = false)
    {
        var o = new SceneObject("lava");
        var lava = o.AddComponent<LavaEvents>();
        var steam = new SceneObject("Steam", o.Transform).AddComponent<ParticleSystem>();
        steam.PlayOnAwake = false;
        steam.Duration = 2f;
        lava.steamP = new ParticleSystem?[steams];
        lava.steamP[0] = steam;
        lava.feverMode = fever;
        return lava;
    }

    [Fact]
    public void Water_touching_lava_turns_that_lava_to_stone_and_lets_off_steam_where_the_water_was()
    {
        using var host = Host();
        var lava = Lava(4);
        host.Step();
        Assert.All(lava.steamP, s => Assert.NotNull(s));
        // The slots must hold separate systems, or several steams could not play in different
        // places at once.
        Assert.Equal(4, lava.steamP.Distinct().Count());

        var water = Particle(LavaEvents.WaterTag, new Vector2(1, 2));
        // Placed 0.2 below the water, so the steam's position tells which of the two particles it
        // was taken from.
        var rock = Particle(LavaEvents.LavaTag, new Vector2(1, 1.8f));
        lava.OnCollideLava(water.SceneObject, rock.SceneObject);
        Assert.True(rock.IsFrozen && rock.IsHighDensity && !rock.HasGlow);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.6f), rock.SpriteColor);
        Assert.Equal(0f, rock.Lifetime); // no fever: stone stays
        Assert.False(water.IsFrozen);
        var steam = lava.steamP.Single(s => s!.IsPlaying)!;
        Assert.Equal(new Vector3(1, 2, 0), steam.Transform.Position);
    }

    /// <summary>
    /// OnCollideLava expects the water first and the lava second. The first case is the right pair
    /// in the wrong order and must do nothing.
    /// </summary>
    [Theory]
    [InlineData(LavaEvents.LavaTag, LavaEvents.WaterTag)] // the order matters
    [InlineData(LavaEvents.WaterTag, LavaEvents.WaterTag)]
    [InlineData(LavaEvents.LavaTag, LavaEvents.LavaTag)]
    [InlineData("Untagged", LavaEvents.LavaTag)]
    public void Other_pairs_change_nothing(string first, string second)
    {
        using var host = Host();
        var lava = Lava(2);
        host.Step();
        var a = Particle(first, Vector2.Zero);
        var b = Particle(second, Vector2.One);
        lava.OnCollideLava(a.SceneObject, b.SceneObject);
        Assert.False(a.IsFrozen || b.IsFrozen);
        Assert.True(b.HasGlow);
        Assert.All(lava.steamP, s => Assert.False(s!.IsPlaying));
    }

    [Fact]
    public void With_every_steam_busy_the_lava_still_hardens_and_fever_crumbles_it()
    {
        using var host = Host();
        var lava = Lava(4, fever: true);
        host.Step();
        var rocks = new List<MetaballParticle2D>();
        // Five collisions share four steams. The fifth, with its water at (4, 3), finds none free:
        // its rock must still freeze, and no playing steam may be moved there.
        for (var i = 0; i < 5; i++)
        {
            var water = Particle(LavaEvents.WaterTag, new Vector2(i, 3));
            var rock = Particle(LavaEvents.LavaTag, new Vector2(i, 0));
            lava.OnCollideLava(water.SceneObject, rock.SceneObject);
            rocks.Add(rock);
        }
        Assert.All(rocks, r => Assert.True(r.IsFrozen));
        Assert.All(lava.steamP, s => Assert.True(s!.IsPlaying));
        Assert.DoesNotContain(lava.steamP, s => s!.Transform.Position == new Vector3(4, 3, 0));
        Assert.Equal(LavaEvents.FeverLifetime, rocks[0].Lifetime);
        // 11 steps are 0.22 seconds, within which the fever lifetime must run out and the rocks be
        // deactivated.
        host.Step(11);
        Assert.All(rocks, r => Assert.False(r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_lava_s_fill_colour_changes_every_tenth_of_a_second_among_its_colours()
    {
        // The fixed seed makes the random picks repeatable, so the demand below that each colour
        // turns up cannot fail by chance.
        using var host = new HeadlessHost(new EngineOptions { RandomSeed = 7 }) { FrameDelta = 0.02f };
        host.Step();
        var spawner = new SceneObject("lava").AddComponent<WaterSpawner2D>();
        var picker = spawner.SceneObject.AddComponent<LavaColorPicker>();
        Color[] colours = [Color.Red, Color.Yellow, Color.FromHex("#FF8000")];
        picker.Colors = colours;
        picker.Spawner = spawner;
        // Four steps are 0.08 seconds, short of the first change, so the colour is still white.
        // Three more bring it to 0.14, past that change, and sampling starts only then.
        host.Step(4);
        Assert.Equal(Color.White, spawner.FillColor);
        host.Step(3);
        var seen = new List<Color>();
        // 100 steps are 2 seconds, time for about twenty changes among three colours.
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            if (seen.Count == 0 || seen[^1] != spawner.FillColor || i % 5 == 0) seen.Add(spawner.FillColor);
        }
        Assert.All(seen, c => Assert.Contains(c, colours));
        Assert.Equal(colours.Length, seen.Distinct().Count());
    }

    [Fact]
    public void The_drain_puts_away_particles_that_touch_it_and_ignores_other_bodies()
    {
        using var host = Host();
        var drain = new SceneObject("drain");
        drain.Transform.Position = new Vector3(0, -1, 0);
        // The box is centred at -1 and 0.5 high, so its top is at -0.75. A ball of radius 0.1
        // comes to rest with its centre near -0.65, inside the range checked at the end.
        drain.AddComponent<BoxCollider2D>().Size = new Vector2(4, 0.5f);
        drain.AddComponent<DeleteParticles>();
        var drop = Particle(LavaEvents.LavaTag, new Vector2(-0.5f, 0));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0.5f, 0, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        ball.AddComponent<Rigidbody2D>();
        host.Step(60);
        Assert.False(drop.SceneObject.ActiveSelf);
        Assert.True(ball.ActiveSelf);
        Assert.InRange(ball.Transform.Position.Y, -0.8f, -0.6f); // resting on the drain
    }

    /// <summary>
    /// Sets up a camera, a spawner and the aiming component, then steps once so that they start.
    /// The drop template is inactive, so it does not fall or collide itself.
    /// </summary>
    static (TransformToMouseDirection Aim, WaterSpawner2D Spawner, Camera Camera) Nozzle(HeadlessHost host)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var o = new SceneObject("nozzle");
        var template = new SceneObject("drop");
        template.SetActive(false);
        template.AddComponent<CircleCollider2D>();
        template.AddComponent<Rigidbody2D>();
        var spawner = o.AddComponent<WaterSpawner2D>();
        spawner.Particle = template;
        spawner.DefaultCount = 1000;
        // Switched on deliberately, so that a test can see the aiming component's start switch it
        // off.
        spawner.IsSpawning = true;
        var aim = o.AddComponent<TransformToMouseDirection>();
        host.Step();
        return (aim, spawner, cam);
    }

    /// <summary>
    /// The input takes screen coordinates while the tests think in world units, so a world point is
    /// projected through the camera first.
    /// </summary>
    static Vector2 Screen(Camera camera, float x, float y)
    {
        var s = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The speed is three times the distance, held between 7 and 25. A distance of 2.3 gives 6.9
    /// and is raised to 7, 8.3 gives 24.9 unchanged, and 8.4 gives 25.2 and is cut to 25.
    /// </summary>
    [Theory]
    [InlineData(1f, 7f)]
    [InlineData(2.3f, 7f)]
    [InlineData(3f, 9f)]
    [InlineData(8.3f, 24.9f)]
    [InlineData(8.4f, 25f)]
    public void The_spray_aims_at_the_pointer_faster_the_farther_it_is(float distance, float speed)
    {
        using var host = Host();
        var (aim, spawner, camera) = Nozzle(host);
        Assert.False(spawner.IsSpawning); // the start puts it at rest
        host.Context.Input.SetPointer(Screen(camera, 0, distance), false);
        host.Step();
        Assert.Equal(speed, spawner.Speed, 1);
        // The dir field runs from the pointer to the nozzle, opposite to the transform's up: a
        // pointer straight above gives a negative Y. The tolerance allows for the trip through
        // screen coordinates.
        Assert.Equal(new Vector3(0, -distance, 0), aim.dir, new Core.Movers.VectorNear(1e-2f));
        Assert.True(Vector3.Dot(aim.Transform.Up, Vector3.UnitY) > 0.999f, "its up points at the pointer");
    }

    [Fact]
    public void It_sprays_while_the_pointer_is_down_and_stops_when_it_lifts()
    {
        using var host = Host();
        var (aim, spawner, camera) = Nozzle(host);
        host.Context.Input.SetPointer(Screen(camera, -2, 0), true);
        host.Step(5);
        Assert.True(spawner.IsSpawning);
        Assert.True(spawner.Particles.Count >= 3);
        Assert.True(spawner.Particles[0].GetComponent<Rigidbody2D>()!.Velocity.X < 0, "the spray goes towards the pointer");
        host.Context.Input.SetPointer(Screen(camera, -2, 0), false);
        // The release is noticed only when the next step reads the pointer.
        host.Step();
        Assert.False(spawner.IsSpawning);
        Assert.True(spawner.BreakLoop);
        // Counting again ten steps later shows that no more drops are made, beyond the flag having
        // changed.
        var made = spawner.Particles.Count;
        host.Step(10);
        Assert.Equal(made, spawner.Particles.Count);
    }
}
