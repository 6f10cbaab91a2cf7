using System.Numerics;
using App.Tarsk.Verification;
using Xunit;

namespace Game.Tests.Game;

public class StageLintTests
{
    /// <summary>
    /// Four small stages, each built to break one rule: a pipe pouring straight into its glass; a reference with a
    /// stroke that does nothing; a short ramp whose throw must land in a slit a quarter wide over the glass (any near
    /// miss lands on the covers; the reference itself gets only a little over 61, so a change to the water may call
    /// for widening the slit); a pipe under the reset button and the coin plate. Each is caught by its own rule and by
    /// no other.
    /// </summary>
    [Fact]
    public void Each_fixture_stage_breaks_exactly_the_rule_it_was_built_to_break()
    {
        using var assets = new FixtureAssets("Game/LintFixtures");

        var reports = StageLint.LintAll(assets.Root, [1, 2, 3, 4], seeds: [1, 2]).ToDictionary(r => r.Stage);

        Assert.All(reports.Values, r => Assert.Equal("cleared", r.Reference));
        Assert.StartsWith("fills with no stroke: Glass ", Assert.Single(reports[1].Violations));
        Assert.Equal("stroke 2 is not needed", Assert.Single(reports[2].Violations));
        Assert.Equal([1], reports[2].Redundant);
        Assert.StartsWith("tolerance ", Assert.Single(reports[3].Violations));
        Assert.InRange(reports[3].Tolerance, 0, StageLint.ToleranceFloor - 1);
        Assert.Equal(reports[3].Variants - reports[3].Tolerance, reports[3].Missed.Count);
        Assert.Contains("hidden: Dokan/Pipe under ResetButton", reports[4].Violations);
        Assert.All(reports[4].Violations, v => Assert.StartsWith("hidden: Dokan/", v));
    }

    // A two-point stroke from (0, 0) to (2, 0): where its ends go under each near miss.
    [Theory]
    [InlineData("left 0.4", -0.4f, 0f, 1.6f, 0f)]
    [InlineData("right 0.2", 0.2f, 0f, 2.2f, 0f)]
    [InlineData("down 0.4", 0f, -0.4f, 2f, -0.4f)]
    [InlineData("up 0.2", 0f, 0.2f, 2f, 0.2f)]
    [InlineData("shorter", 0.25f, 0f, 1.75f, 0f)]
    [InlineData("longer", -0.25f, 0f, 2.25f, 0f)]
    [InlineData("turned +10°", 1f - 0.98481f, -0.17365f, 1f + 0.98481f, 0.17365f)]
    [InlineData("turned -5°", 1f - 0.99619f, 0.08716f, 1f + 0.99619f, -0.08716f)]
    public void A_near_miss_moves_turns_or_trims_every_stroke_the_same_way(string name, float x0, float y0, float x1, float y1)
    {
        var reference = new StageSolution
        {
            Speed = 0.2f,
            Strokes = [new() { Points = [new(0, 0), new(2, 0)] }, new() { After = 0.5f, Points = [new(0, 0), new(2, 0)] }],
        };

        var changed = StagePerturbation.Standard.Single(p => p.Name == name).Apply(reference);

        Assert.Equal(0.2f, changed.Speed);
        Assert.Equal([0f, 0.5f], changed.Strokes.Select(s => s.After));
        foreach (var stroke in changed.Strokes)
        {
            Assert.Equal(x0, stroke.Points[0].X, 4);
            Assert.Equal(y0, stroke.Points[0].Y, 4);
            Assert.Equal(x1, stroke.Points[1].X, 4);
            Assert.Equal(y1, stroke.Points[1].Y, 4);
        }
        Assert.Equal(new Vector2(2, 0), reference.Strokes[0].Points[1]);
    }

    [Fact]
    public void Trimming_keeps_inner_points_and_never_eats_a_short_end_segment()
    {
        var reference = new StageSolution { Strokes = [new() { Points = [new(0, 0), new(0.3f, 0), new(2, 1), new(2, 2)] }] };

        var points = StagePerturbation.Standard.Single(p => p.Name == "shorter").Apply(reference).Strokes[0].Points;

        // The first segment is 0.3 long: 40 % of it (0.12) goes, not the full 0.25; the last loses 0.25 of its 1.
        Assert.Equal(0.12f, points[0].X, 4);
        Assert.Equal(new Vector2(0.3f, 0), points[1]);
        Assert.Equal(new Vector2(2, 1), points[2]);
        Assert.Equal(1.75f, points[3].Y, 4);
        Assert.Equal(14, StagePerturbation.Standard.Select(p => p.Name).Distinct().Count());
    }

    // A round button is the circle in its box: a part at the box's corner is clear of it, one reaching in is not;
    // the depth is how far the part would have to move out.
    [Theory]
    [InlineData(0.9f, 0.9f, 1.5f, 1.5f, 0f, 0.1f)]
    [InlineData(0.6f, 0.6f, 1.5f, 1.5f, 0.15147f, 0.4f)]
    [InlineData(-0.2f, 0.3f, 0.2f, 0.7f, 0.7f, 0.4f)]
    [InlineData(1.0f, -1f, 2f, 1f, 0f, 0f)]
    [InlineData(0.95f, -0.5f, 2f, 0.5f, 0.05f, 0.05f)]
    public void A_part_is_under_a_round_button_only_as_deep_as_the_circle_reaches(float x0, float y0, float x1, float y1, float round, float square)
    {
        var button = new HudCheck.Area("Button", new Vector2(-1, -1), new Vector2(1, 1), Round: true);
        var part = new HudCheck.Area("Part", new Vector2(x0, y0), new Vector2(x1, y1));

        Assert.Equal(round, part.Depth(button), 3);
        Assert.Equal(round, button.Depth(part), 3);
        Assert.Equal(square, part.Depth(button with { Round = false }), 3);
    }

    [Fact]
    public void The_screens_furniture_is_marked_where_the_player_sees_it()
    {
        using var host = new Engine.Testing.HeadlessHost(new Engine.EngineOptions { LogToFile = false });
        host.Context.MakeCurrent();

        var areas = HudCheck.HudAreas().ToDictionary(a => a.Name);

        Assert.Equal(["CoinLabel", "HintButton", "Progress", "ResetButton", "StagePlate", "TitleButton", "UndoButton"], areas.Keys.Order());
        // The reset button sits under the top right corner, 24 px in and 140 px down, 104 px across.
        Assert.Equal(3.75f - 0.24f, areas["ResetButton"].Max.X, 3);
        Assert.Equal(6.67f - 1.40f, areas["ResetButton"].Max.Y, 3);
        Assert.Equal(1.04f, areas["ResetButton"].Max.X - areas["ResetButton"].Min.X, 3);
        Assert.True(areas["ResetButton"].Round);
        Assert.False(areas["Progress"].Round);
    }
}
