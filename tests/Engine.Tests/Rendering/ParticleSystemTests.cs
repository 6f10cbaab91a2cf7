/*
 * Checks when particles are emitted, how they move and fade, and when they die. The headless host
 * advances time by 1/60 s a frame, so frame counts stand for seconds. Seeds are set where single
 * particles or bursts matter.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    [Fact]
    public void A_burst_plays_once_and_its_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost();
        var ps = new SceneObject("Splash").AddComponent<ParticleSystem>();
        // Off, so that the frame before Play can show that nothing is emitted unasked.
        ps.PlayOnAwake = false;
        ps.Bursts = [new ParticleBurst(0, 12)];
        ps.StartLifetime = 0.5f;
        ps.Duration = 0.2f;
        ps.Seed = 7;
        host.Step();
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        host.Step();
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        host.Step(12); // 0.2 s: the cycle is over
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(12, ps.ParticleCount);

        // 33 frames since Play are 0.55 s, past the lifetime of 0.5 s.
        host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Particles_leave_along_the_forward_axis_and_fade()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Mouth");
        // Turns forward to +x; with a cone angle of 0 the particles then have no sideways motion.
        o.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX);
        var ps = o.AddComponent<ParticleSystem>();
        ps.ConeAngle = 0;
        ps.StartSpeed = 2;
        ps.Seed = 3;
        host.Step(); // plays on awake (start), bursts on the next update
        host.Step(10);

        var p = ps.Particles[0];
        // At 2 units a second, ten frames carry a particle about 0.33.
        Assert.True(p.Position.X > 0.2f && MathF.Abs(p.Position.Y) < 1e-3f, $"particle at {p.Position}");
        Assert.True(ps.ColorOf(p).A < 1f);
        Assert.True(ps.IsVisible == false, "no camera, so never visible");
    }

    [Fact]
    public void Rate_emission_loops_while_playing_and_stops_on_stop()
    {
        using var host = new HeadlessHost();
        var ps = new SceneObject("Pipe").AddComponent<ParticleSystem>();
        // Removes the default burst, so that only the rate adds particles.
        ps.Bursts = [];
        ps.EmissionRate = 60;
        ps.Looping = true;
        ps.StartLifetime = 10;
        host.Step(61);
        // One second at 60 a second, with some slack for the first frames.
        Assert.InRange(ps.ParticleCount, 58, 61);
        ps.Stop();
        int n = ps.ParticleCount;
        host.Step(10);
        // Stop ends emission only. With a lifetime of 10 s no particle dies in these frames, so
        // the count must hold.
        Assert.Equal(n, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }
}
