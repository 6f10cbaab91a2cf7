using System.Numerics;
using App.Tarsk;
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>Stage 6: a launcher tilted 45° shooting down to the right, over two pegs.</summary>
public class JetPreviewTests
{
    [Fact]
    public void The_jet_shows_as_dots_along_its_path_until_the_first_drop_and_stops_at_a_solid()
    {
        using var play = new StagePlayFixture(6);
        var preview = SceneManager.FindFirst<JetPreview>()!;
        var launcher = preview.GetComponent<WaterLauncher>()!;
        play.Host.Step();
        Assert.True(preview.IsShown);

        // From the nozzle the dots fly down and to the right at 4 units a second along the 45° axis, as a drop would.
        var path = preview.Path(launcher.Transform.Position, launcher.Transform.Up, launcher.LaunchPower / 10f);
        Assert.Equal(9, path.Count);
        var t = 0.4f / 9;
        var along = 4f * t * MathF.Sqrt(0.5f);
        var first = path[0] - new Vector2(launcher.Transform.Position.X, launcher.Transform.Position.Y);
        Assert.Equal(along, first.X, 3);
        Assert.Equal(-along - 0.5f * 9.81f * t * t, first.Y, 3);
        Assert.True(path.Zip(path.Skip(1)).All(p => p.Second.X > p.First.X && p.Second.Y < p.First.Y));
        // Shot straight down onto peg A (top at 0.65) the dots stop above it.
        var blocked = preview.Path(new Vector3(-1.8f, 1.6f, 0), Vector3.UnitY, 4f);
        Assert.InRange(blocked.Count, 1, 8);
        Assert.All(blocked, p => Assert.True(p.Y > 0.65f));

        play.Stroke((-2.8f, 1.35f), (1.0f, -0.25f));
        play.Host.RunUntil(() => launcher.LaunchCount > 0, 30, () => launcher.LaunchCount, "the first drop");
        play.Host.Step();
        Assert.False(preview.IsShown);
    }
}
