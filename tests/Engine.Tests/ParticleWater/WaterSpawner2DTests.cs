/*
 * Exercises the water spawner through a headless host: spraying, reuse of particles, collision
 * reports and materials. Each test builds an inactive template particle, hands it to a spawner
 * component and then steps frames of 0.02 seconds. Particles that have been deactivated are handed
 * out again, so several tests compare references to show that the same instance returns with its
 * state reset. Frame counts in the tests follow from the frame length set in Host.
 */
using System.Numerics;
using Engine.ParticleWater;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.ParticleWater;

public class WaterSpawner2DTests
{
    /// <summary>Notes the particle pairs a spawner reports.</summary>
    sealed class Receiver : Component
    {
        public readonly List<(string Own, string Other)> Pairs = [];
        /// <summary>
        /// The spawner is given this method by name, and the order of the parameters is what the
        /// test checks: the spawner's own particle, then the other one.
        /// </summary>
        public void OnTouch(SceneObject own, SceneObject other) => Pairs.Add((own.Tag, other.Tag));
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost { FrameDelta = 0.02f };
        host.Step();
        return host;
    }

    static SceneObject Template(string tag, bool glow = true)
    {
        var o = new SceneObject("particle") { Tag = tag };
        // Deactivated before it gets its collider and body, so the template itself takes no part
        // in the simulation and serves only as a pattern for particles.
        o.SetActive(false);
        o.AddComponent<CircleCollider2D>().Radius = 0.1f;
        o.AddComponent<Rigidbody2D>();
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var particle = o.AddComponent<MetaballParticle2D>();
        if (glow) particle.Glow = new SceneObject("Glow", o.Transform);
        return o;
    }

    static WaterSpawner2D Spawner(Vector3 at, float degrees, SceneObject template)
    {
        var o = new SceneObject("spawner");
        o.Transform.Position = at;
        // Particles leave along the spawner's up axis. A turn of -90 degrees about z takes up from
        // (0, 1) to (1, 0), and +90 takes it to (-1, 0).
        o.Transform.Rotation = Rotations.Euler(0, 0, degrees);
        var s = o.AddComponent<WaterSpawner2D>();
        s.Particle = template;
        return s;
    }

    [Fact]
    public void It_sprays_its_count_along_its_up_axis_in_the_fill_colour_until_told_to_break()
    {
        using var host = Host();
        var spawner = Spawner(new Vector3(0, 5, 0), -90f, Template("Player")); // up turned to +x
        spawner.Speed = 6f;
        spawner.Interval = 0.04f;
        spawner.FillColor = Color.Red;
        spawner.StartSpawning(5);
        Assert.True(spawner.IsSpawning);
        // The first particle exists as soon as StartSpawning returns, before any frame has been
        // stepped. Its velocity is therefore still the launch value, speed 6 along +x, with no
        // gravity added yet.
        var first = spawner.Particles[0];
        Assert.True(Vector2.Distance(new Vector2(6, 0), first.GetComponent<Rigidbody2D>()!.Velocity) < 1e-4f);
        Assert.Equal(Color.Red, first.SpriteColor);
        host.RunUntil(() => !spawner.IsSpawning, 30, () => spawner.Particles.Count, "the five particles");
        Assert.Equal(5, spawner.ActiveCount);
        Assert.True(first.Transform.Position.X > 1f, "it flew sideways");

        spawner.StartSpawning(100);
        host.Step(4);
        // BreakLoop ends a run early: 100 particles were asked for, but spawning stops within the
        // next four frames.
        spawner.BreakLoop = true;
        host.Step(4);
        Assert.False(spawner.IsSpawning);
        var made = spawner.Particles.Count;
        host.Step(10);
        Assert.Equal(made, spawner.Particles.Count);
        // Five particles were there before, and the new run releases one at once, which gives the
        // lower bound of 6. The four frames before the break last 0.08 seconds, or two intervals
        // of 0.04, so 10 leaves some room for timing.
        Assert.InRange(made, 6, 10);
    }

