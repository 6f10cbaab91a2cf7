/*
 * Exercises path search and walking over a small navigation mesh built from flat areas. Floor sets
 * up the walker and two separated areas, Goal is a target that records when the search looks at
 * it, and Found collects the names the search reports. A multi-goal run goes from AddTarget to
 * StartAllSearchPaths, while a walk goes from SearchPath to PrepareMove to Move. Searches answer
 * over later frames, so the tests step the host until a callback has filled a list.
 */
using System.Numerics;
using App.Core;
using Engine;
using Engine.Navigation;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Core.Movers;

public class NavMeshMoverTests
{
    /// <summary>A goal whose switch the test flips; it notes the frame of every look at it.</summary>
    sealed class Goal(string name, Vector3 at) : INavMeshTarget
    {
        readonly Transform _transform = Place(name, at);
        public bool Enabled = true;
        /// <summary>Turns the goal off right after the search first looks at it (it goes away while planned).</summary>
        public bool VanishOnceLooked;
        public readonly List<int> LookedAt = [];

        /// <summary>
        /// Reading this has side effects: it logs the frame and may switch the goal off, so the
        /// tests must not read it themselves.
        /// </summary>
        public bool IsEnable
        {
            get
            {
                LookedAt.Add(Time.FrameCount);
                // The value is copied before the switch, so with VanishOnceLooked the first look
                // answers true and the next one false.
                var enabled = Enabled;
                if (VanishOnceLooked) Enabled = false;
                return enabled;
            }
        }

        public Transform GetTransform() => _transform;

        /// <summary>
        /// Static because a field initializer calls it, and initializers cannot use instance
        /// members.
        /// </summary>
        static Transform Place(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            return o.Transform;
        }
    }

    /// <summary>
    /// The floor spans x -5 to 5 and the ledge 19 to 21, which leaves a gap of 14 units between
    /// them. The walker starts at x -4 and half a unit above the floor. The caller owns the
    /// returned host and disposes it.
    /// </summary>
    static HeadlessHost Floor(out NavMeshMover walker)
    {
        var host = new HeadlessHost();
        host.Step();
        Walkable(new Vector3(0, 0, 0), new Vector2(10, 1));   // the floor the walker stands on
        Walkable(new Vector3(20, 0, 0), new Vector2(2, 1));   // a ledge nobody can reach
        var o = new SceneObject("walker");
        o.Transform.Position = new Vector3(-4, 0.5f, 0);
        // The agent must not write the position itself, because MoveAlongPositionsController does
        // the moving.
        o.AddComponent<NavMeshAgent>().UpdatePosition = false;
        var mover = o.AddComponent<MoveAlongPositionsController>();
        mover.Speed = 4f;
        walker = o.AddComponent<NavMeshMover>();
        return host;
    }

    static void Walkable(Vector3 centre, Vector2 size)
    {
        var o = new SceneObject("area");
        o.Transform.Position = centre;
        o.AddComponent<NavWalkable>().Size = size;
    }

    /// <summary>The names of the goals the search reports, in order.</summary>
    static List<string> Found(NavMeshMover walker)
    {
        // The list keeps growing as later searches report, so subscribe before starting a search
        // and expect names from earlier searches to remain.
        var names = new List<string>();
        walker.delegateOnFoundPath += o => names.Add(o.Name);
        return names;
    }

    [Fact]
    public void Goals_are_tried_in_order_one_a_frame_and_the_first_reachable_wins()
    {
        using var host = Floor(out var walker);
        // A is off and B stands on the cut-off ledge, so the search has to pass over one goal of
        // each kind before it gets to C.
        var a = new Goal("A", new Vector3(-2, 0, 0)) { Enabled = false };
        var b = new Goal("B", new Vector3(20, 0, 0));
        var c = new Goal("C", new Vector3(3, 0, 0));
        foreach (var g in new[] { a, b, c }) walker.AddTarget(g);
        var found = Found(walker);
        Assert.Equal(["A", "B", "C"], walker.TargetTransforms.Select(t => t.SceneObject.Name));

        walker.StartAllSearchPaths();
        host.RunUntil(() => found.Count > 0, 30, () => walker.HasPath, "a goal found");
        Assert.Equal(["C"], found);
        Assert.True(walker.HasPath);
        Assert.False(walker.IsSearching);
        // A first, B a frame later, C a frame after that (each looked at before and after planning).
        Assert.True(a.LookedAt[0] < b.LookedAt[0] && b.LookedAt[0] < c.LookedAt[0], $"{a.LookedAt[0]}, {b.LookedAt[0]}, {c.LookedAt[0]}");

        // A new search begins at the head of the list again, so A, now on, is reported before C
        // gets its turn.
        a.Enabled = true;
        walker.StartAllSearchPaths();
        host.RunUntil(() => found.Count > 1, 30, () => string.Join(",", found), "a second search");
        Assert.Equal(["C", "A"], found); // earlier in the list beats nearer
    }

