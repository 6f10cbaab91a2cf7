namespace App.Tarsk.Verification;

/// <summary>
/// Runs groups of jobs on several threads (engine contexts are per thread) and hands each group's results on, in
/// group order, as soon as that group and the ones before it are done, so a long run shows its progress. Given what
/// each group is thought to cost, the dearest groups start first: a long one started last would keep the others
/// waiting on one busy core at the end.
/// </summary>
public static class OrderedRuns
{
    public readonly record struct Outcome<TJob, TResult>(TJob Job, TResult? Result, string? Error);

    public static void Run<TJob, TResult>(IReadOnlyList<IReadOnlyList<TJob>> groups, Func<TJob, TResult> run,
        Action<int, IReadOnlyList<Outcome<TJob, TResult>>> groupDone, int? parallelism = null, Func<int, double>? cost = null)
    {
        var jobs = groups.SelectMany((g, gi) => g.Select(job => (gi, job))).ToList();
        // the order jobs start in; the groups of equal cost keep their order
        var starts = Enumerable.Range(0, jobs.Count).ToArray();
        if (cost is not null)
        {
            var costs = Enumerable.Range(0, groups.Count).Select(cost).ToArray();
            starts = [.. starts.OrderByDescending(i => costs[jobs[i].gi])];
        }
        var outcomes = new Outcome<TJob, TResult>[jobs.Count];
        var done = new bool[jobs.Count];
        var firstOf = new int[groups.Count + 1];
        for (var g = 0; g < groups.Count; g++) firstOf[g + 1] = firstOf[g] + groups[g].Count;
        var published = 0;
        var gate = new object();
        var next = -1;

        // Jobs go group by group, so groups finish nearly in order; a group waits only for those before it (and for
        // the dear ones started ahead of it).
        void Publish()
        {
            while (published < groups.Count && Enumerable.Range(firstOf[published], groups[published].Count).All(i => done[i]))
            {
                groupDone(published, outcomes[firstOf[published]..firstOf[published + 1]]);
                published++;
            }
        }

        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(parallelism ?? Environment.ProcessorCount, jobs.Count))).Select(_ => new Thread(() =>
        {
            int n;
            while ((n = Interlocked.Increment(ref next)) < jobs.Count)
            {
                var i = starts[n];
                var job = jobs[i].job;
                try { outcomes[i] = new Outcome<TJob, TResult>(job, run(job), null); }
                catch (Exception e) { outcomes[i] = new Outcome<TJob, TResult>(job, default, e.GetBaseException().Message); }
                lock (gate)
                {
                    done[i] = true;
                    Publish();
                }
            }
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        lock (gate) Publish();
    }
}
