using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>
/// Slow bodies collide without swept tests; a fast one is swept whenever it could cross something in its way.
/// A water-sized particle fired at the thinnest parts of a stage must stop on its own side of them.
/// </summary>
public class FastBodyTests
{
    public enum Target
    {
        GlassWall,      // a static box as thin as a glass's wall (0.08)
        MovingGlassWall, // the same on a dynamic body, as a glass is during play
        Stroke,         // a drawn line's thinnest band: the capsules of a 0.075 edge radius, on a heavy dynamic body
    }

    /// <summary>The target's object (a dynamic one is pushed along: the particle must stay behind it).</summary>
    static SceneObject Build(PhysicsTestScene s, Target target)
    {
        switch (target)
        {
            case Target.GlassWall:
                return s.Box(new Vector2(0, 0), new Vector2(0.08f, 3f), name: "wall").SceneObject;
            case Target.MovingGlassWall:
                var glass = s.Box(new Vector2(0, 0), new Vector2(0.08f, 3f), name: "wall").SceneObject.AddComponent<Rigidbody2D>();
                glass.Mass = 3;
                glass.GravityScale = 0;
                return glass.SceneObject;
            case Target.Stroke:
                var line = s.Make("stroke", Vector2.Zero);
                var edge = line.AddComponent<EdgeCollider2D>();
                edge.Points = [new Vector2(0, -1.5f), new Vector2(0, 1.5f)];
                edge.EdgeRadius = 0.075f;
                var body = line.AddComponent<Rigidbody2D>();
                body.Mass = 100;
                body.GravityScale = 0;
                return line;
            default:
                throw new ArgumentOutOfRangeException(nameof(target));
        }
    }

    [Theory]
    [InlineData(Target.GlassWall, 4f)]
    [InlineData(Target.GlassWall, 12f)]
    [InlineData(Target.GlassWall, 40f)]
    [InlineData(Target.GlassWall, 100f)]
    [InlineData(Target.MovingGlassWall, 12f)]
    [InlineData(Target.MovingGlassWall, 60f)]
    [InlineData(Target.Stroke, 6f)]
    [InlineData(Target.Stroke, 20f)]
    [InlineData(Target.Stroke, 100f)]
    public void A_fast_particle_stops_at_the_thinnest_wall_or_stroke(Target target, float speed)
    {
        using var s = new PhysicsTestScene();
        var wall = Build(s, target);
        // Started at every phase of a step's travel, so no lucky spacing lets it through.
        for (int k = 0; k < 4; k++)
        {
            var p = s.Ball(new Vector2(-1.5f - k * speed * 0.02f / 4, 0.6f * k - 0.9f), radius: 0.08f, name: "water" + k);
            p.GravityScale = 0;
            p.Velocity = new Vector2(speed, 0);
        }
        s.Step(3);
        s.Step(60);
        foreach (var w in Enumerable.Range(0, 4).Select(k => GameObjectNamed("water" + k)))
            Assert.True(w.Transform.Position.X < wall.Transform.Position.X,
                $"{w.Name} at {speed} m/s ended at x {w.Transform.Position.X:0.000}, past the {target} at {wall.Transform.Position.X:0.000}");
    }

    static SceneObject GameObjectNamed(string name) =>
        SceneManager.FindAll<Rigidbody2D>().Select(b => b.SceneObject).First(o => o.Name == name);
}
