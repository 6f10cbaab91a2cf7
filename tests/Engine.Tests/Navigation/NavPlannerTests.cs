/*
 * Checks the navigation planner on a small fixed grid, covering complete, partial and invalid
 * paths as well as searches cut into slices. The cases share one static Grid, and Plan drives a
 * new NavPlanner over it until the search has ended. Status and Corners are read only after
 * Advance has returned true.
 */
using System.Numerics;
using Engine.Navigation;
using Xunit;

namespace Engine.Tests.Navigation;

public class NavPlannerTests
{
    static NavGrid.Area Box(float x0, float z0, float x1, float z1, float height = 0) =>
        new([new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)], height);

    // An L of two boxes and an island nobody can walk to.
    static readonly NavGrid Grid = NavGrid.Build(
        [Box(0, 0, 10, 2), Box(8, 0, 10, 10, 0.5f), Box(20, 20, 22, 22)], 0.25f);

    static NavPlanner Plan(Vector2 from, Vector2 to)
    {
        var planner = new NavPlanner(Grid, from, to, 1f);
        // Advance returns true once the search is over, so the empty loop runs it to its end in
        // portions of 64.
        while (!planner.Advance(64)) { }
        return planner;
    }

    [Fact]
    public void PathRoundTheCornerIsCompleteAndStaysOnTheArea()
    {
        var p = Plan(new(1, 1), new(9, 9));

        Assert.Equal(NavMeshPathStatus.PathComplete, p.Status);
        // The straight line from (1, 1) to (9, 9) passes (5, 5), which is outside the L, so two
        // corners cannot be enough.
        Assert.True(p.Corners.Count >= 3, "the path must turn round the corner");
        Assert.Equal(new Vector3(1, 0, 1), p.Corners[0]);
        Assert.Equal(new Vector3(9, 0.5f, 9), p.Corners[^1]);
        for (int i = 1; i < p.Corners.Count; i++)
            Assert.True(Grid.LineOfSight(new(p.Corners[i - 1].X, p.Corners[i - 1].Z), new(p.Corners[i].X, p.Corners[i].Z)));
    }

    [Theory]
    [InlineData(21f, 21f)] // an island
    [InlineData(5f, 8f)] // off the area, beyond the snapping distance
    public void UnreachableGoalGivesPartialPathToTheNearestPoint(float x, float z)
    {
        var p = Plan(new(1, 1), new(x, z));

        Assert.Equal(NavMeshPathStatus.PathPartial, p.Status);
        var end = p.Corners[^1];
        Assert.True(Grid.IsWalkable(Grid.CellOf(new(end.X, end.Z)).X, Grid.CellOf(new(end.X, end.Z)).Z));
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(x, z)) < Vector2.Distance(new(1, 1), new(x, z)));
    }

    [Fact]
    public void StartOffTheAreaIsInvalid()
    {
        // (5, 6) is 3 units from the upright box and 4 from the lower one.
        var p = Plan(new(5, 6), new(1, 1));

        Assert.True(p.IsDone);
        Assert.Equal(NavMeshPathStatus.PathInvalid, p.Status);
        Assert.Empty(p.Corners);
    }

    [Fact]
    public void SlicedSearchTakesSeveralAdvancesAndGivesTheSameCorners()
    {
        var whole = Plan(new(1, 1), new(9, 9));
        var sliced = new NavPlanner(Grid, new(1, 1), new(9, 9), 1f);
        // Counting starts at 1 because the Advance that returns true does not enter the loop body.
        int slices = 1;
        while (!sliced.Advance(8))
            slices++;

        Assert.True(slices > 3);
        Assert.Equal(whole.Corners, sliced.Corners);
    }
}
