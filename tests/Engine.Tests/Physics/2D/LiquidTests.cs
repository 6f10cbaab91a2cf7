/*
 * Checks that liquid drops spread level and keep their distance without being thrown about. Tank
 * sets up the layer, the fluid settings and the container, Drop adds single drops on that layer,
 * and each test steps the scene before measuring positions.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

/// <summary>Bodies on a liquid layer pass through each other in the solver and are kept apart by the liquid's pressure instead.</summary>
public class LiquidTests(ITestOutputHelper output)
{
    const int Liquid = 9;

    static PhysicsTestScene Tank()
    {
        var s = new PhysicsTestScene();
        // Drops do not collide with each other, so any spacing between them comes from the fluid
        // set on the next line.
        s.Host.Context.Settings.SetLayersCollide2D(Liquid, Liquid, false);
        s.Host.Context.Settings.Fluid2D = new Fluid2DSettings { Layer = Liquid };
        s.Box(new Vector2(0, -0.5f), new Vector2(4, 1), name: "floor");
        // The walls' inner faces are at x = -1.5 and 1.5 and the floor's top is at y = 0, which
        // are the bounds the tests check.
        s.Box(new Vector2(-1.55f, 1.5f), new Vector2(0.1f, 4), name: "left");
        s.Box(new Vector2(1.55f, 1.5f), new Vector2(0.1f, 4), name: "right");
        return s;
    }

    static Rigidbody2D Drop(PhysicsTestScene s, Vector2 at)
    {
        var o = s.Make("drop", at, Liquid);
        o.AddComponent<CircleCollider2D>().Radius = 0.08f;
        var rb = o.AddComponent<Rigidbody2D>();
        rb.Mass = 0.02f;
        rb.FixedRotation = true;
        return rb;
    }

    static Vector2 At(Rigidbody2D rb) => new(rb.Transform.Position.X, rb.Transform.Position.Y);

    [Fact]
    public void A_column_of_liquid_spreads_into_a_level_layer()
    {
        using var s = Tank();
        var drops = new List<Rigidbody2D>();
        // Sixty drops, one diameter (0.16) apart, stand up to y = 1.86, so ending below 0.7 means
        // the column has collapsed.
        for (var row = 0; row < 12; row++)
            for (var col = 0; col < 5; col++)
                drops.Add(Drop(s, new Vector2(-0.32f + col * 0.16f, 0.1f + row * 0.16f)));

        s.Step(200);

        var p = drops.Select(At).ToList();
        output.WriteLine($"x {p.Min(q => q.X):0.00}..{p.Max(q => q.X):0.00}, y {p.Min(q => q.Y):0.00}..{p.Max(q => q.Y):0.00}");
        Assert.All(p, q => Assert.True(MathF.Abs(q.X) < 1.5f && q.Y > 0 && q.Y < 0.7f, $"a drop at {q} stands above the layer or left the tank"));
        Assert.True(p.Min(q => q.X) < -1.3f && p.Max(q => q.X) > 1.3f, "the layer does not reach both walls");
    }

    [Fact]
    public void Drops_let_go_at_one_spot_push_apart_without_bursting()
    {
        using var s = Tank();
        // Steps of 0.001 are tiny beside the radius of 0.08, but they give each drop its own x, so
        // no two start at exactly the same point.
        var drops = Enumerable.Range(0, 30).Select(i => Drop(s, new Vector2(0.001f * i, 0.5f + 0.001f * (i % 7)))).ToList();

        s.Step(150);

        var p = drops.Select(At).ToList();
        // A drop is left out of its own search by comparing positions, not objects.
        var nearest = p.Select(q => p.Where(o => o != q).Min(o => Vector2.Distance(q, o))).ToList();
        output.WriteLine($"nearest neighbours {nearest.Min():0.000}..{nearest.Max():0.000}, highest {p.Max(q => q.Y):0.00}");
        // The range lies around the drop diameter of 0.16: a smaller gap means drops still piled
        // up, a larger one a drop that flew off alone.
        Assert.All(nearest, d => Assert.InRange(d, 0.05f, 0.25f));
        Assert.All(p, q => Assert.True(MathF.Abs(q.X) < 1.5f && q.Y > 0 && q.Y < 0.6f, $"a drop flew to {q}"));
    }
}
