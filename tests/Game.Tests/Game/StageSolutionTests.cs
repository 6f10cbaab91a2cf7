using App.Tarsk.Verification;
using Engine;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Game;

public class StageSolutionTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_shipped_stage_is_cleared_by_its_reference_under_several_seeds_and_passes_the_lint()
    {
        var assets = AssetLocator.Find();
        var stages = StageVerification.StagesIn(assets);
        Assert.NotEmpty(stages);
        var told = new List<(int stage, int thread)>();

        var reports = StageLint.LintAll(assets, stages, seeds: [1, 2], referenceSeeds: [1, 2, 3],
            finished: r => told.Add((r.Stage, Environment.CurrentManagedThreadId)));

        // Each stage is told as soon as it and the ones before it are done (by the runner that finished it, while
        // others still play), in stage order, not all at the end.
        Assert.Equal(stages, told.Select(t => t.stage));
        Assert.DoesNotContain(told, t => t.thread == Environment.CurrentManagedThreadId);
        foreach (var r in reports) output.WriteLine(r.Line);

        var notCleared = reports.Where(r => r.Reference != "cleared").Select(r => $"stage {r.Stage}: {r.Reference}").ToList();
        Assert.True(notCleared.Count == 0, string.Join("\n", notCleared));
        var broken = reports.Where(r => !r.Passes).Select(r => r.Line).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
