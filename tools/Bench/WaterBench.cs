using System.Globalization;
using System.Numerics;
using App.Tarsk.Verification;

namespace Bench;

/// <summary>
/// `tarsk-bench water [seeds]`: how level the water settles. A pipe pours 64 particles into a glass; 2 s after
/// the last one came in, the surface's spread across the glass (highest minus lowest particle-wide column top)
/// must be at most one particle diameter. One figure per seed, then the median and the worst.
/// </summary>
public sealed class WaterBench : IBenchmark
{
    public string Name => "water";

    public string Description => "[seeds] the water's surface spread in a glass 2 s after a pour, per seed; goal: at most one particle diameter";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var seeds = args.Count > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 8;
        var ci = CultureInfo.InvariantCulture;
        var spreads = new List<float>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var pour = new WaterPour(seed);
            var foot = new Vector2(0, -2f);
            pour.Place("Obstacles/Shelf", foot - new Vector2(0, 0.125f));
            pour.Place("Glass/Glass", foot);
            // The pipe's mouth moves across the glass from seed to seed.
            pour.Start(new Vector2(-0.35f + 0.7f * (seed - 1) / Math.Max(1, seeds - 1), 1.5f), 64);
            pour.RunUntilPoured();
            pour.Host.Step(60 + 120); // the last particle is in within a second; then 2 s held
            var spread = pour.SurfaceSpread(foot, out _, out var inside);
            spreads.Add(spread);
            output.WriteLine(string.Create(ci, $"water.seed{seed}.surface_spread: {spread:0.000} units ({spread / WaterPour.Diameter:0.00} diameters, {inside} particles in the glass)"));
        }
        var sorted = spreads.Order().ToArray();
        output.WriteLine(string.Create(ci, $"water.surface_spread_median: {sorted[sorted.Length / 2]:0.000} units"));
        output.WriteLine(string.Create(ci, $"water.surface_spread_worst: {sorted[^1]:0.000} units"));
        output.WriteLine(string.Create(ci, $"goal_surface_spread: <= {WaterPour.Diameter:0.00} units on every seed: {(sorted[^1] <= WaterPour.Diameter ? "met" : "NOT met")}"));
        return 0;
    }
}
