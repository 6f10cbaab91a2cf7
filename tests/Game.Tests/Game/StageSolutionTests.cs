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

        var verdicts = StageVerification.VerifyAll(assets, stages, seeds: [1, 2, 3]);

        var failed = verdicts.Where(v => !v.Cleared).Select(v => v.Line).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        Assert.Equal(stages, verdicts.Select(v => v.Stage));
    }
}