    [Fact]
    public void A_particle_can_die_be_weighed_down_frozen_and_dimmed_and_is_used_again_fresh()
    {
        using var host = Host();
        var spawner = Spawner(Vector3.Zero, 0f, Template("Player"));
        spawner.Speed = 0f;
        // At 0.02 seconds a frame, 0.1 seconds is five frames: the particle is still active after
        // three (0.06) and gone after six (0.12).
        spawner.Lifetime = 0.1f;
        var p = spawner.SpawnOne()!;
        host.Step(3);
        Assert.True(p.SceneObject.ActiveSelf);
        host.Step(3);
        Assert.False(p.SceneObject.ActiveSelf);

        spawner.Lifetime = 0f;
        var again = spawner.SpawnOne()!;
        Assert.Same(p, again);
        var body = again.GetComponent<Rigidbody2D>()!;
        // Read before the density changes, so that it can serve both for the factor here and for
        // the check that reuse restores the mass.
        var mass = body.Mass;
        again.SetHighDensity(true);
        Assert.Equal(mass * MetaballParticle2D.HighDensityFactor, body.Mass);
        again.Freeze();
        again.RemoveGlow();
        again.SetSpriteColor(Color.Gray);
        host.Step(20);
        var held = again.Transform.Position;
        host.Step(20);
        Assert.Equal(held, again.Transform.Position);
        Assert.False(again.HasGlow);

        again.Deactivate();
        spawner.FillColor = Color.Blue;
        // Reuse must undo everything done to the particle above: freezing, density, glow and
        // colour. The body is the same object as before, so its type and mass show directly
        // whether they were put back.
        var fresh = spawner.SpawnOne()!;
        Assert.Same(p, fresh);
        Assert.False(fresh.IsFrozen || fresh.IsHighDensity);
        Assert.True(fresh.HasGlow);
        Assert.Equal(Color.Blue, fresh.SpriteColor);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.Equal(mass, body.Mass);
        host.Step(10);
        // Speed is still 0, so only gravity can move the particle down during these ten frames.
        Assert.True(fresh.Transform.Position.Y < -0.1f, "a fresh particle falls again");
    }

    [Fact]
    public void Two_particles_meeting_are_reported_to_the_receiver_with_its_own_particle_first()
    {
        using var host = Host();
        var receiver = new SceneObject("lava").AddComponent<Receiver>();
        var water = Spawner(new Vector3(-1, 0, 0), -90f, Template("Metaball_liquid"));
        water.SetCollisionReceiver(receiver, nameof(Receiver.OnTouch));
        var lava = Spawner(new Vector3(1, 0, 0), 90f, Template("Player"));
        var seen = new List<(SceneObject, SceneObject)>();
        water.ParticlesCollided += (a, b) => seen.Add((a, b));
        // The two sprays face each other from x = -1 and x = 1, so the particles close at 8 units
        // a second. Both fall alike and stay level with each other.
        water.Speed = lava.Speed = 4f;
        water.SpawnOne();
        lava.SpawnOne();
        host.RunUntil(() => receiver.Pairs.Count > 0, 60, () => water.Particles[0].Transform.Position, "the two particles meet");
        Assert.Equal(("Metaball_liquid", "Player"), receiver.Pairs[0]);
        Assert.Equal((water.Particles[0].SceneObject, lava.Particles[0].SceneObject), seen[0]);

        // An unknown method name does not throw here; it is written to the host's errors.
        water.SetCollisionReceiver(receiver, "NoSuchMethod");
        Assert.Contains(host.Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_sprite_particle_is_tinted_on_the_sprite_keeping_the_shared_look_and_gets_its_own_look_back_when_used_again()
    {
        using var host = Host();
        // Both materials have the same name and pass, so only a comparison of references can tell
        // which one a sprite uses.
        var liquid = new Material("Threshold") { Pass = RenderPass.MergedLiquid };
        var stone = new Material("Threshold") { Pass = RenderPass.MergedLiquid };
        var template = new SceneObject("particle");
        template.SetActive(false);
        template.AddComponent<CircleCollider2D>().Radius = 0.1f;
        template.AddComponent<Rigidbody2D>();
        template.AddComponent<SpriteRenderer>().SharedMaterial = liquid;
        template.AddComponent<MetaballParticle2D>();
        var spawner = Spawner(Vector3.Zero, 0, template);
        spawner.FillColor = Color.Red;
        // The position passed in takes the place of the spawner's own, which is at the origin.
        var p = spawner.SpawnOne(new Vector3(1, 2, 0))!;
        var sprite = p.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Vector3(1, 2, 0), p.Transform.Position);
        host.Step();
        // one shared material for every particle: the liquid pass draws them as one body
        Assert.Same(liquid, sprite.SharedMaterial);
        Assert.Equal(Color.Red, p.SpriteColor);
        p.SetSharedMaterial(stone);
        Assert.Same(stone, sprite.SharedMaterial);
        p.Deactivate();
        Assert.Same(p, spawner.SpawnOne());
        // The spawner puts the template's material back on reuse; otherwise the stone look would
        // carry over to the next particle.
        Assert.Same(liquid, sprite.SharedMaterial);
    }
}
