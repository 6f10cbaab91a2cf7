/*
 * Checks that OrderedRuns.Run starts costly groups first yet hands results on by group index. The
 * Run helper feeds it four groups of two jobs and records both orders.
 */
using App.Tarsk.Verification;
using Xunit;

namespace Game.Tests.Game;

public sealed class OrderedRunsTests
{
    // group 2 is thought dearest, then group 0; groups 1 and 3 cost the same and keep their order
    static readonly double[] Costs = [5, 1, 9, 1];

    static (List<int> started, List<(int group, int[] results)> handedOn) Run(int threads)
    {
        var groups = Enumerable.Range(0, Costs.Length).Select(g => (IReadOnlyList<(int group, int job)>)[(g, 0), (g, 1)]).ToList();
        var started = new List<int>();
        var handedOn = new List<(int, int[])>();
        OrderedRuns.Run(groups, job =>
        {
            // Jobs may run on several threads at once, so the shared list needs the lock.
            lock (started) started.Add(job.group);
            return job.job;
        }, (g, outcomes) => handedOn.Add((g, outcomes.Select(o => o.Result).ToArray())), threads, cost: g => Costs[g]);
        return (started, handedOn);
    }

    [Fact]
    public void The_dearest_groups_start_first()
    {
        // One thread makes the start order repeatable: costs 9, 5, 1, 1 give groups 2, 0, 1, 3,
        // two jobs each.
        Assert.Equal([2, 2, 0, 0, 1, 1, 3, 3], Run(threads: 1).started);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Every_group_is_still_handed_on_whole_and_in_its_own_order(int threads)
    {
        var handedOn = Run(threads).handedOn;
        Assert.Equal([0, 1, 2, 3], handedOn.Select(h => h.group));
        Assert.All(handedOn, h => Assert.Equal([0, 1], h.results));
    }
}
