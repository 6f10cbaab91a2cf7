/*
 * Checks when a stroke can be taken back, using a fixture layout whose late pipe leaves time to
 * draw and undo before any water flows. One play-through covers the empty stage, an undo in time,
 * and a refused undo after the first drop.
 */
using App.Tarsk;
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>A stage whose only pipe starts 2 s after the first stroke: strokes can be taken back until then.</summary>
public class UndoTests
{
    [Fact]
    public void Undo_takes_back_exactly_the_last_stroke_and_only_before_the_water_starts()
    {
        using var assets = new FixtureAssets("Game/LatePourFixture");
        using var play = new StagePlayFixture(1, assets: assets.Root);
        var stage = play.Stage;
        Assert.False(stage.CanUndo);
        // With no stroke drawn, undo reports false instead of throwing.
        Assert.False(stage.UndoLastStroke());

        play.Stroke((-3.0f, 2.0f), (-1.0f, 1.2f));
        play.Stroke((0.0f, -1.0f), (1.0f, -1.4f), (2.0f, -1.0f));
        // Both lines are held before the undo, since the list afterwards no longer contains the
        // second.
        var (first, second) = (stage.Strokes[0], stage.Strokes[1]);
        Assert.True(stage.CanUndo);

        Assert.True(stage.UndoLastStroke());
        play.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal([first], stage.Strokes);
        Assert.Equal(1, stage.StrokeCount);
        // The ink of the removed stroke is given back, leaving the first stroke's length.
        Assert.Equal(first.Length, stage.Ink, 4);

        // Drawn again, then the pipe starts: what is drawn stays.
        play.Stroke((-1.0f, -4.0f), (1.0f, -4.2f));
        var launcher = SceneManager.FindFirst<WaterLauncher>()!;
        // Confirms that the new stroke was drawn before the pour.
        Assert.Equal(0, launcher.LaunchCount);
        play.Host.RunUntil(() => launcher.LaunchCount > 0, play.Frames(3f), () => launcher.LaunchCount, "the late pipe's first drop");

        Assert.False(stage.CanUndo);
        Assert.False(stage.UndoLastStroke());
        play.Host.Step();
        Assert.Equal(2, stage.Strokes.Count);
        Assert.All(stage.Strokes, s => Assert.False(s.IsDestroyed));
    }
}
