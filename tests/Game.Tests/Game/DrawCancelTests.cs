using System.Numerics;
using App.Tarsk;
using Xunit;

namespace Game.Tests.Game;

public class DrawCancelTests
{
    // Stage 4 has a block at (0, 0.95), 1.4 × 0.4: x from -0.7 to 0.7, y from 0.75 to 1.15.
    const int BlockStage = 4;

    [Theory]
    // Back within a squared distance of 0.1 of the last point: the line goes on from there.
    [InlineData(-0.9f, 0.8f, true)]
    // Anywhere else, even on a free spot, draws nothing.
    [InlineData(-0.3f, 0.3f, false)]
    [InlineData(1.2f, 0.95f, false)]
    public void A_stroke_stopped_by_an_obstacle_resumes_only_near_its_last_point(float x, float y, bool resumes)
    {
        using var f = new StagePlayFixture(BlockStage);

        f.Down(-2f, 0.95f);
        f.Move(-1.5f, 0.95f);
        f.Move(-1f, 0.95f);
        f.Move(0f, 0.95f);
        var line = f.Stage.CurrentLine!;
        Assert.Equal(new Vector3(-1f, 0.95f, 0f), Round(line.LastPoint));
        Assert.True(f.Stage.IsDrawCancel);

        f.Move(x, y);

        Assert.Equal(resumes ? 4 : 3, line.PointCount);
        Assert.Equal(!resumes, f.Stage.IsDrawCancel);
    }

    [Fact]
    public void A_fast_move_across_an_obstacle_is_refused_even_when_it_lands_on_a_free_spot()
    {
        using var f = new StagePlayFixture(BlockStage);

        f.Down(-2f, 0.95f);
        f.Move(1.5f, 0.95f);

        Assert.Equal(1, f.Stage.CurrentLine!.PointCount);
        Assert.True(f.Stage.IsDrawCancel);
    }

    [Theory]
    [InlineData(0f, 0.95f)]   // on the block
    [InlineData(-2.3f, 1.1f)] // on a peg
    [InlineData(0f, 6.5f)]    // above the drawable area
    public void A_touch_that_begins_on_a_blocked_spot_draws_nothing_even_when_it_moves_on(float x, float y)
    {
        using var f = new StagePlayFixture(BlockStage);

        f.Down(x, y);
        f.Move(-1.5f, -1f);
        f.Move(-1f, -1.5f);
        f.Up();
        f.Host.Step();

        Assert.All(Engine.SceneManager.FindAll<Line>(), l => Assert.False(l.IsDraw));
        Assert.Equal(0, PlayingDataManager.I.GetWaterCount());
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
