/*
 * Checks how an agent plans a path over walkable areas and then follows it. Scene builds an
 * L-shaped area and a separate island and puts one agent at the given start. SetDestination only
 * asks for a path: planning happens during later steps and may take several, so the tests step the
 * host before they read PathStatus or the corners. An agent that is not stopped walks as the host
 * goes on stepping.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    static HeadlessHost Scene(out NavMeshAgent agent, Vector3 start)
    {
        var host = new HeadlessHost();
        host.Step();
        // Size is the full extent in x and z about the centre. The corridor covers x 0 to 10 and z
        // 0 to 2, the next area x 8 to 10 and z 0 to 10, so they overlap and join, while the
        // island begins at x 20.
        Walkable(new Vector3(5, 0, 1), new Vector2(10, 2));     // a corridor along x
        Walkable(new Vector3(9, 0, 5), new Vector2(2, 10));     // turning up along z at its end
        Walkable(new Vector3(21, 0, 21), new Vector2(2, 2));    // an island
        var o = new SceneObject("walker");
        o.Transform.Position = start;
        agent = o.AddComponent<NavMeshAgent>();
        return host;
    }

    static void Walkable(Vector3 centre, Vector2 size)
    {
        var o = new SceneObject("area");
        o.Transform.Position = centre;
        o.AddComponent<NavWalkable>().Size = size;
    }

    [Fact]
    public void CompletePathIsPlannedAfterTheFrameAndWalked()
    {
        using var host = Scene(out var agent, new Vector3(1, 0, 1));

        Assert.True(agent.SetDestination(new Vector3(9, 0, 9)));
        Assert.True(agent.PathPending);
        host.Step();

        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(agent.HasPath);
        Assert.True(agent.Path.Corners.Length >= 3, "the path turns the corner");
        Assert.Equal(new Vector3(9, 0, 9), agent.Path.Corners[^1]);

        host.RunUntil(() => Vector3.Distance(agent.Transform.Position, new Vector3(9, 0, 9)) < 0.01f, 600,
            () => agent.Transform.Position, "the agent arrives");
        float pathLength = 0;
        for (int i = 1; i < agent.Path.Corners.Length; i++)
            pathLength += Vector3.Distance(agent.Path.Corners[i - 1], agent.Path.Corners[i]);
        // From (1, 1) to (8, 2) and from (8, 2) to (9, 9) are both √(49 + 1), about 7.07, so the
        // shortest path is 14.14. The upper bound leaves some slack for corners that are not quite
        // tight.
        Assert.InRange(pathLength, 14.1f, 14.6f); // pulled tight round the inner corner at (8, 2): 2 × √50
    }

    [Theory]
    [InlineData(21f, 21f, NavMeshPathStatus.PathPartial)] // the island: unreachable
    [InlineData(4f, 8f, NavMeshPathStatus.PathPartial)] // off every area
    public void UnreachableDestinationsGivePartialPaths(float x, float z, NavMeshPathStatus expected)
    {
        using var host = Scene(out var agent, new Vector3(1, 0, 1));
        // Keeps the agent at its start while it still plans, so the position can be compared
        // exactly.
        agent.IsStopped = true;

        agent.SetDestination(new Vector3(x, 0, z));
        host.Step();

        Assert.Equal(expected, agent.PathStatus);
        Assert.True(agent.HasPath);
        // A partial path has corners but ends somewhere other than the requested point.
        Assert.NotEqual(new Vector3(x, 0, z), agent.Path.Corners[^1]);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position); // stopped agents only plan
    }

    [Fact]
    public void AgentOffTheAreaGetsAnInvalidPath()
    {
        using var host = Scene(out var agent, new Vector3(4, 0, 8));

        agent.SetDestination(new Vector3(1, 0, 1));
        host.Step();

        Assert.False(agent.PathPending);
        // The start (4, 8) lies above the corridor and left of the other area. A bad destination
        // still gives a partial path, but a bad start gives no corners at all.
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.PathStatus);
        Assert.False(agent.HasPath);
        Assert.Empty(agent.Path.Corners);
    }

    [Fact]
    public void LongSearchesSpreadOverFramesAndStopWhenTheAgentIsDisabled()
    {
        using var host = Scene(out var agent, new Vector3(1, 0, 1));
        // A small budget, so the same route that was planned within one step above now needs more
        // than three.
        NavMesh.ExpansionsPerFrame = 100;

        agent.SetDestination(new Vector3(9, 0, 9));
        int frames = host.RunUntil(() => !agent.PathPending, 200, () => agent.PathPending, "planning ends");

        Assert.True(frames > 3, $"planned in {frames} frames");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);

        agent.SetDestination(new Vector3(1, 0, 1));
        agent.Enabled = false;
        // Disabling drops the pending search at once, without waiting for a step.
        Assert.False(agent.PathPending);
        var at = agent.Transform.Position;
        host.Step(20);
        Assert.Equal(at, agent.Transform.Position);
        // A disabled agent refuses a new destination and says so by returning false.
        Assert.False(agent.SetDestination(new Vector3(2, 0, 1)));
    }

    [Fact]
    public void AgentStopsAtTheStoppingDistance()
    {
        using var host = Scene(out var agent, new Vector3(1, 0, 1));
        agent.StoppingDistance = 2;

        agent.SetDestination(new Vector3(8, 0, 1));
        host.Step(300);

        // The destination at x = 8 less the stopping distance of 2 gives 6. After 300 frames, 5 s,
        // the agent must have come to rest there.
        Assert.InRange(agent.Transform.Position.X, 5.9f, 6.1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }
}
