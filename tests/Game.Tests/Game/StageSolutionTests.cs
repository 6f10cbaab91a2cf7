using App.Tarsk.Verification;
using Engine;
using Xunit;

namespace Game.Tests.Game;

public class StageSolutionTests
{
    [Fact]
    public void Every_shipped_stage_is_cleared_by_its_reference_solution_under_several_seeds()
    {
        var assets = AssetLocator.Find();
        var stages = StageVerification.StagesIn(assets);
        Assert.NotEmpty(stages);
        var told = new List<(int stage, int thread)>();

        var verdicts = StageVerification.VerifyAll(assets, stages, seeds: [1, 2, 3],
            finished: v => told.Add((v.Stage, Environment.CurrentManagedThreadId)));

        // Each stage is told as soon as it and the ones before it are done (by the runner that finished it, while
        // others still play), in stage order, not all at the end.
        Assert.Equal(stages, told.Select(t => t.stage));
        Assert.DoesNotContain(told, t => t.thread == Environment.CurrentManagedThreadId);

        var failed = verdicts.Where(v => !v.Cleared).Select(v => v.Line).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        Assert.Equal(stages, verdicts.Select(v => v.Stage));
    }
}
