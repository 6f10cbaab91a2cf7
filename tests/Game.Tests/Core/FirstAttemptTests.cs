using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core;

/// <summary>
/// The first attempt after the title, through the real play scene and the game's own stage scene: the touch that
/// dismisses the title reaches the stage too (play has just started), and must leave the stage as a fresh one.
/// </summary>
public class FirstAttemptTests
{
    // Stage 8: the reference stroke rests on two pegs and carries the pipe's water to the glass.
    const int StageNo = 8;

    [Theory]
    // The floor: the stage refuses this touch as the start of a stroke.
    [InlineData(0.5f, 0.04f)]
    // Open stage: the stage takes it as a one-point stroke and drops it when the finger lifts.
    [InlineData(0.5f, 0.45f)]
    public void The_title_tap_leaves_no_line_and_the_first_stroke_rests_where_it_was_drawn(float x, float y)
    {
        using var play = new ShippedPlay(StageNo);
        var host = play.Host;
        var controller = play.Controller;

        host.Tap(new Vector2(Screen.Width * x, Screen.Height * y));
        host.Step(2);

        Assert.Equal(kInGameStatus.Playing, controller.Status);
        Assert.Empty(SceneManager.FindAll<Line>(includeInactive: true));

        play.DrawSolution();

        var stroke = Assert.Single(SceneManager.FindAll<Line>(includeInactive: true));
        Assert.NotNull(stroke.Body);
        var drift = 0f;
        host.RunUntil(() =>
        {
            // The points are the mesh object's local coordinates: it starts at the stage's origin.
            var p = stroke.MeshObject!.Transform.Position;
            drift = MathF.Max(drift, new Vector2(p.X, p.Y).Length());
            return controller.Status is not kInGameStatus.Playing;
        }, 900, () => $"{controller.Status}, stroke moved {drift:0.00}", "stage outcome");

        // Resting on its pegs the stroke only settles; a stroke that misses them falls out of the stage.
        Assert.True(drift < 0.5f, $"the stroke moved {drift:0.00} from where it was drawn");
        Assert.Equal(kInGameStatus.WillClear, controller.Status);
        Assert.Empty(host.Errors);
    }
}
