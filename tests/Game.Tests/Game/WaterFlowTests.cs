using System.Numerics;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Physics;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Game;

/// <summary>The shipped water poured the way a pipe pours it runs like a liquid instead of piling like sand.</summary>
public class WaterFlowTests(ITestOutputHelper output)
{
    /// <summary>A drawn stroke's surface: a line with the stroke's rounded skin and friction.</summary>
    static void Stroke(Vector2 from, Vector2 to)
    {
        var o = new SceneObject("Stroke");
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.Points = [from, to];
        edge.EdgeRadius = 0.2f;
        edge.SharedMaterial = new PhysicsMaterial2D(0.6f, 0f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Water_on_a_ten_degree_stroke_keeps_running_off_it(int seed)
    {
        using var pour = new WaterPour(seed);
        var slope = MathF.Tan(10 * MathF.PI / 180);
        var top = new Vector2(-2.5f, 1f);
        var end = top + new Vector2(4f, -4f * slope);
        Stroke(top, end);
        pour.Start(top + new Vector2(0.4f, 1.2f), 90);
        pour.RunUntilPoured();
        pour.Host.Step(60);
        // A second after the pour, what lies on the stroke's straight part (its rounded ends are no slope) moves
        // down along it...
        bool OnStroke(Vector2 p) => p.X > top.X && p.X < end.X && p.Y > top.Y + (p.X - top.X) * -slope - 0.1f;
        var speeds = pour.Live().Where(w => OnStroke(WaterPour.At(w)) && WaterPour.At(w).X > top.X + 0.2f).Select(w => w.Body!.Velocity.X).ToList();
        output.WriteLine($"{speeds.Count} on the stroke a second after the pour, mean speed along x {speeds.DefaultIfEmpty().Average():0.00}");
        Assert.NotEmpty(speeds);
        Assert.All(speeds, v => Assert.True(v > 0.1f, $"a particle on the stroke stands still ({v:0.000} m/s)"));
        // ...and it all runs off: nothing heaps up on a 10° slope.
        pour.Host.RunUntil(() => !pour.Live().Any(w => OnStroke(WaterPour.At(w))), 8 * 60,
            () => pour.Live().Count(w => OnStroke(WaterPour.At(w))), "the stroke runs empty");
    }

    [Theory]
    [InlineData(1, -0.35f)]
    [InlineData(2, -0.15f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0.2f)]
    [InlineData(5, 0.35f)]
    public void Water_held_in_a_glass_for_two_seconds_lies_level(int seed, float mouthX)
    {
        // Grains heaped under the pipe with their surface two diameters from side to side; a liquid levels out.
        using var pour = new WaterPour(seed);
        var foot = new Vector2(0, -2f);
        pour.Place("Obstacles/Shelf", foot - new Vector2(0, 0.125f));
        pour.Place("Glass/Glass", foot);
        pour.Start(new Vector2(mouthX, 1.5f), 64);
        pour.RunUntilPoured();
        pour.Host.Step(60 + 120);
        var spread = pour.SurfaceSpread(foot, out var tops, out var inside);
        output.WriteLine($"{inside} in the glass; surface {string.Join(", ", tops.Select(t => t.ToString("0.000")))}; spread {spread:0.000}");
        Assert.True(inside >= 58, $"only {inside} of 64 particles in the glass");
        Assert.True(spread <= WaterPour.Diameter, $"the surface is {spread:0.000} from its lowest to its highest column (more than a particle's diameter)");
    }

    [Fact]
    public void A_pipe_pouring_straight_down_spreads_its_water_across_the_glass()
    {
        // Exact copies of one launch path used to stack into two columns of coins reaching up to the pipe.
        using var pour = new WaterPour(1);
        pour.Place("Obstacles/Shelf", new Vector2(0, -2.125f));
        var glass = pour.Place("Glass/Glass", new Vector2(0, -2f)).GetComponent<Glass>()!;
        pour.Start(new Vector2(0.25f, 1.5f), 64);
        pour.RunUntilPoured();
        pour.Host.Step(180);
        pour.SurfaceSpread(new Vector2(0, -2f), out var tops, out var inside);
        output.WriteLine($"{inside} in the glass (it counts {glass.WaterCount}); surface {string.Join(", ", tops)}");
        Assert.True(inside >= 55, $"only {inside} of 64 particles in the glass");
        Assert.DoesNotContain(float.NaN, tops);
        Assert.All(tops, t => Assert.True(t < -0.3f, $"water stands above the rim: {t}"));
    }
}
