using App.Tarsk;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Game;

public class StageStarsTests
{
    // The reference took 5 units of ink: three stars up to 6.5, two up to 9, one beyond.
    [Theory]
    [InlineData(4.0f, 5f, 3)]
    [InlineData(6.5f, 5f, 3)]
    [InlineData(6.51f, 5f, 2)]
    [InlineData(9.0f, 5f, 2)]
    [InlineData(9.01f, 5f, 1)]
    [InlineData(40f, 5f, 1)]
    // A layout without a readable reference gives every clear all three.
    [InlineData(7f, 0f, 3)]
    public void Stars_follow_the_ink_against_the_reference(float ink, float reference, int stars) =>
        Assert.Equal(stars, StageStars.For(ink, reference));

    // Clears of one stage in turn: the stored best only rises, and only a better clear is a new best.
    [Theory]
    [InlineData(new[] { 2 }, new[] { true }, 2)]
    [InlineData(new[] { 1, 3, 2 }, new[] { true, true, false }, 3)]
    [InlineData(new[] { 3, 3 }, new[] { true, false }, 3)]
    [InlineData(new[] { 5 }, new[] { true }, 3)]
    public void The_best_stars_of_a_stage_are_kept_and_survive_a_restart(int[] clears, bool[] newBest, int best)
    {
        var dir = Directory.CreateTempSubdirectory("tarsk-stars-").FullName;
        try
        {
            using (new HeadlessHost(new EngineOptions { DataPath = dir, LogToFile = false }))
            {
                Assert.Equal(0, UserDataHelper.GetBestStars(12));
                Assert.Equal(newBest, clears.Select(s => UserDataHelper.RecordStars(12, s)));
                Assert.Equal(0, UserDataHelper.GetBestStars(11));
            }
            using var again = new HeadlessHost(new EngineOptions { DataPath = dir, LogToFile = false });
            Assert.Equal(best, UserDataHelper.GetBestStars(12));
            Assert.Equal(best, PlayerPrefs.GetInt("best_stars_12"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_ghost_line_is_dashed_along_the_stroke_and_turns_its_corners()
    {
        // 0.34 drawn, 0.22 left out, along 0.7 across and 1 up: the second dash turns the corner, the last is cut by the end.
        var dashes = GhostLine.Dashes([new(0, 0), new(0.7f, 0), new(0.7f, 1)]).ToList();

        Assert.Equal(4, dashes.Count);
        Assert.Equal([new(0, 0), new(0.34f, 0)], dashes[0]);
        Assert.Equal(3, dashes[1].Length);
        Assert.Equal(0.56f, dashes[1][0].X, 4);
        Assert.Equal(new System.Numerics.Vector2(0.7f, 0), dashes[1][1]);
        Assert.Equal(0.2f, dashes[1][2].Y, 4);
        Assert.All(dashes.Take(3), d => Assert.Equal(0.34f, StageReference.Length(d), 4));
        Assert.Equal(0.98f, dashes[3][0].Y, 4);
        Assert.Equal(new System.Numerics.Vector2(0.7f, 1), dashes[3][^1]);
    }
}