    [Fact]
    public void A_goal_that_goes_away_while_planned_is_passed_over_and_the_search_goes_on_until_one_is_reachable()
    {
        using var host = Floor(out var walker);
        // The look before planning sees it on and the look after sees it off, so a path that was
        // found must still be thrown away.
        var vanishing = new Goal("gone", new Vector3(1, 0, 0)) { VanishOnceLooked = true };
        var island = new Goal("island", new Vector3(20, 0, 0));
        walker.AddTarget(vanishing);
        walker.AddTarget(island);
        var found = Found(walker);
        walker.StartAllSearchPaths();
        host.Step(20);
        Assert.Empty(found);
        // Failing on both goals does not end the search: it starts over at the head of the list
        // until it is stopped or succeeds.
        Assert.True(walker.IsSearching);
        Assert.True(island.LookedAt.Count >= 5, "the unreachable goal is tried again every cycle");

        // The stage changes: the ledge joins the floor, and the search finds it on its next pass.
        Walkable(new Vector3(12, 0, 0), new Vector2(14, 1));
        host.RunUntil(() => found.Count > 0, 30, () => walker.HasPath, "the ledge reached");
        Assert.Equal(["island"], found);
    }

    [Fact]
    public void The_walk_follows_the_corners_at_the_walker_s_height_and_each_added_handler_hears_the_arrival()
    {
        using var host = Floor(out var walker);
        var answers = new List<bool>();
        walker.SearchPath(new Vector3(4, 0, 0), answers.Add);
        host.RunUntil(() => answers.Count > 0, 10, () => walker.HasPath, "the path");
        Assert.Equal([true], answers);

        // The single-point search keeps its handle until it is stopped: a multi-goal search waits.
        walker.AddTarget(new Goal("elsewhere", new Vector3(-1, 0, 0)));
        walker.StartAllSearchPaths();
        // True although the single-point answer has already come, because its handle is still
        // held; PrepareMove is what clears it below.
        Assert.True(walker.IsSearching);

        var arrivals = 0;
        // Handlers add up across calls rather than replace each other, so one arrival raises the
        // count to 2.
        walker.PrepareMove(() => arrivals++);
        walker.PrepareMove(() => arrivals++);
        Assert.False(walker.IsSearching);
        Assert.False(walker.GetComponent<NavMeshAgent>()!.Enabled);
        var mover = walker.GetComponent<MoveAlongPositionsController>()!;
        // The goal was given at y 0; the corners are lifted to the walker's own 0.5, or it would
        // sink into the floor as it walks.
        Assert.All(mover.TargetPositions, p => Assert.Equal(0.5f, p.Y));

        walker.Move();
        // The walk is 8 units at speed 4, about two seconds, so these frames leave the walker part
        // way when it is paused.
        host.Step(30);
        walker.Pause();
        var paused = walker.Transform.Position;
        host.Step(10);
        Assert.Equal(paused, walker.Transform.Position);
        // Move after Pause resumes the same plan, without another search or PrepareMove.
        walker.Move();
        host.RunUntil(() => arrivals > 0, 300, () => walker.Transform.Position, "the arrival");
        Assert.Equal(2, arrivals);
        Assert.Equal(new Vector3(4, 0.5f, 0), walker.Transform.Position, new VectorNear(1e-3f));
    }

    [Fact]
    public void An_unreachable_point_reports_false_and_moving_without_a_plan_does_nothing()
    {
        using var host = Floor(out var walker);
        var answers = new List<bool>();
        walker.SearchPath(new Vector3(20, 0, 0), answers.Add);
        host.RunUntil(() => answers.Count > 0, 10, () => walker.HasPath, "the answer");
        Assert.Equal([false], answers);
        Assert.False(walker.HasPath);
        // The agent is switched off by PrepareMove, not by a search, so after a failed search it
        // is still on.
        Assert.True(walker.GetComponent<NavMeshAgent>()!.Enabled);

        walker.StartAllSearchPaths(); // no goals
        // Stopping and starting again with an empty list must neither throw nor leave the
        // searching flag set.
        walker.StopSearch();
        walker.StartAllSearchPaths();
        Assert.False(walker.IsSearching);
        var before = walker.Transform.Position;
        // PrepareMove has not run in this test, so there are no positions to follow and the walker
        // stays put.
        walker.Move();
        host.Step(10);
        Assert.Equal(before, walker.Transform.Position);
    }
}
